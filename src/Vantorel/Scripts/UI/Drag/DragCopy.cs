namespace Vantorel.UI;

/// <summary>
/// The floating copy of a dragged item. It remembers the item it stands for and goes when the left
/// button is up: released anywhere, inside the window or out of it, or lost on the way. Subclasses
/// (a copy with a drop of its own) override <see cref="Init"/> and the per-frame update.
/// </summary>
public class DragCopy : SceneComponent
{
    public Draggable? draggable;

    public virtual void Init(Draggable draggable) => this.draggable = draggable;

    protected override void Update()
    {
        // The item it stood for is gone (its list was cleared, its page left): so is the copy.
        if (draggable == null || draggable.IsDestroyed || !Host.Input.GetMouseButton(MouseButton.Left)) Destroy(gameObject);
    }
}
