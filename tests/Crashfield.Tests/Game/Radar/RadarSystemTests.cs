/*
 * Tests the radar by running a headless host and reading the GUI commands that the frame leaves
 * behind. Most tests build a radar with MakeRadar, place tagged objects, step the host, then find
 * their commands by texture and check rectangle, matrix or colour. Tracking and drawing happen
 * during the step, so fields must be set before it. The selected level, the sweep angle and the
 * screen size are static, so they are put back after each test.
 */
using System.Numerics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.Storage;
using Crashfield.Engine.UI;
using Crashfield.Game.Core;
using Crashfield.Game.Radar;

namespace Crashfield.Tests.Game.Radar;

public sealed class RadarSystemTests : IDisposable
{
    private readonly MemoryPreferenceStore _store = new();
    private readonly HeadlessHost _host;
    /// <summary>
    /// Each role has its own texture, because the texture is how a drawn command is recognised
    /// later.
    /// </summary>
    private readonly Texture2D _blip = new(16, 16, Color.White, "Blip");
    private readonly Texture2D _friend = new(10, 10, Color.White, "Friend");
    private readonly Texture2D _background = new(8, 8, Color.White, "Background");
    private readonly Texture2D _compass = new(20, 30, Color.White, "Compass");
    private readonly Texture2D _sweep = new(8, 8, Color.White, "Sweep");
    /// <summary>
    /// Field initialisers run before the constructor body, so these hold the values from before the
    /// host was created.
    /// </summary>
    private readonly int _savedLevel = Constant.Selected_Level;
    private readonly int _savedSweep = RadarSystem.SweepAngle;

    public RadarSystemTests()
    {
        _host = new HeadlessHost(_store);
        // At a width of 960 the radar's start-up rescaling has a factor of 1, so sizes and scales
        // stay as each test sets them.
        Screen.SetSize(960, 640);
    }

