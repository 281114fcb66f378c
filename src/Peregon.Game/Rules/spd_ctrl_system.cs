using Peregon.Engine;
using Peregon.Game.Core;
using Peregon.Game.Frontend;

namespace Peregon.Game.Rules;

/// <summary>
/// Speed supervision: picks the limit of the stretch under the train's front (90 in tunnels, 50 along
/// the platform, 35 in the curve and on the turnaround), announces the limits ahead and fines speeding.
/// It also holds the run's score record, which the station stop and the signals add to.
/// </summary>
public class spd_ctrl_system : Component
{
    private static readonly Color Red = new(1, 0, 0, 1);
    private static readonly Color Green = new(0, 1, 0, 1);
    private static readonly Color White = new(1, 1, 1, 1);

    public Node? oborotStart, oborotEnd;
    public Node? stationStart, stationEnd;
    /// <summary>The train's front marker.</summary>
    public Node? frontRadar;
    public Node? tunnelTurnStartLimit, tunnelTurnEndLimit;
    public Node? tunnelStrStart;
    public SoundPlayer? audioUnit;
    public message_creator? msg_create;
    /// <summary>Fines of the run: one per closed speeding episode, one per red signal passed.</summary>
    public int allFinesCounter;
    /// <summary>Passengers moved in the run: five per exchange step.</summary>
    public int allPassangerCounter;
    /// <summary>The run's points.</summary>
    public float currentScore;
    public Label? maxSpdText;
    public Label? spd_text;
    public Label? scoreText;
    public spd_calculator? spd_script;
    public SoundClip? beep;
    public Image? cs_img;
    private float maxSpd = 100;
    private bool wasNotClear;
    private bool notLimited = true;

    /// <summary>The limit in force now, km/h (100 until a stretch's rule first matches).</summary>
    public float LimitKmh => maxSpd;
    /// <summary>A speeding episode opened: the displayed speed and the limit, km/h.</summary>
    public event Action<float, float>? SpeedingOpened;
    /// <summary>A speeding episode closed and its fine was counted.</summary>
    public event Action? SpeedingFined;
    /// <summary>Points taken in this frame for speeding by 5 km/h or more.</summary>
    public event Action<float>? SpeedingDeducted;

    public override void Update()
    {
        // A missing marker reads as NaN, so every comparison with it fails and its rule is skipped.
        float x = X(frontRadar);
        float os = X(oborotStart), oe = X(oborotEnd);
        float ss = X(stationStart), se = X(stationEnd);
        float ts = X(tunnelTurnStartLimit), te = X(tunnelTurnEndLimit);
        float str = X(tunnelStrStart);

        if (ss - 70 < x && x < ss)
            Send("allert", "Внимание: впереди ограничение скорости до 50 км/час", "警告:前方限速(50km/h)");
        if (ts - 50 < x && x < ts)
            Send("allert", "Внимание: опасный участок. Впереди ограничение скорости до 35 км/час", "警告:此路段有危险。限速35 km/h");

        if (os <= x && x <= oe) { Limit(35); notLimited = false; }
        if (x >= oe + 5) notLimited = true;
        if (ts <= x && x <= te) { Limit(35); notLimited = false; }
        if (te <= x && x < ss && notLimited) Limit(90);
        if (oe <= x && x <= ss && notLimited) Limit(90);
        if ((se <= x && x <= str) || x <= ts) Limit(90);
        if (ss <= x && x < se && notLimited) Limit(50);
        if (se <= x && x <= ts) Limit(90);

        if (spd_script is not null)
        {
            float v = spd_script.result_w;
            float limit = maxSpd;
            if (v >= limit + 1)
            {
                if (!wasNotClear) SpeedingOpened?.Invoke(v, limit);
                Send("allert", "Скорость на этом участке должна быть ниже. Снизьте скорость", "超速,请控制列车速度");
                if (spd_text is not null) spd_text.color = Red;
                wasNotClear = true;
            }
            if (v <= limit && wasNotClear)
            {
                wasNotClear = false;
                allFinesCounter++;
                audioUnit?.Stop();
                if (cs_img is not null) cs_img.color = Green;
                if (spd_text is not null) spd_text.color = White;
                Send("info", "Теперь скорость в допустимых пределах...", "现在速度在可接受的范围内......");
                SpeedingFined?.Invoke();
            }
            if (v >= limit + 5)
            {
                if (audioUnit is not null && !audioUnit.IsPlaying && beep is not null) audioUnit.PlayOneShot(beep);
                Send("fine", "Скорость превышена. Снизьте скорость. Штраф 1 балл/сек", "超过速度限制。慢点开。罚分 1 分/秒");
                if (cs_img is not null) cs_img.color = Red;
                currentScore -= Time.deltaTime;
                SpeedingDeducted?.Invoke(Time.deltaTime);
            }
        }

        if (scoreText is not null) scoreText.Text = CachedText.Plain.For(Mathf.RoundToInt(currentScore));
    }

    private static float X(Node? n) => n is null ? float.NaN : n.position.x;

    private void Limit(int kmh)
    {
        maxSpd = kmh;
        if (maxSpdText is null) return;
        maxSpdText.Text = kmh switch { 35 => "35 km/h", 50 => "50 km/h", _ => "90 km/h" };
    }

    private void Send(string kind, string russian, string chinese) =>
        msg_create?.createMessage(kind, Lang.Pick(Settings, russian, chinese), 0);
}
