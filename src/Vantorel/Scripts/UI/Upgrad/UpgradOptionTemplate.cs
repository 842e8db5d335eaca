using System.Numerics;
using Vantorel.Engine.UI;
using static Vantorel.UI.UIBuild;

namespace Vantorel.UI;

/// <summary>
/// The upgrade options' templates: the small option of a floor row (and of the car panel), whose
/// click takes the upgrade off; the inventory's larger option, which keeps an empty slot while it
/// has nothing; and the copy that flies from one to the other.
/// </summary>
public static class UpgradOptionTemplate
{
    public static readonly Vector2 optionSize = new(48, 48);
    public static readonly Vector2 inventorySize = new(72, 72);

    /// <summary>An option that takes its upgrade off its owner when clicked.</summary>
    public static GameObject BuildOption(AssetStore assets)
    {
        var root = TemplateRoot("UpgradOption");
        root.sizeDelta = optionSize;
        var option = root.gameObject.AddComponent<UpgradOptionUI>();
        var back = Face(root, option, assets, optionSize, 36f);
        var button = root.gameObject.AddComponent<Button>();
        button.targetGraphic = back;
        ThemeFeedback.Attach(button, back);
        option.optionCopy = assets.Load<GameObject>(GameTemplates.UpgradOptionCopy);
        return root.gameObject;
    }

    /// <summary>An inventory option: an empty slot, and over it the upgrade with its count once there is one.</summary>
    public static GameObject BuildInventoryOption(AssetStore assets)
    {
        var root = TemplateRoot("InventoryOption");
        root.sizeDelta = inventorySize;
        var slot = Img(Fill(root, "Slot"), Theme.line);
        slot.sprite = assets.Load<Sprite>("Sprites/ui/frame");
        slot.type = ImageType.Sliced;
        slot.raycastTarget = false;
        var body = Fill(root, "Body");
        var option = root.gameObject.AddComponent<UpgradOptionUI>();
        option.body = body;
        Face(body, option, assets, inventorySize, 52f).raycastTarget = true;
        // Dragged out as a copy, which lands the upgrade on a floor or a car.
        var drag = root.gameObject.AddComponent<Draggable>();
        drag.isCopy = true;
        drag.copyPre = assets.Load<GameObject>(GameTemplates.UpgradDragCopy);
        // Picked by Enter, and handed out by the arrows and Enter again.
        root.gameObject.AddComponent<UpgradKeyPlacement>().option = option;
        return root.gameObject;
    }

    /// <summary>
    /// The copy dragged out of the inventory: the upgrade's icon on a white card with an edge that
    /// tells whether it can land, and the outline it draws around the target under it.
    /// </summary>
    public static GameObject BuildDragCopy(AssetStore assets)
    {
        var root = TemplateRoot("UpgradDragCopy");
        root.sizeDelta = inventorySize;
        var copy = root.gameObject.AddComponent<UpgradDragCopy>();

        // First, so that the copy itself is drawn over the outline.
        var mark = RectTransform.Create("TargetMark", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), inventorySize, Vector2.Zero, new Vector2(0.5f, 0.5f));
        var fill = Img(Fill(mark, "Fill"), Theme.accent.WithAlpha(0.12f));
        fill.raycastTarget = false;
        var outline = Img(Fill(mark, "Outline"), Theme.accent);
        outline.sprite = assets.Load<Sprite>("Sprites/ui/frame");
        outline.type = ImageType.Sliced;
        outline.raycastTarget = false;
        copy.targetMark = mark;

        var edge = Img(Fill(root, "Edge"), UpgradDragCopy.EdgeColor);
        edge.sprite = assets.Load<Sprite>("Sprites/ui/button");
        edge.type = ImageType.Sliced;
        edge.raycastTarget = false;
        copy.edge = edge;
        var back = Img(Box(root, "Back", new Vector2(Theme.stroke, Theme.stroke), inventorySize - new Vector2(2 * Theme.stroke, 2 * Theme.stroke)), Theme.panel);
        back.sprite = edge.sprite;
        back.type = ImageType.Sliced;
        back.raycastTarget = false;
        const float iconSize = 52f;
        float inset = (inventorySize.X - iconSize) / 2;
        var icon = Img(Box(root, "Icon", new Vector2(inset, inset), new Vector2(iconSize, iconSize)), Color.white);
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        icon.material = assets.Load<Material>(GlowEffect.MaterialPath);
        copy.icon = icon;
        return root.gameObject;
    }

    /// <summary>The flying copy: its first child shows the upgrade's icon.</summary>
    public static GameObject BuildCopy(AssetStore assets)
    {
        var root = TemplateRoot("UpgradOptionCopy");
        root.sizeDelta = optionSize;
        var icon = Img(Fill(root, "Icon"), Color.white);
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        return root.gameObject;
    }

    /// <summary>The option's face: a back, the icon in its middle and the count on a chip at its lower right corner.</summary>
    private static Image Face(RectTransform parent, UpgradOptionUI option, AssetStore assets, Vector2 size, float iconSize)
    {
        var back = Img(Fill(parent, "Back"), Theme.page);
        back.sprite = assets.Load<Sprite>("Sprites/ui/button");
        back.type = ImageType.Sliced;
        float inset = (size.X - iconSize) / 2;
        var icon = Img(Box(parent, "Icon", new Vector2(inset, inset), new Vector2(iconSize, iconSize)), Color.white);
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        option.icon = icon;
        // A white chip with a line-coloured edge, so that it stands out from the option's back.
        var chipSize = new Vector2(28, 24);
        var edge = Img(Box(parent, "Badge", size - chipSize + new Vector2(6, 6), chipSize), Theme.line);
        edge.sprite = assets.Load<Sprite>("Sprites/ui/chip");
        edge.type = ImageType.Sliced;
        edge.raycastTarget = false;
        var chip = Img(Box(edge.rectTransform, "Face", new Vector2(2, 2), chipSize - new Vector2(4, 4)), Theme.panel);
        chip.sprite = edge.sprite;
        chip.type = ImageType.Sliced;
        chip.raycastTarget = false;
        option.countText = Label(edge.rectTransform, "Count", "0", Theme.caption, option.countColor, Vector2.Zero, chipSize, TextAnchor.MiddleCenter, FontWeight.Bold);
        return back;
    }
}
