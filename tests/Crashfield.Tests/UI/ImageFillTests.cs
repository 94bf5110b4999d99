/*
 * Checks how a partly filled UI image is cut, first as plain geometry and then through a running
 * UI. The first tests call `ImageFill` directly: `Linear` returns a cropped rect with matching
 * texture coordinates, and `Radial` writes fan points into a caller's buffer and returns how many
 * it wrote. The `Image_` tests build a canvas inside a `UiFixture`, step the host one frame and
 * read the resulting draw list. Screen coordinates have y pointing down, so the top edge has the
 * smaller y.
 */
using System.Numerics;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.UI;

namespace Crashfield.Tests.UI;

public sealed class ImageFillTests
{
    /// <summary>
    /// Twice as wide as high and away from zero, so mixing up the axes or dropping the offset
    /// changes the expected numbers.
    /// </summary>
    private static readonly Rect Box = new(100, 100, 200, 100);
    private static readonly Rect FullUv = new(0, 0, 1, 1);

    /// <summary>
    /// Each row is method, origin, expected rect, expected texture rect at a quarter fill. From the
    /// right, 200 * 0.25 = 50 units remain, starting at 100 + 200 - 50 = 250, and the texture
    /// starts at 1 - 0.25 = 0.75. The quarter is exact in binary, so the rects can be compared
    /// without a tolerance.
    /// </summary>
    public static TheoryData<FillMethod, FillOrigin, Rect, Rect> LinearCases => new()
    {
        { FillMethod.Horizontal, FillOrigin.Left, new Rect(100, 100, 50, 100), new Rect(0, 0, 0.25f, 1) },
        { FillMethod.Horizontal, FillOrigin.Right, new Rect(250, 100, 50, 100), new Rect(0.75f, 0, 0.25f, 1) },
        { FillMethod.Vertical, FillOrigin.Bottom, new Rect(100, 175, 200, 25), new Rect(0, 0.75f, 1, 0.25f) },
        { FillMethod.Vertical, FillOrigin.Top, new Rect(100, 100, 200, 25), new Rect(0, 0, 1, 0.25f) },
    };

    [Theory]
    [MemberData(nameof(LinearCases))]
    public void Linear_QuarterFill_CropsRectAndTextureFromTheOrigin(FillMethod method, FillOrigin origin, Rect rect, Rect uv)
    {
        var (part, partUv) = ImageFill.Linear(Box, FullUv, method, origin, 0.25f);

        Assert.Equal(rect, part);
        Assert.Equal(uv, partUv);
    }

    /// <summary>
    /// The fan begins with the centre, then the point where the sweep starts, then the corners
    /// passed, then the point where it ends. A quarter turn from the top middle passes one corner,
    /// (100, 0), and stops at the right middle.
    /// </summary>
    [Fact]
    public void Radial_QuarterFromTopClockwise_CoversTheTopRightQuadrant()
    {
        var square = new Rect(0, 0, 100, 100);
        Span<Vector2> points = stackalloc Vector2[ImageFill.MaxRadialPoints];

        var count = ImageFill.Radial(square, FillOrigin.Top, clockwise: true, 0.25f, points);

        AssertPoints(new[] { new Vector2(50, 50), new Vector2(50, 0), new Vector2(100, 0), new Vector2(100, 50) }, points[..count]);
    }

    [Fact]
    public void Radial_EighthFromRightAnticlockwise_EndsAtTheTopRightCorner()
    {
        // In a square an eighth of a turn is 45 degrees, which ends exactly on the corner. The
        // corner must appear once, as the end point, and not a second time as a corner passed.
        var square = new Rect(0, 0, 100, 100);
        Span<Vector2> points = stackalloc Vector2[ImageFill.MaxRadialPoints];

        var count = ImageFill.Radial(square, FillOrigin.Right, clockwise: false, 0.125f, points);

        AssertPoints(new[] { new Vector2(50, 50), new Vector2(100, 50), new Vector2(100, 0) }, points[..count]);
    }

