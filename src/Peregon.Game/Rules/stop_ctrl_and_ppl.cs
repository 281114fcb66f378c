using Peregon.Engine;
using Peregon.Game.Core;
using Peregon.Game.Depot;
using Peregon.Game.Frontend;

namespace Peregon.Game.Rules;

/// <summary>
/// The station stop: shows the stop window and its indicator while the front runs into the station,
/// unlocks the doors only when the train stands with the indicator in its green band, runs the
/// eight-step passenger exchange and pays 100 points on departure after a complete exchange. Passing
/// the stop marker moves the next-station text on by one station, stopped or not.
/// </summary>
public class stop_ctrl_and_ppl : Component
{
    private const int Slots = 8;
    private const int ExchangeSteps = 8;
    private const float StepSeconds = 1.5f;
    private const float IndicatorStretch = 35f;
    private const float IndicatorPerUnit = 0.02f;
    private const float BandLow = 0.42f;
    private const float BandHigh = 0.56f;
    private static readonly Color Green = new(0, 1, 0, 1);
    private static readonly Color Red = new(1, 0, 0, 1);

    /// <summary>The cab's doors button; this component adds its own tap handler and switches it.</summary>
    public Button? doorsClsButton;
    /// <summary>The station-camera button, switched together with the doors button.</summary>
    public Button? st_cameraBtn;
    public message_creator? msg_create;
    /// <summary>End of the station zone.</summary>
    public SceneObject? stopMarker;
    /// <summary>The train's front marker.</summary>
    public SceneObject? trainFrontRadar;
    /// <summary>Start of the station zone.</summary>
    public SceneObject? startStationMarker;
    /// <summary>The stop window; its node carries the stop indicator.</summary>
    public SceneObject? stopProgressWindow;
    public SceneObject?[] pipl_station = new SceneObject?[Slots];
    public SceneObject?[] pipl_trin_717 = new SceneObject?[Slots];
    public SceneObject?[] pipl_train_r143 = new SceneObject?[Slots];
    public SceneObject?[] pipl_train_760 = new SceneObject?[Slots];
    public SceneObject?[] pipl_train_720 = new SceneObject?[Slots];
    public SceneObject?[] pipl_train_707 = new SceneObject?[Slots];
    public SceneObject?[] pipl_train_8p6 = new SceneObject?[Slots];
    /// <summary>Hidden while the stop window is shown.</summary>
    public SceneObject? toHide1;
    public SceneObject? toHide2;
    /// <summary>Holder of the run's score and passenger total.</summary>
    public spd_ctrl_system? ctrl_spd_fines;
    public train_controller? tr_ctrl_script;
    public spd_calculator? sp_calc;
    public way_builder? way_build;
    /// <summary>The indicator's handle; its colour is the verdict (green in the band, red outside).</summary>
    public Image? handle;
    public SoundPlayer? audioUnit;
    public SoundClip? canMoveFromStation;
    public Label? passangerCountText;
    private int i;
    private int plusOrMinus;
    private int passangersCountOp;
    private bool sp;
    private Scrollbar? stopPosIndicator;
    public Label? sp_text_on_control;
    public Label? sp_text_main;
    private float counter;
    private bool passangersCanMove;
    private bool hault;
    private bool canChangeInf = true;
    private int randomSelect;

    /// <summary>The stop indicator's value now, 0 to 1; the green band is 0.42 to 0.56.</summary>
    public float IndicatorValue => stopPosIndicator?.Value ?? 0f;
    /// <summary>The front entered a station's zone: the stop window came up.</summary>
    public event Action? ZoneEntered;
    /// <summary>The doors were opened for the exchange.</summary>
    public event Action? ExchangeStarted;
    /// <summary>One step of the exchange: the change of passengers on board (+5, −5 or 0).</summary>
    public event Action<int>? ExchangeStepped;
    /// <summary>The eighth step: the train may leave.</summary>
    public event Action? ExchangeFinished;
    /// <summary>The doors were closed after the exchange.</summary>
    public event Action? DoorsClosedAfterExchange;
    /// <summary>The front passed the stop marker of the station: whether the bonus was paid.</summary>
    public event Action<bool>? StopMarkerPassed;

    public override void Start()
    {
        stopPosIndicator = stopProgressWindow?.GetComponent<Scrollbar>();
        doorsClsButton?.onClick.AddListener(passangersMover);
    }

    /// <summary>The doors-button tap: opening starts the exchange; closing after it locks the doors until departure.</summary>
    public void passangersMover()
    {
        if (!sp)
        {
            passangersCanMove = true;
            ExchangeStarted?.Invoke();
        }
        else
        {
            hault = true;
            SetButtons(false);
            DoorsClosedAfterExchange?.Invoke();
        }
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        float speed = tr_ctrl_script?.expFloat ?? 0f;

        if (trainFrontRadar is not null && startStationMarker is not null && stopMarker is not null)
        {
            float x = trainFrontRadar.Node.position.x;
            float s = startStationMarker.Node.position.x;
            float p = stopMarker.Node.position.x;

            if (s < x && x < p) InStation(x, p, speed, dt);
            else if (x >= p) PastStopMarker();
        }

        if (passangersCanMove) Exchange(dt);
    }

