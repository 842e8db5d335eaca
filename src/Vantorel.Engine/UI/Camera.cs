using System.Numerics;

namespace Vantorel.Engine.UI;

/// <summary>
/// The camera that screen-space canvases are drawn through. UI world space is window pixels, so a
/// camera maps UI points to the screen unchanged; it is carried by canvases and pointer events so
/// that code can ask which camera a press came through. <see cref="position"/> is free for the game.
/// </summary>
public sealed class Camera : SceneComponent
{
    // The enabled cameras of each host, in the order they were enabled.
    private sealed class Enabled { public readonly List<Camera> cameras = new(); }


    public Vector3 position;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? main
    {
        get
        {
            if (!GameHost.HasCurrent) return null;
            var enabled = HostServices.Of<Enabled>().cameras;
            Camera? first = null;
            for (int i = 0; i < enabled.Count; i++)
            {
                var c = enabled[i];
                if (c.IsDestroyed) continue;
                if (c.tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => world;

    protected internal override void OnEnable() => Host.Services.Get<Enabled>().cameras.Add(this);
    protected internal override void OnDisable() => Host.Services.Get<Enabled>().cameras.Remove(this);
}
