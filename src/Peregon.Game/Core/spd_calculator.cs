using System.Globalization;
using Peregon.Engine;
using Peregon.Game.Depot;
using Peregon.Game.Models;

namespace Peregon.Game.Core;

/// <summary>
/// The speedometer: turns the train's speed into the km/h the driver sees, writes it into the speed
/// label and the three cab read-outs, and publishes it as <see cref="result_w"/>, the value the rules
/// judge.
/// </summary>
public class spd_calculator : Component
{
    private const int CachedUpTo = 100;

    /// <summary>"N km/h" for each whole value 0 to 100.</summary>
    private static readonly string[] LabelTexts = Table(n => n.ToString(CultureInfo.InvariantCulture) + " km/h");
    /// <summary>The cab read-outs: the number alone, and with the leading "0" they get at 10 km/h or less.</summary>
    private static readonly string[] CabTexts = Table(n => n.ToString(CultureInfo.InvariantCulture));
    private static readonly string[] CabTextsZero = Table(n => "0" + n.ToString(CultureInfo.InvariantCulture));

    /// <summary>The speed label; the station stop switches it between the run screen and the stop window.</summary>
    public Label? spdValueText;
    public WorldLabel? cabText;
    public WorldLabel? cabTextSecond;
    public WorldLabel? cabTextThird;
    /// <summary>The train motion, source of the speed.</summary>
    public train_controller? trs_control;
    private float calculatedWay;
    /// <summary>The displayed speed in km/h, capped but not rounded.</summary>
    public float result_w;

    private static string[] Table(Func<int, string> text)
    {
        var t = new string[CachedUpTo + 1];
        for (int i = 0; i <= CachedUpTo; i++) t[i] = text(i);
        return t;
    }

    public override void Update()
    {
        if (trs_control is null) return;
        float v = trs_control.expFloat;

        string model = Control_angar.currentTrain;
        // Each model's divisor and top reading; a string that names no model counts like the most.
        var counts = TrainCatalogue.ById(model) ?? TrainCatalogue.First;
        calculatedWay = v / counts.KmhDivisor * 100f;
        if (calculatedWay > counts.TopKmh) calculatedWay = counts.TopKmh;

        int shown = Mathf.RoundToInt(calculatedWay);
        if (spdValueText is not null) spdValueText.Text = LabelText(shown);

        string cab = calculatedWay <= 10f ? CabTextZero(shown) : CabText(shown);
        if (cabText is not null) cabText.Text = cab;
        if (cabTextSecond is not null) cabTextSecond.Text = cab;
        if (cabTextThird is not null) cabTextThird.Text = cab;

        result_w = calculatedWay;
    }

    private static bool Cached(int n) => n >= 0 && n <= CachedUpTo;
    private static string LabelText(int n) => Cached(n) ? LabelTexts[n] : n.ToString(CultureInfo.InvariantCulture) + " km/h";
    private static string CabText(int n) => Cached(n) ? CabTexts[n] : n.ToString(CultureInfo.InvariantCulture);
    private static string CabTextZero(int n) => Cached(n) ? CabTextsZero[n] : "0" + n.ToString(CultureInfo.InvariantCulture);
}
