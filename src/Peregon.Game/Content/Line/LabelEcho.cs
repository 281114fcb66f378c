using Peregon.Engine;

namespace Peregon.Game.Content.Line;

/// <summary>Repeats the text of another label (the station's name board) on this object's label.</summary>
public sealed class LabelEcho : Component
{
    public WorldLabel? source;
    private WorldLabel? own;
    private string? last;

    public override void Start() => own = GetComponent<WorldLabel>();

    public override void LateUpdate()
    {
        if (source is null || own is null) return;
        string text = source.Text;
        if (ReferenceEquals(text, last)) return;
        last = text;
        own.Text = text;
    }
}
