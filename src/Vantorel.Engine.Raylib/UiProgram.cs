using System.Numerics;
using Raylib_cs;

namespace Vantorel.Engine.Raylib;

/// <summary>One linked shader of the UI's, with the places of the uniforms the renderer sets.</summary>
internal sealed class UiProgram : IDisposable
{
    public readonly Shader shader;
    public readonly int mvp, texture0, pictures;
    // The matrix last sent: a program keeps its uniforms, so they are sent again only when they change.
    private Matrix4x4 sent;
    private bool samplersSet;

    public UiProgram(string vertex, string fragment)
    {
        shader = Raylib_cs.Raylib.LoadShaderFromMemory(vertex, fragment);
        mvp = Raylib_cs.Raylib.GetShaderLocation(shader, "mvp");
        texture0 = Raylib_cs.Raylib.GetShaderLocation(shader, "texture0");
        pictures = Raylib_cs.Raylib.GetShaderLocation(shader, "pictures");
    }

    public bool IsValid => shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault() && mvp >= 0;

    public int Location(string name) => Raylib_cs.Raylib.GetShaderLocation(shader, name);

    /// <summary>Makes it the current program with the frame's matrix and the texture units of its samplers (0: the glyph page, 1: the pictures).</summary>
    public unsafe void Use(Matrix4x4 matrix)
    {
        Rlgl.EnableShader(shader.Id);
        if (!samplersSet || matrix != sent)
        {
            Rlgl.SetUniformMatrix(mvp, matrix);
            sent = matrix;
        }
        if (samplersSet) return;
        samplersSet = true;
        int unit0 = 0, unit1 = 1;
        if (texture0 >= 0) Rlgl.SetUniform(texture0, &unit0, (int)ShaderUniformDataType.Sampler2D, 1);
        if (pictures >= 0) Rlgl.SetUniform(pictures, &unit1, (int)ShaderUniformDataType.Sampler2D, 1);
    }

    public void Dispose() => Raylib_cs.Raylib.UnloadShader(shader);
}
