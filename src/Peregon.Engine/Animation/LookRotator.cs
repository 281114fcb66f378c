namespace Peregon.Engine;

/// <summary>
/// Drag to look: while enabled, dragging the pointer turns its node about its start rotation, yaw
/// about y and pitch about x, within the given ranges, easing towards the target.
/// </summary>
public sealed class LookRotator : Component
{
    /// <summary>Full range in degrees: x for pitch, y for yaw.</summary>
    public Vec2 rotationRange = new(70, 360);
    /// <summary>Degrees per screen pixel dragged.</summary>
    public float rotationSpeed = 0.25f;
    /// <summary>Seconds to close most of the gap to the target angle; 0: at once.</summary>
    public float dampingTime = 0.15f;

    private Quat originalRotation;
    private bool haveOriginal;
    private Vec2 target;
    private Vec2 current;

    public Vec2 Angles => current;

    public override void Start() => CaptureOrigin();

    protected override void OnEnable() { if (!haveOriginal) CaptureOrigin(); }

    private void CaptureOrigin()
    {
        if (haveOriginal) return;
        originalRotation = Node.localRotation;
        haveOriginal = true;
    }

    public override void Update()
    {
        if (Input.PointerHeld)
        {
            var d = Input.PointerDelta;
            target.y += d.x * rotationSpeed;
            target.x += d.y * rotationSpeed;
        }
        if (rotationRange.y < 360) target.y = Mathf.Clamp(target.y, -rotationRange.y * 0.5f, rotationRange.y * 0.5f);
        target.x = Mathf.Clamp(target.x, -rotationRange.x * 0.5f, rotationRange.x * 0.5f);
        float k = dampingTime <= 0 ? 1f : 1f - MathF.Exp(-Time.deltaTime / dampingTime * 3f);
        current = new Vec2(current.x + (target.x - current.x) * k, current.y + (target.y - current.y) * k);
        Node.localRotation = originalRotation * Quat.Euler(current.x, current.y, 0);
    }
}
