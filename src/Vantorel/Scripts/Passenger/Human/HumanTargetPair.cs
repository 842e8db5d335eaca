namespace Vantorel.Model;

/// <summary>A named group of floor kinds, kept for the designers.</summary>
public sealed class HumanTargetPair
{
    public string id = "";
    public List<FloorData> targets = new();
}
