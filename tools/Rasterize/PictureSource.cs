using System.Globalization;
using System.Xml.Linq;
using SkiaSharp;

namespace Vantorel.Tools.Rasterize;

/// <summary>
/// One SVG under tools/pictures/svg/&lt;group&gt;/. Its root element carries what the tool needs:
/// width and height (the 1x size in pixels, the size the game draws it at), and optionally
/// data-border (nine-slice border, "left bottom right top" in 1x pixels), data-tint (the colour the
/// game tints a white shape with; the contact sheet shows it so), data-on="key" (a white glyph that
/// sits on an ink car-panel key), data-demo ("w h", the size the sheet stretches a nine-slice to) and
/// data-inset ("x y": where a panel sits inside this shadow or halo, which the sheet then draws).
/// </summary>
public sealed record PictureSource(string Group, string Name, string Path, int Width, int Height,
    int[]? Border, SKColor? Tint, bool OnKey, (int W, int H)? Demo, (int X, int Y)? Inset)
{
    public static PictureSource Read(string root, string path)
    {
        var svg = XDocument.Load(path).Root ?? throw new InvalidDataException(path + ": empty");
        string? Attr(string name) => svg.Attribute(name)?.Value;
        int Size(string name) => int.TryParse(Attr(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0
            ? v
            : throw new InvalidDataException($"{path}: the root needs a whole-pixel {name}");
        int[] Numbers(string name, int count)
        {
            var parts = Attr(name)!.Split(' ', StringSplitOptions.RemoveEmptyEntries)
                .Select(p => int.Parse(p, CultureInfo.InvariantCulture)).ToArray();
            return parts.Length == count ? parts : throw new InvalidDataException($"{path}: {name} needs {count} numbers");
        }

        var border = Attr("data-border") is null ? null : Numbers("data-border", 4);
        var tint = Attr("data-tint") is { } t ? SKColor.Parse(t) : (SKColor?)null;
        (int, int)? demo = Attr("data-demo") is null ? null : Numbers("data-demo", 2) switch { var d => (d[0], d[1]) };
        (int, int)? inset = Attr("data-inset") is null ? null : Numbers("data-inset", 2) switch { var d => (d[0], d[1]) };
        var rel = System.IO.Path.GetRelativePath(root, path);
        var group = System.IO.Path.GetDirectoryName(rel) ?? "";
        return new PictureSource(group.Replace('\\', '/'), System.IO.Path.GetFileNameWithoutExtension(path), path,
            Size("width"), Size("height"), border, tint, Attr("data-on") == "key", demo, inset);
    }
}
