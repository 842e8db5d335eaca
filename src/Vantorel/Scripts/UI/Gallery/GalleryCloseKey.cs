using Vantorel.Engine;

namespace Vantorel;

/// <summary>Escape closes the gallery window (it is a bench to look at, with nothing to save).</summary>
public sealed class GalleryCloseKey : SceneComponent
{
    protected override void Update()
    {
        if (Host.Input.GetKeyDown(Key.Escape)) Host.Quit();
    }
}
