using System.Numerics;
using Vantorel.Engine.UI;
using static Vantorel.UI.UIBuild;

namespace Vantorel.UI;

/// <summary>
/// The settings' choice of language: one button per language, each named as its speakers write
/// it, the chosen one filled. A press shows every open page and window in that language at once
/// and keeps the choice.
/// </summary>
public sealed class LanguageChoice : SceneComponent
{
    /// <summary>The buttons, in the order of <see cref="Strings.Languages"/>.</summary>
    public List<Button> buttons = new();
    public List<Image> faces = new();
    public List<Text> labels = new();
    public List<ThemeFeedback> feedbacks = new();

    private Localizer? localizer;

    public const float ButtonWidth = 136f;
    public const float Height = 40f;
    public const float Gap = 8f;

    protected override void Awake()
    {
        for (int i = 0; i < buttons.Count && i < Strings.Languages.Length; i++)
        {
            var language = Strings.Languages[i];
            buttons[i].onClick.AddListener(() => GameManager.Instance.Language = language);
        }
    }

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

    /// <summary>The language shown now is the filled button.</summary>
    public void Refresh()
    {
        var current = Strings.Of(Host).Language;
        for (int i = 0; i < faces.Count && i < labels.Count; i++)
        {
            bool chosen = Strings.Languages[i] == current;
            var face = chosen ? Theme.accent : Theme.line;
            faces[i].color = face;
            // The pointer's feedback works from the face's own colour.
            if (i < feedbacks.Count) feedbacks[i].baseColor = face;
            labels[i].color = chosen ? Theme.panel : Theme.ink;
        }
    }

    /// <summary>The caption and the row of buttons, their top-left corner at <paramref name="topLeft"/>.</summary>
    public static LanguageChoice Build(RectTransform parent, Vector2 topLeft, float captionWidth, Sprite chip)
    {
        var row = Box(parent, "Language", topLeft, new Vector2(captionWidth + Strings.Languages.Length * (ButtonWidth + Gap), Height));
        var choice = row.gameObject.AddComponent<LanguageChoice>();
        Label(row, "Caption", Tr("menu.language"), Theme.body, Theme.ink, Vector2.Zero, new Vector2(captionWidth, Height), TextAnchor.MiddleLeft);
        for (int i = 0; i < Strings.Languages.Length; i++)
        {
            var language = Strings.Languages[i];
            var b = Centred(row, "Language-" + language, new Vector2(captionWidth + i * (ButtonWidth + Gap), 0), new Vector2(ButtonWidth, Height));
            var face = Img(b, Theme.line);
            face.sprite = chip;
            face.type = ImageType.Sliced;
            var button = b.gameObject.AddComponent<Button>();
            button.targetGraphic = face;
            choice.feedbacks.Add(ThemeFeedback.Attach(button, face));
            var label = Label(b, "Text", Strings.NativeName(language), Theme.body, Theme.ink, Vector2.Zero, new Vector2(ButtonWidth, Height), TextAnchor.MiddleCenter, FontWeight.Bold);
            label.raycastTarget = false;
            choice.buttons.Add(button);
            choice.faces.Add(face);
            choice.labels.Add(label);
        }
        return choice;
    }
}
