using Peregon.Engine;

namespace Peregon.Game.Content.Ui;

/// <summary>
/// Shows and hides other objects together with its own: scene glue that lets a screen built on a
/// canvas of its own count as part of another object (the run screen as the depot UI's run element).
/// The targets should start with the state of this object; from then on they follow it.
/// </summary>
public sealed class ShownWith : Component
{
    public List<SceneObject> targets = new();

    protected override void OnEnable()
    {
        foreach (var t in targets) t.SetActive(true);
    }

    protected override void OnDisable()
    {
        foreach (var t in targets) t.SetActive(false);
    }
}
