namespace Vantorel.Engine;

/// <summary>What few tweens have (a target, callbacks, a sequence's timeline) lives apart and is pooled.</summary>
internal sealed class TweenExtras
{
    public object? target;
    public GameObject? targetObject;
    public SceneComponent? targetComponent;
    public Action? onComplete;
    public Action? onKill;
    public Action? onUpdate;
    public SequenceData? sequence;

    public bool TargetDestroyed =>
        (targetObject != null && targetObject.IsDestroyed) || (targetComponent != null && targetComponent.IsDestroyed);

    public void Clear()
    {
        target = null;
        targetObject = null;
        targetComponent = null;
        onComplete = null;
        onKill = null;
        onUpdate = null;
        sequence = null;
    }
}
