using System.Text.Json.Serialization;

namespace Vantorel.Model;

/// <summary>A scripted change of the building, one taken from the queue per in-game day. The base does nothing.</summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "$type")]
[JsonDerivedType(typeof(BuildingAction), nameof(BuildingAction))]
[JsonDerivedType(typeof(CreateFloor_BuildingAction), nameof(CreateFloor_BuildingAction))]
[JsonDerivedType(typeof(ActionGroup_BuildingAction), nameof(ActionGroup_BuildingAction))]
[JsonDerivedType(typeof(RepeatAction_BuildingAction), nameof(RepeatAction_BuildingAction))]
public class BuildingAction : DataAsset
{
    public virtual void Execute(Building building) { }

    /// <summary>The floor kinds this action will add, in order; nothing when it never ends.</summary>
    public virtual List<FloorData>? GetFloors() => new();

    /// <summary>The load-time check of this action.</summary>
    public virtual void Validate(DesignerDataCheck check) => check.FirstVisit(this);

    /// <summary>
    /// Appends the floors this action adds; false when the preview ends inside it (a repeat that never
    /// ends), so that whatever would come after it is not shown.
    /// </summary>
    internal virtual bool CollectFloors(List<FloorData> into) => true;

    /// <summary>Whether running this action adds a floor somewhere in its unfolding.</summary>
    internal virtual bool AddsFloor(HashSet<BuildingAction> visited) => false;

    /// <summary>The actions this one puts into the queue.</summary>
    internal virtual IEnumerable<BuildingAction> Inner => Array.Empty<BuildingAction>();

    /// <summary>Whether this action reaches itself through the actions it holds (it would unfold for ever).</summary>
    internal bool ContainsItself()
    {
        var seen = new HashSet<BuildingAction>(ReferenceEqualityComparer.Instance);
        var stack = new Stack<BuildingAction>(Inner);
        while (stack.Count > 0)
        {
            var a = stack.Pop();
            if (a == null) continue;
            if (ReferenceEquals(a, this)) return true;
            if (!seen.Add(a)) continue;
            foreach (var inner in a.Inner) stack.Push(inner);
        }
        return false;
    }
}
