using System.Numerics;

namespace Vantorel.Engine.UI;

/// <summary>
/// The keyboard's way through the controls: Tab and Shift+Tab move a focus through the controls of
/// the layer the keys go to (the top window, else the page) in reading order, Enter or Space press
/// the focused control, and the arrow keys move to the nearest control that way (a slider's left and
/// right move its value instead). The focus is shown once a key has moved it and hidden by a click.
/// </summary>
/// <remarks>
/// A control is a <see cref="Selectable"/> that can be used, or any component that answers a click
/// (<see cref="IPointerClickHandler"/>) or a key's press (<see cref="IKeyPressable"/>), in an active object that is on screen and not cut away by a
/// <see cref="RectMask"/> above it.
/// </remarks>
public sealed class FocusNavigator
{
    private readonly List<(GameObject control, Rect rect)> controls = new();

    /// <summary>The control the keys act on, or nothing.</summary>
    public GameObject? Focused { get; private set; }

    /// <summary>The focus ring is shown: a key moved the focus and no click has come since.</summary>
    public bool RingVisible { get; private set; }

    /// <summary>
    /// A handler that hears every key before the focus does, while it is set (a key path for a drag
    /// takes the arrows, Enter and Escape for itself); it lets go by clearing it.
    /// </summary>
    public IKeyHandler? Captor { get; set; }

    /// <summary>Raised when the focus or its ring's visibility changed.</summary>
    public event Action? Changed;

    /// <summary>Puts the focus on <paramref name="control"/> and shows it (a page that wants a first control focused, say).</summary>
    public void Focus(GameObject? control, bool showRing = true)
    {
        if (Focused == control && RingVisible == (showRing && control != null)) return;
        Focused = control;
        RingVisible = showRing && control != null;
        Changed?.Invoke();
    }

    /// <summary>A click: the ring goes until a key moves the focus again.</summary>
    public void HideRing()
    {
        if (!RingVisible) return;
        RingVisible = false;
        Changed?.Invoke();
    }

    /// <summary>The focused control, if it is still one of <paramref name="layer"/>'s controls that can be used.</summary>
    public GameObject? FocusedIn(GameHost host, GameObject layer)
    {
        if (Focused is not { IsDestroyed: false } f || !IsUnder(f, layer)) return null;
        return IsControl(host, f, out _) ? f : null;
    }

