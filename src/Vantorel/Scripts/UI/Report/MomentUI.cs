using System.Numerics;
using Vantorel.Engine.UI;
using static Vantorel.UI.UIBuild;

namespace Vantorel.UI;

/// <summary>
/// A still of the building at the tick an angry passenger turned angry, from the recorder's ring: each
/// floor's waiting people in the colour of the least patience left among them, with their count, and
/// each car in its shaft at its height, filled as far as it was loaded, marked when it was broken or
/// resting. The angry passenger's floor is picked out.
/// </summary>
public sealed class MomentUI : SceneComponent
{
    public Text? caption;
    public Text? legend;
    public RectTransform? still;
    public Sprite? chip;

    /// <summary>The most figures drawn in a floor's row; its count tells the rest.</summary>
    public const int MostFigures = 12;
    public const float ShaftWidth = 64;

    /// <summary>The ring's sample shown, or -1 when the moment is older than the ring holds.</summary>
    public int Index { get; private set; } = -1;

    private bool closing;

    /// <summary>The colour of a floor's waiting people by the least patience left among them, in game seconds.</summary>
    public static Color PatienceColor(float left) => left >= 20f ? Theme.good : left >= 8f ? Theme.caution : Theme.danger;

    public void Show(Building building, AngerCase c)
    {
        var r = building.recorder;
        Index = r.RingIndexOf(c);
        var t = c.Time;
        if (caption != null)
            caption.text = Strings.Format("moment.caption", ("day", (c.Day + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)), ("time", CachedNumbers.D2(t.hours) + ":" + CachedNumbers.D2(t.seconds)), ("kind", CaseText.KindName(c.Kind)));
        if (legend != null)
            legend.text = Strings.Get("moment.legend");
        if (still == null) return;
        if (Index < 0)
        {
            if (caption != null) caption.text = ReportUI.OlderThanRing + Strings.Get("case.end");
            return;
        }
        var ring = r.ring;
        var size = still.sizeDelta;
        int floors = Math.Min(ring.Floors, building.floors.Count);
        int cars = Math.Min(ring.Cars, building.elevators.Count);
        if (floors == 0) return;
        float bottom = building.floors[0].height;
        float last = building.floors[floors - 1].height;
        float topHeight = last + (floors > 1 ? MathF.Max(0.5f, last - building.floors[floors - 2].height) : 1f);
        float span = MathF.Max(0.01f, topHeight - bottom);
        float unit = (size.Y - 16) / span;
        float shafts = cars * ShaftWidth;
        float waitingWidth = size.X - 72 - shafts - 24;
        float Y(float height) => size.Y - 8 - (height - bottom) * unit;

        for (int f = 0; f < floors; f++)
        {
            var floor = building.floors[f];
            float upper = f + 1 < floors ? building.floors[f + 1].height : topHeight;
            float top = Y(upper), rowH = Y(floor.height) - top;
            bool angryHere = floor.floorNum == c.Floor && c.Car < 0;
            if (angryHere) Quad(still, "AngryFloor", new Vector2(0, top), new Vector2(size.X, rowH), Theme.accent.WithAlpha(0.14f));
            Quad(still, "Floor", new Vector2(0, top + rowH - 2), new Vector2(size.X, 2), Theme.line);
            if (rowH >= 20f || f % Math.Max(1, (int)MathF.Ceiling(20f / rowH)) == 0)
                Label(still, "Number", floor.GetID(), Theme.caption, Theme.secondary, new Vector2(8, top + rowH / 2 - 12), new Vector2(48, 24), TextAnchor.MiddleRight);
            var s = ring.Floor(Index, f);
            if (s.waiting <= 0) continue;
            var colour = PatienceColor(s.leastPatience);
            float figureH = MathF.Min(28f, rowH - 6f), figureW = MathF.Max(4f, figureH * 0.45f);
            int drawn = Math.Min(s.waiting, MostFigures);
            for (int i = 0; i < drawn; i++)
                Quad(still, "Person", new Vector2(72 + i * (figureW + 4), top + rowH - 2 - figureH - 2), new Vector2(figureW, figureH), colour);
            string count = s.waiting >= FloorSample.MostWaiting
                ? Strings.Format("moment.many", ("n", FloorSample.MostWaiting.ToString(System.Globalization.CultureInfo.InvariantCulture)))
                : Strings.Format("report.people", ("n", s.waiting.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            if (angryHere) count += Strings.Get("moment.angryHere");
            if (rowH >= 14f)
                Label(still, "Waiting", count, Theme.caption, angryHere ? Theme.danger : Theme.ink,
                    new Vector2(72 + drawn * (figureW + 4) + 8, top + rowH / 2 - 12), new Vector2(MathF.Max(0, waitingWidth - drawn * (figureW + 4)), 24), TextAnchor.MiddleLeft);
        }

        // A car is drawn a little lower than the lowest floor row, as in the building's shafts.
        float lowest = span;
        for (int f = 0; f < floors; f++)
        {
            float upper = f + 1 < floors ? building.floors[f + 1].height : topHeight;
            lowest = MathF.Min(lowest, upper - building.floors[f].height);
        }
        float carH = MathF.Max(16f, MathF.Min(64f, lowest * unit * 0.8f));
        for (int e = 0; e < cars; e++)
        {
            var car = building.elevators[e];
            var sample = ring.Car(Index, e);
            float x = size.X - shafts + e * ShaftWidth + 8;
            Quad(still, "Shaft", new Vector2(x, 0), new Vector2(ShaftWidth - 16, size.Y), Theme.line.WithAlpha(0.6f));
            var letter = car.GetID();
            var colour = Theme.CarColor(letter.Length > 0 ? letter[0] : 'A');
            float y = Y(sample.height) - carH;
            var outline = Quad(still, "Car", new Vector2(x, y), new Vector2(ShaftWidth - 16, carH), Theme.carOutline);
            var inner = new Vector2(ShaftWidth - 16 - 6, carH - 6);
            // Its empty part a pale tint of its colour, so that an empty car still shows whose it is.
            Quad(outline.rectTransform, "Empty", new Vector2(3, 3), inner, Theme.Lighten(colour, 0.75f));
            float load = Math.Clamp(sample.load, 0f, 1f);
            if (load > 0f) Quad(outline.rectTransform, "Load", new Vector2(3, 3 + inner.Y * (1 - load)), new Vector2(inner.X, inner.Y * load), colour);
            Label(outline.rectTransform, "Letter", letter, Theme.caption, Theme.ink, Vector2.Zero, new Vector2(ShaftWidth - 16, carH), TextAnchor.MiddleCenter, FontWeight.Bold);
            bool down = (sample.flags & (CarFlags.broken | CarFlags.repairing)) != 0;
            string? state = down ? Strings.Get("report.headBroken") : (sample.flags & CarFlags.resting) != 0 ? Strings.Get("report.headIdle") : null;
            if (state != null)
                // Above the car, or below it when it stands at the top.
                Label(still, "State", state, Theme.caption, down ? Theme.danger : Theme.secondary,
                    new Vector2(x - 8, y >= 26f ? y - 26f : y + carH + 2), new Vector2(ShaftWidth, 24), TextAnchor.MiddleCenter, FontWeight.Bold);
        }
    }

    private static Image Quad(RectTransform parent, string name, Vector2 topLeft, Vector2 size, Color color)
    {
        var image = Img(Box(parent, name, topLeft, size), color);
        image.raycastTarget = false;
        return image;
    }

    /// <summary>Back to the report.</summary>
    public void Close()
    {
        if (closing) return;
        closing = true;
        PanelUI.CloseWindow(gameObject);
    }
}
