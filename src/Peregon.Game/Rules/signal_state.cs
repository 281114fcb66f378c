using Peregon.Engine;
using Peregon.Game.Frontend;

namespace Peregon.Game.Rules;

/// <summary>Shows one signal on the run screen: its colour as a word and as an image, and the distance to it in metres.</summary>
public class signal_state : Component
{
    private static readonly Color GreenColor = new Color32(0, 159, 41, 255);
    private static readonly Color RedColor = new(1, 0, 0, 1);
    private static readonly Color PassedColor = new(0, 0, 0, 1);

    // "Word (n m)" for green and red in each language, one string per distance; the distances a
    // tunnel's signal is seen from are made ahead.
    private const int DistancesMadeAhead = 1024;
    private static readonly CachedText GreenRu = new("Зеленый (", " m)", DistancesMadeAhead);
    private static readonly CachedText GreenZh = new("Green (", " m)", DistancesMadeAhead);
    private static readonly CachedText RedRu = new("Красный (", " m)", DistancesMadeAhead);
    private static readonly CachedText RedZh = new("Red (", " m)", DistancesMadeAhead);

    public Label? mainText;
    public Image? mainImage;
    /// <summary>The signal whose lamps are read.</summary>
    public sign_control? ControlScript;
    /// <summary>The signal's node.</summary>
    public Node? signal_;
    /// <summary>The train's front marker.</summary>
    public Node? frontRadar;

    public override void Update()
    {
        if (signal_ is null || frontRadar is null) return;
        float f = frontRadar.position.x;
        float s = signal_.position.x;
        bool chinese = Lang.IsChinese(Settings);

        if (f <= s)
        {
            if (ControlScript is null) return;
            bool green = ControlScript.greenLight is not null && ControlScript.greenLight.Enabled;
            int metres = Mathf.RoundToInt(Vec3.Distance(frontRadar.position, signal_.position));
            var texts = green ? (chinese ? GreenZh : GreenRu) : (chinese ? RedZh : RedRu);
            if (mainText is not null) mainText.Text = texts.For(metres);
            if (mainImage is not null) mainImage.color = green ? GreenColor : RedColor;
        }
        else
        {
            if (mainText is not null) mainText.Text = chinese ? "Connection..." : "Запр. сост.";
            if (mainImage is not null) mainImage.color = PassedColor;
        }
    }
}
