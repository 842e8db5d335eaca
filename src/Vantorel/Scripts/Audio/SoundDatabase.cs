namespace Vantorel;

/// <summary>The sounds the game plays: the background music and the arrival chime.</summary>
public sealed class SoundDatabase : DataAsset
{
    public SoundData? bgm;
    public SoundData? arrive;
}
