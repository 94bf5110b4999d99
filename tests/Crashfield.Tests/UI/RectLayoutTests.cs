using System.Numerics;
using Crashfield.Engine.UI;

namespace Crashfield.Tests.UI;

public class RectLayoutTests
{
    private static readonly Rect Parent = new(10, 20, 200, 100);

    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Cases => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rect
        // centred fixed size
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(50, 20), new Rect(85, 60, 50, 20) },
        // top-left corner, pivot top-left, pushed in by (5, 6)
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(5, 6), new(30, 10), new Rect(15, 26, 30, 10) },
        // bottom-right corner, pivot bottom-right, pulled in by (-5, -6)
        { Vector2.One, Vector2.One, Vector2.One, new(-5, -6), new(30, 10), new Rect(175, 104, 30, 10) },
        // full stretch with an 8-unit margin all round
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-16, -16), new Rect(18, 28, 184, 84) },
        // stretched across the top, 12 high, pivot at its top edge
        { new(0, 0), new(1, 0), new(0.5f, 0), Vector2.Zero, new(0, 12), new Rect(10, 20, 200, 12) },
        // stretched with an off-centre pivot: the pivot does not move a stretched rect without a size change
        { Vector2.Zero, Vector2.One, new(0.2f, 0.9f), Vector2.Zero, Vector2.Zero, new Rect(10, 20, 200, 100) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Compute_AnchorsPivotAndSize_PlaceTheChild(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta, Rect expected)
    {
        var rect = RectLayout.Compute(Parent, anchorMin, anchorMax, pivot, position, sizeDelta);

        Assert.Equal(expected, rect);
    }

    [Theory]
    [InlineData(960, 640, 1f)]
    [InlineData(1920, 1280, 2f)]
    [InlineData(1280, 800, 1.290994f)]
    [InlineData(1920, 1080, 1.837117f)]
    [InlineData(800, 600, 0.883883f)]
    [InlineData(640, 960, 1f)]
    public void ScaleFactor_HalfWayMatch_IsGeometricMeanOfRatios(int width, int height, float expected)
    {
        var scale = RectLayout.ScaleFactor(new Vector2(width, height), new Vector2(960, 640), 0.5f);

        Assert.Equal(expected, scale, 4);
    }

    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(1f, 1.5f)]
    public void ScaleFactor_FullMatch_FollowsOneSide(float match, float expected)
    {
        Assert.Equal(expected, RectLayout.ScaleFactor(new Vector2(1920, 960), new Vector2(960, 640), match), 4);
    }

    [Fact]
    public void ScaleFactor_ZeroSizedWindow_FallsBackToOne()
    {
        Assert.Equal(1f, RectLayout.ScaleFactor(Vector2.Zero, new Vector2(960, 640), 0.5f));
    }

    [Theory]
    [InlineData(10f, 20f, true)]
    [InlineData(209.99f, 119.99f, true)]
    [InlineData(210f, 50f, false)]
    [InlineData(50f, 120f, false)]
    [InlineData(9.99f, 50f, false)]
    public void Contains_EdgePoints_TopLeftInclusiveBottomRightExclusive(float x, float y, bool inside)
    {
        Assert.Equal(inside, Parent.Contains(new Vector2(x, y)));
    }
}
