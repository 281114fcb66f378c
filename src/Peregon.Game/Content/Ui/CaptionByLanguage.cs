using Peregon.Engine;

namespace Peregon.Game.Content.Ui;

/// <summary>
/// Scene glue for a caption of the scene's own (not one a component translates): at the end of the
/// scene's first frame, once every component has started (and the menu has stored its language), the
/// caption takes the text the language rule selects.
/// </summary>
public sealed class CaptionByLanguage : Component
{
    public string russian = "";
    public string chinese = "";

    public CaptionByLanguage Set(string ru, string zh)
    {
        russian = ru;
        chinese = zh;
        return this;
    }

    public static void On(Label label, string ru, string zh) => label.Object.AddComponent<CaptionByLanguage>().Set(ru, zh);

    public override void LateUpdate()
    {
        var label = Object.GetComponent<Label>();
        if (label is not null) label.Text = Frontend.Lang.Pick(Settings, russian, chinese);
        Enabled = false;
    }
}
