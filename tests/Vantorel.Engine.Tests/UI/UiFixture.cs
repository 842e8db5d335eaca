using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel.Engine.Tests.UI;

/// <summary>A headless host with the UI installed (fixed-width font: each character is half the font size wide) and one overlay canvas.</summary>
internal sealed class UiFixture : IDisposable
{
    /// <summary>Removes the host's temporary data directory.</summary>
    public void Dispose() => host.Dispose();

    public readonly HeadlessHost host;
    public readonly UISystem ui;
    public readonly Canvas canvas;
    public RectTransform root => canvas.rectTransform;

    public UiFixture(int width = 1920, int height = 1080)
    {
        host = new HeadlessHost(screenWidth: width, screenHeight: height);
        ui = UISystem.Install(host, new FixedWidthFontMetrics());
        canvas = new GameObject("Canvas").AddComponent<Canvas>();
    }

    /// <summary>A rectangle anchored at its parent's centre.</summary>
    public static RectTransform Rect(string name, RectTransform parent, Vector2 position, Vector2 size) =>
        RectTransform.Create(name, parent, new Vector2(0.5f), new Vector2(0.5f), size, position);

    public static Image Image(string name, RectTransform parent, Vector2 position, Vector2 size, Color? color = null)
    {
        var img = Rect(name, parent, position, size).gameObject.AddComponent<Image>();
        if (color is { } c) img.color = c;
        return img;
    }

    public static Button Button(string name, RectTransform parent, Vector2 position, Vector2 size)
    {
        var img = Image(name, parent, position, size);
        return img.gameObject.AddComponent<Button>();
    }

    /// <summary>The screen point at the centre of a rectangle.</summary>
    public static Vector2 Center(RectTransform rt) => rt.worldRect.center;

    public List<DrawCommand> Frame()
    {
        host.Step();
        return new List<DrawCommand>(host.DrawList.Commands.ToArray());
    }
}
