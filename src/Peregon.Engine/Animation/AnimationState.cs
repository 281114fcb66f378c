namespace Peregon.Engine;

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
