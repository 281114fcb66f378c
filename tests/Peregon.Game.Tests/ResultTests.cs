/*
 * Checks the end of a run, from the moment the train's front reaches the end marker until the
 * result window leads back to the menu. Each test builds a fixture scene through End, which stands
 * the train short of the marker, then sets it rolling and steps the game. Crossing the marker
 * fixes the totals and puts the controller at T3; the window opens later, once the speed reads
 * zero. The controller position is static and outlives a test, so the Roll(0) in End has to bring
 * it back to N before the train moves.
 */
using Peregon.Engine;
using Peregon.Game.Core;
using Peregon.Game.Rules;

namespace Peregon.Game.Tests;

public class ResultTests
{
    private const float EndX = 2000f;
    private static readonly Color Red = new(1, 0, 0, 1);
    private static readonly Color Green = new(0, 1, 0, 1);
    /// <summary>
    /// The byte channels become fractions of 255, so green is 235/255, about 0.92; grade 3 is
    /// compared with this converted colour.
    /// </summary>
    private static readonly Color Yellow = new Color32(255, 235, 4, 255);

    /// <summary>The end marker at 2000, the train's front at <paramref name="frontX"/>, standing; the result enabled as the line builder leaves it.</summary>
    private static RulesRig End(float frontX = EndX - 1f, int lineIndex = 1, string? language = null)
    {
        // The order matters. AddSupervision copies the message, train and speedometer references
        // into its component, and AddResult copies those plus the score label that AddSupervision
        // creates. Called earlier, either would wire nulls.
        var rig = RulesRig.Boot((r, s) =>
        {
            r.AddMessages(s, startAlpha: 1f);
            r.AddTrain(s, frontX);
            r.AddSupervision(s);
            r.AddResult(s, EndX, lineIndex);
        }, language);
        rig.Roll(0);
        rig.H.Step();
        // AddResult leaves the component disabled, and in that state crossing the marker has no
        // effect. It is switched on only after one step with the train standing short of the
        // marker.
        rig.Result.Enabled = true;
        return rig;
    }

    /// <summary>Lets the train roll over the end marker at <paramref name="speed"/>, then steps until it stands.</summary>
    private static void RunOut(RulesRig rig, float speed = 2f)
    {
        rig.Roll(speed);
        // Roll has already written the speed into the train, so it keeps moving after the release.
        // Were the cruise still holding, it would restore the speed before every update, the train
        // could not brake to a stand and the window would not open. From 1999 at 2 units per
        // second the marker is about half a second away.
        rig.ReleaseCruise();
        rig.RunUntil(() => rig.ResultWindow.ActiveSelf, 60, "the result window");
    }

    [Fact]
    public void Reaching_the_end_marker_brakes_locks_the_controller_and_asks_once_for_the_interstitial()
    {
        var rig = End(frontX: EndX - 30f);
        rig.Supervision.allFinesCounter = 3;
        rig.Supervision.allPassangerCounter = 120;
        rig.Roll(10f);
        rig.ReleaseCruise();
        // At 10 units per second and 60 steps per second a step covers about a sixth of a unit.
        // One unit of slack past the marker therefore allows a few frames, and a crossing that
        // goes unnoticed fails the bound instead of looping on.
        while (train_controller.controllerPosition != "T3")
        {
            Assert.True(rig.FrontX < EndX + 1f);
            Assert.Empty(rig.H.Host.Calls);
            rig.H.Step();
        }
        Assert.True(rig.FrontX >= EndX);
        Assert.False(rig.Stop.Enabled);
        Assert.False(rig.SettingsButton.ActiveSelf);
        Assert.False(rig.StepUp.interactable);
        Assert.False(rig.StepDown.interactable);
        Assert.Equal("T3", rig.ControllerValue.Text);
        Assert.Equal(Red, rig.ControllerValue.color);
        Assert.Equal(Red, rig.ControllerHeading.color);
        Assert.Equal("Блокировка вкл.", rig.ControllerHeading.Text);
        Assert.Equal("Всего штрафов: 3", rig.AllFines.Text);
        Assert.Equal("Перевезено пассажиров: 120", rig.AllPassengers.Text);
        Assert.Equal("Итоговый счет: 0", rig.ResultScore.Text);
        Assert.Equal("Цветочная Линия", rig.LineName.Text);
        Assert.Empty(rig.H.Host.Calls);

        // The lock and the host call are one step apart: the call list is still empty in the frame
        // that sets T3 and holds one entry after this step. The same single entry is expected once
        // the window is open, so braking must not repeat the call.
        rig.H.Step();
        Assert.Equal(new[] { "OnPanelCha" }, rig.H.Host.Calls);
        Assert.Equal("!", rig.Symbol.Text);
        Assert.Equal("Автоторможение...", rig.MessageText.Text);
        Assert.NotNull(rig.H.Runtime.Find("AndroidObj"));

        // The train brakes under "T3"; the window waits for 0 km/h.
        int frames = 0;
        while (rig.Speedo.result_w > 0)
        {
            Assert.False(rig.ResultWindow.ActiveSelf);
            Assert.True(rig.Compressor.ActiveSelf);
            rig.H.Step();
            frames++;
        }
        // Frames are turned into seconds at 60 steps per second, so braking from this speed has to
        // take between 720 and 780 steps.
        Assert.InRange(frames / 60f, 12f, 13f);
        Assert.True(rig.ResultWindow.ActiveSelf);
        Assert.False(rig.Compressor.ActiveSelf);
        Assert.False(rig.Systems.ActiveSelf);
        Assert.Equal(new[] { "OnPanelCha" }, rig.H.Host.Calls);
    }

