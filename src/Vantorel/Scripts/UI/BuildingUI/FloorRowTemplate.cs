using System.Numerics;
using Vantorel.Engine.UI;
using static Vantorel.UIBuild;

namespace Vantorel;

/// <summary>One floor row: across the building view, anchored at its bottom so that it stands at its floor's height.</summary>
public static class FloorRowTemplate
{
    public static GameObject Build(AssetStore assets)
    {
        var root = TemplateRoot("FloorRow");
        root.anchorMin = Vector2.Zero;
        root.anchorMax = new Vector2(1, 0);
        root.pivot = new Vector2(0.5f, 0f);
        root.sizeDelta = new Vector2(0, BuildingUIManager.HEIGHTRATIO);
        root.gameObject.tag = "Upgradable";
        var background = Img(Fill(root, "Row"), Theme.panel);
        var button = root.gameObject.AddComponent<Button>();
        button.targetGraphic = background;
        var row = root.gameObject.AddComponent<FloorUI>();
        button.onClick.AddListener(row.AddSchedule);
        row.floorNumText = Label(root, "Number", "", Theme.body, Theme.ink, new Vector2(24, 0), new Vector2(64, BuildingUIManager.HEIGHTRATIO), TextAnchor.MiddleLeft, FontWeight.Bold);
        row.floorIcon = Img(Box(root, "Icon", new Vector2(88, 12), new Vector2(44, 44)), Color.white);
        Img(RectTransform.Create("Rule", root, Vector2.Zero, new Vector2(1, 0), new Vector2(0, Theme.stroke), Vector2.Zero, new Vector2(0.5f, 0f)), Theme.line);
        return root.gameObject;
    }
}
