/*
 * Tests the limits, warnings, fines and score that the speed supervision applies along a short
 * track. A test boots the track with Line, sets a speed with Speed, steps the rig and reads the
 * labels, lamp, beep and counters; PlaceFront moves the train between steps. A stretch of speeding
 * is called an episode: it has opened by 1 km/h over the limit, costs 1 point per second from 5
 * over, and counts as one fine when the speed is back at the limit.
 */
using Peregon.Engine;
using Peregon.Game.Rules;

namespace Peregon.Game.Tests;

public class SpeedSupervisionTests
{
    private static readonly Color Red = new(1, 0, 0, 1);
    private static readonly Color Green = new(0, 1, 0, 1);
    private static readonly Color White = new(1, 1, 1, 1);

    /// <summary>
    /// Turnaround behind (−1000 to −900), curve 100 to 300, platform 400 to 600, straight tunnel from 800.
    /// The train motion is off: each test places the front and sets the speed the speedometer converts.
    /// </summary>
    private static RulesRig Line(float frontX, string? language = null)
    {
        var rig = RulesRig.Boot((r, s) =>
        {
            r.AddMessages(s, startAlpha: 1f);
            r.AddTrain(s, frontX, motion: false);
            r.AddSupervision(s);
        }, language);
        // The first frame starts everything; a message asked for in it shows in the next.
        rig.H.Step(2);
        return rig;
    }

    /// <summary>
    /// Writes the converted speed into the field the speedometer reads, so the labels follow only
    /// after the next step. With the motion off, the value stays until the next call.
    /// </summary>
    private static void Speed(RulesRig rig, float kmh, bool atMost = false) => rig.Train.expFloat = RulesRig.UnitsFor(kmh, atMost);

    /// <summary>
    /// The two stretches treat their borders differently: the curve excludes its start at 100 and
    /// includes its end at 300, while the platform includes 400 and excludes 600.
    /// </summary>
    [Theory]
    [InlineData(0f, "90 km/h")]      // before the curve: x ≤ TS
    [InlineData(100f, "90 km/h")]    // at the curve's start the later "x ≤ TS" rule wins
    [InlineData(200f, "35 km/h")]
    [InlineData(300f, "35 km/h")]
    [InlineData(350f, "90 km/h")]
    [InlineData(400f, "50 km/h")]
    [InlineData(599f, "50 km/h")]
    [InlineData(600f, "90 km/h")]
    [InlineData(800f, "90 km/h")]
    public void The_limit_follows_the_stretch_under_the_front(float x, string limit)
    {
        var rig = Line(x);
        Assert.Equal(limit, rig.LimitLabel.Text);
    }

    [Fact]
    public void Driving_through_the_pieces_gives_90_35_90_50_90()
    {
        var rig = Line(-50f);
        var seen = new List<string>();
        // Notes a limit only when it differs from the last one noted, so the list holds the order
        // of changes. A label that flickered at a border would add an entry and fail the
        // comparison.
        for (float x = -50f; x <= 750f; x += 5f)
        {
            rig.PlaceFront(x);
            rig.H.Step();
            if (seen.Count == 0 || seen[^1] != rig.LimitLabel.Text) seen.Add(rig.LimitLabel.Text);
        }
        Assert.Equal(new[] { "90 km/h", "35 km/h", "90 km/h", "50 km/h", "90 km/h" }, seen);
    }

    [Fact]
    public void The_turnaround_is_a_35_stretch_and_its_gate_lifts_only_five_units_past_its_end()
    {
        var rig = Line(950f);
        // Puts the platform's start 2 units behind the turnaround's end, inside the gate. A front
        // at 1103 is 3 units past the end and keeps 35, while 1106 is 6 past and gets 50.
        rig.OborotStart.position = new Vec3(900, 0, 0);
        rig.OborotEnd.position = new Vec3(1100, 0, 0);
        rig.StationStart.position = new Vec3(1102, 0, 0);
        rig.StationEnd.position = new Vec3(1300, 0, 0);
        rig.PlaceFront(1000f);
        rig.H.Step();
        Assert.Equal("35 km/h", rig.LimitLabel.Text);

        // On the platform stretch, but still gated by the turnaround: the limit stays 35.
        rig.PlaceFront(1103f);
        rig.H.Step();
        Assert.Equal("35 km/h", rig.LimitLabel.Text);

        rig.PlaceFront(1106f);
        rig.H.Step();
        Assert.Equal("50 km/h", rig.LimitLabel.Text);
    }

