using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.Timing;
using Crashfield.Engine.UI;

namespace Crashfield.Desktop.Ui;

/// <summary>
/// The moving parts of the showroom's UI: it animates the health bar and the radial cooldown, and in every GUI pass draws
/// a small radar (disc, blips circling the centre, a sweep turned about the centre inside a clipping group).
/// </summary>
public sealed class ShowroomWidgets : Behaviour
{
    private const float RadarSize = 180f;

    public Image? HealthBar { get; set; }

    public Image? Cooldown { get; set; }

    public bool ShowRadar { get; set; } = true;

    public Texture2D? Disc { get; set; }

    public Texture2D? Sweep { get; set; }

    public Texture2D? Blip { get; set; }

    /// <summary>Sweep angle in degrees; one degree per GUI pass, as a phone radar turns.</summary>
    [field: NonCloned]
    public int SweepAngle { get; private set; }

    protected override void Update()
    {
        var t = Time.CurrentTime;
        if (HealthBar is not null)
        {
            HealthBar.FillAmount = 0.55f + 0.45f * MathF.Sin(t * 0.8f);
        }

        if (Cooldown is not null)
        {
            Cooldown.FillAmount = t * 0.25f % 1f;
        }
    }

    protected override void OnGUI()
    {
        if (!ShowRadar || Disc is null)
        {
            return;
        }

        var corner = new Vector2(Screen.Width - RadarSize - 20f, 20f);
        var centre = corner + new Vector2(RadarSize * 0.5f);
        GUI.Color = new Color(1f, 1f, 1f, 0.9f);
        GUI.DrawTexture(new Rect(corner.X, corner.Y, RadarSize, RadarSize), Disc);
        if (Blip is not null)
        {
            for (var i = 0; i < 5; i++)
            {
                var angle = Time.CurrentTime * 0.5f + i * 1.256f;
                var p = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (20f + i * 14f);
                GUI.DrawTexture(new Rect(p.X - 6f, p.Y - 6f, 12f, 12f), Blip);
            }
        }

        if (Sweep is not null)
        {
            GUI.BeginGroup(new Rect(corner.X, corner.Y, RadarSize, RadarSize));
            SweepAngle++;
            GUIUtility.RotateAroundPivot(SweepAngle, new Vector2(RadarSize * 0.5f));
            GUI.DrawTexture(new Rect(0f, 0f, RadarSize, RadarSize), Sweep);
            GUI.EndGroup();
        }

        GUI.Matrix = Matrix3x2.Identity;
        GUI.Color = Color.White;
        GUI.Label(new Rect(corner.X, corner.Y + RadarSize + 4f, RadarSize, 20f), "GUI pass: radar", TextAnchor.UpperCenter);
    }
}
