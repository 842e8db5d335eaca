namespace Vantorel;

/// <summary>The root of the save file.</summary>
public sealed class SavaData
{
    public const string FileName = "VantorelSaveData.json";

    public PlayerData playerData = new();
    public float version = 1f;

    public static void SaveGame(GameManager gameManager) => throw new NotImplementedException();

    public static SavaData? LoadGame() => throw new NotImplementedException();
}
