namespace Vantorel;

/// <summary>A full-screen page; one is shown at a time and each destroys itself when it leaves.</summary>
public abstract class UIPage : SceneComponent
{
    public static UIPage? curPage;
    public static bool isChanging;

    /// <summary>The enter animation; the slide-in comes with the page switcher.</summary>
    public virtual IEnumerator PageEnter()
    {
        yield break;
    }

    /// <summary>The exit animation; it ends by destroying the page's object.</summary>
    public virtual IEnumerator PageExit()
    {
        Destroy(gameObject);
        yield break;
    }
}
