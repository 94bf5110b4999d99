using System.Numerics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.UI;
using Crashfield.Game.Core;

namespace Crashfield.Game.Radar;

/// <summary>
/// A square radar drawn in every GUI pass, centred on <see cref="Player"/>: background, a blip for every tracked object
/// in range, friend blips on three levels, the compass and the sweep. North (the world's -Z, the way an unturned truck
/// faces) points up the radar and east (+X) to the right, so the radar is a true top view of the right-handed world;
/// headings are measured clockwise from north, as seen from above.
/// </summary>
public class RadarSystem : Behaviour
{
    private static int rotationAngle;

    static RadarSystem() => ProcessStatics.Register(static () => rotationAngle = 0);

    private Vector2 inposition;

    /// <summary>Side of the square in pixels at the reference width of 960; rescaled once at start.</summary>
    public float Size = 400f;

    /// <summary>Objects farther than Distance x Scale from the player are not drawn.</summary>
    public float Distance = 100f;

    /// <summary>Blip texture of each entry of <see cref="EnemyTag"/>, by index; tags without one are skipped.</summary>
    public Texture2D?[] Navtexture = Array.Empty<Texture2D?>();

    public Texture2D? Friend;

    /// <summary>Tags of the tracked objects, in drawing order.</summary>
    public string[] EnemyTag = Array.Empty<string>();

    public Texture2D? NavCompass;

    public Texture2D? radarRotate;

    public Texture2D? NavBG;

    /// <summary>Added to the aligned corner, in pixels at 960 x 640; rescaled once at start.</summary>
    public Vector2 PositionOffset;

    public AlignmentOfRadar PositionAlignment = AlignmentOfRadar.None;

    /// <summary>World units per radar pixel; rescaled once at start.</summary>
    public float Scale = 1f;

    /// <summary>Multiplier of the blip size.</summary>
    public float ScaleIndicator = 1f;

    /// <summary>True: the map turns with the carrier's heading and the compass stays upright.</summary>
    public bool MapRotation;

    /// <summary>The object at the centre; the carrier when unset.</summary>
    public GameObject? Player;

    public bool Show = true;

    public Color ColorMult = Color.White;

    private readonly List<GameObject> _found = new(32);
    private string?[] _trackedTags = Array.Empty<string?>();
    private List<GameObject>[] _tracked = Array.Empty<List<GameObject>>();

    /// <summary>The sweep angle shared by every radar of the process.</summary>
    internal static int SweepAngle => rotationAngle;

    /// <summary>Top-left corner of the square on screen, as placed this frame.</summary>
    internal Vector2 Position => inposition;

    internal Vector2 Centre => inposition + new Vector2(Size * 0.5f);

    /// <summary>Puts the shared sweep back to 0; only for tests, which must leave the process as they found it.</summary>
    internal static void ResetSweepForTests(int angle = 0) => rotationAngle = angle;

    /// <summary>The carrier's heading in degrees, clockwise from north seen from above.</summary>
    internal static float Heading(Transform transform)
    {
        var forward = transform.Forward;
        if ((forward.X * forward.X) + (forward.Z * forward.Z) < 1e-10f)
        {
            // Pointing straight up or down: the truck's up vector tells which way it would face.
            forward = -transform.Up;
        }

        return MathF.Atan2(forward.X, -forward.Z) * (180f / MathF.PI);
    }

    protected override void Start()
    {
        float w = Screen.Width;
        float h = Screen.Height;
        Size *= w / 960f;
        Scale *= 960f / w;
        PositionOffset = new Vector2(PositionOffset.X * (w / 960f), PositionOffset.Y * (h / 640f));
    }

    protected override void Update()
    {
        if (Player == null)
        {
            Player = GameObject;
        }

        if (Scale <= 0f)
        {
            Scale = 1f;
        }

        Place(Screen.Width, Screen.Height);
    }

