using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using static Vantorel.UI.UIBuild;

namespace Vantorel.UI;

/// <summary>
/// The game's one tooltip: a small ink card with the control's name in bold and its state below,
/// on a canvas of its own above every page and window, so that it is never hidden and never takes
/// the pointer. It shows after <see cref="Delay"/> of hover in real time (so also while the game is
/// paused), goes when the pointer leaves or presses, and comes back with the new state once the
/// pointer has rested again after a click. It sits below its control, or above it where there is no
/// room below, and is kept inside the window.
/// </summary>
public sealed class TooltipCard : SceneComponent
{
    private sealed class Statics { public TooltipCard? card; }

    /// <summary>Above the results window, the highest of the windows.</summary>
    public const int SortingOrder = ResultsTemplate.SortingOrder + 100;
    /// <summary>Real seconds of hover before the card shows.</summary>
    public const float Delay = 0.5f;
    /// <summary>The card's inner padding (on the 8-unit grid) and its gap to the control and to the window's edges, in canvas units.</summary>
    public const float Padding = 16f;
    public const float Gap = 8f;
    public static Color Fill => Theme.ink;
    public static Color NameColor => Theme.panel;
    public static Color StateColor => Theme.line;

    public RectTransform? card;
    public Text? nameText;
    public Text? stateText;
    private Canvas? canvas;

    private Tooltip? owner;
    private float rested;
    private string? shownText;

    /// <summary>The control whose card shows or is about to, if any.</summary>
    public Tooltip? Owner => owner;

    /// <summary>The card is on screen.</summary>
    public bool IsShown => card != null && card.gameObject.activeSelf;

    /// <summary>The text on the card, or none while it is hidden.</summary>
    public string? ShownText => IsShown ? shownText : null;

    /// <summary>The card of <paramref name="host"/>, if one was made.</summary>
    public static TooltipCard? Find(GameHost host) =>
        host.Services.Find<Statics>()?.card is { IsDestroyed: false } card ? card : null;

    /// <summary>The card of <paramref name="host"/>, made on first use.</summary>
    public static TooltipCard For(GameHost host)
    {
        if (Find(host) is { } found) return found;
        var made = Build(host);
        host.Services.Get<Statics>().card = made;
        return made;
    }

    private static TooltipCard Build(GameHost host)
    {
        var root = RectTransform.Create("TooltipCanvas", null);
        var canvas = root.gameObject.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        AddScaler(root.gameObject);
        host.Scene.DontDestroyOnLoad(root.gameObject);
        var tip = root.gameObject.AddComponent<TooltipCard>();
        tip.canvas = canvas;
        var card = RectTransform.Create("Tooltip", root, new Vector2(0, 1), new Vector2(0, 1), new Vector2(160, 40), Vector2.Zero, new Vector2(0, 1));
        var face = Img(card, Fill);
        face.sprite = host.Assets.Load<Sprite>("Sprites/ui/button");
        face.type = ImageType.Sliced;
        face.raycastTarget = false;
        tip.card = card;
        tip.nameText = Label(card, "TooltipName", "", Theme.small, NameColor, new Vector2(Padding, Padding), new Vector2(136, 24), TextAnchor.MiddleLeft, FontWeight.Bold);
        tip.stateText = Label(card, "TooltipState", "", Theme.small, StateColor, new Vector2(Padding, Padding + 24), new Vector2(136, 24), TextAnchor.MiddleLeft);
        card.gameObject.SetActive(false);
        return tip;
    }

    /// <summary>The pointer came onto a control: its card shows once the pointer has rested there.</summary>
    public void Enter(Tooltip tip)
    {
        if (owner == tip) return;
        Hide();
        owner = tip;
        rested = 0f;
    }

    /// <summary>The pointer left a control (or the control went): its card goes.</summary>
    public void Leave(Tooltip tip)
    {
        if (owner != tip) return;
        Hide();
        owner = null;
    }

    /// <summary>A press on the control: the card goes, and the wait starts again once the button is released.</summary>
    public void Pressed(Tooltip tip)
    {
        if (owner != tip) return;
        Hide();
        rested = 0f;
    }

    private void Hide()
    {
        if (card != null && card.gameObject.activeSelf) card.gameObject.SetActive(false);
        shownText = null;
    }

    protected override void Update()
    {
        if (owner == null) return;
        if (owner.IsDestroyed || !owner.isActiveAndEnabled)
        {
            Hide();
            owner = null;
            return;
        }
        var input = Host.Input;
        bool held = input.GetMouseButton(MouseButton.Left) || input.GetMouseButton(MouseButton.Right) || input.GetMouseButton(MouseButton.Middle);
        if (held)
        {
            // A drag that starts on a control, or a held sweep over the buttons, is no time for a card.
            if (IsShown) Hide();
            rested = 0f;
            return;
        }
        if (!IsShown)
        {
            rested += Host.Time.unscaledDeltaTime;
            if (rested < Delay) return;
        }
        string text = owner.Text;
        if (text.Length == 0)
        {
            Hide();
            return;
        }
        if (!IsShown || !ReferenceEquals(text, shownText)) Show(text);
        Place();
    }

    private void Show(string text)
    {
        if (card == null || nameText == null || stateText == null) return;
        shownText = text;
        int cut = text.IndexOf('\n');
        nameText.text = cut < 0 ? text : text[..cut];
        stateText.text = cut < 0 ? "" : text[(cut + 1)..];
        stateText.gameObject.SetActive(cut >= 0);
        float line = 24f;
        int stateLines = cut < 0 ? 0 : stateText.lines.Count;
        float width = MathF.Max(nameText.preferredWidth, cut < 0 ? 0f : stateText.preferredWidth);
        width = MathF.Ceiling(width);
        nameText.rectTransform.sizeDelta = new Vector2(width, line);
        stateText.rectTransform.sizeDelta = new Vector2(width, line * MathF.Max(1, stateLines));
        card.sizeDelta = new Vector2(width + 2 * Padding, 2 * Padding + line * (1 + stateLines));
        card.gameObject.SetActive(true);
    }

    /// <summary>Below the control, or above it without room below; never past the window's edges.</summary>
    private void Place()
    {
        if (card == null || owner == null || canvas == null) return;
        var control = owner.GetComponent<RectTransform>();
        if (control == null) return;
        float s = canvas.scaleFactor;
        var screen = Host.Screen;
        float viewW = screen.width / s, viewH = screen.height / s;
        var r = control.worldRect;
        // Canvas units from the window's top-left corner (the canvas's top-left always lies there).
        float left = r.xMin / s, right = r.xMax / s, top = (screen.height - r.yMax) / s, bottom = (screen.height - r.yMin) / s;
        var size = card.sizeDelta;
        float x = (left + right) / 2 - size.X / 2;
        x = Math.Clamp(x, Gap, MathF.Max(Gap, viewW - Gap - size.X));
        float y = bottom + Gap;
        if (y + size.Y > viewH - Gap) y = top - Gap - size.Y;
        y = Math.Clamp(y, Gap, MathF.Max(Gap, viewH - Gap - size.Y));
        var at = new Vector2(MathF.Round(x), -MathF.Round(y));
        if (card.anchoredPosition != at) card.anchoredPosition = at;
    }

    protected override void OnDestroy()
    {
        if (gameObject.Scene?.Host is { } host && host.Services.Find<Statics>() is { } statics && statics.card == this) statics.card = null;
    }
}
