namespace Peregon.Engine;

/// <summary>A view into the scene, looking along its node's +z. A camera with a cube target renders the six faces around it.</summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClip = 0.1f;
    public float farClip = 1000f;
    public Color clearColor = Color.black;
    /// <summary>Among enabled cameras, the highest depth is drawn last (on top).</summary>
    public float depth;
    /// <summary>When set, the camera renders into this cube map instead of the screen.</summary>
    public CubeTarget? cubeTarget;
}
