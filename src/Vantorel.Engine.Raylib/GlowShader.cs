using Raylib_cs;

namespace Vantorel.Engine.Raylib;

/// <summary>
/// The "UIGlow" material: the float "_Glow" (0 = none, 10 = a strong selection glow) brightens the
/// picture and spreads a soft halo of its own colour around its opaque parts. The quad is drawn
/// larger than the picture so the halo has room; outside the picture there is no picture.
/// </summary>
public sealed class GlowShader : IDisposable
{
    public const string Name = "UIGlow";
    public const string Property = "_Glow";

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float _Glow;
        uniform vec2 haloUv;
        uniform float haloOnly;
        out vec4 finalColor;

        float coverage(vec2 uv)
        {
            vec2 inside = step(vec2(0.0), uv) * step(uv, vec2(1.0));
            return texture(texture0, clamp(uv, vec2(0.0), vec2(1.0))).a * inside.x * inside.y;
        }

        void main()
        {
            float g = max(_Glow, 0.0);
            float strength = min(g / 10.0, 1.0);
            vec2 inside2 = step(vec2(0.0), fragTexCoord) * step(fragTexCoord, vec2(1.0));
            float inside = inside2.x * inside2.y;
            vec4 base = texture(texture0, clamp(fragTexCoord, vec2(0.0), vec2(1.0))) * fragColor * colDiffuse;
            base.a *= inside * (1.0 - haloOnly);
            base.rgb = mix(base.rgb, vec3(1.0), min(0.025 * g, 0.45));

            float sum = 0.0;
            for (int i = 0; i < 12; i++)
            {
                float a = 6.2831853 * (float(i) + 0.5) / 12.0;
                vec2 d = vec2(cos(a), sin(a)) * haloUv;
                sum += coverage(fragTexCoord + d * 0.3) * 0.35 + coverage(fragTexCoord + d * 0.65) * 0.35 + coverage(fragTexCoord + d) * 0.3;
            }
            float halo = min(1.0, sum / 12.0 * 2.2) * strength * fragColor.a * colDiffuse.a;
            if (haloOnly > 0.5) halo *= 1.0 - coverage(fragTexCoord);
            vec3 haloColor = mix(fragColor.rgb, vec3(1.0), 0.3);

            float outA = base.a + halo * (1.0 - base.a);
            vec3 rgb = (base.rgb * base.a + haloColor * halo * (1.0 - base.a)) / max(outA, 0.0001);
            finalColor = vec4(rgb, outA);
        }
        """;

    public Shader shader { get; }
    private readonly int glowLoc, haloLoc, haloOnlyLoc;

    public GlowShader()
    {
        shader = Raylib_cs.Raylib.LoadShaderFromMemory(Vertex, Fragment);
        glowLoc = Raylib_cs.Raylib.GetShaderLocation(shader, Property);
        haloLoc = Raylib_cs.Raylib.GetShaderLocation(shader, "haloUv");
        haloOnlyLoc = Raylib_cs.Raylib.GetShaderLocation(shader, "haloOnly");
    }

    public bool IsValid => glowLoc >= 0;

    /// <summary>Call between BeginShaderMode and the geometry (after a flush).</summary>
    public void Set(float glow, System.Numerics.Vector2 halo, bool haloOnlyPass)
    {
        Raylib_cs.Raylib.SetShaderValue(shader, glowLoc, glow, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(shader, haloLoc, halo, ShaderUniformDataType.Vec2);
        Raylib_cs.Raylib.SetShaderValue(shader, haloOnlyLoc, haloOnlyPass ? 1f : 0f, ShaderUniformDataType.Float);
    }

    public void Dispose() => Raylib_cs.Raylib.UnloadShader(shader);
}
