using Vantorel.Engine;

namespace Vantorel.Tests.UI;

/// <summary>
/// The palette stays readable: text and marks against what they stand on, and the car and status
/// colours apart from each other for colour-blind players as well.
/// </summary>
public class ThemePaletteTests
{
    public static TheoryData<string, string> Visions()
    {
        var data = new TheoryData<string, string>();
        foreach (var palette in Palette.all)
            foreach (var vision in ColourScience.Visions.Keys) data.Add(palette.name, vision);
        return data;
    }

    public static TheoryData<string> Palettes => new(Palette.all.Select(p => p.name));

    [Theory]
    [MemberData(nameof(Visions))]
    public void Every_two_car_colours_and_every_two_status_colours_stay_apart(string name, string vision)
    {
        var palette = Palette.Named(name)!;
        var cars = palette.cars.Select((c, i) => ($"car {(char)('A' + i)}", c)).ToArray();
        var status = new[] { ("good", palette.good), ("caution", palette.caution), ("danger", palette.danger) };
        foreach (var group in new[] { cars, status })
        {
            for (int i = 0; i < group.Length; i++)
                for (int j = i + 1; j < group.Length; j++)
                {
                    double d = ColourScience.Apart(group[i].Item2, group[j].Item2, vision);
                    Assert.True(d >= 10, $"{group[i].Item1} and {group[j].Item1} are only {d:0.0} apart under {vision} vision by {name}");
                }
        }
    }

    [Theory]
    [MemberData(nameof(Palettes))]
    public void Text_reaches_4_5_to_1_and_status_marks_3_to_1_on_the_page_and_on_cards(string palette)
    {
        var colours = Palette.Named(palette)!;
        foreach (var (name, background) in new[] { ("page", colours.page), ("card", colours.panel) })
        {
            foreach (var (what, text) in new[] { ("ink", colours.ink), ("secondary text", colours.secondary), ("danger text", colours.danger) })
                Assert.True(Theme.ContrastRatio(text, background) >= 4.5f, $"{what} on the {name} by {palette}: {Theme.ContrastRatio(text, background):0.00}");
            foreach (var (what, mark) in new[] { ("good", colours.good), ("caution", colours.caution), ("danger", colours.danger) })
                Assert.True(Theme.ContrastRatio(mark, background) >= 3f, $"a {what} mark on the {name} by {palette}: {Theme.ContrastRatio(mark, background):0.00}");
        }
    }

    [Theory]
    [MemberData(nameof(Palettes))]
    public void A_cars_letter_reads_on_its_colour_at_4_5_to_1_in_the_palettes_colours_where_they_do(string palette)
    {
        using var world = new Shell.ShellWorld();
        PaletteSwitch.Use(Palette.Named(palette)!);
        Assert.Same(Palette.Named(palette), Theme.palette);
        // The letter may be small (a chip in the briefing), so it needs the 4.5:1 of body text: the
        // better of the palette's ink and card colour, or of white and black where those fall short.
        foreach (var car in Theme.cars)
        {
            var letter = Theme.TextOn(car);
            float ratio = Theme.ContrastRatio(letter, car);
            Assert.True(ratio >= 4.5f, $"the letter on #{Hex(car)} by {palette}: {ratio:0.00}");
            var own = Theme.ContrastRatio(Theme.ink, car) >= Theme.ContrastRatio(Theme.panel, car) ? Theme.ink : Theme.panel;
            if (Theme.ContrastRatio(own, car) >= 4.5f) Assert.Equal(own, letter);
            else Assert.True(ratio >= Theme.ContrastRatio(letter == Color.white ? Color.black : Color.white, car), $"the letter on #{Hex(car)} by {palette} takes the better of white and black");
        }
        // The palette's own colours are kept where they read: ink on yellow, by day and by night.
        Assert.Equal(palette == "day" ? Theme.ink : Theme.panel, Theme.TextOn(Theme.CarColor('G')));
        // Known figures: black on white is 21:1, a colour on itself 1:1.
        Assert.Equal(21f, Theme.ContrastRatio(Color.black, Color.white), 2);
        Assert.Equal(1f, Theme.ContrastRatio(Theme.accent, Theme.accent), 3);
    }

    private static string Hex(Color c) { var (r, g, b, _) = c.ToBytes(); return $"{r:X2}{g:X2}{b:X2}"; }

    [Fact]
    public void The_colour_difference_matches_published_reference_pairs()
    {
        // Pairs from the CIEDE2000 reference data (Sharma, Wu and Dalal, 2005).
        Assert.Equal(2.0425, ColourScience.DeltaE2000((50, 2.6772, -79.7751), (50, 0, -82.7485)), 4);
        Assert.Equal(27.1492, ColourScience.DeltaE2000((50, 2.5, 0), (73, 25, -18)), 4);
        Assert.Equal(31.9030, ColourScience.DeltaE2000((50, 2.5, 0), (56, -27, -3)), 4);
        Assert.Equal(1.0000, ColourScience.DeltaE2000((50, 2.5, 0), (50, 3.1736, 0.5854)), 4);
        Assert.Equal(1.2644, ColourScience.DeltaE2000((60.2574, -34.0099, 36.2677), (60.4626, -34.1751, 39.4387)), 4);
    }
}
