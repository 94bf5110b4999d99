using System.Globalization;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Crashfield.Desktop.Rendering;

/// <summary>
/// The sun's shadow in GLSL: the depth-only program that draws casters into the shadow map (instanced like the lit
/// shader, see <see cref="InstanceBuffer"/>), and the pieces the lit shader's shadowed variant takes in to look a
/// surface up in it. Owns the depth program.
/// </summary>
internal sealed unsafe class ShadowShader : IDisposable
{
    /// <summary>
    /// Vertex side of a receiver: where the surface sits in the shadow map. The point is first pushed out along its
    /// normal, more where the light grazes the surface (a texel covers more of it there), so a surface never
    /// shadows itself with a pattern of stripes.
    /// </summary>
    public const string ReceiverVertex = """
        uniform mat4 shadowMatrix;
        uniform vec2 shadowOffset;
        out vec3 fragShadow;
        vec3 shadowCoord(vec3 world, vec3 n, vec3 towardsLight)
        {
            float facing = clamp(dot(n, towardsLight), 0.0, 1.0);
            return (shadowMatrix * vec4(world + n * mix(shadowOffset.x, shadowOffset.y, facing), 1.0)).xyz;
        }
        """;

    /// <summary>
    /// Fragment side: the share of sunlight reaching the surface. One hardware-compared bilinear tap (a 2x2 texel
    /// filter: shadow edges ramp over a texel of about 4 cm instead of stepping) is what software GL can afford per
    /// pixel; towards the edge of the map it fades to fully lit, where the blob shadows take over.
    /// </summary>
    public const string ReceiverFragment = """
        in vec3 fragShadow;
        uniform sampler2DShadow shadowMap;
        uniform vec2 shadowParams;
        float sunVisibility()
        {
            vec3 c = fragShadow;
            float edge = max(abs(c.x - 0.5), abs(c.y - 0.5)) * 2.0;
            if (edge >= 1.0 || c.z >= 1.0)
            {
                return 1.0;
            }

            float lit = texture(shadowMap, vec3(c.xy, c.z - shadowParams.x));
            return mix(lit, 1.0, smoothstep(shadowParams.y, 1.0, edge));
        }
        """;

    private const string CasterVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform vec4 instances[INSTANCE_SLOTS];
        uniform mat4 lightViewProj;
        void main()
        {
            int slot = gl_InstanceID * 8;
            mat4 model = mat4(instances[slot], instances[slot + 1], instances[slot + 2], instances[slot + 3]);
            gl_Position = lightViewProj * (model * vec4(vertexPosition, 1.0));
        }
        """;

    // Depth only: nothing to shade.
    private const string CasterFragment = """
        #version 330
        void main()
        {
        }
        """;

    private readonly int _lightViewProjection;

    public ShadowShader()
    {
        Shader = LoadShaderFromMemory(CasterVertex.Replace("INSTANCE_SLOTS", (InstanceBuffer.BatchSize * InstanceBuffer.SlotsPerInstance).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal), CasterFragment);
        IsValid = IsShaderValid(Shader);
        _lightViewProjection = GetShaderLocation(Shader, "lightViewProj");
        InstanceArrayLocation = GetShaderLocation(Shader, "instances");
    }

    public Shader Shader { get; }

    public bool IsValid { get; }

    /// <summary>Location of the per-instance uniform array.</summary>
    public int InstanceArrayLocation { get; }

    /// <summary>Makes the depth program current with the light's <paramref name="viewProjection"/> (row-vector form).</summary>
    public void Begin(in Matrix4x4 viewProjection)
    {
        Rlgl.EnableShader(Shader.Id);
        Rlgl.SetUniformMatrix(_lightViewProjection, Matrix4x4.Transpose(viewProjection));
    }

    public void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    public void Dispose() => UnloadShader(Shader);
}