    [Fact]
    public void Where_no_rule_matches_the_label_keeps_its_scene_text_and_the_limit_is_100()
    {
        var rig = Line(900f);
        Assert.Equal(RulesRig.SceneLimitText, rig.LimitLabel.Text);
        // An episode shows a message from 1 km/h over, so silence at 100 km/h means that the limit
        // in force is above 99, although the label never showed one.
        Speed(rig, 100f);
        rig.H.Run(1f);
        Assert.Equal("", rig.MessageText.Text);
        Assert.Equal(0, rig.Supervision.allFinesCounter);
    }

    /// <summary>
    /// The warning for the platform has begun by 340 and lasts to just before 400; the one for the
    /// curve has begun by 60 and lasts to just before 100. The language value "eng" selects the
    /// Chinese texts.
    /// </summary>
    [Theory]
    [InlineData(340f, "", "Внимание: впереди ограничение скорости до 50 км/час")]
    [InlineData(399f, "eng", "警告:前方限速(50km/h)")]
    [InlineData(60f, "rus", "Внимание: опасный участок. Впереди ограничение скорости до 35 км/час")]
    [InlineData(99f, "eng", "警告:此路段有危险。限速35 km/h")]
    public void Limits_ahead_are_announced(float x, string language, string text)
    {
        var rig = Line(x, language);
        Assert.True(rig.TextPanel.ActiveSelf);
        Assert.Equal("!", rig.Symbol.Text);
        Assert.Equal(text, rig.MessageText.Text);
    }

    [Theory]
    [InlineData(330f)]
    [InlineData(400f)]
    [InlineData(50f)]
    [InlineData(100f)]
    public void No_announcement_outside_the_stretches_before_the_limits(float x)
    {
        var rig = Line(x);
        Assert.False(rig.TextPanel.ActiveSelf);
        Assert.Equal("", rig.MessageText.Text);
    }

    [Theory]
    [InlineData(50.5f, false, false)]  // L + 0.5: nothing
    [InlineData(51f, true, false)]     // L + 1: an episode, no deduction
    [InlineData(53f, true, false)]
    [InlineData(54.9f, true, false)]
    [InlineData(55f, true, true)]      // L + 5: beep, fine message, red lamp, 1 point per second
    [InlineData(70f, true, true)]
    public void Speeding_on_the_platform(float kmh, bool episode, bool deduction)
    {
        var rig = Line(500f);
        Speed(rig, kmh);
        // Three seconds at 1 point per second give -3. The score adds up over the frames, hence
        // the comparison to one decimal.
        rig.H.Run(3f);

        Assert.Equal(episode ? Red : Color.white, rig.SpeedLabel.color);
        Assert.Equal(deduction ? -3f : 0f, rig.Supervision.currentScore, 1);
        Assert.Equal(deduction ? "-3" : "0", rig.ScoreLabel.Text);
        Assert.Equal(deduction ? Red : Color.gray, rig.SupervisionLamp.color);
        Assert.Equal(deduction, rig.BeepPlayer.IsPlaying);
        string expected = deduction ? "Скорость превышена. Снизьте скорость. Штраф 1 балл/сек"
            : episode ? "Скорость на этом участке должна быть ниже. Снизьте скорость" : "";
        Assert.Equal(expected, rig.MessageText.Text);
        Assert.Equal(deduction ? "C-" : episode ? "!" : "", rig.Symbol.Text);
        // Even at 70 km/h the count is 0, because a fine is counted when the episode closes, not
        // when it opens.
        Assert.Equal(0, rig.Supervision.allFinesCounter);
    }

