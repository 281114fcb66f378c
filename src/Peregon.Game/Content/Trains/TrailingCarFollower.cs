using Peregon.Engine;

namespace Peregon.Game.Content.Trains;

/// <summary>
/// Lets the trailing car follow the track on its own through curves: the train moves as one rigid
/// body, so in a bend the second car would cut the corner. This slot takes its pose from the path
/// the head has already run, the slot's distance behind it. Straight running looks the same as the
/// rigid train. No rule reads the trailing car's place.
/// </summary>
public sealed class TrailingCarFollower : Component
{
    private const float SampleSpacing = 0.5f;
    private const int Capacity = 256;

    /// <summary>The train's head node whose path is followed.</summary>
    public Node? head;

    private readonly Vec3[] path = new Vec3[Capacity];
    private int count, newest = -1;
    private Vec3 restLocal;
    private bool following;

    public override void LateUpdate()
    {
        if (head is null) return;
        Vec3 p = head.position;
        if (count == 0 || (p - path[newest]).sqrMagnitude > 100f)
        {
            // Fresh start, or the train was put somewhere else: begin a new path.
            Reset(p);
            return;
        }
        if ((p - path[newest]).magnitude >= SampleSpacing)
        {
            newest = (newest + 1) % Capacity;
            path[newest] = p;
            if (count < Capacity) count++;
        }
        if (!following)
        {
            // Until the train moves, the slot stays wherever the scene or the hand-over put it.
            restLocal = Node.localPosition;
            if (count < 2) return;
            following = true;
        }
        float behind = -restLocal.x;
        if (behind <= 0) return;

        // Walk back along the recorded path, starting from the head's exact place.
        float left = behind;
        Vec3 a = p;
        for (int i = 0; i < count; i++)
        {
            Vec3 b = path[(newest - i + Capacity) % Capacity];
            float seg = (a - b).magnitude;
            if (seg >= left && seg > 1e-5f)
            {
                Vec3 at = Vec3.LerpUnclamped(a, b, left / seg);
                Vec3 dir = (a - b) / seg;
                float yaw = MathF.Atan2(-dir.z, dir.x) * Mathf.Rad2Deg;
                Node.position = new Vec3(at.x, p.y + restLocal.y * head.lossyScale.y, at.z);
                Node.rotation = Quat.Euler(0, yaw, 0);
                return;
            }
            left -= seg;
            a = b;
        }
        // Not enough path yet (just started): stay where the rigid train puts the slot.
        Node.localPosition = restLocal;
        Node.localRotation = Quat.identity;
    }

    private void Reset(Vec3 p)
    {
        count = 1;
        newest = 0;
        path[0] = p;
        if (following)
        {
            Node.localPosition = restLocal;
            Node.localRotation = Quat.identity;
        }
        following = false;
    }
}
