namespace Vantorel;

/// <summary>
/// The one long-lived object: the cross-page state, the current building and its page, the best
/// scores. It survives page changes and hosts the routines that must outlive pages.
/// </summary>
public sealed class GameManager : SceneComponent
{
    private static GameManager? _instance;

    public BuildingData? buildingData;
    public BuildingSavaData? buildingSavaData;
    public static Building? buildingNow;
    public static BuildingUIManager? buildingUINow;
    public GameObject? topCanva;
    public List<BuildingData> unLockBuilding = new();
    public bool isLoad;
    public bool isOnGame;
    public Dictionary<BuildingData, int> scores = new();
    /// <summary>When set (the launcher's --time), a new level's clock starts here instead of at its record's start time.</summary>
    public LevelStart? levelStart;

    /// <summary>The game manager of the running scene, found on first use or made, and kept across scenes.</summary>
    public static GameManager Instance
    {
        get
        {
            if (_instance == null || _instance.IsDestroyed || _instance.gameObject.Scene?.Host != GameHost.Current)
            {
                var found = GameHost.Current.Scene.FindObjectOfType<GameManager>();
                if (found == null)
                {
                    var go = new GameObject(nameof(GameManager));
                    found = go.AddComponent<GameManager>();
                    GameHost.Current.Scene.DontDestroyOnLoad(go);
                }
                _instance = found;
            }
            return _instance;
        }
    }

    public void SetOnGame(bool isOnGame)
    {
        this.isOnGame = isOnGame;
        TimeManager.Instance.isTimeMove = isOnGame;
    }

    public void SetMaxScore(BuildingData buildingData, int score)
    {
        if (!scores.TryGetValue(buildingData, out int best) || best < score) scores[buildingData] = score;
    }

    public void Save(Building building) => SetMaxScore(building.data, building.arrivePassengerCount);
}
