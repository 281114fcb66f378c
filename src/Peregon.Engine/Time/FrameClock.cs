namespace Peregon.Engine;

/// <summary>
/// The one clock of a launch: frame seconds, time since launch, time since the last scene load and
/// the local date and time. The host advances it once per frame; the harness can drive and set it.
/// </summary>
public sealed class FrameClock
{
    private DateTime localBase;
    private double launchSeconds;
    private double levelLoadAt;
    private double localBaseAt;

    public FrameClock(DateTime? localNow = null)
    {
        localBase = localNow ?? DateTime.Now;
    }

    /// <summary>Game seconds the current frame stands for: the real frame seconds times <see cref="timeScale"/>.</summary>
    public float deltaTime { get; private set; }
    /// <summary>Real seconds of the current frame, whatever the time scale (screens that stay alive during a pause use it).</summary>
    public float unscaledDeltaTime { get; private set; }
    /// <summary>
    /// How fast game time runs against real time: 1 normally, 0 while the game is paused (game time,
    /// routines, invocations and the sound players' clocks stand still). A scene load sets it back to 1.
    /// </summary>
    public float timeScale
    {
        get => scale;
        set => scale = float.IsNaN(value) || value < 0 ? 0 : value;
    }
    private float scale = 1f;
    /// <summary>Seconds since launch.</summary>
    public float time => (float)launchSeconds;
    public double timeAsDouble => launchSeconds;
    /// <summary>Seconds since launch at the real frame rate, counted on while the game is paused.</summary>
    public double unscaledTime { get; private set; }
    /// <summary>Seconds since the last scene was loaded.</summary>
    public float timeSinceLevelLoad => (float)(launchSeconds - levelLoadAt);
    public long frameCount { get; private set; }
    /// <summary>The local date and time: the set base plus the game seconds since it was set.</summary>
    public DateTime Now => localBase.AddSeconds(launchSeconds - localBaseAt);

    public void Advance(float seconds)
    {
        if (seconds < 0 || float.IsNaN(seconds)) seconds = 0;
        unscaledDeltaTime = seconds;
        unscaledTime += seconds;
        deltaTime = seconds * scale;
        launchSeconds += deltaTime;
        frameCount++;
    }

    /// <summary>Sets the local date and time as it reads now; it then runs on with the game clock.</summary>
    public void SetLocalTime(DateTime now)
    {
        localBase = now;
        localBaseAt = launchSeconds;
    }

    internal void MarkLevelLoaded() => levelLoadAt = launchSeconds;
}
