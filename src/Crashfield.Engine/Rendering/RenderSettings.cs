namespace Crashfield.Engine.Rendering;

/// <summary>
/// Scene-wide look: ambient light (a sky colour from above blending to a ground colour from
/// below), the sky behind everything (gradient, sun disc, drifting clouds) and optional linear
/// distance fog. One per runtime, reset to these defaults before every scene builder runs, so each
/// builder sets what it wants (and put back when a builder fails).
/// </summary>
public sealed class RenderSettings
{
    /// <summary>The settings of the current runtime.</summary>
    public static RenderSettings Current => RenderRegistry.Current.Settings;

    /// <summary>Ambient light arriving from above (lights faces pointing up).</summary>
    public Color AmbientColor { get; set; } = new(0.46f, 0.52f, 0.62f);

    /// <summary>Ambient light bounced from the ground (lights faces pointing down).</summary>
    public Color AmbientGroundColor { get; set; } = new(0.32f, 0.28f, 0.24f);

    /// <summary>Sky colour high above, for cameras that clear to the sky.</summary>
    public Color SkyColor { get; set; } = new(0.33f, 0.6f, 0.93f);

    /// <summary>Sky colour at the horizon.</summary>
    public Color HorizonColor { get; set; } = new(0.8f, 0.9f, 0.98f);

    public bool FogEnabled { get; set; }

    public Color FogColor { get; set; } = new(0.8f, 0.9f, 0.98f);

    /// <summary>Distance from the camera, metres, where fog begins.</summary>
    public float FogStart { get; set; } = 40f;

    /// <summary>Distance where fog hides everything.</summary>
    public float FogEnd { get; set; } = 160f;

    /// <summary>Share of the sky covered by clouds, 0 (clear) to 1 (overcast).</summary>
    public float CloudCover { get; set; } = 0.35f;

    /// <summary>Colour of the clouds' sunlit tops (their undersides are a darker shade of it).</summary>
    public Color CloudColor { get; set; } = new(1f, 0.98f, 0.95f);

    /// <summary>Tiling cloud density (red channel, 0 clear to 1 thick) drifting across the sky; none = a clear sky.</summary>
    public Texture2D? CloudTexture { get; set; }

    /// <summary>How strongly the sun shows as a disc with a glow in the sky, 0 (hidden behind haze) to 1.</summary>
    public float SunDisc { get; set; } = 1f;

    /// <summary>Puts every value back to its default.</summary>
    public void Reset() => CopyFrom(new RenderSettings());

    /// <summary>Takes every value of <paramref name="other"/>.</summary>
    public void CopyFrom(RenderSettings other)
    {
        AmbientColor = other.AmbientColor;
        AmbientGroundColor = other.AmbientGroundColor;
        SkyColor = other.SkyColor;
        HorizonColor = other.HorizonColor;
        FogEnabled = other.FogEnabled;
        FogColor = other.FogColor;
        FogStart = other.FogStart;
        FogEnd = other.FogEnd;
        CloudCover = other.CloudCover;
        CloudColor = other.CloudColor;
        CloudTexture = other.CloudTexture;
        SunDisc = other.SunDisc;
    }
}
