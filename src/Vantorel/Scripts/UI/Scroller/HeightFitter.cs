using Vantorel.Engine.UI;

namespace Vantorel;

/// <summary>Keeps one rectangle as tall as another (the floor container) as floors are added.</summary>
public sealed class HeightFitter : SceneComponent
{
    private Building? building;
    public RectTransform? rect;
    public RectTransform? targetRect;

    public void Init(Building building) => this.building = building;
}
