/*
 * Turns an SVG file into pixels and saves them: Render returns the drawn image, which WritePng
 * encodes to disk.
 */
using SkiaSharp;
using Svg.Skia;

namespace Vantorel.Tools.Rasterize;

/// <summary>Renders an SVG at its own size times a scale onto a transparent image.</summary>
public static class SvgRenderer
{
    public static SKImage Render(PictureSource source, int scale)
    {
        using var svg = SKSvg.CreateFromFile(source.Path);
        var picture = svg.Picture ?? throw new InvalidDataException(source.Path + ": nothing to draw");
        var info = new SKImageInfo(source.Width * scale, source.Height * scale, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        var cull = picture.CullRect;
        // The ratio is output pixels to the drawing's own bounds: a source width of 48 at scale 2
        // over a cull 24 wide gives 96 / 24 = 4.
        canvas.Scale(info.Width / cull.Width, info.Height / cull.Height);
        // Called after Scale, so the shift is in picture units and brings the cull's corner to
        // pixel 0,0.
        canvas.Translate(-cull.Left, -cull.Top);
        canvas.DrawPicture(picture);
        canvas.Flush();
        return surface.Snapshot();
    }

    public static void WritePng(SKImage image, string path)
    {
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }
}
