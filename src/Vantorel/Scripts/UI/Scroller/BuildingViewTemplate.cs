using System.Numerics;
using Vantorel.Engine.UI;
using static Vantorel.UI.UIBuild;

namespace Vantorel.UI;

/// <summary>
/// The building view inside a page area: a vertical scroll view over the floor rows, whose content
/// (the floor container, as tall as the building) also holds, on its right part, a horizontal
/// scroll view over the shaft columns.
/// </summary>
public static class BuildingViewTemplate
{
    /// <summary>Width of one shaft column at the reference size.</summary>
    public const float ShaftWidth = 88f;
    /// <summary>The most of the rows' width the shafts may cover before they scroll sideways.</summary>
    public const float ShaftsMaxWidth = 704f;

    public const float WheelStep = 100f;

    public static (RectTransform floorPool, RectTransform shaftPool) Build(RectTransform area, AssetStore assets)
    {
        var viewport = Fill(area, "Viewport");
        viewport.gameObject.AddComponent<RectMask>();
        // A pointer target over the whole view, so that a drag between the rows still scrolls.
        Img(viewport, Color.clear);
        // Anchored at the bottom: a building shorter than the view stands on its ground.
        var floors = RectTransform.Create("Floors", viewport, Vector2.Zero, new Vector2(1, 0), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0f));
        var view = viewport.gameObject.AddComponent<ScrollRect>();
        view.content = floors;
        view.horizontal = false;
        view.vertical = true;
        // A wheel notch moves half an office floor (floors are about three height units of 67.5).
        view.scrollSensitivity = WheelStep;
        var building = viewport.gameObject.AddComponent<BuildingView>();
        building.scrollRect = view;

        // The shafts stand over the rows' right part, from the ground up; their height follows the
        // floor container's as floors are added.
        var shaftsView = RectTransform.Create("Shafts", floors, new Vector2(1, 0), new Vector2(1, 0), new Vector2(ShaftsMaxWidth, 0), Vector2.Zero, new Vector2(1f, 0f));
        shaftsView.gameObject.AddComponent<RectMask>();
        var shafts = RectTransform.Create("ShaftPool", shaftsView, new Vector2(1, 0), Vector2.One, Vector2.Zero, Vector2.Zero, new Vector2(1f, 0.5f));
        var layout = shafts.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.childControlWidth = false;
        layout.childForceExpandWidth = false;
        layout.childControlHeight = true;
        layout.childForceExpandHeight = true;
        layout.childAlignment = TextAnchor.MiddleRight;
        var fitter = shafts.gameObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = FitMode.PreferredSize;
        var shaftScroll = shaftsView.gameObject.AddComponent<ScrollRect>();
        shaftScroll.content = shafts;
        shaftScroll.horizontal = true;
        shaftScroll.vertical = false;
        var track = shaftsView.gameObject.AddComponent<ScrollerTrack>();
        track.scrollRect = shaftScroll;
        var height = shaftsView.gameObject.AddComponent<HeightFitter>();
        height.rect = shaftsView;
        height.targetRect = floors;
        return (floors, shafts);
    }
}