    /// <summary>
    /// xUnit creates an instance for each case, so this runs after every one and keeps static state
    /// from leaking into the next.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        Constant.Selected_Level = _savedLevel;
        RadarSystem.ResetSweepForTests(_savedSweep);
    }

    /// <summary>
    /// With a size of 200 and an offset of (10, 20), right means W - 200, bottom means H - 200 and
    /// middle means W div 2 - 100, each before the offset is added. RightBot is therefore 760 + 10
    /// and 440 + 20.
    /// </summary>
    [Theory]
    [InlineData(AlignmentOfRadar.None, 960, 640, 10f, 20f)]
    [InlineData(AlignmentOfRadar.LeftTop, 960, 640, 10f, 20f)]
    [InlineData(AlignmentOfRadar.RightTop, 960, 640, 960f - 200f + 10f, 20f)]
    [InlineData(AlignmentOfRadar.LeftBot, 960, 640, 10f, 640f - 200f + 20f)]
    [InlineData(AlignmentOfRadar.RightBot, 960, 640, 770f, 460f)]
    [InlineData(AlignmentOfRadar.MiddleTop, 960, 640, 480f - 100f + 10f, 200f + 20f)] // one radar size below the top
    [InlineData(AlignmentOfRadar.MiddleBot, 960, 640, 390f, 460f)]
    [InlineData(AlignmentOfRadar.MiddleTop, 1081, 640, 540f - 100f + 10f, 220f)] // W div 2 = 540, not 540.5
    [InlineData(AlignmentOfRadar.MiddleBot, 1081, 640, 450f, 460f)]
    public void Placement_FollowsTheAlignmentTable(AlignmentOfRadar alignment, int width, int height, float x, float y)
    {
        var radar = MakeRadar(size: 200f);
        radar.PositionAlignment = alignment;
        radar.PositionOffset = new Vector2(10f, 20f);
        radar.Place(width, height);
        Assert.Equal(new Vector2(x, y), radar.Position);
    }

    [Fact]
    public void Placement_UnknownAlignment_KeepsTheLastPosition()
    {
        var radar = MakeRadar(size: 200f);
        radar.PositionAlignment = AlignmentOfRadar.RightBot;
        radar.Place(960, 640);
        // 9 is not a defined alignment, so placing again leaves the RightBot result standing: 960
        // - 200 and 640 - 200, with no offset.
        radar.PositionAlignment = (AlignmentOfRadar)9;
        radar.Place(960, 640);
        Assert.Equal(new Vector2(760f, 440f), radar.Position);
    }

    /// <summary>
    /// The factor is width / 960. At 1920 it is 2: size 100 becomes 200, scale 1 becomes 0.5 and
    /// the horizontal offset 5 becomes 10, while the vertical offset stays 8.
    /// </summary>
    [Theory]
    [InlineData(1920, 200f, 0.5f, 10f)] // wider screens: bigger square, fewer metres per pixel
    [InlineData(960, 100f, 1f, 5f)]
    [InlineData(480, 50f, 2f, 2.5f)]
    public void Start_RescalesSizeScaleAndOffsetOnce(int width, float size, float scale, float offsetX)
    {
        Screen.SetSize(width, 640);
        var radar = MakeRadar(size: 100f);
        radar.PositionOffset = new Vector2(5f, 8f);
        _host.Step();
        // The second step shows that the rescaling is not repeated; applied twice, the size at
        // 1920 would be 400.
        _host.Step();
        Assert.Equal(size, radar.Size, 4);
        Assert.Equal(scale, radar.Scale, 4);
        Assert.Equal(new Vector2(offsetX, 8f), radar.PositionOffset);
    }

    [Fact]
    public void Conversion_PutsThePlayerAtTheCentre_EastRight_NorthUp()
    {
        var radar = MakeRadar(size: 200f, scale: 2f);
        radar.Transform.Position = new Vector3(50f, 3f, 40f);
        // The step lets the radar take its own carrier as the player; until then conversion
        // returns zero.
        _host.Step();
        // The heights differ, 99 against 3, yet the point is the centre, because height plays no
        // part.
        Assert.Equal(radar.Centre, radar.ConvertToNavPosition(new Vector3(50f, 99f, 40f)));

        // 20 m east is 10 px right; 20 m north (the world's -Z) is 10 px up.
        Assert.Equal(radar.Centre + new Vector2(10f, 0f), radar.ConvertToNavPosition(new Vector3(70f, 0f, 40f)));
        Assert.Equal(radar.Centre + new Vector2(0f, -10f), radar.ConvertToNavPosition(new Vector3(50f, 0f, 20f)));
    }

    [Fact]
    public void Conversion_WithoutAPlayer_IsZero()
    {
        // No step follows, so no player has been set when the conversion is asked for.
        var radar = MakeRadar(size: 200f);
        Assert.Equal(Vector2.Zero, radar.ConvertToNavPosition(new Vector3(5f, 0f, 5f)));
    }

    [Theory]
    [InlineData(60f, 1)] // exactly Distance x Scale: drawn
    [InlineData(60.01f, 0)]
    public void RangeTest_ObjectExactlyAtTheRange_IsDrawn(float distance, int blips)
    {
        // A big square so the circular clip never decides: range 30 x 2 = 60 m.
        var radar = MakeRadar(size: 1000f, scale: 2f, distance: 30f);
        Enemy(new Vector3(0f, 0f, -distance));
        _host.Step();
        Assert.Equal(blips, Count(_blip));
    }

    /// <summary>
    /// A blip is drawn only while its distance from the centre plus half the texture width is less
    /// than half the radar size. At scale 1 a metre is a pixel, so 92.9 + 7 = 99.9 passes and 93 +
    /// 7 = 100 does not.
    /// </summary>
    [Theory]
    [InlineData(16, 92f, 0)] // 92 + 8 = 100 = S/2: not drawn
    [InlineData(16, 91.9f, 1)]
    [InlineData(15, 93f, 0)] // half of 15 is 7: 93 + 7 = 100
    [InlineData(15, 92.9f, 1)]
    public void CircularClip_UsesTheIntegerHalfWidth_AndIsStrict(int textureWidth, float east, int blips)
    {
        var texture = new Texture2D(textureWidth, textureWidth, Color.White, "Odd");
        var radar = MakeRadar(size: 200f);
        radar.Navtexture = new Texture2D?[] { texture };
        Enemy(new Vector3(east, 0f, 0f));
        _host.Step();
        Assert.Equal(blips, Count(texture));
    }

    /// <summary>
    /// The side is 16 × indicator, divided by the scale only when that is above 1. For the last
    /// case, 16 × 2 / 4 = 8.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 16f)] // Scale below 1: texture size
    [InlineData(1f, 1.5f, 24f)]
    [InlineData(2f, 1f, 8f)] // Scale above 1: shrinks by 1 / Scale
    [InlineData(4f, 2f, 8f)]
    public void BlipSize_FollowsScaleIndicatorAndScale(float scale, float indicator, float side)
    {
        var radar = MakeRadar(size: 400f, scale: scale);
        radar.ScaleIndicator = indicator;
        Enemy(new Vector3(4f, 0f, 0f));
        _host.Step();
        var blip = Single(_blip);
        Assert.Equal(side, blip.Rect.Width, 4);
        Assert.Equal(side, blip.Rect.Height, 4);
        var v = radar.ConvertToNavPosition(new Vector3(4f, 0f, 0f));
        // The converted position is the middle of the blip, not its corner, whatever its size.
        Assert.Equal(v, blip.Rect.Center);
    }

    /// <summary>
    /// The angle is static and each visible radar with a sweep texture adds one degree per pass, so
    /// two radars take it from 2 to 4 in a single step.
    /// </summary>
    [Fact]
    public void Sweep_AdvancesOneDegreePerPass_SharedByEveryRadar()
    {
        RadarSystem.ResetSweepForTests();
        var first = MakeRadar(size: 200f);
        first.radarRotate = _sweep;
        _host.Step();
        Assert.Equal(1, RadarSystem.SweepAngle);
        _host.Step();
        Assert.Equal(2, RadarSystem.SweepAngle);

        var second = MakeRadar(size: 200f);
        second.radarRotate = _sweep;
        _host.Step();
        Assert.Equal(4, RadarSystem.SweepAngle);

        // The sweep of the first pass turned by exactly 1 degree about the centre.
        RadarSystem.ResetSweepForTests();
        // A hidden radar does not advance the angle, which leaves one sweep command and exactly
        // one degree.
        second.Show = false;
        _host.Step();
        var sweep = Single(_sweep);
        Assert.Equal(1f, AngleOf(sweep.Matrix), 3);
        // The centre maps onto itself, which shows that it is the pivot of the turn.
        Assert.Equal(first.Centre, sweep.ToScreen(first.Centre));
    }

    /// <summary>
    /// Level 11 goes with Friend1, 15 with Friend2 and 21 with Wife. The preference key is not
    /// always the tag: Friend1 is stored as friend1, but Wife keeps its capital.
    /// </summary>
    [Theory]
    [InlineData(11, "Friend1", "friend1", 0, 1)]
    [InlineData(11, "Friend1", "friend1", 1, 0)] // flag set: hidden
    [InlineData(11, "Friend1", "friend1", 2, 1)] // only 1 counts as set
    [InlineData(15, "Friend2", "friend2", 0, 1)]
    [InlineData(21, "Wife", "Wife", 0, 1)]
    [InlineData(21, "Wife", "Wife", 1, 0)]
    [InlineData(12, "Friend1", "friend1", 0, 0)]
    [InlineData(15, "Friend1", "friend1", 0, 0)] // the level decides which tag counts
    [InlineData(0, "Wife", "Wife", 0, 0)]
    public void FriendBlips_OnlyOnTheirLevel_WhileTheirFlagIsNotOne(int level, string tag, string key, int flag, int blips)
    {
        _store.SetInt(key, flag);
        Constant.Selected_Level = level;
        MakeRadar(size: 200f);
        new GameObject("Friend") { Tag = tag }.Transform.Position = new Vector3(5f, 0f, 0f);
        _host.Step();
        Assert.Equal(blips, Count(_friend));
    }

    /// <summary>
    /// A turning map is drawn at minus the heading while the compass stays at 0; a fixed map stays
    /// at 0 while the compass takes the heading.
    /// </summary>
    [Theory]
    [InlineData(false, 90f, 0f, 90f)] // north-up map, compass turned by the heading
    [InlineData(true, 90f, -90f, 0f)] // turning map, upright compass
    [InlineData(false, -30f, 0f, -30f)]
    [InlineData(true, -30f, 30f, 0f)]
    public void Compass_TurnsWithTheHeadingUnlessTheMapDoes(bool mapRotation, float heading, float mapAngle, float compassAngle)
    {
        var radar = MakeRadar(size: 200f);
        radar.MapRotation = mapRotation;
        radar.NavBG = _background;
        radar.NavCompass = _compass;

        // A heading clockwise from north seen from above is a turn about -Y.
        radar.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -heading * (MathF.PI / 180f));
        // Gives the frame a blip, so the test can check that blips turn by the same angle as the
        // background.
        Enemy(new Vector3(0f, 0f, -30f));
        _host.Step();

        Assert.Equal(mapAngle, AngleOf(Single(_background).Matrix), 3);
        Assert.Equal(mapAngle, AngleOf(Single(_blip).Matrix), 3);
        var compass = Single(_compass);
        Assert.Equal(compassAngle, AngleOf(compass.Matrix), 3);
        // The compass keeps its texture size of 20 by 30, so its corner lies 10 and 15 pixels from
        // the centre.
        Assert.Equal(new Rect(radar.Centre.X - 10f, radar.Centre.Y - 15f, 20f, 30f), compass.Rect);
    }

    [Fact]
    public void MapRotation_PutsWhatIsAheadOfTheTruckAtTheTop()
    {
        var radar = MakeRadar(size: 200f);
        radar.MapRotation = true;
        radar.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f); // facing east
        // Facing east, this point is 40 m east, which would be 40 pixels to the right on a fixed
        // map. The quarter turn of the map brings it straight above the centre.
        var ahead = radar.Transform.Position + (radar.Transform.Forward * 40f);
        Enemy(ahead);
        _host.Step();
        var blip = Single(_blip);
        // The rectangle is stored unturned, so its centre must go through the command's matrix to
        // give the place on screen.
        var onScreen = blip.ToScreen(blip.Rect.Center);
        Assert.Equal(radar.Centre.X, onScreen.X, 3);
        Assert.Equal(radar.Centre.Y - 40f, onScreen.Y, 3);
    }

    [Fact]
    public void Show_False_DrawsNothing_AndLeavesTheTint()
    {
        var radar = MakeRadar(size: 200f);
        radar.Show = false;
        radar.NavBG = _background;
        radar.radarRotate = _sweep;
        radar.ColorMult = new Color(1f, 0f, 0f, 0.5f);
        Enemy(new Vector3(3f, 0f, 0f));
        var sweep = RadarSystem.SweepAngle;
        var probe = new GameObject("Probe").AddComponent<Crashfield.Tests.UI.GuiProbe>();
        // Starts as Clear so that reading White later also proves the probe's callback ran.
        var tint = Color.Clear;
        probe.Draw = () => tint = GUI.Color;
        _host.Step();
        Assert.Equal(0, GUI.Commands.Count);
        Assert.Equal(sweep, RadarSystem.SweepAngle);
        Assert.Equal(Color.White, tint);
    }

    [Fact]
    public void Tint_AppliesToEverythingDrawn()
    {
        // The background and a blip are both drawn here, so the tint, alpha included, is compared
        // on two kinds of command.
        var radar = MakeRadar(size: 200f);
        radar.NavBG = _background;
        radar.ColorMult = new Color(0.5f, 1f, 1f, 0.8f);
        Enemy(new Vector3(3f, 0f, 0f));
        _host.Step();
        foreach (var c in GUI.Commands.Commands)
        {
            Assert.Equal(radar.ColorMult, c.Color);
        }
    }

    [Fact]
    public void DestroyedPlayer_IsReplacedByTheCarrier_AndBlipsFollowDestroyedObjectsAtOnce()
    {
        var radar = MakeRadar(size: 200f);
        var other = new GameObject("Other");
        other.Transform.Position = new Vector3(500f, 0f, 0f);
        // With the centre 500 m away, the enemy at 5 m is 495 pixels off, far outside the radius
        // of 100.
        radar.Player = other;
        var enemy = Enemy(new Vector3(5f, 0f, 0f));
        _host.Step();
        Assert.Equal(0, Count(_blip)); // centred far away
        EngineObject.Destroy(other);
        _host.Step();
        _host.Step();
        // The radar falls back to the object that carries it, at the origin, which brings the
        // enemy to 5 pixels from the centre.
        Assert.Same(radar.GameObject, radar.Player);
        Assert.Equal(1, Count(_blip));
        EngineObject.Destroy(enemy);
        _host.Step();
        _host.Step();
        Assert.Equal(0, Count(_blip));
    }

    [Fact]
    public void TagsWithoutATexture_AreSkipped_AndInactiveObjectsAreNotTracked()
    {
        var radar = MakeRadar(size: 200f);
        // Tags and textures are paired by index. Pickup is the second tag but there is only one
        // texture, so it has nothing to draw.
        radar.EnemyTag = new[] { "Enemy", "Pickup" };
        new GameObject("Pickup") { Tag = "Pickup" }.Transform.Position = new Vector3(2f, 0f, 0f);
        Enemy(new Vector3(3f, 0f, 0f)).SetActive(false);
        _host.Step();
        Assert.Equal(0, GUI.Commands.Count);
    }

    /// <summary>
    /// A negative scale is replaced by 1, not by its absolute value, which would give 3 here.
    /// </summary>
    [Fact]
    public void NonPositiveScale_BecomesOne()
    {
        var radar = MakeRadar(size: 200f, scale: -3f);
        _host.Step();
        Assert.Equal(1f, radar.Scale);
    }

    /// <summary>
    /// The mount waits while no player truck exists, then puts the radar on the truck itself, not
    /// on its own object. The last check shows that this radar also draws with the built-in
    /// background.
    /// </summary>
    [Fact]
    public void Mount_PutsTheRadarOnThePlayerTruck_OnceItExists()
    {
        var mount = new GameObject("Radar").AddComponent<RadarMount>();
        _host.Step();
        Assert.Null(mount.Radar);
        var truck = new GameObject("Player truck") { Tag = Constant.Playertag };
        _host.Step();
        _host.Step();
        Assert.NotNull(mount.Radar);
        Assert.Same(truck, mount.Radar!.GameObject);
        Assert.Contains(GUI.Commands.Commands.ToArray(), c => c.Texture == RadarTextures.Background);
    }

    /// <summary>
    /// The defaults keep other rules out of the way: scale 1 makes a metre a pixel, and a distance
    /// of 1000 stops the range test from deciding. Background, compass and sweep textures are left
    /// unset, so a test sees only what it adds.
    /// </summary>
    private RadarSystem MakeRadar(float size, float scale = 1f, float distance = 1000f)
    {
        var radar = new GameObject("Player truck").AddComponent<RadarSystem>();
        radar.Size = size;
        radar.Scale = scale;
        radar.Distance = distance;
        radar.EnemyTag = new[] { "Enemy" };
        radar.Navtexture = new Texture2D?[] { _blip };
        radar.Friend = _friend;
        return radar;
    }

    private static GameObject Enemy(Vector3 position)
    {
        var enemy = new GameObject("Enemy") { Tag = "Enemy" };
        enemy.Transform.Position = position;
        return enemy;
    }

    private static int Count(Texture2D texture)
    {
        var n = 0;
        foreach (var c in GUI.Commands.Commands)
        {
            if (c.Texture == texture)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>
    /// Fails when the texture was drawn more than once as well as when it was not drawn.
    /// </summary>
    private static GuiCommand Single(Texture2D texture) => Assert.Single(GUI.Commands.Commands.ToArray(), c => c.Texture == texture);

    /// <summary>
    /// System.Numerics rotation matrices hold the cosine in M11 and the sine in M12, so this gives
    /// degrees from -180 to 180 and ignores the translation that comes from turning about a pivot.
    /// </summary>
    private static float AngleOf(Matrix3x2 m) => MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
}
