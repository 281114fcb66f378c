/*
 * Checks the rules of a station stop: the stop window, the indicator that unlocks the doors, the
 * passenger exchange and the bonus on departure. Station() builds a small scene with a standing
 * train ahead of one zone; StopAt and StopInBand drive it to a chosen reading, and the tests then
 * tap the doors and step the game. The order matters throughout: stop in the band, open, let the
 * exchange finish, close, then leave past the stop marker. The indicator gains 0.02 for each unit
 * driven over the last 35 units.
 */
using Peregon.Engine;
using Peregon.Game.Core;
using Peregon.Game.Depot;
using Peregon.Game.Rules;

namespace Peregon.Game.Tests;

public class StationStopTests
{
    private const float S = 100f, P = 200f;

    /// <summary>The station zone from 100 to 200 (the indicator counts from 165); the train's front at 60, standing.</summary>
    private static RulesRig Station(string? language = null, int seed = 1, float startX = S, string model = "81-717")
    {
        var rig = RulesRig.Boot((r, s) =>
        {
            r.AddMessages(s, startAlpha: 1f);
            r.AddTrain(s, 60f);
            // These positions start at 5000, far beyond the 500 or so that the runs here reach, so
            // supervision adds no events of its own.
            r.AddSupervision(s, ts: 5000, te: 5100, ss: 6000, se: 6100, str: 7000);
            r.AddStation(s, startX, P);
        }, language, seed);
        // The chosen model is static and outlives a rig, so it is set for each one, before the
        // first frame runs; otherwise a model from an earlier test would carry over.
        Control_angar.currentTrain = model;
        rig.H.Step();
        return rig;
    }

    /// <summary>Rolls into the zone at 3 units per second and stops once the indicator has reached <paramref name="value"/>.</summary>
    private static void StopAt(RulesRig rig, float value, float speed = 3f)
    {
        rig.Roll(speed);
        // At 3 units a second and 60 frames a second the indicator moves 0.001 a frame, so the
        // train stops barely past the value asked for.
        rig.RunUntil(() => rig.Indicator.Value >= value, 120, $"indicator {value}");
        rig.Roll(0);
        // The rules need a frame at zero speed before they count the train as standing.
        rig.H.Step();
    }

    private static void StopInBand(RulesRig rig)
    {
        // 0.45 lies well inside the band of 0.42 to 0.56 and is reached 22.5 units into the
        // stretch, at x = 187.5. The assertion stops a test early if the doors it is about to tap
        // are still locked.
        StopAt(rig, 0.45f);
        Assert.True(rig.Doors.interactable);
    }

    private static bool Shown(SceneObject o) => o.ActiveSelf;

    [Fact]
    public void Entering_the_zone_shows_the_stop_window_and_moves_the_speed_read_out_into_it()
    {
        var rig = Station();
        Assert.False(Shown(rig.StopWindow));
        rig.Roll(3f);
        rig.RunUntil(() => rig.FrontX > S, 30, "the zone");
        rig.H.Step();

        Assert.True(Shown(rig.StopWindow));
        Assert.False(Shown(rig.Hide1));
        Assert.False(Shown(rig.Hide2));
        Assert.True(Shown(rig.Hide3));
        // The read-out is redirected, not copied: the speedometer now writes to the window's own
        // label.
        Assert.Same(rig.WindowSpeed, rig.Speedo.spdValueText);
        // One unit a second reads as 6 km/h, so 3 units give 18.
        Assert.Equal("18 km/h", rig.WindowSpeed.Text);
        // The indicator waits for the last 35 units before the stop marker.
        Assert.Equal(0f, rig.Indicator.Value);
        rig.RunUntil(() => rig.FrontX > P - 35f, 30, "the indicator stretch");
        rig.H.Run(1f);
        // After a second at 3 units the front is about 3 units into the stretch, which gives about
        // 0.06. The comparison is to two decimals.
        Assert.Equal((rig.FrontX - (P - 35f)) * 0.02f, rig.Indicator.Value, 2);
    }

