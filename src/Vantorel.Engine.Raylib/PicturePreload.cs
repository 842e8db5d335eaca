using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vantorel.Engine.Raylib;

/// <summary>A picture read from its file into RGBA pixels (rows from the top), not yet on the atlas.</summary>
internal sealed record DecodedPicture(string file, byte[] rgba, int width, int height)
{
    /// <summary>Reads a picture file; null when it cannot be read. Needs no window, so any thread may call it.</summary>
    public static DecodedPicture? Read(string file)
    {
        var image = RL.LoadImage(file);
        try
        {
            if (image.Width <= 0 || image.Height <= 0) return null;
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            unsafe
            {
                Marshal.Copy((nint)image.Data, bytes, 0, bytes.Length);
            }
            return new DecodedPicture(file, bytes, image.Width, image.Height);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}

/// <summary>
/// The pictures of a folder read on other threads while the window opens, so that the renderer can
/// put them on its atlas and send it to the graphics card before the first frame rather than in it.
/// Only the 1× files: a 2× file is read when a picture is first drawn large enough to need it.
/// </summary>
internal static class PicturePreload
{
    public static Task<List<DecodedPicture>> Start(string folder) => Task.Run(() =>
    {
        if (!Directory.Exists(folder)) return new List<DecodedPicture>();
        var files = Directory.EnumerateFiles(folder, "*.png", SearchOption.AllDirectories)
            .Where(f => !Path.GetFileNameWithoutExtension(f).EndsWith("@2x", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .ToList();
        var read = new DecodedPicture?[files.Count];
        Parallel.For(0, files.Count, i => read[i] = DecodedPicture.Read(files[i]));
        StartupTrace.Mark($"{files.Count} pictures read");
        // In the files' order, so that the atlas is laid out the same at every start.
        var pictures = new List<DecodedPicture>(files.Count);
        foreach (var p in read)
            if (p != null) pictures.Add(p);
        return pictures;
    });
}
