/*
 * Builds a title card on a headless host, steps one frame and reads the UI draw list back: a
 * textured rectangle of screen size must come first, and the text commands must be the title, then
 * the subtitle.
 */
using Crashfield.Engine.Hosting;
using Crashfield.Engine.UI;
using Crashfield.Game.Content;

namespace Crashfield.Tests.Game.Content;

public sealed class TitleCardTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Build_TitleAndSubtitle_DrawnAsUiOverAFullScreenBackdrop()
    {
        TitleCard.Build("Crashfield", "Loading...");

        _host.Step();

        var commands = UiSystem.Of(_host.Runtime).DrawList.Commands.ToArray();
        Assert.Equal(new Rect(0, 0, Screen.Width, Screen.Height), commands[0].Rect);
        Assert.NotNull(commands[0].Texture);
        Assert.Equal(new[] { "Crashfield", "Loading..." }, commands.Where(c => c.Kind == UiDrawKind.Text).Select(c => c.Text));
    }
}
