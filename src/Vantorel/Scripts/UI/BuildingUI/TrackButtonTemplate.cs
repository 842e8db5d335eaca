using System.Numerics;
using Vantorel.Engine.UI;
using static Vantorel.UI.UIBuild;

namespace Vantorel.UI;

/// <summary>The track button's template, and the groups that hold the buttons of the cars and of the floors.</summary>
public static class TrackButtonTemplate
{
    public static readonly Vector2 size = new(64, 40);
    public const float Spacing = 8f;
    public const float FadeHeight = 32f;
    public const float PlateSize = 28f;

    public static GameObject Build(AssetStore assets)
    {
        var root = TemplateRoot("TrackButton");
        root.sizeDelta = size;
        var fill = Img(Fill(root, "Fill"), Theme.panel);
        fill.sprite = assets.Load<Sprite>("Sprites/ui/button");
        fill.type = ImageType.Sliced;
        var frame = Img(Fill(root, "Frame"), Theme.line);
        frame.sprite = assets.Load<Sprite>("Sprites/ui/frame");
        frame.type = ImageType.Sliced;
        frame.material = assets.Load<Material>(GlowEffect.MaterialPath);
        frame.raycastTarget = false;
        var click = root.gameObject.AddComponent<Button>();
        click.targetGraphic = fill;
        // The button paints its own pointer feedback into its state's colours.
        click.transition = Transition.None;
        var button = root.gameObject.AddComponent<TrackButton>();
        click.onClick.AddListener(button.Track);
        Tooltip.Add(click, button.Tip);
        button.fill = fill;
        button.frame = frame;
        // A car's chip shows its letter in ink on a white plate over the car's colour, as the car itself does.
        var plate = Img(RectTransform.Create("Plate", root, new Vector2(0.5f), new Vector2(0.5f), new Vector2(PlateSize, PlateSize)), Theme.panel);
        plate.sprite = assets.Load<Sprite>("Sprites/ui/chip");
        plate.type = ImageType.Sliced;
        plate.raycastTarget = false;
        plate.gameObject.SetActive(false);
        button.plate = plate;
        button.id = Label(root, "ID", "", Theme.small, Theme.secondary, Vector2.Zero, size, TextAnchor.MiddleCenter, FontWeight.Bold);
        button.mark = Label(root, "Mark", "!", Theme.small, Color.white.WithAlpha(0f), new Vector2(size.X - 20, 0), new Vector2(12, size.Y), TextAnchor.MiddleCenter, FontWeight.Bold);
        return root.gameObject;
    }

    /// <summary>
    /// A row (cars) or a column from the bottom up (floors) of track buttons. The column scrolls (by
    /// the wheel, or by a drag without shift) when a tall building has more floors than it can show;
    /// it rests at the bottom, by the first floor, and a short building's buttons stand there.
    /// </summary>
    public static RectTransform Group(RectTransform area, bool horizontal, AssetStore assets)
    {
        RectTransform group;
        if (horizontal) group = Fill(area, "Buttons");
        else
        {
            var viewport = Fill(area, "Column");
            viewport.gameObject.AddComponent<RectMask>();
            // Clear, but it takes the wheel and drags between the buttons too.
            Img(viewport, Theme.page.WithAlpha(0f));
            group = RectTransform.Create("Buttons", viewport, Vector2.Zero, new Vector2(1, 0), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0f));
            var fitter = group.gameObject.AddComponent<ContentSizeFitter>();
            fitter.verticalFit = FitMode.PreferredSize;
            var scroll = viewport.gameObject.AddComponent<ScrollRect>();
            scroll.content = group;
            scroll.horizontal = false;
            scroll.vertical = true;
            scroll.movementType = MovementType.Clamped;
            scroll.scrollSensitivity = size.Y + Spacing;
            var column = viewport.gameObject.AddComponent<TrackButtonColumn>();
            column.scroll = scroll;
            column.topFade = EdgeFade(viewport, "FadeTop", assets.Load<Sprite>("Sprites/ui/fade-top"), 1f);
            column.bottomFade = EdgeFade(viewport, "FadeBottom", assets.Load<Sprite>("Sprites/ui/fade-bottom"), 0f);
        }
        HorizontalOrVerticalLayoutGroup layout = horizontal ? group.gameObject.AddComponent<HorizontalLayoutGroup>() : group.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = Spacing;
        layout.padding = new RectOffset(8, 8, 8, 8);
        layout.childControlWidth = false;
        layout.childControlHeight = false;
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;
        layout.childAlignment = horizontal ? TextAnchor.MiddleLeft : TextAnchor.LowerCenter;
        // Floors are numbered from the ground: the first floor's button is the lowest.
        layout.reverseArrangement = !horizontal;
        return group;
    }

    // Drawn over the buttons (added after them), clear until the column is cut at its edge.
    private static Image EdgeFade(RectTransform column, string name, Sprite sprite, float side)
    {
        var rt = RectTransform.Create(name, column, new Vector2(0, side), new Vector2(1, side), new Vector2(0, FadeHeight), Vector2.Zero, new Vector2(0.5f, side));
        var image = Img(rt, Theme.page.WithAlpha(0f));
        image.sprite = sprite;
        image.raycastTarget = false;
        return image;
    }
}
