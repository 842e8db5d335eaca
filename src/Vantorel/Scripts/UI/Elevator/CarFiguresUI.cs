using System.Numerics;
using Vantorel.Engine.UI;
using static Vantorel.UI.UIBuild;

namespace Vantorel.UI;

/// <summary>
/// The car panel's figures of its car, from the run's recorder: the passengers it took on today, how
/// long they had waited when it picked them up (their mean), its load now, and a small line of its
/// load over the last game hour. Each text is written only when its figure changes, and the line
/// only when the recorder has a new tick or the panel another car, so a frame allocates nothing.
/// </summary>
public sealed class CarFiguresUI : SceneComponent
{
    public static readonly Vector2 lineSize = new(92, 20);

    public CarUI? panel;
    public Text? carriedText;
    public Text? waitText;
    public Text? loadText;
    public LoadLine? line;

    private Elevator? shownCar;
    private int shownTick = int.MinValue, shownCount = -1;

    /// <summary>
    /// Builds the figures into the panel's rows that have room to spare: the line of the last hour
    /// and the load now after the wear gauge, the passengers of the day and their mean wait between
    /// the riders' caption and their load, so that the stop list keeps all its height.
    /// </summary>
    public static CarFiguresUI Build(RectTransform panel, CarUI car)
    {
        var figures = panel.gameObject.AddComponent<CarFiguresUI>();
        figures.panel = car;
        float y = CarPanelTemplate.RidersTop;
        Caption(panel, "CarCarriedCaption", Tr("carFigures.carried"), new Vector2(96, y), 72);
        figures.carriedText = Value(panel, "CarCarried", new Vector2(172, y), 44, TextAnchor.MiddleLeft);
        Caption(panel, "CarPickedWaitCaption", Tr("carFigures.meanWait"), new Vector2(220, y), 72);
        figures.waitText = Value(panel, "CarPickedWait", new Vector2(296, y), 56, TextAnchor.MiddleLeft);

        y = CarPanelTemplate.WearTop;
        float right = CarPanelTemplate.Width - CarPanelTemplate.Padding;
        Caption(panel, "CarLoadLineCaption", Tr("carFigures.lastHour"), new Vector2(216, y), 92);
        var box = Box(panel, "CarLoadLine", new Vector2(312, y + 2), lineSize);
        figures.line = LoadLine.Build(box, lineSize.Y);
        figures.loadText = Value(panel, "CarLoadNow", new Vector2(right - 48, y), 48, TextAnchor.MiddleRight);
        return figures;
    }

    private static void Caption(RectTransform panel, string name, TextKey text, Vector2 at, float width) =>
        Label(panel, name, text, Theme.caption, Theme.secondary, at, new Vector2(width, 24), TextAnchor.MiddleLeft).raycastTarget = false;

    private static Text Value(RectTransform panel, string name, Vector2 at, float width, TextAnchor align)
    {
        var value = Label(panel, name, "", Theme.small, Theme.ink, at, new Vector2(width, 24), align, FontWeight.Bold);
        value.raycastTarget = false;
        return value;
    }

    protected override void Update() => Refresh();

    /// <summary>Reads the figures of the panel's car and shows those that changed.</summary>
    public void Refresh()
    {
        var car = panel?.Elevator;
        if (car == null) return;
        var building = car.building;
        var recorder = building.recorder;
        int index = building.elevators.IndexOf(car);
        if (index < 0) return;
        var today = index < recorder.CarCount ? recorder.CarToday(index) : default;
        Set(carriedText, CachedNumbers.Plain(today.carried));
        // Nobody picked up yet has no mean wait to tell.
        Set(waitText, today.carried > 0 ? FigureTexts.Minutes(today.MeanPickedWait) : "-");
        Set(loadText, FigureTexts.Percent(recorder.CarLoadNow(index)));

        var ring = recorder.ring;
        if (line == null || (car == shownCar && ring.NewestTick == shownTick && ring.Count == shownCount)) return;
        shownCar = car;
        shownTick = ring.NewestTick;
        shownCount = ring.Count;
        line.Show(ring, index, car.ID.Length > 0 ? Theme.CarColor(car.ID[0]) : Theme.accent);
    }

    private static void Set(Text? text, string value)
    {
        if (text != null && !ReferenceEquals(text.text, value)) text.text = value;
    }
}
