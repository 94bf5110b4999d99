/*
 * Pins how SunShadowBox places the sun's shadow map. Each test builds a box with NewBox, calls Fit
 * with the light direction, eye and view direction, and then reads the fields, matrices, Coverage
 * or Reaches that depend on that fit. Centre holds coordinates along the light's own axes, so
 * tests needing a world position rebuild it from Right, Up and Along.
 */
using System.Numerics;
using Crashfield.Desktop.Rendering;
using Crashfield.Engine.Rendering;

namespace Crashfield.Tests.Rendering;

/// <summary>Where the sun's shadow map lies: stable texel grid, what it covers, which casters reach it. Plain maths, no GL.</summary>
public class SunShadowBoxTests
{
    // A sun low enough to show slips between the light's axes and the world's.
    private static readonly Vector3 Sunlight = Vector3.Normalize(new Vector3(0.45f, -0.62f, -0.64f));
    private static readonly Vector3 Eye = new(12f, 4f, 30f);

    [Theory]
    [InlineData(0f)]
    [InlineData(37f)]
    [InlineData(90f)]
    [InlineData(211f)]
    public void Fit_CameraTurnsOrDrives_CentreStaysOnTheTexelGrid(float yawDegrees)
    {
        // The eye moves with the angle as well, by 0.013 units a degree (about 2.7 units at 211),
        // so turning and driving are tested together. The pitch of -0.2 tilts the view slightly
        // down.
        var box = NewBox();
        var forward = Vector3.Transform(-Vector3.UnitZ, Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180f, -0.2f, 0f));

        box.Fit(Sunlight, Eye + (forward * (yawDegrees * 0.013f)), forward);

        Assert.Equal(0f, OffGrid(box.Centre.X / box.TexelSize), 3);
        Assert.Equal(0f, OffGrid(box.Centre.Y / box.TexelSize), 3);
    }

    [Fact]
    public void Fit_CameraCreepsWithinATexel_TheMapDoesNotMove()
    {
        var box = NewBox();
        box.Fit(Sunlight, Eye, -Vector3.UnitZ);
        var before = box.ViewProjection;
        // Towards the nearest grid line, never across the rounding boundary.
        var texels = Vector3.Dot(Eye - (Vector3.UnitZ * box.FocusAhead), box.Right) / box.TexelSize;
        // Covers 90% of the way to the nearest whole texel. At 10.3 texels the creep is -0.27,
        // giving 10.03, and at 10.7 it is +0.27, giving 10.97, so the rounded value stays the
        // same.
        var creep = (MathF.Round(texels) - texels) * 0.9f * box.TexelSize;

        box.Fit(Sunlight, Eye + (box.Right * creep), -Vector3.UnitZ);

        Assert.Equal(before, box.ViewProjection);
    }

    [Fact]
    public void TextureMatrix_FocusAheadOfTheCamera_LandsInTheMiddleOfTheMap()
    {
        var box = NewBox();
        box.Fit(Sunlight, Eye, -Vector3.UnitZ);
        var focus = Eye - (Vector3.UnitZ * box.FocusAhead);

        var uv = Vector3.Transform(focus, box.TextureMatrix);

        Assert.Equal(0.5f, uv.X, 2);
        Assert.Equal(0.5f, uv.Y, 2);
        // Stored depth: the share of the box's depth between its sunward end and the focus.
        Assert.Equal(SunShadowBox.TowardsSun / SunShadowBox.Depth, uv.Z, 2);
    }

    [Fact]
    public void TextureMatrix_CloserToTheSun_StoresASmallerDepth()
    {
        var box = NewBox();
        box.Fit(Sunlight, Eye, -Vector3.UnitZ);
        var ground = Eye - (Vector3.UnitZ * box.FocusAhead);

        var below = Vector3.Transform(ground, box.TextureMatrix);
        // Sunlight is the direction the light travels, so subtracting it climbs towards the sun.
        var above = Vector3.Transform(ground - (Sunlight * 5f), box.TextureMatrix);

        // The same texel (the point straight up the light), nearer the sun.
        Assert.Equal(below.X, above.X, 4);
        Assert.Equal(below.Y, above.Y, 4);
        Assert.True(above.Z < below.Z);
    }

    [Theory]
    [InlineData("the focus", 0f, 0f, 1f)]
    [InlineData("halfway to the edge", 0.5f, 0f, 1f)]
    [InlineData("in the fade band", 0.9f, 0f, 0.5f)]
    [InlineData("on the edge", 1f, 0f, 0f)]
    [InlineData("past the corner", 0.95f, 1.2f, 0f)]
    public void Coverage_AcrossTheMap_FullInsideFadingToNothingAtTheEdge(string where, float right, float up, float expected)
    {
        var box = NewBox();
        box.Fit(Sunlight, Eye, -Vector3.UnitZ);
        var centre = (box.Right * box.Centre.X) + (box.Up * box.Centre.Y) + (box.Along * box.Centre.Z);

        // Offsets are given in half-widths, so 1 is the edge whatever size ShadowMap sets.
        var coverage = box.Coverage(centre + (box.Right * (right * box.HalfWidth)) + (box.Up * (up * box.HalfWidth)));

        Assert.True(MathF.Abs(coverage - expected) < 0.02f, $"{where}: coverage {coverage}, expected {expected}");
    }

    [Theory]
    [InlineData("a truck at the focus", 0f, 0f, 0f, true)]
    [InlineData("a tall stand far up towards the sun", 0f, 0f, -100f, true)]
    [InlineData("beyond the sunward end", 0f, 0f, -130f, false)]
    [InlineData("beside the map", 47f, 0f, 0f, false)]
    [InlineData("straddling the side", 41f, 0f, 0f, true)]
    public void Reaches_CastersAroundTheMap_OnlyThoseThatCanShadeIt(string what, float right, float up, float along, bool reaches)
    {
        var box = NewBox();
        box.Fit(Sunlight, Eye, -Vector3.UnitZ);
        var centre = (box.Right * box.Centre.X) + (box.Up * box.Centre.Y) + (box.Along * box.Centre.Z);
        // Negative steps along the light lead towards the sun, so -100 and -130 lie on either side
        // of the sunward end.
        var position = centre + (box.Right * right) + (box.Up * up) + (box.Along * along);

        Assert.True(box.Reaches(new Bounds(position, new Vector3(4f))) == reaches, what);
    }

    /// <summary>
    /// Sizes come from ShadowMap, but the distances in the Reaches cases are literals: changing the
    /// map's size or depth can mean choosing new ones.
    /// </summary>
    private static SunShadowBox NewBox() => new(ShadowMap.HalfWidth, ShadowMap.Resolution, ShadowMap.FocusAhead);

    /// <summary>
    /// Distance to the nearest whole texel, from 0 to 0.5: 12.98 gives 0.02.
    /// </summary>
    private static float OffGrid(float texels) => MathF.Abs(texels - MathF.Round(texels));
}