    /// <summary>The key, if it is one the focus answers; true when it was used.</summary>
    public bool Handle(GameHost host, Key key, GameObject layer)
    {
        if (Captor is { } captor)
        {
            if (captor is SceneComponent { IsDestroyed: true } or SceneComponent { isActiveAndEnabled: false }) Captor = null;
            else if (captor.OnKeyDown(key)) return true;
        }
        var input = host.Input;
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        bool modified = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl) || input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        switch (key)
        {
            case Key.Tab when !modified:
                return Step(host, layer, shift ? -1 : 1);
            case Key.Enter or Key.Space when RingVisible && !modified:
                if (FocusedIn(host, layer) is not { } pressed) return false;
                Press(host, pressed);
                return true;
            case Key.Left or Key.Right or Key.Up or Key.Down when RingVisible && !modified:
                if (FocusedIn(host, layer) is not { } from) return false;
                if (from.GetComponent<Slider>() is { } slider && key is Key.Left or Key.Right)
                {
                    float step = slider.wholeNumbers ? 1f : (slider.maxValue - slider.minValue) / 20f;
                    slider.value += key == Key.Right ? step : -step;
                    return true;
                }
                return Move(host, layer, from, key);
            default:
                return false;
        }
    }

    /// <summary>The layer's controls in reading order: rows from the top, each from the left.</summary>
    public IReadOnlyList<(GameObject control, Rect rect)> Controls(GameHost host, GameObject layer)
    {
        controls.Clear();
        Collect(host, layer);
        controls.Sort(static (a, b) =>
        {
            // One row: their middles within half the lower one's height.
            float rowTolerance = MathF.Min(a.rect.height, b.rect.height) * 0.5f;
            float dy = b.rect.center.Y - a.rect.center.Y;
            if (MathF.Abs(dy) > rowTolerance) return dy > 0 ? 1 : -1;
            return a.rect.center.X.CompareTo(b.rect.center.X);
        });
        return controls;
    }

    private bool Step(GameHost host, GameObject layer, int direction)
    {
        var list = Controls(host, layer);
        if (list.Count == 0) return false;
        int at = -1;
        var current = FocusedIn(host, layer);
        for (int i = 0; i < list.Count; i++)
            if (list[i].control == current) at = i;
        int next = at < 0 ? (direction > 0 ? 0 : list.Count - 1) : (at + direction + list.Count) % list.Count;
        Focus(list[next].control);
        return true;
    }

    private bool Move(GameHost host, GameObject layer, GameObject from, Key key)
    {
        var best = Nearest(Controls(host, layer), from, key);
        if (best == null) return false;
        Focus(best);
        return true;
    }

    /// <summary>
    /// Of <paramref name="places"/>, the nearest to <paramref name="from"/>'s in the arrow
    /// <paramref name="key"/>'s direction (what lies off to the side counts double), or nothing there.
    /// </summary>
    public static GameObject? Nearest(IReadOnlyList<(GameObject control, Rect rect)> places, GameObject from, Key key)
    {
        Vector2? start = null;
        foreach (var (control, rect) in places)
            if (control == from) start = rect.center;
        if (start is not { } origin) return null;
        var way = key switch { Key.Left => -Vector2.UnitX, Key.Right => Vector2.UnitX, Key.Up => Vector2.UnitY, _ => -Vector2.UnitY };
        GameObject? best = null;
        float bestScore = float.MaxValue;
        foreach (var (control, rect) in places)
        {
            if (control == from) continue;
            var d = rect.center - origin;
            float along = Vector2.Dot(d, way);
            if (along <= 1f) continue;
            float score = along + 2f * MathF.Abs(d.X * way.Y - d.Y * way.X);
            if (score < bestScore)
            {
                bestScore = score;
                best = control;
            }
        }
        return best;
    }

    /// <summary>What a left click on the control's middle would do.</summary>
    public static void Press(GameHost host, GameObject control)
    {
        var rect = control.GetComponent<RectTransform>()!.worldRect;
        var data = new PointerEventData { button = MouseButton.Left, position = rect.center };
        foreach (var c in control.Components.ToList())
        {
            if (c is IKeyPressable pressable && c.enabled && !c.IsDestroyed)
            {
                pressable.OnKeyPress();
                return;
            }
            if (c is not IPointerClickHandler handler || !c.enabled || c.IsDestroyed) continue;
            if (c is Selectable s && !s.IsInteractable()) continue;
            handler.OnPointerClick(data);
            return;
        }
    }

    private void Collect(GameHost host, GameObject node)
    {
        if (!node.activeSelf || node.IsDestroyed) return;
        if (IsControl(host, node, out var rect)) controls.Add((node, rect));
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Collect(host, children[i]);
    }

    private static bool IsControl(GameHost host, GameObject node, out Rect rect)
    {
        rect = default;
        if (!node.activeInHierarchy) return false;
        bool answers = false;
        var components = node.Components;
        for (int i = 0; i < components.Count && !answers; i++)
        {
            var c = components[i];
            if (!c.enabled || c.IsDestroyed) continue;
            if (c is Selectable s) answers = s.IsInteractable();
            else if (c is IPointerClickHandler or IKeyPressable) answers = CanvasGroup.AllowsInteraction(node);
        }
        if (!answers || node.GetComponent<RectTransform>() is not { } rt) return false;
        rect = rt.worldRect;
        if (rect.width < 1f || rect.height < 1f) return false;
        // On screen, and not wholly cut away by a mask above it (a list scrolled past it).
        var visible = Rect.Intersect(rect, new Rect(0, 0, host.Screen.width, host.Screen.height));
        for (var up = node.Parent; up != null && visible.width > 0f && visible.height > 0f; up = up.Parent)
            if (up.GetComponent<RectMask>() is { enabled: true } && up.GetComponent<RectTransform>() is { } clip)
                visible = Rect.Intersect(visible, clip.worldRect);
        return visible.width >= 1f && visible.height >= 1f;
    }

    private static bool IsUnder(GameObject node, GameObject layer)
    {
        for (var up = node; up != null; up = up.Parent)
            if (up == layer) return true;
        return false;
    }
}
