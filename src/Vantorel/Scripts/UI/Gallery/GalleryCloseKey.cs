using Vantorel.Engine;

namespace Vantorel.UI;

/// <summary>Escape closes the gallery window (it is a bench to look at, with nothing to save).</summary>
public sealed class GalleryCloseKey : SceneComponent, IKeyHandler
{
    protected override void OnEnable() => Host.Keys.AddGameHandler(this);

    protected override void OnDisable() => Host.Keys.RemoveGameHandler(this);

    public bool OnKeyDown(Key key)
    {
        if (key != Key.Escape) return false;
        Host.Quit();
        return true;
    }
}
