namespace Vantorel;

public sealed class HumanSavaData
{
    public string dataID = "";
    public string roomID = "";
    public int patternIndex;
    public List<int> targets = new();
    public PassengerSavaData passenegr = new();

    public HumanSavaData() { }

    public HumanSavaData(Human human) => throw new NotImplementedException();

    /// <summary>The restored human, or nothing when the saved record names what the game no longer has.</summary>
    public Human? GetHuman() => throw new NotImplementedException();
}
