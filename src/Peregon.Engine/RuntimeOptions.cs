namespace Peregon.Engine;

public sealed class RuntimeOptions
{
    public EnginePaths? Paths { get; init; }
    public int Seed { get; init; } = Environment.TickCount;
    /// <summary>When set, the local date and time starts here and runs with the game seconds (the harness).</summary>
    public DateTime? LocalTime { get; init; }
    /// <summary>Where the local date and time is read from when <see cref="LocalTime"/> is not set; the computer's clock when null.</summary>
    public Func<DateTime>? LocalClock { get; init; }
    public HostBridge? Host { get; init; }
    public IWebTransport? Web { get; init; }
    public bool LogToConsole { get; init; } = true;
    /// <summary>The screen in pixels the UI is laid out for.</summary>
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
}