    protected override void OnGUI()
    {
        if (!Show)
        {
            return;
        }

        GUI.Color = ColorMult;
        var centre = Centre;
        var yaw = Heading(Transform);
        if (MapRotation)
        {
            GUIUtility.RotateAroundPivot(-yaw, centre);
        }

        if (NavBG is not null)
        {
            GUI.DrawTexture(new Rect(inposition.X, inposition.Y, Size, Size), NavBG);
        }

        FindTracked();
        for (var i = 0; i < EnemyTag.Length; i++)
        {
            if (_trackedTags[i] is not null)
            {
                DrawNav(_tracked[i], Navtexture[i]!);
            }
        }

        DrawFriends(11, Constant.Getfriend1Status(), "Friend1");
        DrawFriends(15, Constant.Getfriend2Status(), "Friend2");
        DrawFriends(21, Constant.GetWifeStatus(), "Wife");

        GUIUtility.RotateAroundPivot(yaw, centre);
        if (NavCompass is not null)
        {
            var width = NavCompass.Width * (Screen.Width / 960f);
            var height = NavCompass.Height * (Screen.Height / 640f);
            GUI.DrawTexture(new Rect(centre.X - (width * 0.5f), centre.Y - (height * 0.5f), width, height), NavCompass);
        }

        if (radarRotate is not null)
        {
            GUI.BeginGroup(new Rect(0f, 0f, Screen.Width, Screen.Height));
            rotationAngle++;
            GUIUtility.RotateAroundPivot(rotationAngle, centre);
            GUI.DrawTexture(new Rect(inposition.X, inposition.Y, Size, Size), radarRotate);
            GUI.EndGroup();
        }
    }

    /// <summary>Places the square against its screen edge; W div 2 is the integer half of the width.</summary>
    internal void Place(int screenWidth, int screenHeight)
    {
        var s = Size;
        var (ox, oy) = (PositionOffset.X, PositionOffset.Y);
        float halfWidth = screenWidth / 2;
        inposition = PositionAlignment switch
        {
            AlignmentOfRadar.None or AlignmentOfRadar.LeftTop => new Vector2(ox, oy),
            AlignmentOfRadar.RightTop => new Vector2(screenWidth - s + ox, oy),
            AlignmentOfRadar.LeftBot => new Vector2(ox, screenHeight - s + oy),
            AlignmentOfRadar.RightBot => new Vector2(screenWidth - s + ox, screenHeight - s + oy),
            AlignmentOfRadar.MiddleTop => new Vector2(halfWidth - (s * 0.5f) + ox, s + oy),
            AlignmentOfRadar.MiddleBot => new Vector2(halfWidth - (s * 0.5f) + ox, screenHeight - s + oy),
            _ => inposition,
        };
    }

    /// <summary>A world position as a GUI point: the player at the centre, one pixel per Scale world units, north up.</summary>
    internal Vector2 ConvertToNavPosition(Vector3 pos)
    {
        if (Player == null)
        {
            return Vector2.Zero;
        }

        var p = Player.Transform.Position;
        var half = Size * Scale * 0.5f;
        var east = pos.X - p.X;
        var north = -(pos.Z - p.Z);
        return new Vector2(inposition.X + ((east + half) / Scale), inposition.Y + ((half - north) / Scale));
    }

    private void DrawNav(List<GameObject> enemylists, Texture2D navtexture)
    {
        if (Player == null)
        {
            return;
        }

        var player = Player.Transform.Position;
        var range = Distance * Scale;
        var centre = Centre;
        var radius = Size * 0.5f;
        int halfTexture = navtexture.Width / 2;
        var k = MathF.Max(Scale, 1f);
        var w = ScaleIndicator * (navtexture.Width / k);
        var h = ScaleIndicator * (navtexture.Height / k);
        for (var i = 0; i < enemylists.Count; i++)
        {
            var position = enemylists[i].Transform.Position;
            if (Vector3.Distance(player, position) > range)
            {
                continue;
            }

            var v = ConvertToNavPosition(position);
            if (Vector2.Distance(v, centre) + halfTexture >= radius)
            {
                continue;
            }

            GUI.DrawTexture(new Rect(v.X - (w * 0.5f), v.Y - (h * 0.5f), w, h), navtexture);
        }
    }

    /// <summary>The tracked objects of every tag that has a blip texture, found in one pass over the scene.</summary>
    private void FindTracked()
    {
        if (_trackedTags.Length != EnemyTag.Length)
        {
            _trackedTags = new string?[EnemyTag.Length];
            Array.Resize(ref _tracked, EnemyTag.Length);
            for (var i = 0; i < _tracked.Length; i++)
            {
                _tracked[i] ??= new List<GameObject>(32);
            }
        }

        for (var i = 0; i < EnemyTag.Length; i++)
        {
            _trackedTags[i] = i < Navtexture.Length && Navtexture[i] is not null ? EnemyTag[i] : null;
        }

        GameObject.FindGameObjectsWithTags(_trackedTags, _tracked);
    }

    private void DrawFriends(int level, bool flagSet, string tag)
    {
        if (Constant.Selected_Level != level || flagSet || Friend is null)
        {
            return;
        }

        GameObject.FindGameObjectsWithTag(tag, _found);
        DrawNav(_found, Friend);
    }
}
