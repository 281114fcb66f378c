namespace Peregon.Engine;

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
