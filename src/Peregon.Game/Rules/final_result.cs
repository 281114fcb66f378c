using System.Globalization;
using Peregon.Engine;
using Peregon.Game.Core;
using Peregon.Game.Depot;
using Peregon.Game.Frontend;
using Peregon.Game.Publisher;

namespace Peregon.Game.Rules;

/// <summary>
/// End of the run. Once the front marker reaches the end marker the train is braked with "T3", the
/// controller is locked, the station logic stops and the result is taken from the score record; when
/// the displayed speed is 0 the result window fades in with the fines, passengers, score, percentage,
/// grade and verdict. The line builder enables this component when it places the turnaround.
/// </summary>
public class final_result : Component
{
    private static readonly Color Red = new(1, 0, 0, 1);
    private static readonly Color Yellow = new Color32(255, 235, 4, 255);
    private static readonly Color Green = new(0, 1, 0, 1);

    /// <summary>The end marker of the line.</summary>
    public Node? overPoint;
    public Node? oborot;
    /// <summary>The train's front marker.</summary>
    public Node? trainFrontRadar;
    public Label? allFines;
    public Label? allPassanger;
    public Label? perCentText;
    public Label? ballText;
    public Label? lineName;
    public Label? message;
    public Label? controllerVal;
    public Label? controllerUpText;
    public Label? resultScore;
    /// <summary>The run screen's score label, written every frame by the speed supervision.</summary>
    public Label? resultScoreMain;
    public Button? toMenu;
    public Button? controlleX, controllerT;
    public SceneObject? resultWindow;
    public SceneObject? settingsButton;
    public Control_angar? ctrl_angar;
    public stop_ctrl_and_ppl? stopCtrl;
    public message_creator? msg_create;
    public spd_ctrl_system? fines_control;
    public spd_calculator? sp_calc;
    public SceneObject? compressor, system;
    private float perCentResult;
    private bool once;
    private bool can_show;
    /// <summary>The result window's background, faded in.</summary>
    public Image? background;
    private int stationsCount;

    /// <summary>The run ended at the end marker: the score taken, the percentage and the grade shown ("" on a line without a station count).</summary>
    public event Action<int, float, string>? RunEnded;
    /// <summary>The train stood and the result window opened.</summary>
    public event Action? WindowShown;

    public override void Start()
    {
        toMenu?.onClick.AddListener(exitToMenu);
        AdManager.Bind(Runtime);
    }

    /// <summary>Leaves the run through the unloading scene, position 1 of the scene list.</summary>
    public void exitToMenu() => Scenes.Load(1);

    public override void Update()
    {
        if (can_show)
        {
            AdManager.instance.ShowYuanSheng(false);
            can_show = false;
        }

        if (trainFrontRadar is null || overPoint is null) return;
        if (trainFrontRadar.position.x < overPoint.position.x) return;

        if (!once) EndRun();

        if (sp_calc is not null && sp_calc.result_w > 0) return;

        if (resultWindow is not null && !resultWindow.ActiveSelf)
        {
            resultWindow.SetActive(true);
            compressor?.SetActive(false);
            system?.SetActive(false);
            WindowShown?.Invoke();
        }

        if (background is not null && background.color.a <= 1)
            background.color = background.color.WithAlpha(background.color.a + 0.1f * Time.deltaTime);
    }

    private void EndRun()
    {
        if (stopCtrl is not null) stopCtrl.Enabled = false;

        settingsButton?.SetActive(false);
        can_show = true;

        msg_create?.createMessage("allert", Pick("Автоторможение...", "自动制动器处于激活状态..."), 0);

        if (controlleX is not null) controlleX.interactable = false;
        if (controllerT is not null) controllerT.interactable = false;
        train_controller.controllerPosition = "T3";
        if (controllerVal is not null)
        {
            controllerVal.Text = "T3";
            controllerVal.color = Red;
        }
        if (controllerUpText is not null) controllerUpText.color = Red;

        if (controllerUpText is not null) controllerUpText.Text = Pick("Блокировка вкл.", "已锁定");
        int fines = fines_control?.allFinesCounter ?? 0;
        int passengers = fines_control?.allPassangerCounter ?? 0;
        if (allFines is not null) allFines.Text = Pick("Всего штрафов: ", "总罚分: ") + fines.ToString(CultureInfo.InvariantCulture);
        if (allPassanger is not null) allPassanger.Text = Pick("Перевезено пассажиров: ", "运送旅客总数: ") + passengers.ToString(CultureInfo.InvariantCulture);
        string scoreShown = resultScoreMain?.Text ?? "";
        if (resultScore is not null) resultScore.Text = Pick("Итоговый счет: ", "最终得分: ") + scoreShown;
        int line = ctrl_angar?.lineIndex ?? 0;
        // Each line is graded against its own stations: 100 points a station is 100 %.
        if (LineTables.Has(line))
        {
            if (lineName is not null) lineName.Text = Pick(LineTables.ResultName(line, false), LineTables.ResultName(line, true));
            stationsCount = LineTables.StationCount(line);
        }

        // The score label holds the score already rounded to a whole number; anything else counts as 0.
        int score = int.TryParse(scoreShown, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int parsed) ? parsed : 0;

        // Only a line with a station count has a percentage; elsewhere the window keeps its scene texts.
        if (stationsCount > 0)
        {
            perCentResult = score / (float)(stationsCount * 100) * 100f;
            if (perCentText is not null) perCentText.Text = Whole(perCentResult).ToString(CultureInfo.InvariantCulture) + "%";

            float g = perCentResult / 20f;
            if (g >= 4.55f) g = 5;
            else if (g <= 1) g = 1;
            string grade = Whole(g).ToString(CultureInfo.InvariantCulture);
            if (ballText is not null) ballText.Text = grade;
            Verdict(grade, line);
        }

        once = true;
        RunEnded?.Invoke(score, perCentResult, stationsCount > 0 ? ballText?.Text ?? "" : "");
    }

    private void Verdict(string grade, int line)
    {
        switch (grade)
        {
            case "1":
                Judge(Red, "Очень плохо. Маршрут нужно пройти на оценку 4 или 5.", "非常差。你必须再跑一遍这条路线，并采取4或5(1-5范围)。");
                break;
            case "2":
                Judge(Red, "Плохо. Маршрут нужно пройти на оценку 4 или 5.", "差。你必须再跑一遍这条路线，并采取4或5(1-5范围)。");
                break;
            case "3":
                Judge(Yellow, "Приемлемо. Но не достаточно. Маршрут нужно пройти на оценку 4 или 5.", "还可以。但你必须再跑一遍这条路线，然后乘4或5条(1 - 5范围)。");
                break;
            case "4":
                Judge(Green, "Хорошо.", "优秀");
                break;
            case "5":
                Judge(Green, line == 4 ? "Хорошо." : "Очень хорошо.", "非常棒!");
                break;
        }
    }

    private void Judge(Color color, string russian, string chinese)
    {
        if (ballText is not null) ballText.color = color;
        if (perCentText is not null) perCentText.color = color;
        if (message is not null) message.Text = Pick(russian, chinese);
    }

    /// <summary>A result number as the window shows it: first to 7 significant digits, then to whole units, halves away from zero.</summary>
    private static int Whole(float v)
    {
        double seven = double.Parse(v.ToString("G7", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        return (int)Math.Round(seven, MidpointRounding.AwayFromZero);
    }

    private string Pick(string russian, string chinese) => Lang.Pick(Settings, russian, chinese);
}
