namespace Peregon.Engine;

public sealed class RuntimeOptions
{
    public EnginePaths? Paths { get; init; }
    public int Seed { get; init; } = Environment.TickCount;
    public DateTime? LocalTime { get; init; }
    public HostBridge? Host { get; init; }
    public IWebTransport? Web { get; init; }
    public bool LogToConsole { get; init; } = true;
    /// <summary>The screen in pixels the UI is laid out for.</summary>
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
}
