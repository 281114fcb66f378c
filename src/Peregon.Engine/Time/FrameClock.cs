namespace Peregon.Engine;

/// <summary>
/// The one clock of a launch: frame seconds, time since launch, time since the last scene load and
/// the local date and time. The host advances it once per frame; the harness can drive and set it.
/// <para>
/// The local date and time comes from one of two places. Read from outside (the computer's clock in
/// the window), it is the outside clock as it reads now: a long frame, the cap on frame seconds or a
/// faster game clock never moves it away. Started at a given moment (the harness), it runs on with
/// the game seconds, so a test controls it frame by frame. Either way <see cref="SetLocalTime"/> sets
/// what it reads now, and it runs on from there.
/// </para>
/// </summary>
public sealed class FrameClock
{
    private readonly Func<DateTime>? outside;
    private TimeSpan outsideOffset;
    private DateTime localBase;
    private double localBaseAt;
    private double launchSeconds;
    private double levelLoadAt;

    /// <summary>The local date and time read from the computer's clock.</summary>
    public FrameClock() : this(static () => DateTime.Now) { }

    /// <summary>The local date and time read from <paramref name="localClock"/> each time it is asked for.</summary>
    public FrameClock(Func<DateTime> localClock)
    {
        outside = localClock ?? throw new ArgumentNullException(nameof(localClock));
    }

    /// <summary>The local date and time starting at <paramref name="localStart"/> and running with the game seconds.</summary>
    public FrameClock(DateTime localStart)
    {
        localBase = localStart;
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

    /// <summary>The local date and time now.</summary>
    public DateTime Now => outside is not null ? outside() + outsideOffset : localBase.AddSeconds(launchSeconds - localBaseAt);

    public void Advance(float seconds)
    {
        if (seconds < 0 || float.IsNaN(seconds)) seconds = 0;
        unscaledDeltaTime = seconds;
        unscaledTime += seconds;
        deltaTime = seconds * scale;
        launchSeconds += deltaTime;
        frameCount++;
    }

    /// <summary>Sets the local date and time as it reads now; it then runs on as before, from there.</summary>
    public void SetLocalTime(DateTime now)
    {
        if (outside is not null)
        {
            outsideOffset = now - outside();
            return;
        }
        localBase = now;
        localBaseAt = launchSeconds;
    }

    internal void MarkLevelLoaded() => levelLoadAt = launchSeconds;
}
