using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// A full-screen page; one is shown at a time. A change clones the new page from its template after
/// the old one has played its exit to the end (and destroyed itself), then plays the new page's
/// enter. Page animations run in real time, so a paused game (time scale 0) still changes pages.
/// </summary>
public abstract class UIPage : SceneComponent
{
    /// <summary>The part of the page the default enter and exit slide.</summary>
    public RectTransform? movePart;

    private sealed class Statics
    {
        public UIPage? curPage;
        public bool isChanging;
    }

    /// <summary>The page shown; its tree hears the keys when no window is open.</summary>
    public static UIPage? curPage
    {
        get => HostServices.Of<Statics>().curPage;
        set
        {
            HostServices.Of<Statics>().curPage = value;
            GameHost.Current.Keys.page = value == null ? null : RootOf(value);
        }
    }

    /// <summary>A page change runs: keys reach no page meanwhile.</summary>
    public static bool isChanging
    {
        get => HostServices.Of<Statics>().isChanging;
        set
        {
            HostServices.Of<Statics>().isChanging = value;
            GameHost.Current.Keys.pageBlocked = value;
        }
    }

    /// <summary>Slide distance of the default animations, in reference units.</summary>
    public const float SlideDistance = 3200f;

    /// <summary>
    /// Replaces the page shown by a clone of <paramref name="page"/>'s template. Start it as a routine
    /// of the game manager (it outlives the pages). A request made while a change runs is dropped.
    /// </summary>
    public static IEnumerator ChangePage(UIPage? page)
    {
        if (isChanging || page == null) yield break;
        isChanging = true;
        try
        {
            GameHost.Current.Time.timeScale = 1f;
            var old = curPage;
            if (old != null && !old.IsDestroyed)
            {
                var exit = old.StartCoroutine(old.PageExit());
                while (exit.IsRunning) yield return null;
                // An exit that forgot to destroy its page must not leave it on screen.
                if (!old.IsDestroyed) Destroy(old.gameObject);
            }
            var root = Instantiate(RootOf(page));
            curPage = root.GetComponentInChildren<UIPage>(includeInactive: true);
            if (curPage == null) yield break;
            var enter = curPage.StartCoroutine(curPage.PageEnter());
            while (enter.IsRunning) yield return null;
        }
        finally
        {
            isChanging = false;
        }
    }

    private static GameObject RootOf(SceneComponent c)
    {
        var go = c.gameObject;
        while (go.Parent != null) go = go.Parent;
        return go;
    }

    /// <summary>The enter animation: <see cref="movePart"/> slides in from above in 1 second (real time).</summary>
    public virtual IEnumerator PageEnter()
    {
        if (movePart == null) yield break;
        movePart.anchoredPosition = new Vector2(0, SlideDistance);
        yield return movePart.TweenAnchorPos(Vector2.Zero, 1f).SetEase(Ease.InOutQuad).SetUpdate(true).WaitForCompletion();
    }

    /// <summary>The exit animation: <see cref="movePart"/> slides out downwards in 1 second, then the page destroys itself.</summary>
    public virtual IEnumerator PageExit()
    {
        if (movePart != null)
            yield return movePart.TweenAnchorPos(new Vector2(0, -SlideDistance), 1f).SetEase(Ease.InOutQuad).SetUpdate(true).WaitForCompletion();
        Destroy(gameObject);
    }
}
