using System.Text.Json;

namespace Vantorel.Tools.Rasterize;

/// <summary>
/// dotnet run --project tools/Rasterize: renders every SVG under tools/pictures/svg/&lt;group&gt;/
/// to src/Vantorel/Assets/Sprites/&lt;group&gt;/name.png (1x) and name@2x.png, with name.sprite.json
/// for nine-slices. With "--contact-sheet out.png" it draws the contact sheet instead
/// ("--sheet-scale 2" for a double-size sheet to inspect, "--only a,b" for some pictures).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var repo = FindRepo();
        var svgRoot = Path.Combine(repo, "tools", "pictures", "svg");
        var pictures = Directory.EnumerateFiles(svgRoot, "*.svg", SearchOption.AllDirectories)
            .OrderBy(p => p, StringComparer.Ordinal)
            .Select(p => PictureSource.Read(svgRoot, p))
            .ToList();

        var sheetAt = Array.IndexOf(args, "--contact-sheet");
        if (sheetAt >= 0)
        {
            var outPath = args.ElementAtOrDefault(sheetAt + 1) ?? throw new ArgumentException("--contact-sheet needs a file name");
            var scaleAt = Array.IndexOf(args, "--sheet-scale");
            var scale = scaleAt >= 0 ? int.Parse(args[scaleAt + 1]) : 1;
            // "--only a,b" limits the sheet to pictures whose names contain one of the words.
            var onlyAt = Array.IndexOf(args, "--only");
            var shown = onlyAt < 0 ? pictures
                : pictures.Where(p => args[onlyAt + 1].Split(',').Any(w => p.Name.Contains(w, StringComparison.Ordinal))).ToList();
            var font = Path.Combine(repo, "src", "Vantorel", "Assets", "Fonts", "NotoSansCJKsc-Regular.ttf");
            ContactSheet.Draw(shown, pictures, font, outPath, scale);
            Console.WriteLine($"{outPath}: {shown.Count} pictures");
            return 0;
        }

        var spritesRoot = Path.Combine(repo, "src", "Vantorel", "Assets", "Sprites");
        // The folder is ours alone: clear it so a picture removed from the sources leaves nothing behind.
        if (Directory.Exists(spritesRoot)) Directory.Delete(spritesRoot, recursive: true);
        foreach (var p in pictures)
        {
            var dir = Path.Combine(spritesRoot, p.Group);
            Directory.CreateDirectory(dir);
            foreach (var scale in new[] { 1, 2 })
            {
                using var image = SvgRenderer.Render(p, scale);
                SvgRenderer.WritePng(image, Path.Combine(dir, p.Name + (scale == 1 ? ".png" : "@2x.png")));
            }
            if (NightVariant(p) is { } night)
            {
                try
                {
                    foreach (var scale in new[] { 1, 2 })
                    {
                        using var image = SvgRenderer.Render(night, scale);
                        SvgRenderer.WritePng(image, Path.Combine(dir, night.Name + (scale == 1 ? ".png" : "@2x.png")));
                    }
                }
                finally
                {
                    File.Delete(night.Path);
                }
            }
            if (p.Border is { } b)
            {
                File.WriteAllText(Path.Combine(dir, p.Name + ".sprite.json"),
                    JsonSerializer.Serialize(new Dictionary<string, int[]> { ["border"] = b }) + "\n");
            }
        }
        Console.WriteLine($"{pictures.Count} pictures written to {spritesRoot}");
        return 0;
    }

    // The night palette's counterparts of the day colours these pictures are drawn in: the ink
    // lines turn light, the accent lighter, a white face the dark of the night's cards.
    private static readonly (string day, string night)[] NightColours =
    [
        ("#1E2A38", "#E8EDF2"), ("#2F80ED", "#5B9CF5"), ("#FFFFFF", "#1E242C"),
    ];

    /// <summary>
    /// A picture drawn in its own colours on a card or a row (a floor's, an upgrade's) gets a night
    /// variant, NAME-night, with the ink and the card's white swapped for the night palette's; the
    /// white shapes the game tints need none. The variant's SVG is a temporary file beside the source.
    /// </summary>
    private static PictureSource? NightVariant(PictureSource p)
    {
        if (p.Tint != null || p.Group is not ("floors" or "upgrades")) return null;
        var text = File.ReadAllText(p.Path);
        foreach (var (day, night) in NightColours) text = text.Replace(day, night, StringComparison.OrdinalIgnoreCase);
        var path = Path.Combine(Path.GetTempPath(), $"vantorel-{p.Group}-{p.Name}-night-{Environment.ProcessId}.svg");
        File.WriteAllText(path, text);
        return p with { Name = p.Name + "-night", Path = path };
    }

    private static string FindRepo()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vantorel.slnx"))) return dir.FullName;
        }
        throw new InvalidOperationException("run from inside the Vantorel repository");
    }
}
