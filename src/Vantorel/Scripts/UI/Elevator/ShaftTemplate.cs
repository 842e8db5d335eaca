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
    public const float PlateSize = 36f;
    /// <summary>A car is never drawn lower than this, whatever the view's zoom: its letter stays readable.</summary>
    public const float MinCarHeight = 24f;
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

        // The plate and the letter stay in the car's middle when a low row makes the car lower.
        var centre = new Vector2(0.5f, 0.5f);
        var plate = Img(RectTransform.Create("Plate", root, centre, centre, new Vector2(PlateSize, PlateSize)), Theme.panel);
        plate.sprite = assets.Load<Sprite>("Sprites/ui/chip");
        plate.type = ImageType.Sliced;
        plate.raycastTarget = false;
        car.plate = plate.rectTransform;
        var letter = RectTransform.Create("Letter", root, centre, centre, new Vector2(PlateSize, PlateSize)).gameObject.AddComponent<Text>();
        letter.fontSize = Theme.heading;
        letter.fontWeight = FontWeight.Bold;
        letter.color = Theme.ink;
        letter.alignment = TextAnchor.MiddleCenter;
        letter.horizontalOverflow = HorizontalWrapMode.Overflow;
        letter.verticalOverflow = VerticalWrapMode.Overflow;
        car.idText = letter;

        // On the top-right corner, inside the shaft's column.
        var mark = Img(Centred(root, "Track", new Vector2(carSize.X - TrackMarkSize / 2 - 4, -TrackMarkSize / 2 + 4), new Vector2(TrackMarkSize, TrackMarkSize)), Color.white.WithAlpha(0f));
        mark.sprite = assets.Load<Sprite>("Sprites/building/car-tracked");
        mark.raycastTarget = false;
        car.trackMark = mark;
        return root.gameObject;
    }
}
