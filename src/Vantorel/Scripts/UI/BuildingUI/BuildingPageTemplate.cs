using System.Numerics;
using Vantorel.Engine.UI;
using static Vantorel.UIBuild;

namespace Vantorel;

/// <summary>
/// The building page's template: the page background, and the top bar with the building's name
/// that slides into place. The floors, shafts and panels are added to it with the views of the run.
/// </summary>
public static class BuildingPageTemplate
{
    public static GameObject Build(AssetStore assets)
    {
        var (root, page) = PageRoot<BuildingUIManager>("BuildingPage");

        var move = RectTransform.Create("Frame", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), WidgetGallery.reference);
        page.movePart = move;
        var top = RectTransform.Create("TopMenu", move, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 96), Vector2.Zero, new Vector2(0.5f, 1f));
        Img(top, Theme.panel);
        Img(RectTransform.Create("Rule", top, Vector2.Zero, new Vector2(1, 0), new Vector2(0, Theme.stroke), Vector2.Zero, new Vector2(0.5f, 0f)), Theme.line);
        page.topMenu = top;
        page.buildingName = Label(top, "BuildingName", "", Theme.title, Theme.ink, new Vector2(48, 20), new Vector2(800, 56), TextAnchor.MiddleLeft, FontWeight.Bold);
        return root.gameObject;
    }
}
