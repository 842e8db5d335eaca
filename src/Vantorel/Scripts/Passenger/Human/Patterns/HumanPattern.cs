using System.Text.Json.Serialization;

namespace Vantorel.Model;

/// <summary>A routine step run on one human: at its entry or at a planned tick of the day.</summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "$type")]
[JsonDerivedType(typeof(AddWeight_HumanPattern), nameof(AddWeight_HumanPattern))]
[JsonDerivedType(typeof(CreateHuman_HumanPattern), nameof(CreateHuman_HumanPattern))]
[JsonDerivedType(typeof(OverToday_HumanPattern), nameof(OverToday_HumanPattern))]
[JsonDerivedType(typeof(PatternGroup_HumanPattern), nameof(PatternGroup_HumanPattern))]
[JsonDerivedType(typeof(ResetTarget_HumanPattern), nameof(ResetTarget_HumanPattern))]
[JsonDerivedType(typeof(ToFirst_HumanPattern), nameof(ToFirst_HumanPattern))]
[JsonDerivedType(typeof(ToHome_PassengerPattern), nameof(ToHome_PassengerPattern))]
public abstract class HumanPattern : DataAsset
{
    public abstract void Execute(Human human);

    /// <summary>The load-time check of this step.</summary>
    public virtual void Validate(DesignerDataCheck check) => check.FirstVisit(this);
}
