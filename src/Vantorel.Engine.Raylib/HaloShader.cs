using System.Numerics;
using Raylib_cs;

namespace Vantorel.Engine.Raylib;

/// <summary>
/// The shader of glowing pictures, and only theirs, so that nothing else pays for the halo. Its
/// quads use the normal of <see cref="UiShader"/>: mode 2 draws a glowing picture with its halo,
/// its texture coordinates running from 0 to 1 over the picture (beyond it on the halo) and the
/// value holding its slot in the table of glowing pictures × 64 + its glow; mode 3 is the halo
/// alone, around a nine-slice frame's rectangle (whose pieces are drawn brightened by
/// <see cref="UiShader"/>).
/// </summary>
public sealed class HaloShader : IDisposable
{
    public const int Slots = 64;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in vec2 info;
        uniform sampler2D pictures;
        uniform float haloPixels;
        uniform vec4 cells[64];
        out vec4 finalColor;

        float coverage(vec4 cell, vec2 uv)
        {
            vec2 inside = step(vec2(0.0), uv) * step(uv, vec2(1.0));
            return texture(pictures, mix(cell.xy, cell.zw, clamp(uv, vec2(0.0), vec2(1.0)))).a * inside.x * inside.y;
        }

        void main()
        {
            // Texture units per window pixel: the halo's reach in the picture's units.
            vec2 perPixel = vec2(abs(dFdx(fragTexCoord.x)) + abs(dFdy(fragTexCoord.x)), abs(dFdx(fragTexCoord.y)) + abs(dFdy(fragTexCoord.y)));
            int mode = int(info.x + 0.5);
            int slot = int(floor(info.y / 64.0 + 0.0001));
            float g = max(info.y - float(slot) * 64.0, 0.0);
            vec4 cell = cells[clamp(slot, 0, 63)];
            float haloOnly = mode == 3 ? 1.0 : 0.0;
            vec2 haloUv = haloPixels * perPixel;
            float strength = min(g / 10.0, 1.0);
            vec2 inside2 = step(vec2(0.0), fragTexCoord) * step(fragTexCoord, vec2(1.0));
            float inside = inside2.x * inside2.y;
            vec4 base = texture(pictures, mix(cell.xy, cell.zw, clamp(fragTexCoord, vec2(0.0), vec2(1.0)))) * fragColor;
            base.a *= inside * (1.0 - haloOnly);
            base.rgb = mix(base.rgb, vec3(1.0), min(0.025 * g, 0.45));

            float sum = 0.0;
            for (int i = 0; i < 12; i++)
            {
                float a = 6.2831853 * (float(i) + 0.5) / 12.0;
                vec2 d = vec2(cos(a), sin(a)) * haloUv;
                sum += coverage(cell, fragTexCoord + d * 0.3) * 0.35 + coverage(cell, fragTexCoord + d * 0.65) * 0.35 + coverage(cell, fragTexCoord + d) * 0.3;
            }
            float halo = min(1.0, sum / 12.0 * 2.2) * strength * fragColor.a;
            if (haloOnly > 0.5) halo *= 1.0 - coverage(cell, fragTexCoord);
            vec3 haloColor = mix(fragColor.rgb, vec3(1.0), 0.3);

            float outA = base.a + halo * (1.0 - base.a);
            vec3 rgb = (base.rgb * base.a + haloColor * halo * (1.0 - base.a)) / max(outA, 0.0001);
            finalColor = vec4(rgb, outA);
        }
        """;

    internal readonly UiProgram program;
    private readonly int haloLoc, cellsLoc;
    private readonly Vector4[] cells = new Vector4[Slots];

    public HaloShader()
    {
        program = new UiProgram(UiShader.Vertex, Fragment);
        haloLoc = program.Location("haloPixels");
        cellsLoc = program.Location("cells");
    }

    public bool IsValid => program.IsValid && program.pictures >= 0;

    /// <summary>Sets a glowing picture's slot (its atlas rectangle: top-left and bottom-right in texture coordinates); sent with <see cref="SendCells"/>.</summary>
    public void SetCell(int slot, Vector4 rect) => cells[slot] = rect;

    public void SendCells() => Raylib_cs.Raylib.SetShaderValueV(program.shader, cellsLoc, cells, ShaderUniformDataType.Vec4, Slots);

    private float haloSent = float.NaN;

    public void SetHalo(float pixels)
    {
        if (pixels == haloSent) return;
        haloSent = pixels;
        Raylib_cs.Raylib.SetShaderValue(program.shader, haloLoc, pixels, ShaderUniformDataType.Float);
    }

    public void Dispose() => program.Dispose();
}
