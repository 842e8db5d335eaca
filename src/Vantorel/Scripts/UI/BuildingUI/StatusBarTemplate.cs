using Vantorel.Engine.UI;

namespace Vantorel;

/// <summary>The status bar in the building page's top bar: the counts, the clock and the speed buttons.</summary>
public static class StatusBarTemplate
{
    public static void Build(RectTransform top, AssetStore assets)
    {
        top.gameObject.AddComponent<BottomMenu>();
    }
}
