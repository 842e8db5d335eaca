using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// Changes the palette at once on everything that exists: every live object (shown or hidden) and
/// every template already built, so that what is open repaints this frame and what opens later is
/// made in the new colours. Pages and widgets take their colours from <see cref="Theme"/> when they
/// are built, so a colour that is one of the old palette's roles (at any alpha) becomes the same
/// role of the new one; the views that blend colours of their own repaint through <see cref="IPaletteListener"/>.
/// </summary>
public static class PaletteSwitch
{
    public static void Use(Palette next)
    {
        var holder = HostServices.Of<PaletteHolder>();
        var old = holder.palette;
        if (ReferenceEquals(old, next)) return;
        holder.palette = next;
        var map = new Recolour(old, next);
        var host = GameHost.Current;
        foreach (var root in host.Scene.Roots)
            if (!root.IsDestroyed) Repaint(root, map);
        foreach (var template in host.Assets.Loaded<GameObject>()) Repaint(template, map);
        UsePictures(host, next);
        foreach (var root in host.Scene.Roots)
        {
            if (root.IsDestroyed) continue;
            foreach (var listener in root.GetComponentsInChildren<IPaletteListener>(includeInactive: true)) listener.OnPaletteChanged();
        }
    }

    /// <summary>The folders of pictures drawn in their own colours on cards and rows, which have a night variant (NAME-night).</summary>
    public static readonly string[] PictureFolders = ["Sprites/floors/", "Sprites/upgrades/"];

    /// <summary>
    /// By night, the floors' and upgrades' pictures are drawn in their night variants (light lines,
    /// dark faces), each looked up the first time it is drawn, so that a picture a record loads later
    /// has its variant too.
    /// </summary>
    private static void UsePictures(GameHost host, Palette palette)
    {
        Func<Sprite, Sprite>? variant = null;
        if (palette.name != Palette.day.name)
        {
            var assets = host.Assets;
            var found = new Dictionary<Sprite, Sprite>();
            string suffix = "-" + palette.name;
            variant = sprite =>
            {
                if (found.TryGetValue(sprite, out var drawn)) return drawn;
                drawn = sprite;
                if (assets.PathOf(sprite) is { } path && !path.EndsWith(suffix, StringComparison.Ordinal)
                    && PictureFolders.Any(f => path.StartsWith(f, StringComparison.Ordinal)))
                    drawn = assets.TryLoad<Sprite>(path + suffix) ?? sprite;
                found[sprite] = drawn;
                return drawn;
            };
        }
        host.DrawList.pictureVariant = variant;
        host.GetSystem<UISystem>()?.InvalidateAllDrawing();
    }

    private static void Repaint(GameObject root, Recolour map)
    {
        foreach (var g in root.GetComponentsInChildren<Graphic>(includeInactive: true)) g.color = map.Of(g.color);
        foreach (var s in root.GetComponentsInChildren<Selectable>(includeInactive: true))
        {
            var block = s.colors;
            block.normalColor = map.Of(block.normalColor);
            block.highlightedColor = map.Of(block.highlightedColor);
            block.pressedColor = map.Of(block.pressedColor);
            block.disabledColor = map.Of(block.disabledColor);
            s.colors = block;
        }
        foreach (var f in root.GetComponentsInChildren<ThemeFeedback>(includeInactive: true)) f.Repaint(map.Of(f.baseColor), map.Of);
    }

    /// <summary>One palette's colours to another's, role by role.</summary>
    public sealed class Recolour
    {
        private readonly Dictionary<Color, Color> exact = new();
        private readonly Dictionary<(float, float, float), Color> byHue = new();

        public Recolour(Palette from, Palette to)
        {
            using var a = from.Roles().GetEnumerator();
            using var b = to.Roles().GetEnumerator();
            bool first = true;
            while (a.MoveNext() && b.MoveNext())
            {
                exact.TryAdd(a.Current, b.Current);
                // The backdrop is the one role kept at its own alpha: only its exact colour is it.
                if (!first) byHue.TryAdd((a.Current.r, a.Current.g, a.Current.b), b.Current);
                first = false;
            }
        }

        /// <summary>The colour in the new palette: the same role at the same alpha, or the colour itself when it is no role.</summary>
        public Color Of(Color c)
        {
            if (exact.TryGetValue(c, out var to)) return to;
            return byHue.TryGetValue((c.r, c.g, c.b), out to) ? to.WithAlpha(c.a) : c;
        }
    }
}
