using System.Numerics;
using Vantorel.Engine.UI;
using static Vantorel.UI.UIBuild;

namespace Vantorel.UI;

/// <summary>
/// The stop list, built into a region of the car panel: a head with the next stop's number and the
/// loop / one-way switch, and below it a scrolling column of stop items (the number, the sign of the
/// stop the car is heading for, a grip and a delete key), reordered by dragging.
/// </summary>
public static class ScheduleTemplate
{
    public const float headHeight = 48f;
    public const float itemHeight = 40f;
    public const float spacing = 8f;
    public const float fadeHeight = 24f;
    /// <summary>The head's caption: room for the longer of its languages' words.</summary>
    public const float captionWidth = 104f;
    public static string NoStopsText => Strings.Get("schedule.noStops");

    /// <summary>Builds the list into <paramref name="region"/>, filling it, and returns its panel.</summary>
    public static ScheduleCanvas Build(RectTransform region, AssetStore assets)
    {
        var root = Fill(region, "Schedule");
        var canvas = root.gameObject.AddComponent<ScheduleCanvas>();
        canvas.schedulePre = assets.Load<GameObject>(GameTemplates.ScheduleItem);
        canvas.loopIcon = assets.Load<Sprite>("Sprites/carpanel/schedule-loop");
        canvas.directionalIcon = assets.Load<Sprite>("Sprites/carpanel/schedule-oneway");

        // The head, one row as tall as the mode key on its right: what the car is heading for, its
        // caption and number side by side, so that the stops get the height of a caption line more.
        var head = RectTransform.Create("Head", root, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, headHeight), Vector2.Zero, new Vector2(0.5f, 1f));
        Label(head, "Caption", Tr("schedule.next"), Theme.caption, Theme.secondary, new Vector2(0, 0), new Vector2(captionWidth, headHeight), TextAnchor.MiddleLeft);
        canvas.curScheduleText = Label(head, "CurSchedule", "", Theme.heading, Theme.ink, new Vector2(captionWidth + Theme.grid, 0), new Vector2(80, headHeight), TextAnchor.MiddleLeft, FontWeight.Bold);
        canvas.curScheduleText.raycastTarget = false;

        var key = RectTransform.Create("LoopButton", head, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(48, 48), new Vector2(-24, 0), new Vector2(0.5f, 0.5f));
        var keyImage = Img(key, Theme.ink);
        keyImage.sprite = assets.Load<Sprite>("Sprites/ui/button");
        keyImage.type = ImageType.Sliced;
        var button = key.gameObject.AddComponent<Button>();
        button.targetGraphic = keyImage;
        ThemeFeedback.Attach(button, keyImage);
        button.onClick.AddListener(canvas.ChangeLoopState);
        Tooltip.Add(button, canvas.LoopTip);
        var glyph = Img(RectTransform.Create("LoopState", key, new Vector2(0.5f), new Vector2(0.5f), new Vector2(40, 40)), Theme.panel);
        glyph.sprite = canvas.loopIcon;
        glyph.raycastTarget = false;
        canvas.loopState = glyph;

