using Crashfield.Engine.Audio;
using Crashfield.Engine.Input;
using Crashfield.Engine.Navigation;
using Crashfield.Engine.Physics;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.UI;

namespace Crashfield.Engine.Hosting;

/// <summary>
/// The one declared order of the engine's systems within every frame phase, whenever each is
/// created: input is sampled first, work handed back by background threads runs, then the UI
/// turns input into button events, audio advances its
/// clocks; physics steps before navigation; rendering settles visibility; the GUI frames its pass.
/// Systems not listed (the game's own) run after these.
/// </summary>
internal static class SystemOrder
{
    private static readonly Type[] EngineSystems =
    {
        typeof(InputSystem),
        typeof(MainThreadQueue),
        typeof(UiSystem),
        typeof(AudioSystem),
        typeof(PhysicsWorld),
        typeof(NavigationSystem),
        typeof(RenderRegistry),
        typeof(GuiSystem),
    };

    internal static int RankOf(IRuntimeSystem system)
    {
        int index = Array.IndexOf(EngineSystems, system.GetType());
        return index < 0 ? EngineSystems.Length : index;
    }
}
