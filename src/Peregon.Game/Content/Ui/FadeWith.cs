using Peregon.Engine;

namespace Peregon.Game.Content.Ui;

/// <summary>
/// Scene glue: the graphics listed here take the alpha of a source graphic each frame, so a caption
/// drawn beside a picture fades with it (the intro's name under its emblem).
/// </summary>
public sealed class FadeWith : Component
{
    public Graphic? source;
    public List<Graphic> targets = new();

    public override void LateUpdate()
    {
        if (source is null) return;
        float a = source.color.a;
        foreach (var t in targets) t.color = t.color.WithAlpha(a);
    }
}
