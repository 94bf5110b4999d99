using System.Runtime.CompilerServices;
using Crashfield.Engine.Objects;
using Crashfield.Game.Menus;

namespace Crashfield.Tests.Game.Core;

/// <summary>What a scene leaves alive once the next one is loaded: long-lived services must not hold the old one.</summary>
public sealed class SceneResidencyTests : IDisposable
{
    private readonly GameFixture _game = new GameFixture().Boot();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_level_keeps_nothing_of_the_main_menu_alive()
    {
        var menu = MenuObjects();
        Assert.All(menu, m => Assert.True(m.IsAlive));

        _game.Play(0, 0);
        _game.Host.RunFrames(3);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.All(menu, m => Assert.False(m.IsAlive, $"{m.Target} outlived the main menu"));
    }

    /// <summary>Weak references to the menu's script, panels and showcase (made here, so no local of the test holds them).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<WeakReference> MenuObjects()
    {
        var objects = new List<WeakReference> { new(EngineObject.FindObjectOfType<MainMenuScript>()!) };
        objects.AddRange(EngineObject.FindObjectsOfType<MenuPanel>(includeInactive: true).Select(p => new WeakReference(p)));
        objects.AddRange(EngineObject.FindObjectsOfType<CutSceneController>(includeInactive: true).Select(c => new WeakReference(c)));
        return objects;
    }
}
