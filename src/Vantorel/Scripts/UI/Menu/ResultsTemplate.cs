using System.Numerics;
using Vantorel.Engine.UI;
using static Vantorel.UI.UIBuild;

namespace Vantorel.UI;

/// <summary>
/// The results window's template: an object of its own, drawn above the pages and the top canvas,
/// a card with the results and the button back to the start page. It must be answered, so Escape
/// does nothing on it.
/// </summary>
public static class ResultsTemplate
{
    public static readonly Vector2 cardSize = new(640, 376);
    /// <summary>Above every page and the top canvas.</summary>
    public const int SortingOrder = GameManager.TopCanvasOrder + 10;

    public static GameObject Build(AssetStore assets)
    {
        var (root, card, modal) = WindowTemplate.Build(assets, "Results", "本局结束", cardSize);
        modal.onEscape = null;
        root.gameObject.AddComponent<Canvas>().sortingOrder = SortingOrder;
        AddScaler(root.gameObject);
        var results = root.gameObject.AddComponent<EndWarm>();
        var record = Label(card, "Record", "", Theme.heading, Theme.ink, new Vector2(32, 96), new Vector2(cardSize.X - 64, 168));
        record.lineSpacing = 1.25f;
        results.record = record;
        var sprite = assets.Load<Sprite>("Sprites/ui/button");
        var back = MakeButton(card, "ReturnToStart", "返回主界面", new Vector2((cardSize.X - 240) / 2, cardSize.Y - 32 - 56), true, sprite);
        back.onClick.AddListener(results.ReturnToStart);
        return root.gameObject;
    }
}
