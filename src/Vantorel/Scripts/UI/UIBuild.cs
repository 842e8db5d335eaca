using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// The building blocks every page, window and card is made of, in the theme's look. Positions are
/// at the 1920 × 1080 reference, from the parent's top-left corner, y down. Each works under a live
/// parent and under a template parent alike; <see cref="TemplateRoot"/> starts a template.
/// </summary>
public static class UIBuild
{
    /// <summary>The root of a template: a rectangle that is never shown itself, only cloned.</summary>
    public static RectTransform TemplateRoot(string name) => GameObject.CreateTemplate(name).AddComponent<RectTransform>();

    /// <summary>
    /// The root of a page template: its own canvas scaled from the 1920 × 1080 reference, a group
    /// fader for its entry and exit, the page background, and the page component itself.
    /// </summary>
    public static (RectTransform root, T page) PageRoot<T>(string name) where T : UIPage, new()
    {
        var root = TemplateRoot(name);
        root.gameObject.AddComponent<Canvas>();
        AddScaler(root.gameObject);
        root.gameObject.AddComponent<CanvasGroup>();
        Img(Fill(root, "Background"), Theme.page);
        return (root, root.gameObject.AddComponent<T>());
    }

    /// <summary>
    /// The game's canvas scale: the 1920 × 1080 reference fitted into the window, but never so small
    /// that the smallest text drops below 12 pixels; in a window below 1000 × 600 the page is cut
    /// rather than shrunk.
    /// </summary>
    public static CanvasScaler AddScaler(GameObject canvas)
    {
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.referenceResolution = CanvasScaler.ReferenceSize;
        scaler.minimumScaleFactor = Theme.minimumScale;
        scaler.minimumSize = Theme.smallestCanvas;
        return scaler;
    }

    public static Button MakeButton(RectTransform parent, string name, string text, Vector2 topLeft, bool primary, Sprite sprite)
    {
        var size = new Vector2(240, 56);
        var b = Centred(parent, name, topLeft, size);
        var bg = Img(b, primary ? Theme.accent : Theme.line);
        bg.sprite = sprite;
        bg.type = ImageType.Sliced;
        var button = b.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;
        ThemeFeedback.Attach(button, bg);
        Label(b, "Text", text, Theme.body, primary ? Theme.panel : Theme.ink, Vector2.Zero, size, TextAnchor.MiddleCenter, FontWeight.Bold);
        return button;
    }

