using Crashfield.Engine.Hosting;

namespace Crashfield.Engine.UI;

/// <summary>
/// Frames the immediate-mode GUI pass: before the first OnGUI it resets the GUI state (identity matrix, white tint, no
/// groups) and clears <see cref="Commands"/>; after the last it closes groups left open. The commands stay readable until
/// the next pass begins, so the backend draws them after the pass and tests read them after a frame.
/// </summary>
public sealed class GuiSystem : IRuntimeSystem
{
    public GuiCommandBuffer Commands { get; } = new();

    public static GuiSystem Of(Runtime runtime) => runtime.GetOrAddSystem(static () => new GuiSystem());

    void IRuntimeSystem.BeforeGui() => GUI.BeginPass(this);

    void IRuntimeSystem.AfterGui() => GUI.EndPass(this);

    void IRuntimeSystem.Shutdown() => Commands.Clear();
}
