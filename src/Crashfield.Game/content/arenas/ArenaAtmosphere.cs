using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;

namespace Crashfield.Game.Content.Arenas;

/// <summary>
/// The light and air of one arena: ambient colours, sky, clouds, sun disc and fog. It sits on the
/// arena's root and applies itself to the scene's render settings whenever the arena is switched
/// on, so whichever arena is active sets the look (the sun is a light under the same root).
/// </summary>
public sealed class ArenaAtmosphere : Behaviour
{
    public Color Ambient { get; set; } = new(0.46f, 0.52f, 0.62f);

    public Color AmbientGround { get; set; } = new(0.32f, 0.28f, 0.24f);

    public Color Sky { get; set; } = new(0.33f, 0.6f, 0.93f);

    public Color Horizon { get; set; } = new(0.8f, 0.9f, 0.98f);

    public float CloudCover { get; set; } = 0.35f;

    /// <summary>The cloud density the sky shows (see <see cref="RenderSettings.CloudTexture"/>).</summary>
    public Texture2D? Clouds { get; set; }

    public Color CloudColor { get; set; } = Color.White;

    public float SunDisc { get; set; } = 1f;

    public Color FogColor { get; set; } = new(0.8f, 0.9f, 0.98f);

    public float FogStart { get; set; } = 60f;

    public float FogEnd { get; set; } = 260f;

    /// <summary>Copies these values into <paramref name="settings"/>.</summary>
    public void ApplyTo(RenderSettings settings)
    {
        settings.AmbientColor = Ambient;
        settings.AmbientGroundColor = AmbientGround;
        settings.SkyColor = Sky;
        settings.HorizonColor = Horizon;
        settings.CloudCover = CloudCover;
        settings.CloudTexture = Clouds;
        settings.CloudColor = CloudColor;
        settings.SunDisc = SunDisc;
        settings.FogEnabled = true;
        settings.FogColor = FogColor;
        settings.FogStart = FogStart;
        settings.FogEnd = FogEnd;
    }

    protected override void OnEnable() => ApplyTo(RenderSettings.Current);

    // Again at start: a builder may still set values after the component was added and enabled.
    protected override void Start() => ApplyTo(RenderSettings.Current);
}
