namespace Vantorel;

/// <summary>Music and sounds. The sources come with the audio backend; the model only stops the music.</summary>
public sealed class AudioManager : SceneComponent
{
    private static AudioManager? _instance;
    private bool bgmPlaying;

    /// <summary>The audio manager of the running scene, or nothing when the scene has none.</summary>
    public static AudioManager? Instance
    {
        get
        {
            if (_instance == null || _instance.IsDestroyed || _instance.gameObject.Scene?.Host != GameHost.Current)
            {
                _instance = GameHost.Current.Scene.FindObjectOfType<AudioManager>();
                _instance?.Init();
            }
            return _instance;
        }
    }

    public bool IsBGMPlaying => bgmPlaying;

    public void Init() => PlayBGM();

    public void PlayBGM() => bgmPlaying = true;

    public void StopBGM() => bgmPlaying = false;
}