    [Fact]
    public void Coming_back_to_the_limit_closes_the_episode_and_counts_one_fine()
    {
        var rig = Line(500f, "eng");
        Speed(rig, 60f);
        rig.H.Run(10f);
        Assert.Equal(0, rig.Supervision.allFinesCounter);

        // 2 km/h over is too little for a deduction, so the score must hold the -10 from ten
        // seconds at 60 km/h.
        Speed(rig, 52f);
        rig.H.Run(1f);
        // Under L + 5 the lamp stays red and the deduction stops; the episode is still open.
        Assert.Equal(Red, rig.SupervisionLamp.color);
        Assert.Equal(Red, rig.SpeedLabel.color);
        Assert.Equal(-10f, rig.Supervision.currentScore, 1);

        // Closing needs a speed at or under the limit. A conversion that came out slightly above
        // 50 would leave the episode open, so this call passes atMost.
        Speed(rig, 50f, atMost: true);
        rig.H.Step();
        Assert.Equal(1, rig.Supervision.allFinesCounter);
        Assert.Equal(Green, rig.SupervisionLamp.color);
        Assert.Equal(White, rig.SpeedLabel.color);
        Assert.False(rig.BeepPlayer.IsPlaying);
        Assert.Equal("i", rig.Symbol.Text);
        Assert.Equal("现在速度在可接受的范围内......", rig.MessageText.Text);

        rig.H.Run(5f);
        Assert.Equal(1, rig.Supervision.allFinesCounter);
        Assert.Equal("-10", rig.ScoreLabel.Text);
    }

    [Fact]
    public void Half_a_kmh_over_neither_opens_nor_closes_an_episode()
    {
        var rig = Line(500f);
        Speed(rig, 52f);
        rig.H.Step();
        // Half a km/h over lies between the closing border, the limit itself, and the opening one,
        // so an open episode stays open and uncounted until the speed drops to 49.
        Speed(rig, 50.5f);
        rig.H.Run(2f);
        Assert.Equal(Red, rig.SpeedLabel.color);
        Assert.Equal(0, rig.Supervision.allFinesCounter);
        Speed(rig, 49f);
        rig.H.Step();
        Assert.Equal(1, rig.Supervision.allFinesCounter);
    }

    [Fact]
    public void The_beep_repeats_back_to_back_while_the_train_is_five_over()
    {
        var rig = Line(500f);
        Speed(rig, 56f);
        var starts = new HashSet<long>();
        for (int i = 0; i < 60; i++)
        {
            rig.H.Step();
            Assert.True(rig.BeepPlayer.IsPlaying);
            // One shot is seen in many frames; the set of ids counts each start once.
            foreach (var shot in rig.BeepPlayer.OneShots) starts.Add(shot.id);
        }
        // A quarter-second beep, one second: four beeps, never two at once.
        Assert.Equal(4, starts.Count);
        Assert.Single(rig.BeepPlayer.OneShots);
    }

    [Fact]
    public void A_limit_dropping_under_a_moving_train_opens_an_episode()
    {
        var rig = Line(350f);
        // The speed is not touched again. 80 km/h is allowed under 90, becomes 30 over when the
        // front enters the platform at 401, and is allowed again at 610, which closes the episode.
        Speed(rig, 80f);
        rig.H.Run(1f);
        Assert.Equal(Color.white, rig.SpeedLabel.color);
        Assert.Equal("90 km/h", rig.LimitLabel.Text);

        rig.PlaceFront(401f);
        rig.H.Step();
        Assert.Equal("50 km/h", rig.LimitLabel.Text);
        Assert.Equal(Red, rig.SpeedLabel.color);
        rig.H.Run(2f);
        Assert.Equal(-2f, rig.Supervision.currentScore, 1);

        rig.PlaceFront(610f);
        rig.H.Step();
        Assert.Equal(1, rig.Supervision.allFinesCounter);
    }

    [Fact]
    public void The_score_may_go_negative_and_is_shown_rounded_with_its_sign()
    {
        var rig = Line(500f);
        rig.Supervision.currentScore = -47.5f;
        rig.H.Step();
        Assert.Equal("-48", rig.ScoreLabel.Text);
        rig.Supervision.currentScore = 149.49f;
        rig.H.Step();
        Assert.Equal("149", rig.ScoreLabel.Text);
        // Halves round away from zero, as -47.5 did above. This case tells that from rounding
        // halves to even, which would show 0.
        rig.Supervision.currentScore = 0.5f;
        rig.H.Step();
        Assert.Equal("1", rig.ScoreLabel.Text);
    }
}
