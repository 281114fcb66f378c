namespace Peregon.Engine;

/// <summary>A light; on while the component is enabled. A directional light shines along its node's +z.</summary>
public sealed class LightSource : Component
{
    public LightKind kind = LightKind.Point;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;
    public float spotAngle = 60f;
}
