namespace Vantorel;

/// <summary>One sound of the game: its clip variants, volume and pitch spread.</summary>
public sealed class SoundData : DataAsset
{
    /// <summary>The variants of the sound; the music uses the first.</summary>
    public AudioClip[] clips = Array.Empty<AudioClip>();
    public float volume = 1f;
    public bool randomizePitch;
    public float minPitch = 0.9f;
    public float maxPitch = 1.1f;
}
