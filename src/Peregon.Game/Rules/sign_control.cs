using Peregon.Engine;
using Peregon.Game.Frontend;

namespace Peregon.Game.Rules;

/// <summary>
/// One signal of the line: green for the first 45 s of each 70 s cycle, then red, but it turns red only
/// while the train's head is more than 75 units before it. A red signal within 155 units raises the
/// picture warning; passing it at red costs 50 points and one fine. Just after the head has passed,
/// the signal hops between its two places on the piece that carries it.
/// </summary>
public class sign_control : Component
{
    private const float RedFrom = 45f;
    private const float Cycle = 70f;
    private const float TurnRedDistance = 75f;
    private const float WarningDistance = 155f;
    private const float SecondX = -61.7f;

    private Node? train;
    private float currentTime;
    private bool canTurnRed = true;
    private Vec3 firstPosition;
    private Vec3 secondPosition;
    /// <summary>The green lamp: the light on child 1 of the signal.</summary>
    public LightSource? greenLight;
    /// <summary>The red lamp: the light on child 2 of the signal.</summary>
    public LightSource? redLight;
    private bool canTakeFine = true;
    /// <summary>Holder of the run's score and fines.</summary>
    public spd_ctrl_system? forFines;
    public message_creator? messageCreatorScript;
    private bool headBefore;

    /// <summary>The head went by the signal: whether it showed red.</summary>
    public event Action<sign_control, bool>? Passed;
    /// <summary>A pass at red was fined.</summary>
    public event Action<sign_control>? Fined;

    public override void Start()
    {
        var head = Runtime.Find("start_position_head") ?? Object.Scene?.FindAny("start_position_head");
        train = head?.Node;
        firstPosition = new Vec3(94f, -2.83f, -8.07f);
        secondPosition = new Vec3(SecondX, -2.83f, -8.07f);
        if (Node.childCount > 1) greenLight = Node.GetChild(1).Object.GetComponent<LightSource>();
        if (Node.childCount > 2) redLight = Node.GetChild(2).Object.GetComponent<LightSource>();
    }

    private bool RedOn => redLight is not null && redLight.Enabled;
    private bool GreenOn => greenLight is not null && greenLight.Enabled;

    public override void Update()
    {
        currentTime += Time.deltaTime;

        // Without the head every test against it fails (NaN), and only the timer and the release by green run.
        float h = train?.position.x ?? float.NaN;
        float s = Node.position.x;

        canTurnRed = s - h > TurnRedDistance;
        if (currentTime >= RedFrom && canTurnRed) SetLamps(red: true);
        if (currentTime >= Cycle)
        {
            currentTime = 0;
            SetLamps(red: false);
        }

        // Hop once the signal is 10 to 15 units behind the head; the jump of 155.7 units leaves that window.
        if (h - 15 < s && s < h - 10)
        {
            Node.localPosition = Node.localPosition.x != SecondX ? secondPosition : firstPosition;
            s = Node.position.x;
        }

        if (h < s) canTakeFine = true;
        bool passedNow = h > s && headBefore;
        headBefore = h < s;

        if (passedNow) Passed?.Invoke(this, RedOn);
        if (h > s && RedOn && canTakeFine)
        {
            if (forFines is not null)
            {
                forFines.allFinesCounter++;
                forFines.currentScore -= 50f;
            }
            messageCreatorScript?.createMessage("fine", Lang.Pick(Settings, "Проезд на красный сигнал светофора. Штраф -50", "红色信号已被忽略。罚分-50"), 0);
            canTakeFine = false;
            Fined?.Invoke(this);
        }

        if (s - WarningDistance < h && h < s && RedOn && !message_creator.currentSecMsgState)
            messageCreatorScript?.createMessage("info", Lang.Pick(Settings, "Внимание! Впереди красный сигнал светофора", "警告!前方有红色信号"), 1);

        if ((GreenOn || h > s) && message_creator.currentSecMsgState)
            message_creator.hideMessageWithPic = true;
    }

    private void SetLamps(bool red)
    {
        if (greenLight is not null) greenLight.Enabled = !red;
        if (redLight is not null) redLight.Enabled = red;
    }
}
