namespace Peregon.Engine;

/// <summary>Something a routine can wait on: it resumes once KeepWaiting turns false.</summary>
public interface IWait
{
    bool KeepWaiting(FrameClock clock);
}
