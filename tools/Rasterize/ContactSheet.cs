/*
 * Builds one PNG that shows the given pictures for checking by eye. A first pass places a cell per
 * picture, because the surface cannot be created until the total height is known; a second pass
 * renders each picture and draws it into its stored cell. CellSize serves both passes, so the
 * space reserved matches the space drawn. Layout is in 1x pixels and the canvas is scaled once,
 * while rendered images are already at the output scale, which is why DrawNine multiplies source
 * borders but not destination ones.
 */
using SkiaSharp;

namespace Vantorel.Tools.Rasterize;

/// <summary>
/// Draws every picture at its size of use on the page background, grouped and labelled: white
/// shapes tinted as the game tints them, car-panel glyphs on their ink key, nine-slices stretched.
/// </summary>
public static class ContactSheet
{
    private static readonly SKColor Page = SKColor.Parse("#F5F3EE");
    private static readonly SKColor Ink = SKColor.Parse("#1E2A38");
    private static readonly SKColor Secondary = SKColor.Parse("#5B6B7F");
    private const int Margin = 24, Gap = 20, Width = 1280, KeyPad = 8;

    public static void Draw(IReadOnlyList<PictureSource> pictures, IReadOnlyList<PictureSource> all, string fontPath, string outPath, int scale)
    {
        using var typeface = SKTypeface.FromFile(fontPath) ?? throw new FileNotFoundException(fontPath);
        using var label = new SKFont(typeface, 12);
        using var heading = new SKFont(typeface, 18);
        // Groups come out in the order they first appear in the list, so the caller's sorting
        // decides the order of the sheet.
        var groups = pictures.GroupBy(p => p.Group).ToList();

        // Lay out once to learn the height, then draw.
        var cells = new List<(PictureSource P, SKRect Box)>();
        var headings = new List<(string Text, float Y)>();
        float y = Margin;
        foreach (var g in groups)
        {
            headings.Add((g.Key, y + 18));
            y += 34;
            float x = Margin, rowHeight = 0;
            foreach (var p in g)
            {
                var (w, h) = CellSize(p);
                // Narrow pictures still get 96 pixels so that their label has room; the drawing
                // pass centres them in the cell.
                var cellW = Math.Max(w, 96);
                // The right limit is 1280 - 24 = 1256. Cells of 96 advance by 116, so ten fit in a
                // row: the tenth ends at 1164, and an eleventh would end at 1280 and wraps.
                if (x + cellW > Width - Margin)
                {
                    x = Margin;
                    // The 16 beyond the gap holds the label, whose baseline lies 14 below the cell
                    // and is not part of the stored box.
                    y += rowHeight + Gap + 16;
                    rowHeight = 0;
                }
                cells.Add((p, SKRect.Create(x, y, cellW, h)));
                x += cellW + Gap;
                rowHeight = Math.Max(rowHeight, h);
            }
            y += rowHeight + Gap + 24;
        }
        // Swaps the last group's trailing gap for the margin. An empty list gives 24 + 24 - 20 =
        // 28.
        var height = (int)(y + Margin - Gap);

        var info = new SKImageInfo(Width * scale, height * scale, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        canvas.Clear(Page);
        canvas.Scale(scale);
        using var inkPaint = new SKPaint { Color = Ink, IsAntialias = true };
        using var secondaryPaint = new SKPaint { Color = Secondary, IsAntialias = true };
        foreach (var (text, hy) in headings) canvas.DrawText(text, Margin, hy, SKTextAlign.Left, heading, inkPaint);

        // Key and panel are looked up in the full list, so a sheet limited to a few pictures still
        // has its backdrops.
        var key = all.FirstOrDefault(p => p.Group == "ui" && p.Name == "button");
        using var keyImage = key is null ? null : SvgRenderer.Render(key, scale);
        var panel = all.FirstOrDefault(p => p.Group == "ui" && p.Name == "panel");
        using var panelImage = panel is null ? null : SvgRenderer.Render(panel, scale);
        foreach (var (p, box) in cells)
        {
            using var image = SvgRenderer.Render(p, scale);
            var (w, h) = CellSize(p);
            var left = box.Left + (box.Width - w) / 2;
            var dest = SKRect.Create(left, box.Top, w, h);
            if (p.OnKey && keyImage is not null && key?.Border is { } kb)
            {
                DrawNine(canvas, keyImage, kb, scale, dest, Ink);
                dest = SKRect.Create(left + KeyPad, box.Top + KeyPad, p.Width, p.Height);
            }
            if (p.Border is { } b)
            {
                DrawNine(canvas, image, b, scale, dest, p.Tint);
                if (p.Inset is { } inset && panelImage is not null && panel?.Border is { } pb)
                {
                    // Shadow and halo are drawn larger than the panel they belong to; show that panel.
                    var inner = SKRect.Create(dest.Left + inset.X, dest.Top + inset.Y,
                        dest.Width - 2 * inset.X, dest.Height - 2 * p.Inset.Value.X);
                    DrawNine(canvas, panelImage, pb, scale, inner, null);
                }
            }
            else
            {
                using var paint = TintPaint(p.Tint);
                canvas.DrawImage(image, SKRect.Create(dest.Left, dest.Top, p.Width, p.Height), new SKSamplingOptions(SKFilterMode.Linear), paint);
            }
            canvas.DrawText(p.Name, box.MidX, box.Bottom + 14, SKTextAlign.Center, label, secondaryPaint);
        }
        canvas.Flush();
        using var snapshot = surface.Snapshot();
        SvgRenderer.WritePng(snapshot, outPath);
    }

    private static (float W, float H) CellSize(PictureSource p)
    {
        // A demo size takes precedence over the key padding.
        if (p.Demo is { } d) return (d.W, d.H);
        return p.OnKey ? (p.Width + 2 * KeyPad, p.Height + 2 * KeyPad) : (p.Width, p.Height);
    }

    /// <summary>
    /// Modulate multiplies colours, so white becomes the tint and darker shades stay darker;
    /// without a tint the image keeps its own colours. The caller disposes the paint.
    /// </summary>
    private static SKPaint TintPaint(SKColor? tint) => new()
    {
        IsAntialias = true,
        ColorFilter = tint is { } t ? SKColorFilter.CreateBlendMode(t, SKBlendMode.Modulate) : null,
    };

    // The nine-slice as the game's renderer draws it: corners kept, edges and centre stretched.
    private static void DrawNine(SKCanvas canvas, SKImage image, int[] border, int scale, SKRect dest, SKColor? tint)
    {
        int l = border[0], b = border[1], r = border[2], t = border[3];
        float iw = image.Width, ih = image.Height;
        float[] sx = [0, l * scale, iw - r * scale, iw];
        // Y grows downwards here, so the top border comes first although it is last in the array.
        float[] sy = [0, t * scale, ih - b * scale, ih];
        float[] dx = [dest.Left, dest.Left + l, dest.Right - r, dest.Right];
        float[] dy = [dest.Top, dest.Top + t, dest.Bottom - b, dest.Bottom];
        using var paint = TintPaint(tint);
        var sampling = new SKSamplingOptions(SKFilterMode.Linear);
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var src = new SKRect(sx[i], sy[j], sx[i + 1], sy[j + 1]);
                var dst = new SKRect(dx[i], dy[j], dx[i + 1], dy[j + 1]);
                // A zero border yields an empty slice, and a destination smaller than its two
                // borders a negative middle; both are skipped.
                if (src.Width > 0 && src.Height > 0 && dst.Width > 0 && dst.Height > 0)
                    canvas.DrawImage(image, src, dst, sampling, paint);
            }
        }
    }
}
