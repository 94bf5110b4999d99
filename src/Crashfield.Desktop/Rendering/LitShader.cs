using System.Globalization;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Crashfield.Desktop.Rendering;

/// <summary>
/// The lit surface shader, drawn instanced (see <see cref="InstanceBuffer"/> for the per-instance
/// uniform array): one directional sun with a soft glossy highlight, hemispheric ambient (sky above,
/// ground below), a faint rim, emission and linear distance fog. Texture, material colour, vertex
/// colour and instance tint multiply. Scene values are set once a frame; material values only
/// when they differ from the previous draw. Owns its shader program.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform vec4 instances[INSTANCE_SLOTS];
        uniform mat4 matViewProj;
        uniform vec4 texTransform;
        // The texture coordinates ride in the w of position and normal: software GL sets up and interpolates every
        // output per triangle and per pixel, and three outputs cost three quarters of four.
        out vec4 fragPosition;
        out vec4 fragNormal;
        out vec4 fragColor;
        #ifdef SUN_SHADOWS
        uniform vec3 lightDir;
        SHADOW_RECEIVER
        #endif
        void main()
        {
        #ifdef SINGLE_INSTANCE
            int slot = 0;
        #else
            int slot = gl_InstanceID * 8;
        #endif
            mat4 model = mat4(instances[slot], instances[slot + 1], instances[slot + 2], instances[slot + 3]);
            mat3 normalMatrix = mat3(instances[slot + 4].xyz, instances[slot + 5].xyz, instances[slot + 6].xyz);
            vec4 world = model * vec4(vertexPosition, 1.0);
            vec3 normal = normalize(normalMatrix * vertexNormal);
            vec2 uv = vertexTexCoord * texTransform.xy + texTransform.zw;
            fragPosition = vec4(world.xyz, uv.x);
            fragNormal = vec4(normal, uv.y);
            fragColor = vertexColor * instances[slot + 7];
        #ifdef SUN_SHADOWS
            fragShadow = shadowCoord(world.xyz, normal, lightDir);
        #endif
            gl_Position = matViewProj * world;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 fragPosition;
        in vec4 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        uniform vec3 emission;
        uniform vec3 surface;
        out vec4 finalColor;
        #ifdef SUN_SHADOWS
        SHADOW_RECEIVER
        #endif
        void main()
        {
            vec4 base = colDiffuse * fragColor;
            // Untextured surfaces (every truck: its colours are in the vertices) skip the filtered texture read.
            if (surface.z > 0.5)
            {
                base *= texture(texture0, vec2(fragPosition.w, fragNormal.w));
            }

            vec3 toEye = viewPos - fragPosition.xyz;
            vec3 color = base.rgb;
            if (surface.y < 0.5)
            {
                vec3 n = normalize(fragNormal.xyz);
                vec3 v = normalize(toEye);
                float ndl = dot(n, lightDir);
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                float gloss = surface.x;
                float edge = 1.0 - max(dot(n, v), 0.0);
                float rim = edge * edge * edge * 0.25;
                float sun = 1.0;
        #ifdef SUN_SHADOWS
                if (ndl > 0.0)
                {
                    sun = sunVisibility();
                }
        #endif
                color = base.rgb * (ambient * (1.0 + rim) + lightColor * (max(ndl, 0.0) * sun));
                // Matte surfaces (most of the arena) skip the highlight's pow: software GL pays per pixel for it.
                if (gloss > 0.0 && ndl > 0.0)
                {
                    color += lightColor * (pow(max(dot(n, normalize(lightDir + v)), 0.0), mix(6.0, 48.0, gloss)) * gloss * 0.35 * sun);
                }
            }
            color += emission;
            float fog = fogColor.a * clamp((length(toEye) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor.rgb, fog), base.a);
        }
        """;

    private readonly int _lightDir;
    private readonly int _lightColor;
    private readonly int _ambientSky;
    private readonly int _ambientGround;
    private readonly int _viewPos;
    private readonly int _fogColor;
    private readonly int _fogRange;
    private readonly int _emission;
    private readonly int _surface;
    private readonly int _texTransform;
    private readonly int _viewProjection;
    private readonly int _diffuse;
    private readonly int _sampler;
    private readonly bool _sunShadows;
    private readonly int _shadowMatrix;
    private readonly int _shadowOffset;
    private readonly int _shadowParams;
    private readonly int _shadowSampler;
    private Vector3 _lastEmission = new(float.NaN);
    private Vector3 _lastSurface = new(float.NaN);
    private Vector4 _lastTexTransform = new(float.NaN);
    private Vector4 _lastDiffuse = new(float.NaN);

    /// <summary>With <paramref name="sunShadows"/>, the variant that darkens what the sun's shadow map says is in shadow (see <see cref="ShadowMap"/>).</summary>
    /// <param name="sunShadows">Reads the sun's shadow map.</param>
    /// <param name="singleInstance">
    /// Draws one instance per call, whose values sit at the start of the instance array: software GL's vertex stage
    /// then reads them at a fixed place instead of looking the index up at every vertex (about a tenth of a busy
    /// fight's vertex work, where most meshes are one truck's own dented copy).
    /// </param>
    public LitShader(bool sunShadows = false, bool singleInstance = false)
    {
        var version = "#version 330" + (sunShadows ? "\n#define SUN_SHADOWS" : "") + (singleInstance ? "\n#define SINGLE_INSTANCE" : "");
        var slots = (singleInstance ? 1 : InstanceBuffer.BatchSize) * InstanceBuffer.SlotsPerInstance;
        var vertex = VertexSource.Replace("INSTANCE_SLOTS", slots.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("SHADOW_RECEIVER", ShadowShader.ReceiverVertex, StringComparison.Ordinal);
        var fragment = FragmentSource.Replace("SHADOW_RECEIVER", ShadowShader.ReceiverFragment, StringComparison.Ordinal);
        Shader = LoadShaderFromMemory(vertex.Replace("#version 330", version, StringComparison.Ordinal), fragment.Replace("#version 330", version, StringComparison.Ordinal));
        IsValid = IsShaderValid(Shader);
        _sunShadows = sunShadows;
        _shadowMatrix = GetShaderLocation(Shader, "shadowMatrix");
        _shadowOffset = GetShaderLocation(Shader, "shadowOffset");
        _shadowParams = GetShaderLocation(Shader, "shadowParams");
        _shadowSampler = GetShaderLocation(Shader, "shadowMap");
        _lightDir = GetShaderLocation(Shader, "lightDir");
        _lightColor = GetShaderLocation(Shader, "lightColor");
        _ambientSky = GetShaderLocation(Shader, "ambientSky");
        _ambientGround = GetShaderLocation(Shader, "ambientGround");
        _viewPos = GetShaderLocation(Shader, "viewPos");
        _fogColor = GetShaderLocation(Shader, "fogColor");
        _fogRange = GetShaderLocation(Shader, "fogRange");
        _emission = GetShaderLocation(Shader, "emission");
        _surface = GetShaderLocation(Shader, "surface");
        _texTransform = GetShaderLocation(Shader, "texTransform");
        _viewProjection = GetShaderLocation(Shader, "matViewProj");
        _diffuse = GetShaderLocation(Shader, "colDiffuse");
        _sampler = GetShaderLocation(Shader, "texture0");
        InstanceArrayLocation = GetShaderLocation(Shader, "instances");
    }

    public Shader Shader { get; }

    /// <summary>Location of the per-instance uniform array.</summary>
    public int InstanceArrayLocation { get; }

    /// <summary>False when the GPU rejected the program (raylib then falls back to its default shader).</summary>
    public bool IsValid { get; }

    /// <summary>
    /// Makes the program current and sets the scene-wide values, once per frame (it stays current
    /// until <see cref="End"/>). <paramref name="viewProjection"/> is in System.Numerics row-vector
    /// form with GL clip depth; <paramref name="towardsLight"/> is a unit vector pointing at the sun.
    /// </summary>
    public void Begin(in Matrix4x4 viewProjection, Vector3 towardsLight, Vector3 lightColor, Vector3 ambientSky, Vector3 ambientGround, Vector3 eye, Vector4 fogColorAndEnabled, Vector2 fogRange)
    {
        Rlgl.EnableShader(Shader.Id);
        Rlgl.SetUniformMatrix(_viewProjection, Matrix4x4.Transpose(viewProjection));
        var unit = 0;
        Rlgl.SetUniform(_sampler, &unit, (int)ShaderUniformDataType.Int, 1);
        SetUniform(_lightDir, towardsLight, ShaderUniformDataType.Vec3);
        SetUniform(_lightColor, lightColor, ShaderUniformDataType.Vec3);
        SetUniform(_ambientSky, ambientSky, ShaderUniformDataType.Vec3);
        SetUniform(_ambientGround, ambientGround, ShaderUniformDataType.Vec3);
        SetUniform(_viewPos, eye, ShaderUniformDataType.Vec3);
        SetUniform(_fogColor, fogColorAndEnabled, ShaderUniformDataType.Vec4);
        SetUniform(_fogRange, fogRange, ShaderUniformDataType.Vec2);
    }

    /// <summary>Per-material values; each is skipped when unchanged since the last draw.</summary>
    public void SetSurface(Vector4 diffuse, Vector3 emission, float gloss, bool unlit, bool textured, Vector4 textureScaleOffset)
    {
        if (diffuse != _lastDiffuse)
        {
            _lastDiffuse = diffuse;
            Rlgl.SetUniform(_diffuse, &diffuse, (int)ShaderUniformDataType.Vec4, 1);
        }

        if (emission != _lastEmission)
        {
            _lastEmission = emission;
            SetUniform(_emission, emission, ShaderUniformDataType.Vec3);
        }

        var surface = new Vector3(gloss, unlit ? 1f : 0f, textured ? 1f : 0f);
        if (surface != _lastSurface)
        {
            _lastSurface = surface;
            SetUniform(_surface, surface, ShaderUniformDataType.Vec3);
        }

        if (textureScaleOffset != _lastTexTransform)
        {
            _lastTexTransform = textureScaleOffset;
            SetUniform(_texTransform, textureScaleOffset, ShaderUniformDataType.Vec4);
        }
    }

    private static void SetUniform<T>(int location, T value, ShaderUniformDataType type)
        where T : unmanaged => Rlgl.SetUniform(location, &value, (int)type, 1);

    /// <summary>
    /// The shadowed variant's shadow map, after <see cref="Begin"/>: the depth texture (bound to unit 1 until
    /// <see cref="End"/>), world to shadow-map space (row-vector form), the receivers' normal offsets in metres (where
    /// the light grazes, where it meets square) and the sampling values (depth bias, where the fade to the edge starts).
    /// </summary>
    public void SetShadowMap(uint depthTexture, in Matrix4x4 textureMatrix, Vector2 normalOffset, Vector2 sampling)
    {
        Rlgl.SetUniformMatrix(_shadowMatrix, Matrix4x4.Transpose(textureMatrix));
        SetUniform(_shadowOffset, normalOffset, ShaderUniformDataType.Vec2);
        SetUniform(_shadowParams, sampling, ShaderUniformDataType.Vec2);
        var unit = 1;
        Rlgl.SetUniform(_shadowSampler, &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(depthTexture);
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Leaves the GL state as raylib expects it.</summary>
    public void End()
    {
        if (_sunShadows)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    public void Dispose() => UnloadShader(Shader);
}