    [Fact]
    public void The_background_fades_in_at_a_tenth_per_second_and_stops_once_past_1()
    {
        var rig = End();
        RunOut(rig);
        float a0 = rig.ResultBackground.color.a;
        // The window may open with the fade not begun or one frame in, which is at most 0.1/60,
        // about 0.0017; the extra 1e-6 absorbs float rounding.
        Assert.InRange(a0, 0f, 0.1f / 60f + 1e-6f);
        rig.H.Run(5f);
        Assert.Equal(a0 + 0.5f, rig.ResultBackground.color.a, 2);
        // Only alpha may change; red keeps the 0.2 the rig gave the background.
        Assert.Equal(0.2f, rig.ResultBackground.color.r, 5);
        rig.H.Run(10f);
        float top = rig.ResultBackground.color.a;
        // Fifteen seconds of unchecked fading would reach 1.5. The fade ends with the first value
        // past 1, so the overshoot is limited to one frame's share.
        Assert.InRange(top, 1f, 1f + 0.1f / 60f + 1e-5f);
        rig.H.Run(2f);
        // Exact equality is intended: two more seconds must not add even a rounding error.
        Assert.Equal(top, rig.ResultBackground.color.a);
    }

    [Theory]
    [InlineData(1000, "", "100%", "5", "Очень хорошо.")]
    [InlineData(1000, "eng", "100%", "5", "非常棒!")]
    [InlineData(900, "", "90%", "5", "Очень хорошо.")]
    [InlineData(899, "", "90%", "4", "Хорошо.")]
    [InlineData(700, "eng", "70%", "4", "优秀")]
    [InlineData(699, "", "70%", "3", "Приемлемо. Но не достаточно. Маршрут нужно пройти на оценку 4 или 5.")]
    [InlineData(500, "eng", "50%", "3", "还可以。但你必须再跑一遍这条路线，然后乘4或5条(1 - 5范围)。")]
    [InlineData(300, "", "30%", "2", "Плохо. Маршрут нужно пройти на оценку 4 или 5.")]
    [InlineData(300, "eng", "30%", "2", "差。你必须再跑一遍这条路线，并采取4或5(1-5范围)。")]
    [InlineData(299, "", "30%", "1", "Очень плохо. Маршрут нужно пройти на оценку 4 или 5.")]
    [InlineData(0, "eng", "0%", "1", "非常差。你必须再跑一遍这条路线，并采取4或5(1-5范围)。")]
    [InlineData(-150, "", "-15%", "1", "Очень плохо. Маршрут нужно пройти на оценку 4 или 5.")]
    public void The_grade_and_verdict_follow_the_percentage(int score, string language, string percent, string grade, string verdict)
    {
        var rig = End(language: language);
        rig.Supervision.currentScore = score;
        RunOut(rig);

        Assert.Equal(percent, rig.Percent.Text);
        Assert.Equal(grade, rig.Grade.Text);
        Assert.Equal(verdict, rig.Verdict.Text);
        // The grade text has already been matched, so the default arm is reached only by 4 and 5.
        Color colour = grade switch { "1" or "2" => Red, "3" => Yellow, _ => Green };
        Assert.Equal(colour, rig.Grade.color);
        Assert.Equal(colour, rig.Percent.color);
        string scorePrefix = language == "eng" ? "最终得分: " : "Итоговый счет: ";
        Assert.Equal(scorePrefix + score, rig.ResultScore.Text);
    }

