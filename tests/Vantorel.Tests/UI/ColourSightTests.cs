using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.BuildingPage;

namespace Vantorel.Tests.UI;

/// <summary>
/// What the building page really draws, read from its draw list in both palettes: eight cars,
/// passengers in every state of patience, a broken car and one under repair in the car panel, a
/// floor provided for and one that is not. Every two of those that must stay apart keep 10 apart in
/// CIEDE2000 under normal vision and under each dichromat simulation; in greyscale, where they may
/// not, a second cue is drawn (the car's letter, the bar's length, the figure's shape, an icon, a
/// mark); every warning has such a cue; text reaches 4.5:1 and marks 3:1 against what they are drawn on.
/// </summary>
public class ColourSightTests
{
    private static readonly string[] Visions = ["normal", "protan", "deutan", "tritan"];

    public static TheoryData<string> Palettes => new(Palette.all.Select(p => p.name));

    /// <summary>The page in play, paused, with every state on screen.</summary>
    private sealed class StatesOnScreen : IDisposable
    {
        public readonly PlayedLevel level;
        public readonly Dictionary<PatienceState, PassengerUI> passengers = new();
        public readonly TrackButton served, unserved, urgent;

        public StatesOnScreen(string palette)
        {
            level = new PlayedLevel("office", 1920, 1080, shafts: 8);
            GameManager.Instance.palette = Palette.Named(palette)!;
            var b = level.building;
            var data = b.elevators[0].data;
            while (b.elevators.Count < Theme.cars.Length) b.AddElevator(data);
            var states = new (PatienceState state, float waited)[] { (PatienceState.good, 0f), (PatienceState.caution, 400f), (PatienceState.danger, 595f), (PatienceState.angry, 600f) };
            var made = states.Select(s => (s.state, p: level.Wait(level.Floor(3), level.Floor(5), patient: 600f))).ToList();
            // Floor 4's one passenger rides car A's loop; floor 2's has no car that takes them; floor 3
            // holds someone about to run out of patience.
            level.Wait(level.Floor(4), level.Floor(1), patient: 600f);
            level.Wait(level.Floor(2), level.Floor(5), patient: 600f);
            level.Stops(b.elevators[0], 4, 1);
            // The new cars drop into their shafts, the passengers walk to their places in the queues;
            // then the clock stops and each passenger is given the patience of a state.
            host.RunSeconds(3f);
            level.Pause();
            foreach (var (state, p) in made) p.waittingTime = states.Single(x => x.state == state).waited;
            host.RunSeconds(1f);
            var cards = level.Page.GetComponentsInChildren<PassengerUI>();
            foreach (var (state, p) in made) passengers[state] = cards.Single(c => c.passenger == p);
            served = level.ButtonOf(level.Floor(4));
            unserved = level.ButtonOf(level.Floor(2));
            urgent = level.ButtonOf(level.Floor(3));
        }

        public HeadlessHost host => level.host;
        public ReadOnlySpan<DrawCommand> Commands => host.DrawList.Commands;

        public void Dispose() => level.Dispose();

        /// <summary>The car panel open on <paramref name="car"/>.</summary>
        public void Show(Elevator car)
        {
            var page = level.Page;
            var routine = page.StartCoroutine(page.carUI!.OpenFor(car));
            Assert.True(host.StepUntil(() => routine.IsDone, 600), "the car panel never opened");
            host.RunSeconds(1f);
        }
    }