        // The list: a clipped view over a column that grows with its stops.
        var view = RectTransform.Create("Stops", root, Vector2.Zero, Vector2.One, Vector2.Zero);
        view.offsetMax = new Vector2(0, -headHeight);
        view.gameObject.AddComponent<RectMask>();
        // Clear, but it takes the wheel between and below the items.
        Img(view, Theme.panel.WithAlpha(0f));
        // Until the car has a stop, the list says how to give it one.
        var hint = Label(view, "NoStops", Tr("schedule.noStops"), Theme.small, Theme.secondary, new Vector2(0, 24), new Vector2(0, 64), TextAnchor.UpperCenter);
        hint.rectTransform.anchorMax = new Vector2(1, 1);
        hint.lineSpacing = 1.3f;
        hint.raycastTarget = false;
        hint.gameObject.SetActive(false);
        canvas.noStops = hint.gameObject;
        var pool = RectTransform.Create("SchedulePool", view, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1f));
        pool.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        var layout = pool.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = spacing;
        layout.padding = new RectOffset(0, 0, 8, 8);
        layout.childControlWidth = true;
        layout.childForceExpandWidth = true;
        layout.childControlHeight = false;
        layout.childForceExpandHeight = false;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = pool;
        scroll.horizontal = false;
        scroll.vertical = true;
        scroll.movementType = MovementType.Clamped;
        scroll.scrollSensitivity = itemHeight + spacing;
        pool.gameObject.AddComponent<DraggableLayoutGroup>();
        canvas.schedulePool = pool.gameObject;
        canvas.scroll = scroll;

        // A list cut by its view fades out at the edge where stops go on out of sight.
        var fades = view.gameObject.AddComponent<TrackButtonColumn>();
        fades.scroll = scroll;
        fades.topFade = EdgeFade(view, "FadeTop", assets.Load<Sprite>("Sprites/ui/fade-top"), 1f);
        fades.bottomFade = EdgeFade(view, "FadeBottom", assets.Load<Sprite>("Sprites/ui/fade-bottom"), 0f);
        return canvas;
    }

    private static Image EdgeFade(RectTransform view, string name, Sprite sprite, float side)
    {
        var rt = RectTransform.Create(name, view, new Vector2(0, side), new Vector2(1, side), new Vector2(0, fadeHeight), Vector2.Zero, new Vector2(0.5f, side));
        var image = Img(rt, Theme.panel.WithAlpha(0f));
        image.sprite = sprite;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>One stop: a light row with the floor's number, the sign (an accent bar and marker), a grip and a delete key.</summary>
    public static GameObject BuildItem(AssetStore assets)
    {
        var root = TemplateRoot("ScheduleItem");
        root.anchorMin = root.anchorMax = new Vector2(0.5f, 0.5f);
        root.pivot = new Vector2(0.5f, 0.5f);
        root.sizeDelta = new Vector2(432, itemHeight);
        var item = root.gameObject.AddComponent<ScheduleUI>();
        var rounded = assets.Load<Sprite>("Sprites/ui/button");

        var background = Img(Fill(root, "Row"), Theme.page);
        background.sprite = rounded;
        background.type = ImageType.Sliced;

        // The stop the car is heading for: an accent bar along the left edge and the marker before the number.
        var sign = Fill(root, "Sign");
        var bar = Img(RectTransform.Create("Bar", sign, Vector2.Zero, new Vector2(0, 1), new Vector2(6, -16), new Vector2(3, 0)), Theme.accent);
        bar.raycastTarget = false;
        var marker = Img(RectTransform.Create("Marker", sign, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(32, 32), new Vector2(12 + 16, 0)), Theme.accent);
        marker.sprite = assets.Load<Sprite>("Sprites/icons/marker");
        marker.raycastTarget = false;
        sign.gameObject.SetActive(false);
        item.sign = sign.gameObject;

        item.floorNumText = Label(root, "FloorNum", "", Theme.body, Theme.ink, new Vector2(56, 0), new Vector2(80, itemHeight), TextAnchor.MiddleLeft, FontWeight.Bold);
        item.floorNumText.raycastTarget = false;

        var grip = Img(RectTransform.Create("Grip", root, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(32, 32), new Vector2(-48 - 16 - 8, 0)), Theme.secondary);
        grip.sprite = assets.Load<Sprite>("Sprites/icons/drag-handle");
        grip.raycastTarget = false;

        var delete = RectTransform.Create("Delete", root, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(32, 32), new Vector2(-4 - 16, 0));
        var deleteImage = Img(delete, Theme.panel);
        deleteImage.sprite = rounded;
        deleteImage.type = ImageType.Sliced;
        var deleteButton = delete.gameObject.AddComponent<Button>();
        deleteButton.targetGraphic = deleteImage;
        ThemeFeedback.Attach(deleteButton, deleteImage);
        deleteButton.onClick.AddListener(item.DeleteSchedule);
        var cross = Img(RectTransform.Create("Glyph", delete, new Vector2(0.5f), new Vector2(0.5f), new Vector2(32, 32)), Theme.ink);
        cross.sprite = assets.Load<Sprite>("Sprites/icons/delete");
        cross.raycastTarget = false;
        return root.gameObject;
    }
}
