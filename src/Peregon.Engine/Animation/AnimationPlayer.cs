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

    internal float Length => Math.Max(PositionKeys.Count > 0 ? PositionKeys[^1].time : 0, RotationKeys.Count > 0 ? RotationKeys[^1].time : 0);

    internal void Sample(float t)
    {
        if (PositionKeys.Count > 0) Target.localPosition = SampleKeys(PositionKeys, t, Vec3.LerpUnclamped);
        if (RotationKeys.Count > 0) Target.localRotation = SampleKeys(RotationKeys, t, Quat.Slerp);
    }

    private static T SampleKeys<T>(List<(float time, T value)> keys, float t, Func<T, T, float, T> lerp)
    {
        if (t <= keys[0].time) return keys[0].value;
        for (int i = 1; i < keys.Count; i++)
        {
            if (t > keys[i].time) continue;
            var (t0, v0) = keys[i - 1];
            var (t1, v1) = keys[i];
            float u = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
            // Ease in and out, as a door slides.
            u = u * u * (3f - 2f * u);
            return lerp(v0, v1, u);
        }
        return keys[^1].value;
    }
}

/// <summary>A named state: tracks played together from time 0 to their last key.</summary>
public sealed class AnimationState
{
    public AnimationState(string name) { Name = name; }
    public string Name { get; }
    public List<AnimationTrack> Tracks { get; } = new();
    public float Length
    {
        get
        {
            float l = 0;
            foreach (var t in Tracks) l = Math.Max(l, t.Length);
            return l;
        }
    }
    public AnimationTrack Track(Node target)
    {
        var t = new AnimationTrack(target);
        Tracks.Add(t);
        return t;
    }
}

/// <summary>Plays named states; a state that is started runs to its end and holds its last pose.</summary>
public sealed class AnimationPlayer : Component
{
    private readonly Dictionary<string, AnimationState> states = new(StringComparer.Ordinal);
    private AnimationState? current;
    private float time;

    public AnimationState AddState(string name)
    {
        var s = new AnimationState(name);
        states[name] = s;
        return s;
    }

    public bool HasState(string name) => states.ContainsKey(name);
    public IEnumerable<string> StateNames => states.Keys;
    public string? CurrentState => current?.Name;
    public bool IsPlaying => current is not null && time < current.Length;

    /// <summary>Starts a state from its beginning; an unknown name is logged and ignored.</summary>
    public void Play(string name)
    {
        if (!states.TryGetValue(name, out var s))
        {
            Object.Runtime?.Log.Error($"animation state \"{name}\" not found on \"{Object.Name}\"");
            return;
        }
        current = s;
        time = 0;
        foreach (var t in s.Tracks) t.Sample(0);
    }

    public override void Update()
    {
        if (current is null || time >= current.Length) return;
        time = Math.Min(current.Length, time + Time.deltaTime);
        // Frame seconds summed in floats fall a hair short of the length; that is the end.
        if (current.Length - time < 1e-5f) time = current.Length;
        foreach (var t in current.Tracks) t.Sample(time);
    }
}
