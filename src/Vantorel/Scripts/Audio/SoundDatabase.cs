namespace Vantorel;

/// <summary>The sounds the game plays: the background music, the arrival chime and the sound of a passenger losing patience.</summary>
public sealed class SoundDatabase : DataAsset
{
    public SoundData? bgm;
    public SoundData? arrive;
    public SoundData? angry;
}