    [Fact]
    public void A_stop_at_0_41_keeps_the_doors_locked_and_creeping_into_the_band_unlocks_them()
    {
        var rig = Station();
        StopAt(rig, 0.405f);
        // Guards the set-up: a stop that overshot to 0.42 would already be in the band and prove
        // nothing.
        Assert.InRange(rig.Indicator.Value, 0.405f, 0.42f);
        Assert.Equal(new Color(1, 0, 0, 1), rig.Handle.color);
        rig.H.Run(1f);
        Assert.False(rig.Doors.interactable);
        Assert.False(rig.StationCamera.interactable);
        // Tapping the locked button must not start an exchange; the 3 s that follow would be time
        // for two of its steps.
        rig.H.Tap(rig.Doors);
        rig.H.Run(3f);
        Assert.Equal(0, rig.Supervision.allPassangerCounter);

        // Creeping at half a unit a second adds 0.01 a second, so the band is reached after about
        // 1.5 s and the train does not run through it.
        rig.Roll(0.5f);
        rig.RunUntil(() => rig.Handle.color.g == 1f, 10, "the green band");
        rig.H.Step(5);
        // Green but moving: still locked.
        Assert.False(rig.Doors.interactable);
        rig.Roll(0);
        rig.H.Step();
        Assert.True(rig.Doors.interactable);
        Assert.True(rig.StationCamera.interactable);
    }

