using Peregon.Engine;

namespace Peregon.Game.Content.Line;

/// <summary>
/// Shows a lamp's glowing lens and halo (its child "glow") only while the lamp's light is on, so a
/// signal that switches its <see cref="LightSource"/> also changes its look. Sits on the light's object.
/// </summary>
public sealed class LampGlow : Component
{
    public LightSource? lamp;
    public SceneObject? glow;

    public override void Start()
    {
        lamp ??= GetComponent<LightSource>();
        glow ??= Node.Find("glow")?.Object;
        Apply();
    }

    public override void LateUpdate() => Apply();

    private void Apply()
    {
        if (lamp is null || glow is null) return;
        bool on = lamp.Enabled;
        if (glow.ActiveSelf != on) glow.SetActive(on);
    }
}
