using System.Numerics;
using Vantorel.Engine.UI;
using static Vantorel.UI.UIBuild;

namespace Vantorel.UI;

/// <summary>
/// A small line of a car's load over the last game hour, from the recorder's ring: one column per
/// two ticks of the clock, its height the mean load over them as a share of the car's capacity (a
/// full car reaches the top; an overloaded one stays there), a cap in the car's colour on top (in
/// red where the car was out of service), and the light shade of that colour under it. Ticks the
/// ring does not hold yet (a run in its first hour) show nothing. All its quads are made with it,
/// and each is a filled image whose fill alone changes: the cap is the column filled in the car's
/// colour up to the load, the shade drawn over it filled to a little less, so that a new tick
/// redraws the line without laying anything out again.
/// </summary>
public sealed class LoadLine : SceneComponent
{
    /// <summary>The ticks shown: one game hour.</summary>
    public const int Ticks = RunRecorder.TicksPerHour;
    public const int TicksPerColumn = 2;
    public const int Columns = Ticks / TicksPerColumn;
    /// <summary>The cap's height, in units, at the top of each column.</summary>
    public const float CapHeight = 3f;

    public Image[] fills = [];
    public Image[] caps = [];
    /// <summary>The cap's height as a share of the line's.</summary>
    public float capShare = 0.15f;

    private readonly float[] shown = new float[Columns];
    private Color shownColor;

    /// <summary>The load each column shows now, 0 to 1, and -1 for a column with no tick held yet.</summary>
    public float Column(int index) => shown[index];

    /// <summary>Builds the line's quads in <paramref name="box"/>, <paramref name="height"/> units high, the oldest column on the left.</summary>
    public static LoadLine Build(RectTransform box, float height)
    {
        var line = box.gameObject.AddComponent<LoadLine>();
        Img(Fill(box, "Back"), Theme.page).raycastTarget = false;
        line.capShare = height > CapHeight ? CapHeight / height : 1f;
        line.fills = new Image[Columns];
        line.caps = new Image[Columns];
        for (int i = 0; i < Columns; i++)
        {
            var column = RectTransform.Create("Column", box, new Vector2(i / (float)Columns, 0), new Vector2((i + 1) / (float)Columns, 1), Vector2.Zero);
            line.caps[i] = Filled(column, Theme.ink);
            line.fills[i] = Filled(RectTransform.Create("Shade", column, Vector2.Zero, Vector2.One, Vector2.Zero), Theme.line);
        }
        Array.Fill(line.shown, -1f);
        return line;
    }

    private static Image Filled(RectTransform rt, Color colour)
    {
        var image = Img(rt, colour);
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Vertical;
        image.fillOrigin = 0;
        image.fillAmount = 0f;
        image.raycastTarget = false;
        return image;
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
            // An empty car's cap lies on the floor of the line; a column not held shows nothing.
            float top = load < 0f ? 0f : Math.Max(load, capShare);
            cap.fillAmount = top;
            fill.fillAmount = Math.Max(0f, top - capShare);
        }
    }
}
