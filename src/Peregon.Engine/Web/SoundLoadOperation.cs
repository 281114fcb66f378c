namespace Peregon.Engine;

/// <summary>A sound file load; the clip is null when the load failed.</summary>
public sealed class SoundLoadOperation : IWait
{
    public bool isDone { get; internal set; }
    public SoundClip? clip { get; internal set; }
    public string error { get; internal set; } = "";
    public bool KeepWaiting(FrameClock clock) => !isDone;
}
