using Vantorel.UI;

namespace Vantorel;

// The caption: one card on the top layer for the whole lesson, saying what the step waits for.
public sealed partial class GuideManager
{
    /// <summary>The caption card's template.</summary>
    public GameObject? promptPre;

    private GuidePrompt? prompt;

    public GuidePrompt? Prompt => prompt;

    /// <summary>The card for the lesson, on the top layer, fading with <see cref="page"/>.</summary>
    private void OpenCaption()
    {
        var top = GameManager.Instance.topCanva;
        if (promptPre == null || top == null || page == null) return;
        prompt = Instantiate(promptPre, top).GetComponent<GuidePrompt>();
        prompt?.Follow(page);
    }

    // The caption shown, as the function that writes it in the current language: a change of
    // language while a step waits writes it again.
    private Func<string>? captionText;
    private Func<string>? captionShown;
    private Localizer? captionLanguage;

    /// <summary>A caption written from the string tables now and again when the language changes.</summary>
    private string Say(Func<string> text)
    {
        captionText = text;
        return text();
    }

    private void ShowCaption(string caption)
    {
        captionShown = captionText;
        captionText = null;
        if (captionLanguage == null && prompt != null)
        {
            captionLanguage = Strings.Of(Host);
            captionLanguage.Changed += CaptionLanguageChanged;
        }
        prompt?.Show(caption);
    }

    private void CaptionLanguageChanged()
    {
        if (prompt != null && !prompt.IsDestroyed && captionShown != null) prompt.Show(captionShown());
    }

    /// <summary>An upgrade's name as the player reads it now.</summary>
    private static string NameOf(Upgrad upgrade) => Strings.Record(upgrade.nameKey, upgrade.ID);

    private void CloseCaption()
    {
        if (captionLanguage != null) captionLanguage.Changed -= CaptionLanguageChanged;
        captionLanguage = null;
        captionShown = null;
        if (prompt != null && !prompt.IsDestroyed) Destroy(prompt.gameObject);
        prompt = null;
    }
}
