namespace Peregon.Engine;

/// <summary>A cube map the scene is rendered into for reflections; the quality level sets its size.</summary>
public sealed class CubeTarget
{
    public CubeTarget(string name) { Name = name; }
    public string Name { get; }
    /// <summary>Bumped each time a render into it is asked for.</summary>
    public int RenderRequests { get; private set; }
    public void RequestRender() => RenderRequests++;
}
