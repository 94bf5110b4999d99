using Crashfield.Engine.Objects;
using Crashfield.Engine.Scenes;
using Crashfield.Game.Play;

namespace Crashfield.Tests.Game.Play;

public sealed class PanelToggleTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(true, "hide", false)]
    [InlineData(true, "show", true)]
    [InlineData(false, "hide", false)] // hiding a hidden panel changes nothing
    [InlineData(false, "show", true)]
    [InlineData(false, "none", false)] // visible in the editor: hidden when the scene loads
    public void UIManager_StartsWithThePanelHidden_ThenShowsAndHidesIt(bool showTwice, string action, bool visible)
    {
        GameObject panel = null!;
        UIManager manager = null!;
        SceneManager.Register("Toggle", () =>
        {
            // As a scene holds it: the panel is set before the toggle's creation step.
            panel = new GameObject("Panel");
            manager = new GameObject("Toggle").AddComponent<UIManager>();
            manager.panelMenu = panel;
        });
        _game.Host.LoadScene("Toggle");
        _game.Host.RunFrames(1);
        Assert.False(panel.ActiveSelf);
        if (showTwice)
        {
            manager.ShowMenu();
            manager.ShowMenu();
        }

        if (action == "hide")
        {
            manager.HideMenu();
        }
        else if (action == "show")
        {
            manager.ShowMenu();
        }

        Assert.Equal(visible, panel.ActiveSelf);
    }
}