    /// <summary>The draw command of an image as it was drawn: its picture, at its rectangle.</summary>
    private static int Find(ReadOnlySpan<DrawCommand> commands, Image image)
    {
        var r = image.rectTransform.worldRect;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.kind != DrawKind.Quad || !ReferenceEquals(c.sprite, image.sprite)) continue;
            if (Vector2.Distance(c.bottomLeft, r.min) < 1.5f && Vector2.Distance(c.topRight, r.max) < 1.5f) return i;
        }
        Assert.Fail($"{image.gameObject.name} at {r.min}-{r.max} is not in the draw list");
        return -1;
    }

    /// <summary>Whether a text run is drawn inside a rectangle.</summary>
    private static bool TextIn(ReadOnlySpan<DrawCommand> commands, string text, Rect r)
    {
        foreach (ref readonly var c in commands)
            if (c.kind == DrawKind.Text && c.text == text && c.origin.X >= r.xMin - 1 && c.origin.X <= r.xMax && c.origin.Y >= r.yMin && c.origin.Y <= r.yMax + 1) return true;
        return false;
    }

    /// <summary>
    /// What lies under a point when command <paramref name="before"/> is drawn: the plain and the
    /// sliced shapes before it (not pictures, shadows or glows), blended over the window's clear colour.
    /// </summary>
    private static Color Below(ReadOnlySpan<DrawCommand> commands, int before, Vector2 at, AssetStore assets)
    {
        var colour = Theme.page;
        var clips = new Stack<Rect>();
        for (int i = 0; i < before; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.kind == DrawKind.PushClip) clips.Push(Rect.MinMax(c.clipMin, c.clipMax));
            else if (c.kind == DrawKind.PopClip && clips.Count > 0) clips.Pop();
            if (c.kind != DrawKind.Quad || c.material != null || c.color.a <= 0f) continue;
            if (clips.Any(r => !r.Contains(at))) continue;
            if (!Rect.MinMax(c.bottomLeft, c.topRight).Contains(at)) continue;
            if (c.fillMethod != FillMethod.None && c.fillAmount < 1f) continue;
            if (c.sprite != null && !IsShape(assets.PathOf(c.sprite))) continue;
            colour = ColourScience.Over(c.color, colour);
        }
        return colour;
    }

    // The filled shapes of the UI; an outline ("frame"), a soft shadow and a picture cover no point of their middle.
    private static bool IsShape(string? path) =>
        path != null && (path.StartsWith("Sprites/ui/", StringComparison.Ordinal) || path.StartsWith("Sprites/building/floor-row", StringComparison.Ordinal))
        && !path.Contains("shadow", StringComparison.Ordinal) && !path.EndsWith("/frame", StringComparison.Ordinal);

    [Theory]
    [MemberData(nameof(Palettes))]
    public void Cars_and_states_stay_apart_for_every_vision_and_a_second_cue_is_drawn_where_grey_does_not(string palette)
    {
        using var s = new StatesOnScreen(palette);
        var b = s.level.building;
        var commands = s.Commands;
        var assets = s.host.Assets;

        // The cars, as drawn: body colour, and their letter inside each body.
        var cars = new List<(string what, Color colour, string cue)>();
        foreach (var car in b.elevators)
        {
            var view = s.level.CarView(car);
            int at = Find(commands, view.body!);
            var rect = view.body!.rectTransform.worldRect;
            Assert.True(TextIn(commands, car.ID, rect), $"car {car.ID} has no letter drawn on it");
            cars.Add(($"car {car.ID}", commands[at].color, car.ID));
            var back = Below(commands, at, rect.center, assets);
            float ratio = MathF.Max(Theme.ContrastRatio(commands[at].color, back), Theme.ContrastRatio(Theme.carOutline, back));
            Assert.True(ratio >= 3f, $"car {car.ID} reaches only {ratio:0.00}:1 against its shaft, even by its outline");
        }
        Assert.Equal(Theme.cars.Length, cars.Select(c => c.colour).Distinct().Count());

        // Patience: the bar's colour, its length (the cue besides colour) and the figure's shape.
        var patience = new List<(string what, Color colour, string cue)>();
        foreach (var (state, card) in s.passengers)
        {
            int at = Find(commands, card.longPatientBack!);
            var used = card.longPatient!;
            var figure = commands[Find(commands, card.frame!)];
            string cue = $"{used.fillAmount:0.00} used, {assets.PathOf(figure.sprite!)}";
            if (state != PatienceState.angry) patience.Add((state.ToString(), commands[at].color, cue));
            var back = Below(commands, at, card.longPatientBack!.rectTransform.worldRect.center, assets);
            Assert.True(Theme.ContrastRatio(commands[at].color, back) >= 3f, $"the {state} bar reaches only {Theme.ContrastRatio(commands[at].color, back):0.00}:1");
            if (state != PatienceState.good) Assert.True(used.fillAmount > 0.4f || state == PatienceState.angry && figure.sprite == card.angrySprite, $"the {state} passenger shows it only by colour");
        }
        Assert.Same(s.passengers[PatienceState.angry].angrySprite, commands[Find(commands, s.passengers[PatienceState.angry].frame!)].sprite);

        // A floor provided for and one that is not: the face, and the mark drawn on the second.
        var floors = new List<(string what, Color colour, string cue)>();
        foreach (var (what, button, state) in new[] { ("served", s.served, TrackState.Served), ("unserved", s.unserved, TrackState.Unserved), ("urgent", s.urgent, TrackState.Urgent) })
        {
            Assert.Equal(state, button.State);
            var face = commands[Find(commands, button.fill!)];
            var area = button.GetComponent<RectTransform>()!.worldRect;
            string mark = TextIn(commands, TrackButton.UnservedMark, area) ? TrackButton.UnservedMark : TextIn(commands, TrackButton.UrgentMark, area) ? TrackButton.UrgentMark : "none";
            floors.Add((what, face.color, mark));
            var frame = Find(commands, button.frame!);
            // An outline stands on what lies around the button: sampled just outside its top edge.
            var box = button.frame!.rectTransform.worldRect;
            var back = Below(commands, frame, new Vector2(box.center.X, box.yMax + 2), assets);
            Assert.True(Theme.ContrastRatio(commands[frame].color, back) >= 3f, $"the {what} floor's frame reaches only {Theme.ContrastRatio(commands[frame].color, back):0.00}:1");
        }
        // The warnings are marked, each with its own mark; the urgent one (the unserved red again)
        // pulses besides, so it is not one of the colours to keep apart.
        Assert.Equal(["none", TrackButton.UnservedMark, TrackButton.UrgentMark], floors.Select(f => f.cue));
        Assert.True(s.urgent.IsPulsing);
        floors.RemoveAt(2);

        // The car panel's state icon, for a broken car and for one under repair.
        var repairs = new List<(string what, Color colour, string cue)>();
        var brokenCar = b.elevators[1];
        var fixedCar = b.elevators[2];
        brokenCar.brokenManager.SetBroken(true);
        fixedCar.brokenManager.SetBroken(true);
        fixedCar.brokenManager.SetFix(FixState.fix);
        s.host.Time.timeScale = 1f;
        Assert.True(s.host.StepUntil(() => fixedCar.brokenManager.isFixing && !fixedCar.isMoving, 600), "the repair never began");
        s.level.Pause();
        foreach (var (what, car) in new[] { ("broken", brokenCar), ("repairing", fixedCar) })
        {
            s.Show(car);
            var icon = s.host.FindByName("CarState")!.GetComponent<Image>()!;
            var list = s.Commands;
            int at = Find(list, icon);
            repairs.Add((what, list[at].color, assets.PathOf(list[at].sprite!)!));
            var back = Below(list, at, icon.rectTransform.worldRect.center, assets);
            Assert.True(Theme.ContrastRatio(list[at].color, back) >= 3f, $"the {what} icon reaches only {Theme.ContrastRatio(list[at].color, back):0.00}:1");
        }
        Assert.NotEqual(repairs[0].cue, repairs[1].cue);

        // The morning briefing's cars, each on a chip in its colour with its letter.
        Assert.NotNull(s.level.Page.UpgradAward());
        s.host.RunSeconds(1f);
        var briefing = s.host.Scene.FindObjectOfType<BriefingUI>()!;
        var chips = new List<(string what, Color colour, string cue)>();
        var drawn = s.Commands;
        foreach (var chip in briefing.carRows!.GetComponentsInChildren<Image>().Where(i => i.gameObject.name == "Chip"))
        {
            string id = chip.rectTransform.parent!.gameObject.name[3..];
            int at = Find(drawn, chip);
            Assert.True(TextIn(drawn, id, chip.rectTransform.worldRect), $"the briefing's chip of car {id} has no letter");
            chips.Add(($"the briefing's car {id}", drawn[at].color, id));
        }
        Assert.Equal(BriefingTemplate.carRows * BriefingTemplate.carColumns, chips.Count);

        foreach (var group in new[] { cars, patience, floors, repairs, chips })
            for (int i = 0; i < group.Count; i++)
                for (int j = i + 1; j < group.Count; j++)
                {
                    var (p, q) = (group[i], group[j]);
                    foreach (var vision in Visions)
                    {
                        double d = ColourScience.Apart(p.colour, q.colour, vision);
                        Assert.True(d >= 10, $"{p.what} ({ColourScience.Hex(p.colour)}) and {q.what} ({ColourScience.Hex(q.colour)}) are only {d:0.0} apart under {vision} vision by {palette}");
                    }
                    if (ColourScience.Apart(p.colour, q.colour, "grey") < 10)
                        Assert.True(p.cue != q.cue, $"{p.what} and {q.what} look alike in grey and differ by nothing else drawn");
                }
    }

    [Theory]
    [MemberData(nameof(Palettes))]
    public void Text_on_the_building_page_and_its_car_panel_reaches_4_5_to_1_against_what_it_is_drawn_on(string palette)
    {
        using var s = new StatesOnScreen(palette);
        s.Show(s.level.building.elevators[0]);
        AssertReadable(s.Commands, s.host.Assets, $"the building page by {palette}");
    }

    public static TheoryData<string, string> PagesAndWindows()
    {
        var data = new TheoryData<string, string>();
        foreach (var palette in Palette.all)
            foreach (var view in SmallestTextTests.Views) data.Add(palette.name, view);
        return data;
    }

    /// <summary>Every page and window, opened in the day palette and then switched: what is open takes the palette at once.</summary>
    [Theory]
    [MemberData(nameof(PagesAndWindows))]
    public void Text_on_every_page_and_window_reaches_its_contrast_once_the_palette_is_switched(string palette, string view)
    {
        using var world = new Shell.ShellWorld();
        SmallestTextTests.Open(world, view);
        GameManager.Instance.palette = Palette.Named(palette)!;
        world.host.Step();
        AssertReadable(world.host.DrawList.Commands, world.host.Assets, $"the {view} view by {palette}");
        // Nothing drawn keeps a colour of the other palette that this one does not have.
        var other = Palette.all.Single(p => p.name != palette);
        var own = Palette.Named(palette)!.Roles().Select(c => c.WithAlpha(1f)).ToHashSet();
        var left = new HashSet<string>();
        foreach (ref readonly var c in world.host.DrawList.Commands)
        {
            // The floors' and upgrades' pictures, drawn in their own colours, come in the palette's variant.
            if (c.kind == DrawKind.Quad && c.sprite != null && world.host.Assets.PathOf(c.sprite) is { } path
                && PaletteSwitch.PictureFolders.Any(f => path.StartsWith(f, StringComparison.Ordinal))
                && path.EndsWith("-night", StringComparison.Ordinal) != (palette == "night"))
                left.Add(path);
            if (c.kind is not (DrawKind.Quad or DrawKind.Text) || c.color.a <= 0f) continue;
            var opaque = c.color.WithAlpha(1f);
            if (opaque == Color.white || opaque == Color.black) continue;
            if (!own.Contains(opaque) && other.Roles().Any(r => r.WithAlpha(1f) == opaque)) left.Add($"{ColourScience.Hex(c.color)} ({c.text ?? (c.sprite is { } sp ? world.host.Assets.PathOf(sp) : "plain")})");
        }
        Assert.True(left.Count == 0, $"the {view} view by {palette} still draws the {other.name} palette's colours or pictures " + string.Join(", ", left));
    }

    /// <summary>
    /// Every text run drawn at full strength against what lies under it: 4.5:1, or 3:1 for large
    /// text (24 pixels, or 18.66 in bold). Text on its way in or out, and disabled text faded on
    /// purpose, are not what the player reads.
    /// </summary>
    private static void AssertReadable(ReadOnlySpan<DrawCommand> commands, AssetStore assets, string where)
    {
        var failures = new List<string>();
        int checkedTexts = 0;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.kind != DrawKind.Text || string.IsNullOrWhiteSpace(c.text) || c.color.a < 0.99f) continue;
            var at = c.origin + new Vector2(c.fontSize * 0.3f, -c.fontSize * 0.6f);
            var back = Below(commands, i, at, assets);
            float ratio = Theme.ContrastRatio(c.color, back);
            float needed = c.fontSize >= 24f || c.fontWeight == FontWeight.Bold && c.fontSize >= 18.66f ? 3f : 4.5f;
            checkedTexts++;
            if (ratio < needed) failures.Add($"\"{c.text}\" {ColourScience.Hex(c.color)} on {ColourScience.Hex(back)} at {at}: {ratio:0.00}");
        }
        Assert.True(checkedTexts > 5, $"only {checkedTexts} texts were checked on {where}");
        Assert.True(failures.Count == 0, $"on {where}: " + string.Join("; ", failures.Distinct()));
    }
}
