using System.Numerics;
using Vantorel.Engine.UI;
using static Vantorel.UI.UIBuild;

namespace Vantorel.UI;

/// <summary>
/// The keypad, built into a region of the car panel: a header with the target car's letter on a
/// chip in its colour, the keypad's name and the next-car button, and under it the floor keys,
/// seven square keys a row as wide as the region, wrapping from the top-left. The keys' size
/// follows the region's width only; a building with more floors than the region shows scrolls
/// (wheel or drag), with a fade at an edge where keys go on.
/// </summary>
public static class OperationPanelTemplate
{
    /// <summary>A key's size until the keypad has measured its width.</summary>
    public const float KeySize = 56f;
    public const float KeySpacing = 8f;
    public const float HeaderHeight = 48f;
    public const float ChipSize = 40f;
    public static readonly Vector2 nextSize = new(136, 40);

    public static OperationPanelUI Build(RectTransform region, AssetStore assets)
    {
        var root = Fill(region, "OperationPanel");
        var panel = root.gameObject.AddComponent<OperationPanelUI>();

        var chipRect = Box(root, "Target", new Vector2(0, (HeaderHeight - ChipSize) / 2), new Vector2(ChipSize, ChipSize));
        var chip = Img(chipRect, Theme.line);
        chip.sprite = assets.Load<Sprite>("Sprites/ui/button");
        chip.type = ImageType.Sliced;
        chip.raycastTarget = false;
        // The ink outline keeps the light car colours (yellow, sky blue) apart from the white panel.
        var outline = Img(Fill(chipRect, "Outline"), Theme.carOutline);
        outline.sprite = assets.Load<Sprite>("Sprites/ui/frame");
        outline.type = ImageType.Sliced;
        outline.raycastTarget = false;
        panel.elevatorChip = chip;
        panel.elevatorIDText = Label(chipRect, "Letter", "-", Theme.heading, Theme.secondary, Vector2.Zero, new Vector2(ChipSize, ChipSize), TextAnchor.MiddleCenter, FontWeight.Bold);

        // A caption like the car panel's other sections.
        Label(root, "Title", Tr("operation.title"), Theme.caption, Theme.secondary, new Vector2(ChipSize + 16, 0), new Vector2(160, HeaderHeight), TextAnchor.MiddleLeft);

        var nextRect = RectTransform.Create("Next", root, new Vector2(1, 1), new Vector2(1, 1), nextSize, new Vector2(-nextSize.X / 2, -HeaderHeight / 2), new Vector2(0.5f, 0.5f));
        var nextFill = Img(nextRect, Theme.line);
        nextFill.sprite = assets.Load<Sprite>("Sprites/ui/button");
        nextFill.type = ImageType.Sliced;
        var next = nextRect.gameObject.AddComponent<Button>();
        next.targetGraphic = nextFill;
        ThemeFeedback.Attach(next, nextFill);
        next.onClick.AddListener(panel.NextEelvator);
        Label(nextRect, "Text", Tr("operation.next"), Theme.body, Theme.ink, new Vector2(16, 0), new Vector2(80, nextSize.Y), TextAnchor.MiddleLeft, FontWeight.Bold);
        var arrow = Img(Box(nextRect, "Arrow", new Vector2(nextSize.X - 40, (nextSize.Y - 24) / 2), new Vector2(24, 24)), Theme.ink);
        arrow.sprite = assets.Load<Sprite>("Sprites/icons/arrow-right");
        arrow.raycastTarget = false;

        var viewport = RectTransform.Create("Keys", root, Vector2.Zero, Vector2.One, Vector2.Zero);
        viewport.offsetMax = new Vector2(0, -(HeaderHeight + KeySpacing));
        viewport.gameObject.AddComponent<RectMask>();
        // Clear, but it takes the wheel and drags between the keys too.
        Img(viewport, Theme.panel.WithAlpha(0f));
        var pool = RectTransform.Create("Pool", viewport, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1f));
        pool.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        var grid = pool.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(KeySize, KeySize);
        grid.spacing = new Vector2(KeySpacing, KeySpacing);
        grid.childAlignment = TextAnchor.UpperLeft;
        grid.constraint = GridConstraint.FixedColumnCount;
        grid.constraintCount = OperationPanelUI.DigitFloors;
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.content = pool;
        scroll.horizontal = false;
        scroll.vertical = true;
        scroll.movementType = MovementType.Clamped;
        scroll.scrollSensitivity = KeySize + KeySpacing;
        var fades = viewport.gameObject.AddComponent<TrackButtonColumn>();
        fades.scroll = scroll;
        fades.topFade = EdgeFade(viewport, "FadeTop", assets.Load<Sprite>("Sprites/ui/fade-top"), 1f);
        fades.bottomFade = EdgeFade(viewport, "FadeBottom", assets.Load<Sprite>("Sprites/ui/fade-bottom"), 0f);

        panel.operationPool = pool;
        panel.scroll = scroll;
        panel.grid = grid;
        panel.operationPre = assets.Load<GameObject>(GameTemplates.OperationKey);
        return panel;
    }

    /// <summary>One floor key: a square in the page's tone inside a line frame, its floor number in two digits.</summary>
    public static GameObject BuildKey(AssetStore assets)
    {
        var root = TemplateRoot("OperationKey");
        root.sizeDelta = new Vector2(KeySize, KeySize);
        var fill = Img(Fill(root, "Fill"), Theme.page);
        fill.sprite = assets.Load<Sprite>("Sprites/ui/button");
        fill.type = ImageType.Sliced;
        var frame = Img(Fill(root, "Frame"), Theme.line);
        frame.sprite = assets.Load<Sprite>("Sprites/ui/frame");
        frame.type = ImageType.Sliced;
        frame.raycastTarget = false;
        var button = root.gameObject.AddComponent<Button>();
        button.targetGraphic = fill;
        ThemeFeedback.Attach(button, fill);
        var key = root.gameObject.AddComponent<OperationButton>();
        button.onClick.AddListener(key.Click);
        Label(root, "Number", "", Theme.body, Theme.ink, Vector2.Zero, new Vector2(KeySize, KeySize), TextAnchor.MiddleCenter, FontWeight.Bold);
        return root.gameObject;
    }

    // Drawn over the keys, clear until the grid is cut at its edge.
    private static Image EdgeFade(RectTransform view, string name, Sprite sprite, float side)
    {
        var rt = RectTransform.Create(name, view, new Vector2(0, side), new Vector2(1, side), new Vector2(0, TrackButtonTemplate.FadeHeight), Vector2.Zero, new Vector2(0.5f, side));
        var image = Img(rt, Theme.panel.WithAlpha(0f));
        image.sprite = sprite;
        image.raycastTarget = false;
        return image;
    }
}
