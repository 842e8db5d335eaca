namespace Vantorel;

public sealed class ToHome_PassengerPattern : HumanPattern
{
    public int index;

    public override void Execute(Human human) => human.CreatPassenegr(human.data.patient, human.targets[index]);
}
