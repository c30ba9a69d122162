namespace ArTolvik.Platform.Audio;

/// <summary>
/// Background music: streamed and looping by default, paused while the app is in the background and
/// resumed when it returns, if it was playing.
/// </summary>
public sealed class MusicSource : AudioSource
{
    private bool pausedByApp;
    private Engine? engine;

    public MusicSource()
    {
        Streaming = true;
        Loop = true;
        PlayOnAwake = false;
    }

    protected internal override void Awake()
    {
        engine = GameObject.Engine;
        engine.Paused += OnAppPaused;
    }

    protected internal override void OnDestroy()
    {
        if (engine is not null) engine.Paused -= OnAppPaused;
        base.OnDestroy();
    }

    private void OnAppPaused(bool paused)
    {
        if (paused && IsPlaying)
        {
            Pause();
            pausedByApp = true;
        }
        else if (!paused && pausedByApp)
        {
            pausedByApp = false;
            UnPause();
        }
    }
}
