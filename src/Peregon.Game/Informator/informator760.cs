using Peregon.Engine;
using Peregon.Game.Core;
using Peregon.Game.Depot;
using Peregon.Game.Frontend;

namespace Peregon.Game.Informator;

/// <summary>Writes the terminal station of the chosen line into the 81-760's two destination labels, once.</summary>
public sealed class informator760 : Component
{
    public WorldLabel? GenText, secondText;
    public Control_angar? ctrl_angar;

    public override void Start()
    {
        if (ctrl_angar is null) return;
        int line = ctrl_angar.lineIndex;
        if (!LineTables.Has(line)) return;
        // The line's terminal; the English name where the Chinese texts are chosen.
        string text = LineTables.Terminal(line, Lang.IsChinese(Runtime.Settings));
        if (GenText is not null) GenText.Text = text;
        if (secondText is not null) secondText.Text = text;
    }
}
