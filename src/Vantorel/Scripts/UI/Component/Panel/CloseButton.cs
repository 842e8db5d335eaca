using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>Closes a window when its button is clicked.</summary>
public sealed class CloseButton : SceneComponent
{
    /// <summary>What the button closes.</summary>
    public GameObject? closeUI;

    protected override void Awake() => GetComponent<Button>()?.onClick.AddListener(Close);

    /// <summary>
    /// Closes <see cref="closeUI"/>: through its backdrop when it has one, so that it fades like the
    /// other windows, otherwise by destroying it.
    /// </summary>
    public void Close()
    {
        if (closeUI == null || closeUI.IsDestroyed) return;
        PanelUI.CloseWindow(closeUI);
    }
}
