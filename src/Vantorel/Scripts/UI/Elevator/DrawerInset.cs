using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// Makes room for a drawer at the right edge of an area: the area's right edge gives way by as much
/// of the menu as is out, plus the handle, so that the drawer never covers what the area shows (the
/// cars in their shafts stay in sight and can be clicked while the panel is open).
/// </summary>
public sealed class DrawerInset : SceneComponent
{
    /// <summary>The area that gives way.</summary>
    public RectTransform? area;
    /// <summary>The sliding menu, whose pivot's x says how far it is out.</summary>
    public RectTransform? menu;
    /// <summary>Always kept free for the handle.</summary>
    public float handleWidth;

    private float baseRight;
    private float shownRight = float.NaN;

    protected override void Awake()
    {
        if (area != null) baseRight = area.offsetMax.X;
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (area == null || menu == null) return;
        float open = Math.Clamp(menu.pivot.X, 0f, 1f);
        float right = baseRight - handleWidth - menu.rect.width * open;
        if (right == shownRight) return;
        shownRight = right;
        area.offsetMax = new Vector2(right, area.offsetMax.Y);
    }
}
