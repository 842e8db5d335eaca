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
        var frame = Img(Fill(root, "Frame"), Theme.panel);
        var button = root.gameObject.AddComponent<TrackButton>();
        button.id = Label(root, "ID", "", Theme.small, Theme.ink, Vector2.Zero, size, TextAnchor.MiddleCenter, FontWeight.Bold);
        button.frame = frame;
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
