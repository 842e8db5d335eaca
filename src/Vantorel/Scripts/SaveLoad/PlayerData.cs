namespace Vantorel;

/// <summary>The player's progress, and optionally one running building.</summary>
public sealed class PlayerData
{
    public bool isHaveSaveBuilding;
    public BuildingSavaData buildingSavaData = new();
    public List<BuildingData> unLockBuilding = new();
    public List<BuildingData> buildings = new();
    public List<int> maxScores = new();

    public PlayerData() { }

    public PlayerData(GameManager gameManager) => throw new NotImplementedException();
}
