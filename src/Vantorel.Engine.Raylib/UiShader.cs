using Raylib_cs;

namespace Vantorel.Engine.Raylib;

/// <summary>
/// The shaders plain UI quads are drawn with, as cheap as Raylib's default: a texture read times
/// the vertex colour. Each quad says how it is drawn in its vertices' normal, given as
/// (mode, value, 1) and normalised as Raylib's batch does (dividing by the last component gives
/// the two numbers back): mode 0 samples the glyph page bound as the texture, whose one channel is
/// taken as alpha over white (text, and plain boxes from its white block); mode 1 samples the picture atlas, brightened by the value (a glowing
/// frame's pieces; 0 for a picture that does not glow). Glowing pictures' halos are drawn by
/// <see cref="HaloShader"/>. Each variant is the same source with one definition set, so a run of
/// only text reads one texture; a new way of reading the glyph page is one more variant.
/// </summary>
public sealed class UiShader : IDisposable
{
    public enum Variant
    {
        /// <summary>Mode 0 only: one read of the glyph page.</summary>
        Text,
        /// <summary>Mode 1 only: one read of the picture atlas.</summary>
        Pictures,
        /// <summary>Both, chosen per quad.</summary>
        Mixed,
    }

    internal const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out vec2 info;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            info = vertexNormal.xy / vertexNormal.z;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in vec2 info;
        uniform sampler2D texture0;
        uniform sampler2D pictures;
        out vec4 finalColor;

        // A glyph page has one channel, the glyph's coverage: white at that alpha, times the vertex colour.
        vec4 glyph()
        {
            return vec4(fragColor.rgb, fragColor.a * texture(texture0, fragTexCoord).r);
        }

        vec4 picture()
        {
            vec4 c = texture(pictures, fragTexCoord) * fragColor;
            c.rgb = mix(c.rgb, vec3(1.0), min(0.025 * max(info.y, 0.0), 0.45));
            return c;
        }

        void main()
        {
        #if defined(TEXT)
            finalColor = glyph();
        #elif defined(PICTURES)
            finalColor = picture();
        #else
            if (int(info.x + 0.5) == 0) finalColor = glyph();
            else finalColor = picture();
        #endif
        }
        """;

    private readonly UiProgram[] programs = new UiProgram[3];

    public UiShader()
    {
        programs[(int)Variant.Text] = new UiProgram(Vertex, "#version 330\n#define TEXT\n" + Fragment);
        programs[(int)Variant.Pictures] = new UiProgram(Vertex, "#version 330\n#define PICTURES\n" + Fragment);
        programs[(int)Variant.Mixed] = new UiProgram(Vertex, "#version 330\n" + Fragment);
    }

    /// <summary>False when the graphics driver refused a variant; the renderer then draws with Raylib's default shader.</summary>
    public bool IsValid => programs.All(p => p.IsValid);

    internal UiProgram this[Variant v] => programs[(int)v];

    public void Dispose()
    {
        foreach (var p in programs) p.Dispose();
    }
}