    [Fact]
    public void The_result_is_taken_once_when_the_end_marker_is_reached()
    {
        var rig = End(language: "eng");
        rig.Supervision.currentScore = 700;
        rig.Supervision.allFinesCounter = 1;
        rig.Roll(2f);
        rig.ReleaseCruise();
        rig.RunUntil(() => train_controller.controllerPosition == "T3", 5, "the end");
        // These changes fall between the crossing and the opening of the window, the interval in
        // which a late reading of the totals would show up.
        rig.Supervision.currentScore += 300;
        rig.Supervision.allFinesCounter += 4;
        rig.Supervision.allPassangerCounter += 40;
        rig.RunUntil(() => rig.ResultWindow.ActiveSelf, 60, "the result window");
        rig.H.Run(3f);

        // The running score does move on to 1000, which proves the additions took effect. The
        // window's 700, 70% and grade 4 are therefore values held from the crossing.
        Assert.Equal("1000", rig.ScoreLabel.Text);
        Assert.Equal("最终得分: 700", rig.ResultScore.Text);
        Assert.Equal("总罚分: 1", rig.AllFines.Text);
        Assert.Equal("运送旅客总数: 0", rig.AllPassengers.Text);
        Assert.Equal("70%", rig.Percent.Text);
        Assert.Equal("4", rig.Grade.Text);
        Assert.Equal("已锁定", rig.ControllerHeading.Text);
        Assert.Equal("蓝色1号线", rig.LineName.Text);
        Assert.Equal("自动制动器处于激活状态...", rig.MessageText.Text);
    }

    [Theory]
    [InlineData(1, 1000, "", "100%", "5", "Очень хорошо.", "Цветочная Линия")]
    [InlineData(2, 900, "", "100%", "5", "Очень хорошо.", "Западная Линия")]
    [InlineData(2, 810, "eng", "90%", "5", "非常棒!", "橙色2号线")]
    [InlineData(2, 800, "", "89%", "4", "Хорошо.", "Западная Линия")]
    [InlineData(3, 700, "", "100%", "5", "Очень хорошо.", "Вишневая Линия")]
    [InlineData(3, 630, "eng", "90%", "5", "非常棒!", "绿色三号线")]
    [InlineData(3, 600, "", "86%", "4", "Хорошо.", "Вишневая Линия")]
    [InlineData(3, 350, "", "50%", "3", "Приемлемо. Но не достаточно. Маршрут нужно пройти на оценку 4 или 5.", "Вишневая Линия")]
    [InlineData(4, 1000, "", "100%", "5", "Хорошо.", "Центральная Линия")]
    [InlineData(4, 1000, "eng", "100%", "5", "非常棒!", "中央线")]
    [InlineData(4, 890, "", "89%", "4", "Хорошо.", "Центральная Линия")]
    public void Each_line_is_graded_against_its_own_station_count(int line, int score, string language, string percent, string grade, string verdict, string name)
    {
        var rig = End(lineIndex: line, language: language);
        rig.Supervision.currentScore = score;
        RunOut(rig);
        Assert.Equal(percent, rig.Percent.Text);
        Assert.Equal(grade, rig.Grade.Text);
        Assert.Equal(verdict, rig.Verdict.Text);
        Assert.Equal(name, rig.LineName.Text);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void A_line_without_a_station_count_shows_the_totals_but_no_percentage_or_grade(int line)
    {
        var rig = End(lineIndex: line);
        rig.Supervision.currentScore = 900;
        RunOut(rig);
        Assert.Equal("Итоговый счет: 900", rig.ResultScore.Text);
        Assert.Equal("Всего штрафов: 0", rig.AllFines.Text);
        Assert.Equal("scene line", rig.LineName.Text);
        // The "scene" texts are what the rig put in the labels, so finding them unchanged means
        // the result never wrote there.
        Assert.Equal("scene percent", rig.Percent.Text);
        Assert.Equal("scene grade", rig.Grade.Text);
        Assert.Equal("scene verdict", rig.Verdict.Text);
    }

    [Fact]
    public void A_disabled_result_ignores_the_end_marker()
    {
        var rig = End();
        rig.Result.Enabled = false;
        rig.Roll(5f);
        // The cruise is not released here, so the train holds 5 units per second and covers about
        // 15 units in three seconds, ending near 2014, well past the marker.
        rig.H.Run(3f);
        Assert.True(rig.FrontX > EndX + 10f);
        Assert.Equal("N", train_controller.controllerPosition);
        Assert.True(rig.Stop.Enabled);
        Assert.True(rig.StepUp.interactable);
        Assert.Empty(rig.H.Host.Calls);
    }

    [Fact]
    public void The_menu_button_leaves_for_the_scene_at_position_1()
    {
        var rig = End();
        RunOut(rig);
        // The name is looked up because the rig registers its own scene at position 1 only when
        // that position is free.
        string outScene = rig.H.Runtime.Scenes.NameAt(1);
        rig.H.Tap(rig.ToMenu);
        Assert.True(rig.H.Runtime.Scenes.IsLoaded(outScene));
        Assert.False(rig.H.Runtime.Scenes.IsLoaded("rules"));
        // The unloading scene then hands over to the main menu.
        rig.H.Step();
        Assert.True(rig.H.Runtime.Scenes.IsLoaded(Content.Scenes.MenuScene.Name));
    }
}
