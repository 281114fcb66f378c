/*
 * Poses a node from keyed values: the chainable Position and Rotation calls append keys, and
 * Sample eases between the two keys around a time and writes the target. Nothing sorts the keys,
 * so add them in rising time order.
 */
namespace Peregon.Engine;

/// <summary>One animated property: a node's local position or rotation between keys over time.</summary>
public sealed class AnimationTrack
{
    public AnimationTrack(Node target) { Target = target; }
    public Node Target { get; }
    public List<(float time, Vec3 position)> PositionKeys { get; } = new();
    public List<(float time, Quat rotation)> RotationKeys { get; } = new();

    public AnimationTrack Position(float time, Vec3 p) { PositionKeys.Add((time, p)); return this; }
    public AnimationTrack Rotation(float time, Quat r) { RotationKeys.Add((time, r)); return this; }

    /// <summary>
    /// Takes each list's last key as its latest; a track without keys gives 0.
    /// </summary>
    internal float Length => Math.Max(PositionKeys.Count > 0 ? PositionKeys[^1].time : 0, RotationKeys.Count > 0 ? RotationKeys[^1].time : 0);

    internal void Sample(float t)
    {
        // An empty list leaves that property of the node untouched.
        if (PositionKeys.Count > 0) Target.localPosition = SampleKeys(PositionKeys, t, Vec3.LerpUnclamped);
        if (RotationKeys.Count > 0) Target.localRotation = SampleKeys(RotationKeys, t, Quat.Slerp);
    }

    private static T SampleKeys<T>(List<(float time, T value)> keys, float t, Func<T, T, float, T> lerp)
    {
        if (t <= keys[0].time) return keys[0].value;
        for (int i = 1; i < keys.Count; i++)
        {
            // Where two keys share a time, the value jumps from the first to the second just after
            // it.
            if (t > keys[i].time) continue;
            var (t0, v0) = keys[i - 1];
            var (t1, v1) = keys[i];
            // Keys at 0 and 2 sampled at 0.5 give 0.25, eased below to about 0.156.
            float u = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
            // Ease in and out, as a door slides.
            u = u * u * (3f - 2f * u);
            return lerp(v0, v1, u);
        }
        return keys[^1].value;
    }
}
