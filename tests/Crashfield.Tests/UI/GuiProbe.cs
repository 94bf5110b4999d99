using Crashfield.Engine.Objects;

namespace Crashfield.Tests.UI;

/// <summary>Runs a test's GUI code in the GUI pass.</summary>
public sealed class GuiProbe : Behaviour
{
    public Action? Draw { get; set; }

    protected override void OnGUI() => Draw?.Invoke();
}
