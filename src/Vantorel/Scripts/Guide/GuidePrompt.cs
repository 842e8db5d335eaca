using System.Numerics;
using Vantorel.Engine.UI;
using Vantorel.UI;
using static Vantorel.UI.UIBuild;

namespace Vantorel;

/// <summary>
/// The lesson's caption: a short card under the top bar that says what the step waits for. It lies
/// on the top layer, so that it stays readable over the award window's backdrop, but it never takes
/// the pointer, and it sits in the strip of the cars' buttons, where no step has its target. It fades
/// with the page and goes with the lesson.
/// </summary>
public sealed class GuidePrompt : SceneComponent
{
    /// <summary>Where the card's top edge lies below the window's top: just under the top bar.</summary>
    public const float Top = BuildingPageTemplate.TopBarHeight + 4f;
    public const float Height = 48f;
    public const float Padding = 24f;
    /// <summary>The accent bar at the card's left edge.</summary>
    public const float BarWidth = 6f;
    public const float MinWidth = 320f;
    /// <summary>A new caption brightens in this quickly (real time).</summary>
    public const float ChangeSeconds = Theme.settle;

    public Text? text;
    public RectTransform? card;
    public CanvasGroup? group;
    private BuildingUIManager? page;
    private CanvasGroup? pageGroup;
    private Tween fade;
    private float shown = 1f;

    /// <summary>The caption shown now, or "" while there is none.</summary>
    public string Caption => text?.text ?? "";

    /// <summary>True while a caption is on screen.</summary>
    public bool IsShown => !IsDestroyed && card != null && card.gameObject.activeSelf && Caption.Length > 0;

    public static GameObject Build(AssetStore assets)
    {
        var root = TemplateRoot("GuidePrompt");
        // The whole top layer: the card is anchored to its top centre, like the page's bars.
        root.anchorMin = Vector2.Zero;
        root.anchorMax = Vector2.One;
        root.sizeDelta = Vector2.Zero;
        var prompt = root.gameObject.AddComponent<GuidePrompt>();
        var group = root.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        group.interactable = false;
        prompt.group = group;

        var card = RectTransform.Create("Card", root, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(MinWidth, Height),
            new Vector2(-BuildingPageTemplate.FloorButtonsWidth / 2, -Top), new Vector2(0.5f, 1f));
        var face = Img(card, Theme.panel);
        face.sprite = assets.Load<Sprite>("Sprites/ui/button");
        face.type = ImageType.Sliced;
        face.raycastTarget = false;
        var edge = Img(RectTransform.Create("Edge", card, Vector2.Zero, new Vector2(0, 1), new Vector2(BarWidth, -16), new Vector2(BarWidth / 2 + 8, 0)), Theme.accent);
        edge.raycastTarget = false;
        var label = Label(card, "Caption", "", Theme.body, Theme.ink, Vector2.Zero, new Vector2(MinWidth, Height), TextAnchor.MiddleCenter, FontWeight.Bold);
        var labelRect = label.rectTransform;
        labelRect.anchorMin = Vector2.Zero;
        labelRect.anchorMax = Vector2.One;
        labelRect.offsetMin = new Vector2(Padding, 0);
        labelRect.offsetMax = new Vector2(-Padding, 0);
        label.raycastTarget = false;
        prompt.text = label;
        prompt.card = card;
        card.gameObject.SetActive(false);
        return root.gameObject;
    }

    /// <summary>Follows <paramref name="page"/>: it fades out with the page's exit and goes when the page does.</summary>
    public void Follow(BuildingUIManager page)
    {
        this.page = page;
        pageGroup = page.GetComponent<CanvasGroup>();
    }

    /// <summary>Shows <paramref name="caption"/> in place of the caption before; the card fits its text.</summary>
    public void Show(string caption)
    {
        if (text == null || card == null) return;
        if (caption == text.text && card.gameObject.activeSelf) return;
        text.text = caption;
        card.sizeDelta = new Vector2(Math.Max(MinWidth, text.preferredWidth + 2 * Padding), Height);
        card.gameObject.SetActive(true);
        fade.Kill();
        shown = 0.35f;
        fade = Tween.To(() => shown, v => shown = v, 1f, ChangeSeconds).SetEase(Ease.OutQuad).SetUpdate(true).SetTarget(this);
    }

    protected override void Update()
    {
        if (page != null && page.IsDestroyed)
        {
            Destroy(gameObject);
            return;
        }
        if (group != null) group.alpha = shown * (pageGroup != null && !pageGroup.IsDestroyed ? pageGroup.alpha : 1f);
    }

    protected override void OnDestroy() => fade.Kill();
}
