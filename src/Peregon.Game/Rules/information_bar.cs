using Peregon.Engine;

namespace Peregon.Game.Rules;

/// <summary>
/// The running line of the run screen. For now it holds only what the line builder uses: the bar's
/// label and the hand-over of a new next-station text. The bar's scrolling comes with the run screen.
/// </summary>
public class information_bar : Component
{
    /// <summary>The bar's text.</summary>
    public Label? textForm;

    /// <summary>The text to scroll: the last next-station text.</summary>
    private string prevText = "";

    /// <summary>Takes the current text of <see cref="textForm"/> as the text to scroll from the next scroll on.</summary>
    public void updateLastText()
    {
        if (textForm is not null) prevText = textForm.Text;
    }
}
