using System.Numerics;
using Vantorel.Engine.UI;
using static Vantorel.UI.UIBuild;

namespace Vantorel.UI;

/// <summary>
/// A shaft column over the whole building's height (its layout group gives it the height), and the
/// car that rides in it.
/// </summary>
public static class ShaftTemplate
{
    /// <summary>The frame stands this far inside the column on each side, so neighbouring frames keep apart.</summary>
    public const float FrameInset = 4f;
    public static readonly Vector2 carSize = new(64, 64);
    public const float TrackMarkSize = 24f;

    public static GameObject Build(AssetStore assets)
    {
        var root = TemplateRoot("Shaft");
        root.sizeDelta = new Vector2(BuildingViewTemplate.ShaftWidth, 0);
        root.gameObject.tag = "Upgradable";
        // The column's light fill takes the clicks; the floors' rules show through it.
        var back = Img(Fill(root, "Back"), Theme.line.WithAlpha(0.35f));
        var button = root.gameObject.AddComponent<Button>();
        button.targetGraphic = back;

        var frameRect = Fill(root, ShaftUI.FrameName);
        frameRect.offsetMin = new Vector2(FrameInset, 0);
        frameRect.offsetMax = new Vector2(-FrameInset, 0);
        var frame = Img(frameRect, ShaftUI.FrameColor);
        frame.sprite = assets.Load<Sprite>("Sprites/building/shaft-frame");
        frame.type = ImageType.Sliced;
        frame.material = assets.Load<Material>(GlowEffect.MaterialPath);
        frame.raycastTarget = false;

        var shaft = root.gameObject.AddComponent<ShaftUI>();
        button.onClick.AddListener(shaft.Click);
        shaft.elevatorPool = Fill(root, "Cars").gameObject;
        shaft.elevatorPre = assets.Load<GameObject>(GameTemplates.Car);
        return root.gameObject;
    }

    /// <summary>
    /// The car: a body in its letter's colour inside an ink outline, the letter in ink on a white
    /// plate (readable on every car colour), and the reticle badge shown while the view follows it.
    /// It stands on its bottom edge, in the middle of its shaft.
    /// </summary>
    public static GameObject BuildCar(AssetStore assets)
    {
        var root = TemplateRoot("Car");
        root.anchorMin = new Vector2(0.5f, 0f);
        root.anchorMax = new Vector2(0.5f, 0f);
        root.pivot = new Vector2(0.5f, 0f);
        root.sizeDelta = carSize;
        var car = root.gameObject.AddComponent<ElevatorUI>();

        var body = Img(Fill(root, "Body"), Theme.secondary);
        body.sprite = assets.Load<Sprite>("Sprites/ui/button");
        body.type = ImageType.Sliced;
        body.raycastTarget = false;
        car.body = body;

        var outline = Img(Fill(root, "Outline"), Theme.carOutline);
        outline.sprite = assets.Load<Sprite>("Sprites/ui/frame");
        outline.type = ImageType.Sliced;
        outline.raycastTarget = false;

        var plate = Img(Centred(root, "Plate", new Vector2(14, 14), new Vector2(36, 36)), Theme.panel);
        plate.sprite = assets.Load<Sprite>("Sprites/ui/chip");
        plate.type = ImageType.Sliced;
        plate.raycastTarget = false;
        car.idText = Label(root, "Letter", "", Theme.heading, Theme.ink, new Vector2(14, 14), new Vector2(36, 36), TextAnchor.MiddleCenter, FontWeight.Bold);

        // On the top-right corner, inside the shaft's column.
        var mark = Img(Centred(root, "Track", new Vector2(carSize.X - TrackMarkSize / 2 - 4, -TrackMarkSize / 2 + 4), new Vector2(TrackMarkSize, TrackMarkSize)), Color.white.WithAlpha(0f));
        mark.sprite = assets.Load<Sprite>("Sprites/building/car-tracked");
        mark.raycastTarget = false;
        car.trackMark = mark;
        return root.gameObject;
    }
}
