using System.Numerics;
using Vantorel.Engine.UI;
using static Vantorel.UIBuild;

namespace Vantorel;

/// <summary>A shaft column over the whole building's height, and the car that rides in it.</summary>
public static class ShaftTemplate
{
    public static GameObject Build(AssetStore assets)
    {
        var root = TemplateRoot("Shaft");
        root.sizeDelta = new Vector2(BuildingViewTemplate.ShaftWidth, 0);
        root.gameObject.tag = "Upgradable";
        var frame = Img(Fill(root, "Frame"), Theme.line.WithAlpha(0.5f));
        var button = root.gameObject.AddComponent<Button>();
        button.targetGraphic = frame;
        var shaft = root.gameObject.AddComponent<ShaftUI>();
        button.onClick.AddListener(shaft.Click);
        shaft.elevatorPool = Fill(root, "Cars").gameObject;
        shaft.elevatorPre = assets.Load<GameObject>(GameTemplates.Car);
        return root.gameObject;
    }

    public static GameObject BuildCar(AssetStore assets)
    {
        var root = TemplateRoot("Car");
        root.anchorMin = new Vector2(0.5f, 0f);
        root.anchorMax = new Vector2(0.5f, 0f);
        root.pivot = new Vector2(0.5f, 0f);
        root.sizeDelta = new Vector2(64, BuildingUIManager.HEIGHTRATIO);
        var image = Img(root, Color.white);
        image.sprite = assets.Load<Sprite>("Sprites/building/car");
        image.raycastTarget = false;
        root.gameObject.AddComponent<ElevatorUI>();
        return root.gameObject;
    }
}
