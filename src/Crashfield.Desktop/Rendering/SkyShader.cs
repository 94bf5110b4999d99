using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Crashfield.Desktop.Rendering;

/// <summary>
/// Paints the sky behind the scene in one full-screen pass: a gradient from the horizon colour up to
/// the zenith colour, the sun as a hot disc in a soft glow, and clouds from a tiling density texture
/// projected onto a high flat layer (so they shrink and crowd towards the horizon), drifting slowly,
/// lit on the sun side and fading into the haze low down. Below the horizon it shows the fog colour.
/// Owns its shader program.
/// </summary>
internal sealed unsafe class SkyShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 screenUv;
        void main()
        {
            screenUv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 screenUv;
        uniform sampler2D texture0;
        uniform vec3 camForward;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 skyColor;
        uniform vec3 horizonColor;
        uniform vec3 belowColor;
        uniform vec4 cloudColor;
        uniform vec3 cloudParams;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = vec2(screenUv.x * 2.0 - 1.0, 1.0 - screenUv.y * 2.0);
            vec3 ray = normalize(camForward + ndc.x * camRight + ndc.y * camUp);
            float up = ray.y;
            float t = sqrt(clamp(up / 1.0472, 0.0, 1.0));
            vec3 color = mix(horizonColor, skyColor, t);
            float toSun = max(dot(ray, sunDir), 0.0);
            float disc = cloudParams.z;
            color += sunColor * (pow(toSun, 8.0) * 0.25 + pow(toSun, 90.0) * 0.5) * disc;
            if (up > 0.0)
            {
                // Sampled at a fixed fine level: the screen-space slope of the projection near the
                // horizon would otherwise pick a coarse mip level whose grey average hides every cloud.
                vec2 layer = ray.xz / (up + 0.1) * 0.32 + vec2(cloudParams.y, cloudParams.y * 0.37);
                float density = textureLod(texture0, layer, 0.5).r;
                float detail = textureLod(texture0, layer * 3.1 + vec2(0.21, 0.57), 0.5).r;
                density = clamp(density + (detail - 0.5) * 0.35, 0.0, 1.0);
                float cover = cloudParams.x;
                float cloud = step(0.001, cover) * smoothstep(0.74 - cover * 0.7, 0.94 - cover * 0.7, density) * smoothstep(0.0, 0.12, up);
                vec3 lit = cloudColor.rgb * (0.82 + 0.3 * pow(toSun, 4.0));
                vec3 shade = cloudColor.rgb * 0.62 + horizonColor * 0.12;
                vec3 cloudRgb = mix(lit, shade, smoothstep(0.55, 1.0, density) * 0.8);
                color = mix(color, cloudRgb, cloud * 0.95);
                color += sunColor * pow(toSun, 900.0) * (1.0 - cloud) * disc * 2.0;
            }
            else
            {
                color = mix(horizonColor, belowColor, clamp(-up * 6.0, 0.0, 1.0));
            }

            finalColor = vec4(color, 1.0);
        }
        """;

    private readonly int _forward;
    private readonly int _right;
    private readonly int _up;
    private readonly int _sunDir;
    private readonly int _sunColor;
    private readonly int _sky;
    private readonly int _horizon;
    private readonly int _below;
    private readonly int _cloudColor;
    private readonly int _cloudParams;

    public SkyShader()
    {
        Shader = LoadShaderFromMemory(VertexSource, FragmentSource);
        IsValid = IsShaderValid(Shader);
        _forward = GetShaderLocation(Shader, "camForward");
        _right = GetShaderLocation(Shader, "camRight");
        _up = GetShaderLocation(Shader, "camUp");
        _sunDir = GetShaderLocation(Shader, "sunDir");
        _sunColor = GetShaderLocation(Shader, "sunColor");
        _sky = GetShaderLocation(Shader, "skyColor");
        _horizon = GetShaderLocation(Shader, "horizonColor");
        _below = GetShaderLocation(Shader, "belowColor");
        _cloudColor = GetShaderLocation(Shader, "cloudColor");
        _cloudParams = GetShaderLocation(Shader, "cloudParams");
    }

    public Shader Shader { get; }

    public bool IsValid { get; }

    /// <summary>
    /// Draws the sky over the whole window. <paramref name="right"/> and <paramref name="up"/> are the
    /// camera axes scaled by the tangent of half the field of view across and up.
    /// </summary>
    public void Draw(Texture2D clouds, int width, int height, in SkyLook look)
    {
        BeginShaderMode(Shader);
        Set(_forward, look.Forward);
        Set(_right, look.Right);
        Set(_up, look.Up);
        Set(_sunDir, look.TowardsSun);
        Set(_sunColor, look.SunColor);
        Set(_sky, look.Sky);
        Set(_horizon, look.Horizon);
        Set(_below, look.Below);
        var cloudColor = new Vector4(look.CloudColor, 1f);
        SetShaderValue(Shader, _cloudColor, cloudColor, ShaderUniformDataType.Vec4);
        Set(_cloudParams, new Vector3(look.CloudCover, look.Drift, look.SunDisc));
        DrawTexturePro(clouds, new Rectangle(0, 0, clouds.Width, clouds.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        EndShaderMode();
    }

    public void Dispose() => UnloadShader(Shader);

    private void Set(int location, Vector3 value) => SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);

    /// <summary>Everything one frame's sky needs.</summary>
    internal readonly record struct SkyLook(Vector3 Forward, Vector3 Right, Vector3 Up, Vector3 TowardsSun, Vector3 SunColor,
        Vector3 Sky, Vector3 Horizon, Vector3 Below, Vector3 CloudColor, float CloudCover, float Drift, float SunDisc);
}
