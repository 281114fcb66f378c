/*
 * Checks the line's colour signal against a train that moves only when a test places it: when red
 * comes and goes, the picture warning, the fine for passing, the signal's hop along its piece, and
 * the driver's display. Every test builds its scene with Line, then alternates between placing the
 * train and stepping the game, because the rules react only as frames run. Tests that need a red
 * light start with the head at 0 and call UntilRed before moving closer, since a head already near
 * at 45 s keeps the signal green. Light and fine limits are measured from the head, the display's
 * metres from the front, and the two differ by FrontOffset.
 */
using Peregon.Engine;
using Peregon.Game.Rules;

namespace Peregon.Game.Tests;

public class SignalTests
{
    private const float PieceX = 1000f;
    /// <summary>
    /// 94 is the signal's local x at its first place, so this is its world x only until it hops or
    /// its piece moves; after that use SignalWorldX.
    /// </summary>
    private const float SignalX = PieceX + 94f;

    /// <summary>A signal at world x 1094 on its piece; the train's head placed by the test (the motion is off).</summary>
    private static RulesRig Line(float headX, string? language = null)
    {
        var rig = RulesRig.Boot((r, s) =>
        {
            r.AddMessages(s);
            r.AddTrain(s, headX + RulesRig.FrontOffset, motion: false);
            r.AddSupervision(s);
            r.AddSignal(s, PieceX);
        }, language);
        rig.H.Step();
        return rig;
    }

    /// <summary>
    /// PlaceFront takes the front's x, so the offset is added just as Line does at boot.
    /// </summary>
    private static void PlaceHead(RulesRig rig, float x) => rig.PlaceFront(x + RulesRig.FrontOffset);

    private static float SignalWorldX(RulesRig rig) => rig.Signal.Node.position.x;

    /// <summary>Runs until the signal shows red (the train far enough before it), about 45 s after the scene started.</summary>
    private static void UntilRed(RulesRig rig) => rig.RunUntil(() => rig.Red.Enabled, 50, "red");

    /// <summary>
    /// The second red is expected near 115 s: 70 s of one full cycle plus 45 s into the next.
    /// </summary>
    [Fact]
    public void A_far_train_sees_red_from_45_to_70_seconds_of_each_cycle()
    {
        var rig = Line(0f);
        UntilRed(rig);
        Assert.InRange(rig.H.GameSeconds, 44.95f, 45.05f);
        Assert.False(rig.Green.Enabled);

        rig.RunUntil(() => rig.Green.Enabled, 30, "green");
        Assert.InRange(rig.H.GameSeconds, 69.95f, 70.05f);
        Assert.False(rig.Red.Enabled);

        UntilRed(rig);
        Assert.InRange(rig.H.GameSeconds, 114.9f, 115.1f);
    }

    /// <summary>
    /// The limit is exclusive: at exactly 75 units the signal stays green, as it does for a head
    /// already 5 units past. Sixty seconds falls inside the 45 to 70 s red window, so a green light
    /// there is due to the distance and not the clock.
    /// </summary>
    [Theory]
    [InlineData(10f, false)]
    [InlineData(75f, false)]
    [InlineData(75.5f, true)]
    [InlineData(300f, true)]
    [InlineData(-5f, false)]
    public void The_signal_turns_red_only_while_the_head_is_more_than_75_units_before_it(float distance, bool red)
    {
        var rig = Line(SignalX - distance);
        rig.H.Run(60f);
        Assert.Equal(red, rig.Red.Enabled);
        Assert.Equal(!red, rig.Green.Enabled);
    }

    [Fact]
    public void A_driver_close_enough_at_45_seconds_keeps_green_for_the_rest_of_the_cycle()
    {
        var rig = Line(0f);
        rig.H.Run(44f);
        PlaceHead(rig, SignalX - 70f);
        // These steps carry the clock from 44 s to 70 s at 60 steps a second. The head creeps 1
        // unit every 60 steps, 26 in all, from 70 to 44 units before the signal, so it stays
        // inside the limit without passing.
        for (int i = 0; i < 26 * 60; i++)
        {
            rig.H.Step();
            Assert.True(rig.Green.Enabled);
            Assert.False(rig.Red.Enabled);
            if (i % 60 == 0) PlaceHead(rig, rig.Head.Node.position.x + 1f);
        }
    }

