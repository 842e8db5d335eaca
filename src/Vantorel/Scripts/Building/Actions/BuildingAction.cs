using System.Text.Json.Serialization;

namespace Vantorel;

/// <summary>A scripted change of the building, one taken from the queue per in-game day. The base does nothing.</summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "$type")]
[JsonDerivedType(typeof(BuildingAction), nameof(BuildingAction))]
[JsonDerivedType(typeof(CreateFloor_BuildingAction), nameof(CreateFloor_BuildingAction))]
[JsonDerivedType(typeof(ActionGroup_BuildingAction), nameof(ActionGroup_BuildingAction))]
[JsonDerivedType(typeof(RepeatAction_BuildingAction), nameof(RepeatAction_BuildingAction))]
public class BuildingAction : DataAsset
{
    public virtual void Execute(Building building) { }

    public virtual List<FloorData>? GetFloors() => new();

    /// <summary>The load-time check of this action.</summary>
    public virtual void Validate(DesignerDataCheck check) => check.FirstVisit(this);
}
