/*
 * Dresses the given bar with a panel, a top rule and a heading, then hands an empty pool and the
 * option prefab to the manager it returns; no slot is created here.
 */
using System.Numerics;
using Vantorel.Engine.UI;
using static Vantorel.UI.UIBuild;

namespace Vantorel.UI;

/// <summary>The building page's upgrade inventory: a bar along the bottom, its title, and one slot per slot type.</summary>
public static class InventoryBarTemplate
{
    public static UpgradOptionUIManager Build(RectTransform bar, AssetStore assets)
    {
        Img(bar, Theme.panel);
        // Stretched along the top edge with its pivot at its own top, so the line's thickness
        // hangs inside the bar.
        Img(RectTransform.Create("Rule", bar, new Vector2(0, 1), Vector2.One, new Vector2(0, Theme.stroke), Vector2.Zero, new Vector2(0.5f, 1f)), Theme.line);
        var title = RectTransform.Create("Heading", bar, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(176, 40), new Vector2(48, 0), new Vector2(0, 0.5f));
        var icon = Img(Box(title, "Icon", new Vector2(0, 4), new Vector2(32, 32)), Theme.secondary);
        icon.sprite = assets.Load<Sprite>("Sprites/icons/inventory");
        icon.raycastTarget = false;
        Label(title, "Title", Tr("inventory.title"), Theme.small, Theme.secondary, new Vector2(40, 0), new Vector2(136, 40), TextAnchor.MiddleLeft, FontWeight.Bold);

        var pool = RectTransform.Create("Options", bar, Vector2.Zero, Vector2.One, Vector2.Zero);
        // The heading ends at 48 + 176 = 224, so starting at 240 leaves 16 before the first
        // option, equal to the spacing between options.
        pool.offsetMin = new Vector2(240, 0);
        pool.offsetMax = new Vector2(-48, 0);
        var layout = pool.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 16;
        // With control and expansion off, options keep their own size and pack from the left.
        layout.childControlWidth = layout.childControlHeight = false;
        layout.childForceExpandWidth = layout.childForceExpandHeight = false;
        layout.childAlignment = TextAnchor.MiddleLeft;
        var menu = bar.gameObject.AddComponent<UpgradOptionUIManager>();
        menu.optionPool = pool;
        menu.optionUIPre = assets.Load<GameObject>(GameTemplates.InventoryOption);
        return menu;
    }
}
