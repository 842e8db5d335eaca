using System.Numerics;
using Vantorel.Engine.UI;
using static Vantorel.UIBuild;

namespace Vantorel;

/// <summary>The track button's template, and the groups that hold the buttons of the cars and of the floors.</summary>
public static class TrackButtonTemplate
{
    public static readonly Vector2 size = new(64, 40);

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
        button.fill = fill;
        button.frame = frame;
        button.id = Label(root, "ID", "", Theme.small, Theme.secondary, Vector2.Zero, size, TextAnchor.MiddleCenter, FontWeight.Bold);
        button.mark = Label(root, "Mark", "!", Theme.small, Color.white.WithAlpha(0f), new Vector2(size.X - 20, 0), new Vector2(12, size.Y), TextAnchor.MiddleCenter, FontWeight.Bold);
        return root.gameObject;
    }

    /// <summary>A row (cars) or a column from the bottom up (floors) of track buttons.</summary>
    public static RectTransform Group(RectTransform area, bool horizontal)
    {
        var group = Fill(area, "Buttons");
        HorizontalOrVerticalLayoutGroup layout = horizontal ? group.gameObject.AddComponent<HorizontalLayoutGroup>() : group.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 8;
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
}
