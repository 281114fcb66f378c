using Peregon.Engine;

namespace Peregon.Game.Content.Ui;

/// <summary>
/// The switch of the run screen's informing panels (score, systems, compressor): a tap on its button,
/// or its key, hides them from sight and touch and the next shows them again. The panels keep their
/// own shown state, which the run sets; the switch only fades them out over it, so the controls are
/// never touched.
/// </summary>
public sealed class InfoPanels : Component
{
    public List<SceneObject> panels = new();
    public bool shown = true;

    public override void Start()
    {
        GetComponent<Button>()?.onClick.AddListener(Toggle);
        Apply();
    }

    public void Toggle()
    {
        shown = !shown;
        Apply();
    }

    private void Apply()
    {
        foreach (var p in panels)
        {
            var group = p.GetComponent<CanvasGroup>() ?? p.AddComponent<CanvasGroup>();
            group.alpha = shown ? 1f : 0f;
            group.blocksRaycasts = shown;
            group.interactable = shown;
        }
    }
}