    /// <summary>
    /// The warning needs less than 155 units, so 155 itself raises nothing. At 80 and 154 the light
    /// was already red before the head was placed.
    /// </summary>
    [Theory]
    [InlineData(156f, false)]
    [InlineData(155f, false)]
    [InlineData(154f, true)]
    [InlineData(80f, true)]
    public void A_red_signal_within_155_units_raises_the_picture_warning(float distance, bool warning)
    {
        var rig = Line(0f);
        UntilRed(rig);
        PlaceHead(rig, SignalX - distance);
        rig.H.Step(2);
        Assert.Equal(warning, message_creator.currentSecMsgState);
        Assert.Equal(warning, rig.PicturePanel.ActiveSelf);
        Assert.Equal(warning ? "Внимание! Впереди красный сигнал светофора" : "", rig.PictureText.Text);
        Assert.False(rig.TextPanel.ActiveSelf);
    }

    [Fact]
    public void The_warning_stays_while_red_and_fades_when_the_signal_turns_green()
    {
        var rig = Line(0f, "eng");
        UntilRed(rig);
        PlaceHead(rig, SignalX - 100f);
        // Red began near 45 s, so 20 s later it is still lit, with about 5 s left before green.
        rig.H.Run(20f);
        Assert.True(rig.PicturePanel.ActiveSelf);
        Assert.Equal("警告!前方有红色信号", rig.PictureText.Text);
        Assert.True(rig.PictureBack.color.a >= 0.78f);

        rig.RunUntil(() => rig.Green.Enabled, 10, "green");
        rig.H.Step();
        // One step after green the message may be fading or already gone, so either state passes;
        // 1.5 s later both flags must be clear.
        Assert.True(message_creator.hideMessageWithPic || !message_creator.currentSecMsgState);
        rig.H.Run(1.5f);
        Assert.False(rig.PicturePanel.ActiveSelf);
        Assert.False(message_creator.currentSecMsgState);
        Assert.False(message_creator.hideMessageWithPic);
    }

    [Fact]
    public void Passing_a_red_signal_costs_50_points_and_one_fine_once_and_releases_the_warning()
    {
        var rig = Line(0f);
        UntilRed(rig);
        // At 50 units the signal would not turn red, but coming this close does not cancel a red
        // already lit.
        PlaceHead(rig, SignalX - 50f);
        rig.H.Run(2f);
        Assert.True(message_creator.currentSecMsgState);

        PlaceHead(rig, SignalX + 1f);
        rig.H.Step();
        Assert.Equal(-50f, rig.Supervision.currentScore);
        Assert.Equal(1, rig.Supervision.allFinesCounter);
        // The score is checked after the first step, the message's texts after one more.
        rig.H.Step();
        Assert.Equal("C-", rig.Symbol.Text);
        Assert.Equal("Проезд на красный сигнал светофора. Штраф -50", rig.MessageText.Text);

        rig.H.Run(5f);
        // The light is still red here, so the single fine is not explained by a change to green.
        Assert.True(rig.Red.Enabled);
        Assert.Equal(-50f, rig.Supervision.currentScore);
        Assert.Equal(1, rig.Supervision.allFinesCounter);
        Assert.False(rig.PicturePanel.ActiveSelf);
        Assert.False(message_creator.currentSecMsgState);
        Assert.Equal("-50", rig.ScoreLabel.Text);
    }

    [Fact]
    public void Passing_at_green_costs_nothing()
    {
        // Waiting 20 units before the signal holds it green through 45 s, so at 50 s the head can
        // pass at green.
        var rig = Line(SignalX - 20f);
        rig.H.Run(50f);
        Assert.True(rig.Green.Enabled);
        PlaceHead(rig, SignalX + 3f);
        rig.H.Run(2f);
        Assert.Equal(0f, rig.Supervision.currentScore);
        Assert.Equal(0, rig.Supervision.allFinesCounter);
    }

