namespace Vantorel;

/// <summary>The player's progress (unlocked buildings, best scores), and optionally one running building.</summary>
public sealed class PlayerData
{
    public bool isHaveSaveBuilding;
    public BuildingSavaData buildingSavaData = new();
    public List<BuildingData> unLockBuilding = new();
    public List<BuildingData> buildings = new();
    public List<int> maxScores = new();

    public PlayerData() { }

    public PlayerData(GameManager gameManager)
    {
        if (gameManager.buildingSavaData != null)
        {
            buildingSavaData = gameManager.buildingSavaData;
            isHaveSaveBuilding = true;
        }
        foreach (var b in gameManager.unLockBuilding)
            if (b != null) unLockBuilding.Add(b);
        foreach (var (building, score) in gameManager.scores)
        {
            buildings.Add(building);
            maxScores.Add(score);
        }
    }

    /// <summary>
    /// Mends a record read from a file; true when anything changed. Scores stay paired with their
    /// buildings by index: an unknown building drops only its own score, and a building without a score
    /// is dropped (it keeps 0). A saved building that cannot be rebuilt is dropped alone.
    /// </summary>
    internal bool Repair()
    {
        bool changed = false;
        unLockBuilding ??= new List<BuildingData>();
        buildings ??= new List<BuildingData>();
        maxScores ??= new List<int>();
        changed |= unLockBuilding.RemoveAll(b => b == null) > 0;

        var keptBuildings = new List<BuildingData>();
        var keptScores = new List<int>();
        int pairs = Math.Min(buildings.Count, maxScores.Count);
        if (buildings.Count != maxScores.Count) changed = true;
        for (int i = 0; i < pairs; i++)
        {
            if (buildings[i] == null)
            {
                changed = true;
                continue;
            }
            int score = maxScores[i];
            if (score < 0)
            {
                score = 0;
                changed = true;
            }
            keptBuildings.Add(buildings[i]);
            keptScores.Add(score);
        }
        buildings = keptBuildings;
        maxScores = keptScores;

        if (buildingSavaData == null)
        {
            changed |= isHaveSaveBuilding;
            buildingSavaData = new BuildingSavaData();
            isHaveSaveBuilding = false;
        }
        else if (isHaveSaveBuilding)
        {
            if (!buildingSavaData.Repair(ref changed))
            {
                isHaveSaveBuilding = false;
                changed = true;
            }
        }
        return changed;
    }
}
