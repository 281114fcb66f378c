namespace Peregon.Engine;

/// <summary>An asynchronous scene load: progress rises to 0.9 while building and reaches 1 once activated.</summary>
public sealed class SceneLoad : IWait
{
    internal IEnumerator<float>? steps;
    internal SceneLoad(Scene scene) { Scene = scene; }
    public Scene Scene { get; }
    public float progress { get; internal set; }
    /// <summary>While false, a built scene waits at progress 0.9 and is not activated.</summary>
    public bool allowSceneActivation { get; set; } = true;
    public bool isDone { get; internal set; }
    internal bool built;
    internal bool Additive;
    public bool KeepWaiting(FrameClock clock) => !isDone;
}
