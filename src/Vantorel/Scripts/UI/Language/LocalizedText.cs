using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// Keeps its label's text the string table's text of <see cref="key"/> in the current language,
/// also when the player changes the language with the label on screen.
/// </summary>
public sealed class LocalizedText : SceneComponent
{
    /// <summary>The key of the text in the string tables.</summary>
    public string key = "";

    private Text? label;
    private Localizer? localizer;

    protected override void Awake() => label = GetComponent<Text>();

    protected override void OnEnable()
    {
        localizer = Strings.Of(Host);
        localizer.Changed += Refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (localizer != null) localizer.Changed -= Refresh;
        localizer = null;
    }

    private void Refresh()
    {
        if (label != null && localizer != null && key.Length > 0) label.text = localizer.Get(key);
    }

    /// <summary>
    /// Shows a designer record's text on <paramref name="label"/>: that of its key, kept in the
    /// current language, or <paramref name="asWritten"/> for a record made without a key.
    /// </summary>
    public static Text BindRecord(Text label, string key, string asWritten)
    {
        if (!string.IsNullOrEmpty(key)) return Bind(label, key);
        if (label.GetComponent<LocalizedText>() is { } bound) bound.key = "";
        label.text = asWritten;
        return label;
    }

    /// <summary>Gives <paramref name="label"/> the text of <paramref name="key"/>, now and at every change of language.</summary>
    public static Text Bind(Text label, string key)
    {
        var bound = label.GetComponent<LocalizedText>() ?? label.gameObject.AddComponent<LocalizedText>();
        bound.key = key;
        bound.label = label;
        label.text = Strings.Get(key);
        return label;
    }
}