    [Fact]
    public void The_signal_hops_once_per_pass_between_its_two_places_and_each_pass_is_fined_again()
    {
        var rig = Line(0f);
        UntilRed(rig);
        var hops = new List<Vec3>();
        Vec3 last = rig.Signal.Node.localPosition;
        for (float h = SignalX - 20f; h < SignalX + 40f; h += 0.5f)
        {
            PlaceHead(rig, h);
            rig.H.Step();
            if (rig.Signal.Node.localPosition != last)
            {
                hops.Add(rig.Signal.Node.localPosition);
                Assert.InRange(h, SignalX + 10f, SignalX + 15f);
                last = rig.Signal.Node.localPosition;
            }
        }
        // Comparing the whole list checks both the place and that there was one hop. The signal
        // lands behind the head, at 1000 - 61.7 = 938.3.
        Assert.Equal(new[] { new Vec3(-61.7f, -2.83f, -8.07f) }, hops);
        Assert.Equal(-50f, rig.Supervision.currentScore);

        // The line builder carries the piece ahead; the signal, now ahead of the head again, is armed.
        rig.Piece.Node.position = new Vec3(PieceX + 300f, 0, 0);
        float second = SignalWorldX(rig);
        Assert.Equal(PieceX + 300f - 61.7f, second, 3);
        // The clock stands near 47 s, so 30 s more takes it beyond 70 s and UntilRed waits for the
        // next cycle's red. The head, at 1133.5, is about 105 units before the signal at 1238.3,
        // far enough for red.
        rig.H.Run(30f);
        UntilRed(rig);
        for (float h = rig.Head.Node.position.x; h < second + 20f; h += 0.5f)
        {
            PlaceHead(rig, h);
            rig.H.Step();
        }
        Assert.Equal(new Vec3(94f, -2.83f, -8.07f), rig.Signal.Node.localPosition);
        Assert.Equal(-100f, rig.Supervision.currentScore);
        Assert.Equal(2, rig.Supervision.allFinesCounter);
    }

    [Theory]
    [InlineData("", false, "Зеленый (120 m)")]
    [InlineData("eng", false, "Green (120 m)")]
    [InlineData("rus", true, "Красный (120 m)")]
    [InlineData("eng", true, "Red (120 m)")]
    public void The_display_shows_the_colour_and_the_distance(string language, bool red, string text)
    {
        var rig = Line(0f, language);
        if (red) UntilRed(rig);
        // 120 units ahead along the line; the signal stands 2.83 below and 8.07 beside the front.
        rig.PlaceFront(SignalX - 120f);
        rig.H.Step();
        Assert.Equal(text, rig.DisplayText.Text);
        Assert.Equal(red ? new Color(1, 0, 0, 1) : (Color)new Color32(0, 159, 41, 255), rig.DisplayImage.color);

        // Rounding 50.6 gives 51, and so does the straight-line distance of about 51.3; cutting
        // 50.6 down to 50 would fail.
        rig.PlaceFront(SignalX - 50.6f);
        rig.H.Step();
        Assert.Equal(text.Replace("120", "51"), rig.DisplayText.Text);
    }

    /// <summary>
    /// No red is needed for the passed state: the clock has barely started, and the last check
    /// finds the signal green.
    /// </summary>
    [Theory]
    [InlineData("", "Запр. сост.")]
    [InlineData("eng", "Connection...")]
    public void The_display_shows_the_passed_state_until_the_signal_hops_ahead(string language, string passed)
    {
        var rig = Line(0f, language);
        rig.PlaceFront(SignalX + 0.5f);
        rig.H.Step();
        Assert.Equal(passed, rig.DisplayText.Text);
        Assert.Equal(new Color(0, 0, 0, 1), rig.DisplayImage.color);

        // Behind the head after its hop, it still reads passed; carried ahead with its piece, it reads its colour again.
        PlaceHead(rig, SignalX + 12f);
        rig.H.Step();
        Assert.Equal(-61.7f, rig.Signal.Node.localPosition.x);
        Assert.Equal(passed, rig.DisplayText.Text);
        rig.Piece.Node.position = new Vec3(PieceX + 400f, 0, 0);
        rig.H.Step();
        Assert.StartsWith(language == "eng" ? "Green (" : "Зеленый (", rig.DisplayText.Text);
    }
}