    /// <summary>
    /// The count is the centre, the start and the end plus the corners passed: 0.1 passes none (3),
    /// 0.5 passes two (5) and a full turn passes four (7). An amount of zero gives no points at
    /// all, not a collapsed fan.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.1f, 3)]
    [InlineData(0.5f, 5)]
    [InlineData(1f, 7)]
    public void Radial_Amount_AddsACornerForEveryCornerPassed(float amount, int expectedPoints)
    {
        Span<Vector2> points = stackalloc Vector2[ImageFill.MaxRadialPoints];

        Assert.Equal(expectedPoints, ImageFill.Radial(Box, FillOrigin.Bottom, clockwise: true, amount, points));
    }

    [Fact]
    public void Image_FilledHealthBar_EmitsACroppedQuad()
    {
        using var ui = new UiFixture();
        var canvas = UiFactory.CreateCanvas("Hud");
        var bar = UiFactory.CreateImage(canvas, "Health", Color.Green);
        bar.RectTransform.Place(Vector2.Zero, new Vector2(10, 10), new Vector2(200, 20));
        bar.Type = ImageType.Filled;
        // Fill method and origin keep their defaults here, and the expected rect shows a crop from
        // the left: 200 * 0.4 = 80 wide.
        bar.FillAmount = 0.4f;

        ui.Host.Step();
        var quad = Assert.Single(ui.Ui.DrawList.Commands.ToArray());
        Assert.Equal(UiDrawKind.Quad, quad.Kind);
        Assert.Equal(new Rect(10, 10, 80, 20), quad.Rect);

        // A negative amount counts as empty, and an empty image emits no command instead of a quad
        // with zero or negative width.
        bar.FillAmount = -3f;
        ui.Host.Step();
        Assert.Equal(0, ui.Ui.DrawList.Count);
    }

    [Fact]
    public void Image_RadialFill_EmitsAFanOverTheImageRect()
    {
        using var ui = new UiFixture();
        var canvas = UiFactory.CreateCanvas("Hud");
        var timer = UiFactory.CreateImage(canvas, "Cooldown", Color.White);
        timer.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        timer.Type = ImageType.Filled;
        timer.FillMethod = FillMethod.Radial360;
        timer.FillOrigin = FillOrigin.Top;
        timer.FillAmount = 0.25f;

        ui.Host.Step();

        var fan = Assert.Single(ui.Ui.DrawList.Commands.ToArray());
        Assert.Equal(UiDrawKind.Fan, fan.Kind);
        Assert.Equal(new Rect(0, 0, 100, 100), fan.Rect);
        // A fan command holds only a start and a count; its points lie in the draw list's shared
        // point buffer and have to be sliced out.
        AssertPoints(new[] { new Vector2(50, 50), new Vector2(50, 0), new Vector2(100, 0), new Vector2(100, 50) },
            ui.Ui.DrawList.Points.Slice(fan.PointStart, fan.PointCount));
    }

    /// <summary>
    /// The texture is scaled to fit the 200 x 200 box at (100, 100) and the spare space is split
    /// evenly. At 200 x 100 it leaves 100 units of height, so y is 100 + 50 = 150.
    /// </summary>
    [Theory]
    [InlineData(200, 100, 100, 150, 200, 100)] // wide texture in a square: full width, centred band
    [InlineData(100, 200, 150, 100, 100, 200)] // tall texture in a square: full height, centred column
    public void Image_PreserveAspect_FitsTheTextureCentred(int texW, int texH, float x, float y, float w, float h)
    {
        using var ui = new UiFixture();
        var canvas = UiFactory.CreateCanvas("Hud");
        var icon = UiFactory.CreateImage(canvas, "Icon", Color.White, new Texture2D(texW, texH));
        icon.RectTransform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 200));
        icon.PreserveAspect = true;

        ui.Host.Step();

        Assert.Equal(new Rect(x, y, w, h), Assert.Single(ui.Ui.DrawList.Commands.ToArray()).Rect);
    }

    private static void AssertPoints(Vector2[] expected, ReadOnlySpan<Vector2> actual)
    {
        // Comparing lengths first keeps the loop from indexing past the end of `actual`; the small
        // distance allowed below absorbs float rounding in the computed edge points.
        Assert.Equal(expected.Length, actual.Length);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.True(Vector2.Distance(expected[i], actual[i]) < 1e-3f, $"point {i}: expected {expected[i]}, got {actual[i]}");
        }
    }
}
