using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// What a control says about itself when the pointer rests on it: its name and, for a switch, the
/// state it is in. Put on the control's own object (beside its button); the one tooltip card of the
/// game shows the text after <see cref="TooltipCard.Delay"/> of real-time hover and hides it as the
/// pointer leaves or presses. The text is <see cref="text"/>, or what <see cref="textFor"/> gives for
/// the control's present state (a method of a component of the same tree, so that a clone calls its
/// own). The first line is the name, drawn bold; the lines after it the state.
/// </summary>
public sealed class Tooltip : SceneComponent, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler
{
    public string text = "";
    public Func<string>? textFor;

    /// <summary>The text for the control as it is now.</summary>
    public string Text => textFor?.Invoke() ?? text;

    public void OnPointerEnter(PointerEventData eventData) => TooltipCard.For(Host).Enter(this);

    public void OnPointerExit(PointerEventData eventData) => TooltipCard.Find(Host)?.Leave(this);

    public void OnPointerDown(PointerEventData eventData) => TooltipCard.Find(Host)?.Pressed(this);

    // A control that goes (its page left, its panel hidden) takes its card with it.
    protected override void OnDisable()
    {
        if (gameObject.Scene?.Host is { } host) TooltipCard.Find(host)?.Leave(this);
    }

    /// <summary>Gives <paramref name="target"/> a tooltip with a fixed text.</summary>
    public static Tooltip Add(SceneComponent target, string text)
    {
        var tip = target.gameObject.GetComponent<Tooltip>() ?? target.gameObject.AddComponent<Tooltip>();
        tip.text = text;
        return tip;
    }

    /// <summary>Gives <paramref name="target"/> a tooltip whose text follows its state.</summary>
    public static Tooltip Add(SceneComponent target, Func<string> textFor)
    {
        var tip = target.gameObject.GetComponent<Tooltip>() ?? target.gameObject.AddComponent<Tooltip>();
        tip.textFor = textFor;
        return tip;
    }
}