    /// <summary>A slider from 0 to 100 in whole steps: a track, the accent fill up to the knob's centre, and the knob.</summary>
    public static Slider MakeSlider(RectTransform parent, string name, Vector2 topLeft, Vector2 size, Sprite pill, Sprite knob)
    {
        float knobSize = size.Y;
        var root = Box(parent, name, topLeft, size);
        var track = RectTransform.Create("Track", root, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 12));
        var trackImage = Img(track, Theme.line);
        trackImage.sprite = pill;
        trackImage.type = ImageType.Sliced;
        trackImage.pixelsPerUnitMultiplier = 2;
        // The fill and the knob move over the track less half a knob at each end, so the knob never
        // hangs over the ends; the fill reaches back to the track's left end.
        var fillArea = RectTransform.Create("FillArea", root, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(-knobSize, 12));
        var fill = RectTransform.Create("Fill", fillArea, Vector2.Zero, new Vector2(0, 1), Vector2.Zero);
        fill.offsetMin = new Vector2(-knobSize / 2, 0);
        var fillImage = Img(fill, Theme.accent);
        fillImage.sprite = pill;
        fillImage.type = ImageType.Sliced;
        fillImage.pixelsPerUnitMultiplier = 2;
        var slideArea = RectTransform.Create("HandleArea", root, Vector2.Zero, Vector2.One, new Vector2(-knobSize, 0));
        var handle = RectTransform.Create("Handle", slideArea, Vector2.Zero, new Vector2(0, 1), new Vector2(knobSize, 0));
        var handleImage = Img(handle, Theme.accent);
        handleImage.sprite = knob;
        var dot = Img(RectTransform.Create("Dot", handle, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(knobSize / 2, knobSize / 2)), Theme.panel);
        dot.sprite = knob;
        dot.raycastTarget = false;
        var slider = root.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.minValue = 0;
        slider.maxValue = 100;
        slider.wholeNumbers = true;
        slider.targetGraphic = handleImage;
        ThemeFeedback.Attach(slider, handleImage);
        return slider;
    }

    public static Toggle MakeToggle(RectTransform parent, string name, string text, Vector2 topLeft, bool on, Sprite sprite)
    {
        var row = Box(parent, name, topLeft, new Vector2(240, 40));
        var box = Centred(row, "Box", Vector2.Zero, new Vector2(40, 40));
        var boxImage = Img(box, Theme.line);
        boxImage.sprite = sprite;
        boxImage.type = ImageType.Sliced;
        var mark = Img(Box(box, "Check", new Vector2(8, 8), new Vector2(24, 24)), Theme.accent);
        mark.raycastTarget = false;
        var toggle = row.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = boxImage;
        toggle.graphic = mark;
        toggle.isOn = on;
        ThemeFeedback.Attach(toggle, boxImage);
        // The label flips the toggle too.
        Label(row, "Text", text, Theme.body, Theme.ink, new Vector2(56, 0), new Vector2(184, 40), TextAnchor.MiddleLeft).raycastTarget = true;
        return toggle;
    }

    public static RectTransform Card(RectTransform parent, string name, string title, Vector2 at, Vector2 size, Sprite panel, Sprite shadow)
    {
        // The soft shadow is 16 units larger on every side and 4 lower, drawn before the card.
        var shade = Img(Box(parent, name + "Shadow", at + new Vector2(-16, -12), size + new Vector2(32, 32)), Color.white);
        shade.sprite = shadow;
        shade.type = ImageType.Sliced;
        shade.raycastTarget = false;
        var card = Box(parent, name, at, size);
        var image = Img(card, Theme.panel);
        image.sprite = panel;
        image.type = ImageType.Sliced;
        Label(card, "Title", title, Theme.heading, Theme.ink, new Vector2(32, 24), new Vector2(size.X - 64, 40), weight: FontWeight.Bold);
        var rule = Box(card, "Rule", new Vector2(32, 68), new Vector2(size.X - 64, Theme.stroke));
        Img(rule, Theme.line);
        return card;
    }

    /// <summary>A child at a top-left position and size, y down from the parent's top-left corner.</summary>
    public static RectTransform Box(RectTransform parent, string name, Vector2 topLeft, Vector2 size) =>
        RectTransform.Create(name, parent, new Vector2(0, 1), new Vector2(0, 1), size, new Vector2(topLeft.X, -topLeft.Y), new Vector2(0, 1));

    /// <summary>Like <see cref="Box"/>, with the pivot at the centre, so that scaling keeps it in place.</summary>
    public static RectTransform Centred(RectTransform parent, string name, Vector2 topLeft, Vector2 size) =>
        RectTransform.Create(name, parent, new Vector2(0, 1), new Vector2(0, 1), size, new Vector2(topLeft.X + size.X / 2, -topLeft.Y - size.Y / 2), new Vector2(0.5f, 0.5f));

    public static RectTransform Fill(RectTransform parent, string name) =>
        RectTransform.Create(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero);

    public static Image Img(RectTransform rt, Color color)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        return image;
    }

    public static Text Label(RectTransform parent, string name, string text, float size, Color color, Vector2 topLeft, Vector2 box,
        TextAnchor align = TextAnchor.UpperLeft, FontWeight weight = FontWeight.Regular)
    {
        var rt = Box(parent, name, topLeft, box);
        var label = rt.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.fontWeight = weight;
        label.color = color;
        label.alignment = align;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.verticalOverflow = VerticalWrapMode.Overflow;
        return label;
    }
}
