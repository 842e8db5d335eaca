namespace Vantorel.Model;

/// <summary>Asks for a trip to the human's target slot <see cref="index"/>, with the kind's patience.</summary>
public sealed class ToHome_PassengerPattern : HumanPattern
{
    public int index;

    public override void Execute(Human human)
    {
        // A slot the human does not have holds no floor: the request ends without effect, like an empty slot.
        var target = index >= 0 && index < human.targets.Count ? human.targets[index] : null;
        human.CreatPassenegr(human.data.DrawPatient(), target);
    }

    public override void Validate(DesignerDataCheck check)
    {
        if (!check.FirstVisit(this)) return;
        check.Require(index >= 0, this, nameof(index), $"{index} names no target slot");
    }
}
