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
        var (root, card, modal) = WindowTemplate.Build(assets, "Results", Tr("results.title"), cardSize);
        modal.onEscape = null;
        root.gameObject.AddComponent<Canvas>().sortingOrder = SortingOrder;
        AddScaler(root.gameObject);
        var results = root.gameObject.AddComponent<EndWarm>();
        var record = Label(card, "Record", "", Theme.heading, Theme.ink, new Vector2(32, 96), new Vector2(cardSize.X - 64, 168));
        record.lineSpacing = 1.25f;
        results.record = record;
        var sprite = assets.Load<Sprite>("Sprites/ui/button");
        // Back to the start page first, as before; the run's report beside it.
        float left = (cardSize.X - 2 * 240 - 32) / 2, row = cardSize.Y - 32 - 56;
        var back = MakeButton(card, "ReturnToStart", Tr("results.returnToStart"), new Vector2(left, row), true, sprite);
        back.onClick.AddListener(results.ReturnToStart);
        MakeButton(card, "OpenReport", Tr("results.openReport"), new Vector2(left + 240 + 32, row), false, sprite).onClick.AddListener(results.OpenReport);
        results.report = assets.Load<GameObject>(GameTemplates.Report);
        return root.gameObject;
    }
}
