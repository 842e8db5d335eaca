using System.Numerics;
using Vantorel.Engine.UI;
using static Vantorel.UIBuild;

namespace Vantorel;

/// <summary>The building page's upgrade inventory: a bar along the bottom with one option per slot type.</summary>
public static class InventoryBarTemplate
{
    public static UpgradOptionUIManager Build(RectTransform bar, AssetStore assets)
    {
        Img(bar, Theme.panel);
        Img(RectTransform.Create("Rule", bar, new Vector2(0, 1), Vector2.One, new Vector2(0, Theme.stroke), Vector2.Zero, new Vector2(0.5f, 1f)), Theme.line);
        Label(bar, "Title", "升级库存", Theme.small, Theme.secondary, new Vector2(48, 16), new Vector2(200, 28), weight: FontWeight.Bold);
        var pool = RectTransform.Create("Options", bar, Vector2.Zero, Vector2.One, Vector2.Zero);
        pool.offsetMin = new Vector2(48, 8);
        pool.offsetMax = new Vector2(-48, -48);
        return bar.gameObject.AddComponent<UpgradOptionUIManager>();
    }
}
