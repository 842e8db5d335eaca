namespace Vantorel.Model;

public sealed class ElevatorLibrary : DataLibrary<ElevatorData>
{
    /// <summary>The standard car of the new-elevator award.</summary>
    public ElevatorData? elevator;
}