    private void InStation(float x, float p, float speed, float dt)
    {
        canChangeInf = true;

        if (stopProgressWindow is not null && !stopProgressWindow.ActiveInHierarchy)
        {
            toHide1?.SetActive(false);
            toHide2?.SetActive(false);
            stopProgressWindow.SetActive(true);
            if (sp_calc is not null) sp_calc.spdValueText = sp_text_on_control;
            ZoneEntered?.Invoke();
        }

        if (handle is not null)
        {
            if (handle.color.g == 1f && speed <= 0 && !hault && !passangersCanMove) SetButtons(true);
            if (handle.color.g == 0f && speed >= 0) SetButtons(false);
        }
        if (passangersCanMove && doorsClsButton is not null) doorsClsButton.interactable = false;

        if (x > p - IndicatorStretch && stopPosIndicator is not null)
        {
            stopPosIndicator.Value += speed * IndicatorPerUnit * dt;
            float v = stopPosIndicator.Value;
            if (handle is not null) handle.color = v >= BandLow && v <= BandHigh ? Green : Red;
        }
    }

    private void PastStopMarker()
    {
        stopProgressWindow?.SetActive(false);
        toHide1?.SetActive(true);
        toHide2?.SetActive(true);
        if (sp_calc is not null) sp_calc.spdValueText = sp_text_main;

        bool firstFrame = canChangeInf;
        if (canChangeInf)
        {
            if (way_build is not null)
            {
                way_build.specialStationIndex++;
                way_build.changeInformator();
            }
            canChangeInf = false;
        }

        hault = false;

        bool bonus = sp;
        if (sp)
        {
            sp = false;
            if (ctrl_spd_fines is not null) ctrl_spd_fines.currentScore += 100f;
            msg_create?.createMessage("bonus", Lang.Pick(Settings, "Бонус за правильную остановку: +100", "正确停车奖励：+100"), 0);
        }
        if (firstFrame || bonus) StopMarkerPassed?.Invoke(bonus);

        if (stopPosIndicator is not null) stopPosIndicator.Value = 0;
    }

    private void Exchange(float dt)
    {
        if (i < ExchangeSteps)
        {
            counter += dt;
            if (counter >= StepSeconds)
            {
                ExchangeStep();
                counter = 0;
                i++;
            }
            if (i < ExchangeSteps) return;
        }

        if (audioUnit is not null && !audioUnit.IsPlaying && canMoveFromStation is not null) audioUnit.PlayOneShot(canMoveFromStation);
        msg_create?.createMessage("info", Lang.Pick(Settings, "Теперь можно отправляться до следующей станции", "现在你可以去下一站了(注意把车门关上)"), 0);
        ExchangeFinished?.Invoke();
        if (doorsClsButton is not null) doorsClsButton.interactable = true;
        passangersCanMove = false;
        counter = 0;
        i = 0;
        sp = true;
    }

    private void ExchangeStep()
    {
        randomSelect = Random.Range(0, 7);
        plusOrMinus = Random.Range(0, 3);

        Toggle(pipl_station, randomSelect);
        Toggle(CarFigures(), randomSelect);

        if (ctrl_spd_fines is not null) ctrl_spd_fines.allPassangerCounter += 5;

        int before = passangersCountOp;
        if (plusOrMinus == 0 || plusOrMinus == 1) passangersCountOp += 5;
        else if (plusOrMinus == 2 && passangersCountOp >= 1) passangersCountOp -= 5;
        ExchangeStepped?.Invoke(passangersCountOp - before);

        if (passangerCountText is not null) passangerCountText.Text = CachedText.Plain.For(Math.Abs(passangersCountOp));
    }

    private SceneObject?[]? CarFigures() => Control_angar.currentTrain switch
    {
        "81-717" => pipl_trin_717,
        "R143" => pipl_train_r143,
        "81-760" => pipl_train_760,
        "81-720" => pipl_train_720,
        "81-707" => pipl_train_707,
        "81-717.6" => pipl_train_8p6,
        _ => null,
    };

    private static void Toggle(SceneObject?[]? figures, int slot)
    {
        if (figures is null || slot >= figures.Length) return;
        var figure = figures[slot];
        figure?.SetActive(!figure.ActiveSelf);
    }

    private void SetButtons(bool on)
    {
        if (doorsClsButton is not null) doorsClsButton.interactable = on;
        if (st_cameraBtn is not null) st_cameraBtn.interactable = on;
    }
}
