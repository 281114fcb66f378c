using Peregon.Engine;

namespace Peregon.Game.Publisher;

/// <summary>The unlock-now buttons of the depot's locked-train panel: each asks the bridge for a rewarded video.</summary>
public class allow_acces : Component
{
    public Button? first_allow;
    public Button? second_allow;

    /// <summary>The completion action these buttons hand the bridge: it does nothing. One object, made once.</summary>
    private static readonly Action nothing = () => { };

    public override void Start()
    {
        first_allow?.onClick.AddListener(onAllow);
        second_allow?.onClick.AddListener(onAllow);
    }

    public void onAllow()
    {
        AdManager.instance.ShowVideo(nothing);
    }
}