    [Theory]
    [InlineData(0.419f, false)]
    [InlineData(0.42f, true)]
    [InlineData(0.56f, true)]
    [InlineData(0.561f, false)]
    public void The_green_band_runs_from_0_42_to_0_56(float value, bool green)
    {
        var rig = Station();
        rig.Roll(3f);
        rig.RunUntil(() => rig.FrontX > P - 30f, 60, "the indicator stretch");
        rig.Roll(0);
        // Written by hand because driving can't hit 0.42 or 0.561 exactly. It relies on a standing
        // train leaving the indicator as it is.
        rig.Indicator.Value = value;
        rig.H.Step();
        Assert.Equal(green ? new Color(0, 1, 0, 1) : new Color(1, 0, 0, 1), rig.Handle.color);
        // The handle takes its colour in the first frame; the doors are read a frame later, since
        // unlocking may follow the colour.
        rig.H.Step();
        Assert.Equal(green, rig.Doors.interactable);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_exchange_runs_eight_steps_of_a_second_and_a_half_and_moves_forty_passengers(int seed)
    {
        var rig = Station(seed: seed);
        StopInBand(rig);
        // Snapshots of the flags, taken before the tap, because the figures are switched in place.
        var platformBefore = rig.PlatformFigures.Select(f => f.ActiveSelf).ToArray();
        var carsBefore = rig.CarFigures.Select(a => a.Select(f => f.ActiveSelf).ToArray()).ToArray();

        rig.H.Tap(rig.Doors);
        int steps = 0;
        int lastCount = 0;
        float start = rig.H.GameSeconds;
        while (rig.Supervision.allPassangerCounter < 40)
        {
            rig.H.Step();
            int total = rig.Supervision.allPassangerCounter;
            // The last step is left out, as it unlocks the doors in the same frame that brings the
            // total to 40.
            if (total < 40) Assert.False(rig.Doors.interactable);
            // Each step adds 5 to the total, so with two steps counted the third shows as 15. A
            // step that added another amount would be missed and fail the count of eight.
            if (total == 5 * (steps + 1))
            {
                steps++;
                // Each step may end a little late and the delays add up, so the tolerance grows by
                // 0.05 s a step.
                Assert.InRange(rig.H.GameSeconds - start, 1.5f * steps, 1.5f * steps + 0.05f * steps);
                int count = int.Parse(rig.PassengerCount.Text);
                // The total counts people moved, while the label counts those on board. A step
                // boards five or lets five off, and with nobody on board the label may stay at 0.
                bool up = count == lastCount + 5, down = count == lastCount - 5 && lastCount >= 5, stays = count == 0 && lastCount == 0;
                Assert.True(up || down || stays, $"step {steps}: {lastCount} -> {count}");
                lastCount = count;
            }
            Assert.True(rig.H.GameSeconds - start < 13f);
        }
        Assert.Equal(8, steps);

        // The eighth step ends the exchange in the same frame.
        Assert.True(rig.Doors.interactable);
        Assert.Equal("i", rig.Symbol.Text);
        Assert.Equal("Теперь можно отправляться до следующей станции", rig.MessageText.Text);
        Assert.Contains(rig.StationPlayer.OneShots, s => s.clip == rig.Departure);

        // Eight toggles of slots 0 to 6, the platform and the chosen model's cars alike; slot 7 and the other models stay.
        var platformFlips = Flips(platformBefore, rig.PlatformFigures);
        var carFlips = Flips(carsBefore[0], rig.CarFigures[0]);
        Assert.Equal(platformFlips, carFlips);
        // Each toggle changes the number of flipped slots by one, up or down, so after eight of
        // them that number is even, whichever slots were drawn.
        Assert.Equal(8 % 2, platformFlips.Sum(f => f ? 1 : 0) % 2);
        Assert.False(platformFlips[7]);
        for (int m = 1; m < RulesRig.Models.Length; m++)
            Assert.All(Flips(carsBefore[m], rig.CarFigures[m]), f => Assert.False(f));

        // Time for three more steps: the exchange must not go on by itself, and no bonus is due
        // before departure.
        rig.H.Run(5f);
        Assert.Equal(40, rig.Supervision.allPassangerCounter);
        Assert.Equal(0f, rig.Supervision.currentScore);
    }

    /// <summary>
    /// Gives the net change, not the number of toggles: a slot switched twice reads as false.
    /// </summary>
    private static bool[] Flips(bool[] before, SceneObject[] now) =>
        before.Select((b, i) => b != now[i].ActiveSelf).ToArray();

    /// <summary>
    /// The number is the model's place in RulesRig.Models; place 0, the default model, is covered
    /// by the test above.
    /// </summary>
    [Theory]
    [InlineData("R143", 1)]
    [InlineData("81-760", 2)]
    [InlineData("81-720", 3)]
    [InlineData("81-707", 4)]
    [InlineData("81-717.6", 5)]
    public void The_exchange_moves_the_figures_of_the_chosen_model(string model, int index)
    {
        var rig = Station(model: model);
        StopInBand(rig);
        var cars = rig.CarFigures.Select(a => a.Select(f => f.ActiveSelf).ToArray()).ToArray();
        var platform = rig.PlatformFigures.Select(f => f.ActiveSelf).ToArray();
        rig.H.Tap(rig.Doors);
        // Eight steps of 1.5 s take 12 s; the rest is margin.
        rig.H.Run(13f);
        Assert.Equal(40, rig.Supervision.allPassangerCounter);
        for (int m = 0; m < RulesRig.Models.Length; m++)
        {
            var flips = Flips(cars[m], rig.CarFigures[m]);
            // The platform serves as the reference, so the test need not know which slots the seed
            // picks.
            if (m == index) Assert.Equal(Flips(platform, rig.PlatformFigures), flips);
            else Assert.All(flips, f => Assert.False(f));
        }
    }

    [Fact]
    public void The_bonus_comes_on_departure_after_a_complete_exchange_and_closed_doors()
    {
        var rig = Station(language: "eng");
        StopInBand(rig);
        rig.H.Tap(rig.Doors);
        rig.H.Run(12.5f);
        Assert.True(rig.Doors.interactable);
        Assert.Equal(0f, rig.Supervision.currentScore);

        // The closing tap locks both buttons, even standing in the band.
        rig.H.Tap(rig.Doors);
        rig.H.Run(2f);
        Assert.False(rig.Doors.interactable);
        Assert.False(rig.StationCamera.interactable);
        Assert.Equal(0f, rig.Supervision.currentScore);

        rig.Roll(3f);
        rig.RunUntil(() => rig.FrontX >= P, 30, "the stop marker");
        // Leaving is noticed in the frame after the front reaches the marker.
        rig.H.Step();
        Assert.Equal(100f, rig.Supervision.currentScore);
        Assert.Equal("C+", rig.Symbol.Text);
        Assert.Equal("正确停车奖励：+100", rig.MessageText.Text);
        Assert.Equal(1, rig.Builder.specialStationIndex);
        Assert.EndsWith("花朵街", rig.BarLabel.Text);
        Assert.False(Shown(rig.StopWindow));
        Assert.True(Shown(rig.Hide1));
        Assert.True(Shown(rig.Hide2));
        Assert.Same(rig.SpeedLabel, rig.Speedo.spdValueText);
        Assert.Equal(0f, rig.Indicator.Value);
        // The handle keeps its last colour: red, since the indicator ran past the band on the way out.
        Assert.Equal(new Color(1, 0, 0, 1), rig.Handle.color);

        // The train is still rolling, so this shows that the bonus and the change of station
        // happen once and not in each frame past the marker.
        rig.H.Run(5f);
        Assert.Equal(100f, rig.Supervision.currentScore);
        Assert.Equal(1, rig.Builder.specialStationIndex);
        Assert.False(rig.Doors.interactable);
    }

    [Fact]
    public void Leaving_a_stop_in_the_band_without_opening_the_doors_earns_nothing()
    {
        var rig = Station();
        StopInBand(rig);
        // The doors are unlocked all this time but never tapped, so a correct stop alone must not
        // pay.
        rig.H.Run(5f);
        rig.Roll(3f);
        rig.RunUntil(() => rig.FrontX >= P + 10f, 30, "past the stop marker");
        Assert.Equal(0f, rig.Supervision.currentScore);
        Assert.Equal(1, rig.Builder.specialStationIndex);
        Assert.Equal(0, rig.Supervision.allPassangerCounter);
    }

    [Fact]
    public void Driving_through_shows_and_hides_the_window_advances_the_text_once_and_awards_nothing()
    {
        var rig = Station();
        // Puts a first station text on the bar, so that the later change has something to differ
        // from.
        rig.Builder.changeInformator();
        string first = rig.BarLabel.Text;
        bool windowSeen = false;
        rig.Roll(10f);
        while (rig.FrontX < P + 50f)
        {
            rig.H.Step();
            // Collected over all frames, because the window is already hidden again when the loop
            // ends.
            windowSeen |= Shown(rig.StopWindow);
        }
        Assert.True(windowSeen);
        Assert.False(Shown(rig.StopWindow));
        Assert.Equal(1, rig.Builder.specialStationIndex);
        Assert.NotEqual(first, rig.BarLabel.Text);
        Assert.EndsWith("Вишневая", rig.BarLabel.Text);
        Assert.Equal(0f, rig.Supervision.currentScore);
        Assert.Equal(0, rig.Supervision.allPassangerCounter);
        Assert.Equal("0", rig.PassengerCount.Text);
        Assert.NotEqual("C+", rig.Symbol.Text);
    }

    [Fact]
    public void The_doors_stay_locked_until_a_stop_in_the_band_of_the_next_station_and_the_count_carries_over()
    {
        var rig = Station(seed: 7);
        StopInBand(rig);
        rig.H.Tap(rig.Doors);
        rig.H.Run(12.5f);
        string onBoard = rig.PassengerCount.Text;
        rig.H.Tap(rig.Doors);
        rig.Roll(3f);
        rig.RunUntil(() => rig.FrontX >= P + 20f, 30, "past the stop marker");
        rig.Roll(0);
        // Standing still beyond the marker must not unlock the doors.
        rig.H.Run(2f);
        Assert.False(rig.Doors.interactable);

        // The line builder puts the station ahead again.
        rig.StartMarker.Node.position = new Vec3(400, 0, 0);
        // The zone is again 100 units long, so the indicator now counts from 465 and the stop at
        // 0.45 falls near 487.5.
        rig.StopMarker.Node.position = new Vec3(500, 0, 0);
        rig.Roll(10f);
        rig.RunUntil(() => rig.FrontX > 400f, 30, "the next station");
        rig.H.Step();
        Assert.False(rig.Doors.interactable);
        StopAt(rig, 0.45f);
        Assert.True(rig.Doors.interactable);
        Assert.Equal(onBoard, rig.PassengerCount.Text);

        rig.H.Tap(rig.Doors);
        rig.H.Run(12.5f);
        // The total runs on across stations, 40 for each exchange, while the number on board may
        // have gone either way.
        Assert.Equal(80, rig.Supervision.allPassangerCounter);
        Assert.True(int.Parse(rig.PassengerCount.Text) >= 0);
    }

    [Fact]
    public void With_a_short_zone_the_indicator_counts_from_the_start_marker()
    {
        var rig = Station(startX: P - 20f);
        rig.Roll(2f);
        rig.RunUntil(() => rig.FrontX >= P - 10f, 120, "ten units before the stop marker");
        rig.Roll(0);
        rig.H.Step();
        // The zone starts at 180, after the 165 where the last 35 units begin, so ten units in
        // give 10 × 0.02 = 0.2. Counting from 165 would give 0.5 and a green handle.
        Assert.Equal(0.2f, rig.Indicator.Value, 2);
        Assert.Equal(new Color(1, 0, 0, 1), rig.Handle.color);
    }
}
