using System.Numerics;

namespace Vantorel.Engine.UI;

/// <summary>
/// The camera that screen-space canvases are drawn through. UI world space is window pixels, so a
/// camera maps UI points to the screen unchanged; it is carried by canvases and pointer events so
/// that code can ask which camera a press came through. <see cref="position"/> is free for the game.
/// </summary>
public sealed class Camera : SceneComponent
{
    private static readonly List<Camera> enabledCameras = new();

    public Vector3 position;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? main
    {
        get
        {
            Camera? first = null;
            for (int i = 0; i < enabledCameras.Count; i++)
            {
                var c = enabledCameras[i];
                if (c.IsDestroyed || !GameHost.HasCurrent || c.gameObject.Scene?.Host != GameHost.Current) continue;
                if (c.tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => world;

    protected internal override void OnEnable() => enabledCameras.Add(this);
    protected internal override void OnDisable() => enabledCameras.Remove(this);
}
