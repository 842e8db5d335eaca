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

    private void ShowCaption(string caption) => prompt?.Show(caption);

    private void CloseCaption()
    {
        if (prompt != null && !prompt.IsDestroyed) Destroy(prompt.gameObject);
        prompt = null;
    }
}
