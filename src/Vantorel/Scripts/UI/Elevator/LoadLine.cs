using System.Numerics;
using Vantorel.Engine.UI;
using static Vantorel.UI.UIBuild;

namespace Vantorel.UI;

/// <summary>
/// A small line of a car's load over the last game hour, from the recorder's ring: one column per
/// two ticks of the clock, its height the mean load over them as a share of the car's capacity (a
/// full car reaches the top; an overloaded one stays there), a cap in the car's colour on top (in
/// red where the car was out of service), and the light shade of that colour under it. Ticks the
/// ring does not hold yet (a run in its first hour) show nothing. All its quads are made with it;
/// showing new ticks only moves them.
/// </summary>
public sealed class LoadLine : SceneComponent
{
    /// <summary>The ticks shown: one game hour.</summary>
    public const int Ticks = RunRecorder.TicksPerHour;
    public const int TicksPerColumn = 2;
    public const int Columns = Ticks / TicksPerColumn;
    public const float CapHeight = 3f;

    public Image[] fills = [];
    public Image[] caps = [];

    private readonly float[] shown = new float[Columns];
    private Color shownColor;

    /// <summary>The load each column shows now, 0 to 1, and -1 for a column with no tick held yet.</summary>
    public float Column(int index) => shown[index];

    /// <summary>Builds the line's quads in <paramref name="box"/>, the oldest column on the left.</summary>
    public static LoadLine Build(RectTransform box)
    {
        var line = box.gameObject.AddComponent<LoadLine>();
        Img(Fill(box, "Back"), Theme.page).raycastTarget = false;
        line.fills = new Image[Columns];
        line.caps = new Image[Columns];
        for (int i = 0; i < Columns; i++)
        {
            var column = RectTransform.Create("Column", box, new Vector2(i / (float)Columns, 0), new Vector2((i + 1) / (float)Columns, 1), Vector2.Zero);
            var fill = Img(column, Theme.line);
            fill.type = ImageType.Filled;
            fill.fillMethod = FillMethod.Vertical;
            fill.fillOrigin = 0;
            fill.fillAmount = 0f;
            fill.raycastTarget = false;
            line.fills[i] = fill;
            var cap = Img(RectTransform.Create("Cap", column, Vector2.Zero, new Vector2(1, 0), new Vector2(0, CapHeight), Vector2.Zero, new Vector2(0.5f, 0f)), Theme.ink);
            cap.raycastTarget = false;
            cap.gameObject.SetActive(false);
            line.caps[i] = cap;
        }
        Array.Fill(line.shown, -1f);
        return line;
    }

    /// <summary>Shows car <paramref name="car"/> (its place in the building's list) from <paramref name="ring"/>, in the car's colour.</summary>
    public void Show(TickRing ring, int car, Color colour)
    {
        if (fills.Length != Columns || caps.Length != Columns) return;
        bool recolour = colour != shownColor;
        shownColor = colour;
        var shade = Theme.Lighten(colour, 0.7f);
        int held = car >= 0 && car < ring.Cars ? ring.Count : 0;
        // The newest tick ends the last column; the columns before it go back an hour.
        int first = held - Ticks;
        for (int i = 0; i < Columns; i++)
        {
            float sum = 0f;
            int n = 0;
            bool outOfService = false;
            for (int t = 0; t < TicksPerColumn; t++)
            {
                int index = first + i * TicksPerColumn + t;
                if (index < 0) continue;
                var sample = ring.Car(index, car);
                sum += sample.load;
                n++;
                if ((sample.flags & (CarFlags.broken | CarFlags.repairing)) != 0) outOfService = true;
            }
            float load = n > 0 ? Math.Clamp(sum / n, 0f, 1f) : -1f;
            var cap = caps[i];
            var fill = fills[i];
            if (recolour) fill.color = shade;
            var capColour = outOfService ? Theme.danger : colour;
            if (cap.color != capColour) cap.color = capColour;
            if (load == shown[i]) continue;
            shown[i] = load;
            fill.fillAmount = Math.Max(0f, load);
            bool has = load >= 0f;
            if (cap.gameObject.activeSelf != has) cap.gameObject.SetActive(has);
            if (!has) continue;
            var rt = cap.rectTransform;
            // The cap sits on the fill's top edge, inside the box even for an empty or a full car.
            float height = fill.rectTransform.rect.height;
            var at = new Vector2(0f, Math.Clamp(load * height - CapHeight / 2f, 0f, Math.Max(0f, height - CapHeight)));
            if (rt.anchoredPosition != at) rt.anchoredPosition = at;
        }
    }
}
