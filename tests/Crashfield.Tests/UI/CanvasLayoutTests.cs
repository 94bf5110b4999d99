/*
 * Checks how canvas elements turn into screen rectangles and draw commands at various window
 * sizes. Each test opens a fixture, builds a small hierarchy, steps the host once so that layout
 * and drawing run, and then reads the results. The reference size is 960 x 640, where one canvas
 * unit equals one pixel. Elsewhere a single factor scales both axes, so shapes keep their
 * proportions while anchors follow the window's edges.
 */
using System.Numerics;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.UI;

namespace Crashfield.Tests.UI;

public sealed class CanvasLayoutTests
{
    [Theory]
    [InlineData(960, 640)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(640, 960)]
    public void Layout_WindowSize_ScalesWithoutStretchingAndKeepsAnchors(int width, int height)
    {
        using var ui = new UiFixture(width, height);
        var canvas = UiFactory.CreateCanvas("Hud");
        // Anchored to the bottom right corner with a margin of 20 units: the left edge is 20 + 100
        // units from the right side and the top edge 20 + 50 from the bottom, hence the 120 and 70
        // below.
        var corner = UiFactory.CreateImage(canvas, "Corner", Color.Red).RectTransform.Place(Vector2.One, new Vector2(-20, -20), new Vector2(100, 50));
        var dialog = UiFactory.CreateImage(canvas, "Dialog", Color.Gray).RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(400, 300));
        var bar = UiFactory.CreateImage(canvas, "TopBar", Color.Black).RectTransform;
        bar.AnchorMin = Vector2.Zero;
        bar.AnchorMax = new Vector2(1, 0);
        bar.Pivot = new Vector2(0.5f, 0);
        // The anchors span the full width, so a SizeDelta.X of 0 means exactly as wide as the
        // parent, while Y is the plain height because both Y anchors are equal.
        bar.SizeDelta = new Vector2(0, 60);

        ui.Host.Step();

        // The factor is the geometric mean of the two axis ratios. 1920 x 1080 gives sqrt(2 *
        // 1.6875), about 1.837, and 640 x 960 gives sqrt(0.667 * 1.5) = 1.
        var s = MathF.Sqrt(width / 960f * (height / 640f));
        Assert.Equal(s, canvas.ScaleFactor, 4);
        AssertRect(new Rect(width - 120 * s, height - 70 * s, 100 * s, 50 * s), corner.ScreenRect);
        AssertRect(new Rect(width / 2f - 200 * s, height / 2f - 150 * s, 400 * s, 300 * s), dialog.ScreenRect);
        Assert.Equal(4f / 3f, dialog.ScreenRect.Width / dialog.ScreenRect.Height, 4);
        AssertRect(new Rect(0, 0, width, 60 * s), bar.ScreenRect);
    }

    [Fact]
    public void Layout_NestedRects_ChildAnchorsToParentRect()
    {
        // Twice the reference size on both axes, so the scale is exactly 2 and the rectangles can
        // be compared without tolerance.
        using var ui = new UiFixture(1920, 1280);
        var canvas = UiFactory.CreateCanvas("Menu");
        var panel = UiFactory.CreateImage(canvas, "Panel", Color.Gray).RectTransform.Place(Vector2.Zero, new Vector2(100, 50), new Vector2(300, 200));
        var inner = UiFactory.CreateImage(panel, "Inner", Color.White).RectTransform.Stretch(10);

        ui.Host.Step();

        // Rect is in canvas units: the panel at (100, 50) sized 300 x 200, inset by 10 on all
        // sides. ScreenRect is the same rectangle doubled.
        Assert.Equal(new Rect(110, 60, 280, 180), inner.Rect);
        Assert.Equal(new Rect(220, 120, 560, 360), inner.ScreenRect);
    }

    [Fact]
    public void DrawList_CanvasesAndSiblings_DrawInSortThenHierarchyOrder()
    {
        using var ui = new UiFixture();
        // The canvas with the higher sort order is created first, so creation order alone would
        // give the wrong result.
        var top = UiFactory.CreateCanvas("Top", sortOrder: 5);
        var bottom = UiFactory.CreateCanvas("Bottom", sortOrder: 0);
        UiFactory.CreateImage(top, "T1", Color.Red);
        var back = UiFactory.CreateImage(bottom, "B1", Color.Green);
        UiFactory.CreateImage(back, "B1child", Color.Blue);
        UiFactory.CreateImage(bottom, "B2", Color.White);
        var hidden = UiFactory.CreateImage(bottom, "Hidden", Color.White);
        hidden.GameObject.SetActive(false);

        ui.Host.Step();

        var names = ui.Ui.DrawList.Commands.ToArray().Select(c => c.Source!.Name).ToArray();
        // Within a canvas the walk is depth first: B1child follows its parent and precedes the
        // sibling B2. The inactive image adds no command.
        Assert.Equal(new[] { "B1", "B1child", "B2", "T1" }, names);
    }

    [Fact]
    public void Text_Drawn_CarriesScaledSizeAlignmentAndEffect()
    {
        using var ui = new UiFixture(1920, 1280);
        var canvas = UiFactory.CreateCanvas("Hud");
        var label = UiFactory.CreateText(canvas, "Kills", "12", fontSize: 30, alignment: TextAnchor.UpperRight);
        label.Effect = TextEffect.Outline;
        label.EffectDistance = 1.5f;

        ui.Host.Step();

        var command = Assert.Single(ui.Ui.DrawList.Commands.ToArray());
        Assert.Equal(UiDrawKind.Text, command.Kind);
        Assert.Equal("12", command.Text);
        // Font size and effect distance scale with the canvas, 30 to 60 and 1.5 to 3.
        Assert.Equal(60f, command.FontSize);
        Assert.Equal(TextAnchor.UpperRight, command.Alignment);
        Assert.Equal(TextEffect.Outline, command.Effect);
        Assert.Equal(3f, command.EffectDistance);
    }

    /// <summary>
    /// Compares to two decimals, because the scale factor is often irrational and float rounding
    /// differs between the two calculations.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
