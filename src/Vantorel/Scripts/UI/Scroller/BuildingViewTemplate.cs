using System.Numerics;
using Vantorel.Engine.UI;
using static Vantorel.UIBuild;

namespace Vantorel;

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

    public static (RectTransform floorPool, RectTransform shaftPool) Build(RectTransform area, AssetStore assets)
    {
        var viewport = Fill(area, "Viewport");
        viewport.gameObject.AddComponent<RectMask>();
        var floors = RectTransform.Create("Floors", viewport, Vector2.Zero, new Vector2(1, 0), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0f));
        var view = viewport.gameObject.AddComponent<ScrollRect>();
        view.content = floors;
        view.horizontal = false;
        view.vertical = true;

        var shaftsView = RectTransform.Create("Shafts", floors, new Vector2(1, 0), Vector2.One, new Vector2(ShaftsMaxWidth, 0), Vector2.Zero, new Vector2(1f, 0.5f));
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
        return (floors, shafts);
    }
}
