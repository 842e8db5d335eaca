using System.Buffers.Binary;
using System.Numerics;

namespace Vantorel.Engine;

/// <summary>
/// A picture. <see cref="file"/> is the PNG on disk (null for pictures made in code, which draw as a
/// plain white texture tinted by their colour); <see cref="file2x"/> is its double-resolution variant.
/// <see cref="border"/> is the nine-slice border in pixels (left, bottom, right, top).
/// </summary>
public sealed class Sprite
{
    public string name;
    public string? file;
    public string? file2x;
    public int width;
    public int height;
    public Vector4 border;

    /// <summary>Backend data (a texture), set by the renderer on first use.</summary>
    public object? nativeHandle;

    public Sprite(string name, int width, int height, string? file = null)
    {
        this.name = name;
        this.width = width;
        this.height = height;
        this.file = file;
    }

    public bool HasBorder => border != Vector4.Zero;

    /// <summary>Reads the pixel size from a PNG header without decoding the picture.</summary>
    internal static (int width, int height) ReadPngSize(string file)
    {
        Span<byte> header = stackalloc byte[24];
        using var stream = File.OpenRead(file);
        if (stream.Read(header) < 24 || header[0] != 0x89 || header[1] != (byte)'P' || header[2] != (byte)'N' || header[3] != (byte)'G'
            || header[12] != (byte)'I' || header[13] != (byte)'H' || header[14] != (byte)'D' || header[15] != (byte)'R')
            throw new AssetLoadException(file, null, "not a PNG picture");
        return (BinaryPrimitives.ReadInt32BigEndian(header[16..]), BinaryPrimitives.ReadInt32BigEndian(header[20..]));
    }

    public override string ToString() => name;
}

/// <summary>A sound clip on disk (OGG or WAV); the audio backend decodes it on first play.</summary>
public sealed class AudioClip(string name, string? file)
{
    public readonly string name = name;
    public readonly string? file = file;
    public object? nativeHandle;
    public override string ToString() => name;
}
