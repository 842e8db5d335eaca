using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// A confirmation window: a message and two buttons. Both buttons close the window (their template
/// binding); <see cref="Init"/> adds what each of them does besides.
/// </summary>
public sealed class WarnUI : SceneComponent
{
    public Text? warn;
    public Button? confirmButton;
    public Button? backButton;

    private bool closed;

    /// <summary>
    /// Shows <paramref name="warn"/>; <paramref name="confirm"/> runs on the confirm button and
    /// <paramref name="back"/> on the back button. Without a back action the back button is hidden and
    /// the window must be answered (Escape does nothing on it).
    /// </summary>
    public void Init(string warn, Action confirm, Action? back)
    {
        ArgumentNullException.ThrowIfNull(confirm);
        if (this.warn != null) this.warn.text = warn;
        confirmButton?.onClick.AddListener(confirm);
        if (back != null) backButton?.onClick.AddListener(back);
        else
        {
            backButton?.gameObject.SetActive(false);
            var modal = GetComponentInParent<ModalWindow>();
            if (modal != null) modal.onEscape = null;
        }
    }

    /// <summary>What Escape does: the same as a click on the back button, when it is shown.</summary>
    public void Back()
    {
        if (closed || backButton == null || backButton.IsDestroyed || !backButton.gameObject.activeInHierarchy) return;
        backButton.onClick.Invoke();
    }

    /// <summary>Closes the window through its backdrop (bound to both buttons in the template).</summary>
    public void Close()
    {
        if (closed) return;
        closed = true;
        PanelUI.CloseWindow(gameObject);
    }
}
