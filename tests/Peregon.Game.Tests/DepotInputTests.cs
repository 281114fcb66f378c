using Peregon.Engine;
using Peregon.Game.Content.Scenes;
using Peregon.Game.Content.Ui;
using Peregon.Game.Depot;
using Peregon.Testing.Drive;

namespace Peregon.Game.Tests;

/// <summary>
/// The depot of the real run scene under quick and crossing input: the route panel's fades when
/// they overlap, keys and taps during the go fade, the unlock button, and any sequence of the
/// depot's keys and taps. The player can always go on, and only an unlocked model reaches the run.
/// </summary>
public class DepotInputTests
{
    private const string Locked760 = "81-760";

    /// <summary>One step of a player: a key or a tap on a named widget.</summary>
    private static void Do(DepotPlayer p, string action)
    {
        if (action.StartsWith("tap ", StringComparison.Ordinal)) p.Tap(action[4..]);
        else p.Key(Enum.Parse<Key>(action));
    }

    [Theory]
    // Back while the panel still fades in, by key and by tap, after one frame up to just before its end.
    [InlineData("Enter", "Escape", 0f)]
    [InlineData("Enter", "Escape", 0.1f)]
    [InlineData("Enter", "Escape", 0.33f)]
    [InlineData("Enter", "Escape", 0.6f)]
    [InlineData("tap selector_btn", "tap route_back", 0.2f)]
    [InlineData("tap selector_btn", "Escape", 0.5f)]
    public void Back_while_the_route_panel_fades_in_ends_in_the_depot_view(string open, string back, float gap)
    {
        using var p = DepotPlayer.Open();
        Do(p, open);
        p.H.Run(gap);
        Assert.True(p.RoutePanel.ActiveSelf, "the panel had not begun to fade in");
        Assert.InRange(p.BackdropAlpha, 0.001f, 0.699f);
        Do(p, back);

        Assert.Null(p.SettleProblem());
        Assert.False(p.RoutePanel.ActiveSelf);
        Assert.Equal(0f, p.BackdropAlpha);
        // And the panel opens again in full, and closes again.
        p.Key(Key.Enter);
        p.H.Run(1f);
        Assert.True(p.RoutePanel.ActiveSelf);
        Assert.Null(p.RestingProblem());
        p.Key(Key.Escape);
        Assert.Null(p.SettleProblem());
        Assert.False(p.RoutePanel.ActiveSelf);
    }

    [Theory]
    [InlineData(0.2f, 0.2f)]
    [InlineData(0.3f, 0.4f)]
    [InlineData(0.1f, 0.05f)]
    [InlineData(0.016f, 0.016f)]
    public void Enter_Esc_Enter_in_quick_succession_leaves_a_route_panel_that_opens_and_closes(float first, float second)
    {
        using var p = DepotPlayer.Open();
        p.Key(Key.Enter);
        p.H.Run(first);
        p.Key(Key.Escape);
        p.H.Run(second);
        p.Key(Key.Enter);

        Assert.Null(p.SettleProblem());
        // From wherever it rests, Esc leads back to the depot view with its arrows and view entries,
        // and Enter opens the full panel again.
        p.Key(Key.Escape);
        Assert.Null(p.SettleProblem());
        Assert.False(p.RoutePanel.ActiveSelf);
        Assert.True(p.Reachable(DepotScreen.NextName));
        Assert.True(p.Reachable(DepotScreen.CabEntryName));
        Assert.True(p.Reachable(DepotScreen.SaloonEntryName));
        p.Key(Key.Enter);
        Assert.Null(p.SettleProblem());
        Assert.True(p.RoutePanel.ActiveSelf);
        Assert.True(p.Reachable(DepotScreen.LineName(2)));
    }

    public static TheoryData<string[], float> DuringTheGoFade => new()
    {
        // Back and then the next arrow (onto the locked 81-760), by keys and by taps, early, at the
        // black and late in the black second.
        { new[] { "Escape", "Right" }, 0.1f },
        { new[] { "Escape", "Right" }, 1.5f },
        { new[] { "Escape", "Right" }, 2.3f },
        { new[] { "tap route_back", "tap next_btn" }, 0.3f },
        { new[] { "tap route_back", "tap next_btn" }, 1.5f },
        { new[] { "Escape", "tap next_btn", "Enter" }, 1.0f },
    };

    [Theory]
    [MemberData(nameof(DuringTheGoFade))]
    public void During_the_go_fade_nothing_under_the_cover_takes_a_key_or_a_tap_and_the_chosen_model_is_handed_over(string[] actions, float after)
    {
        using var p = DepotPlayer.Open();
        p.Key(Key.Enter);
        p.H.Run(1f);
        p.Key(Key.D1);
        p.Key(Key.Enter);
        Assert.True(p.Cover.ActiveSelf, "the go fade did not start");
        p.H.Run(after);
        Assert.False(p.HandedOver);
        foreach (var a in actions) { Do(p, a); p.H.Step(2); }

        p.H.RunUntil(() => p.HandedOver, 5, "the hand-over");
        Assert.Equal("81-717", Control_angar.currentTrain);
        Assert.Equal(0, p.Carousel.current_index);
        Assert.Equal("81-717", p.Object(GeneralScene.HeadSlot).Node.GetChild(0).name);
        Assert.NotEqual(Locked760, Control_angar.currentTrain);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Esc_and_Enter_in_the_black_of_the_go_fade_leave_no_route_panel_over_the_cab(int width, int height)
    {
        using var p = DepotPlayer.Open(width, height);
        p.Key(Key.Enter);
        p.H.Run(1f);
        p.Key(Key.D2);
        p.Key(Key.Enter);
        p.H.Run(1.5f);
        p.Key(Key.Escape);
        p.H.Run(0.1f);
        p.Key(Key.Enter);

        p.H.RunUntil(() => p.HandedOver, 5, "the hand-over");
        p.H.RunUntil(() => !p.Cover.ActiveSelf, 3, "the cover's fade-out");
        p.H.Run(2f);
        Assert.False(p.RoutePanel.ActiveInHierarchy, "the route panel is drawn over the cab");
        Assert.Equal(2, p.Object(DepotScreen.RootName).GetComponent<Control_angar>()!.lineIndex);
        // The run's start button is what a tap at its middle reaches.
        Assert.True(p.Reachable("start_button"));
    }

    [Fact]
    public void One_tap_on_the_unlock_button_asks_for_one_video_whose_end_unlocks_the_shown_model()
    {
        using var p = DepotPlayer.Open();
        p.Tap(DepotScreen.NextName);
        Assert.True(p.ShownModelLocked);
        Assert.True(p.Reachable(DepotScreen.UnlockName));
        int before = p.H.Host.Calls.Count(c => c == "GameVideo");
        p.Tap(DepotScreen.UnlockName);
        Assert.Equal(before + 1, p.H.Host.Calls.Count(c => c == "GameVideo"));

        p.H.Host.Answer("AndroidObj", "GameVideoCallBack");
        p.H.Step();
        Assert.Equal(1, p.H.Settings.GetInt("lock1"));
        Assert.False(p.ShownModelLocked);
        Assert.Null(p.RestingProblem());
        // The unlocked 81-760 goes to the line.
        p.Key(Key.Enter);
        p.H.Run(1f);
        p.Key(Key.D3);
        p.Key(Key.Enter);
        p.H.RunUntil(() => p.HandedOver, 5, "the hand-over");
        Assert.Equal("762", p.Object(GeneralScene.HeadSlot).Node.GetChild(0).name);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(23)]
    [InlineData(47)]
    [InlineData(95)]
    public void The_depot_survives_any_sequence_of_its_keys_and_taps_and_hands_over_an_unlocked_model(int seed)
    {
        using var p = DepotPlayer.Open();
        var random = new Random(seed);
        Key[] keys = { Key.Enter, Key.Escape, Key.Left, Key.Right, Key.D1, Key.D2, Key.D3, Key.D4 };
        string[] widgets =
        {
            DepotScreen.NextName, DepotScreen.PrevName, DepotScreen.SelectorName, DepotScreen.UnlockName, DepotScreen.CabEntryName,
            DepotScreen.SaloonEntryName, DepotScreen.CabBackName, DepotScreen.SaloonBackName, DepotScreen.RouteBackName, DepotScreen.GoName,
            DepotScreen.LineName(1), DepotScreen.LineName(2), DepotScreen.LineName(3), DepotScreen.LineName(4),
        };
        var log = new List<string>();
        string Trail() => string.Join(", ", log.TakeLast(12));

        for (int step = 0; step < 160 && !p.Cover.ActiveSelf; step++)
        {
            if (random.Next(3) == 0)
            {
                var shown = widgets.Where(w => p.Object(w).ActiveInHierarchy).ToArray();
                var w = shown[random.Next(shown.Length)];
                log.Add("tap " + w);
                p.Tap(w);
            }
            else
            {
                var k = keys[random.Next(keys.Length)];
                log.Add(k.ToString());
                p.Key(k);
            }
            // Small gaps: from no frame at all to the length of a fade.
            int frames = random.Next(4) == 0 ? random.Next(20, 60) : random.Next(0, 12);
            log.Add($"{frames}f");
            float alpha = p.BackdropAlpha;
            bool panelShown = p.RoutePanel.ActiveSelf;
            p.H.Step(Math.Max(1, frames));
            // A shown backdrop is open at 0.7 or still moving.
            if (!p.Cover.ActiveSelf && panelShown && p.RoutePanel.ActiveSelf && alpha != 0.7f)
                Assert.True(p.BackdropAlpha != alpha, $"the route panel's backdrop stands still at {alpha} after {Trail()}");
            // Now and then the player waits: the depot must come to rest in a state with a way on.
            if (step % 8 == 7 && !p.Cover.ActiveSelf)
                Assert.True(p.SettleProblem() is null, $"{p.SettleProblem()} after {Trail()}");
            // Nothing locked is ever on its way to the line.
            if (p.Cover.ActiveSelf) Assert.False(p.ShownModelLocked, $"the go fade started with the locked {Control_angar.currentTrain} after {Trail()}");
        }

        string chosen;
        if (!p.Cover.ActiveSelf)
        {
            // Go on as a player: back to the depot view, onto an unlocked model, a line and go.
            Assert.True(p.SettleProblem() is null, $"{p.SettleProblem()} after {Trail()}");
            foreach (var back in new[] { DepotScreen.RouteBackName, DepotScreen.CabBackName, DepotScreen.SaloonBackName })
                if (p.Reachable(back)) { p.Tap(back); Assert.Null(p.SettleProblem()); }
            while (p.ShownModelLocked) { p.Tap(p.Carousel.current_index < 5 ? DepotScreen.NextName : DepotScreen.PrevName); }
            p.Tap(DepotScreen.SelectorName);
            Assert.Null(p.SettleProblem());
            p.Tap(DepotScreen.LineName(1 + random.Next(4)));
            p.Tap(DepotScreen.GoName);
            chosen = Control_angar.currentTrain;
        }
        else
        {
            chosen = Control_angar.currentTrain;
            // The go fade is running: keys and taps go on in it, and reach nothing.
            for (int i = 0; i < 12; i++)
            {
                p.Key(keys[random.Next(keys.Length)]);
                p.Tap(widgets[random.Next(widgets.Length)]);
                p.H.Step(random.Next(1, 12));
            }
        }
        p.H.RunUntil(() => p.HandedOver, 5, "the hand-over");
        Assert.Equal(chosen, Control_angar.currentTrain);
        Assert.False(p.ShownModelLocked, $"the locked {chosen} was handed over after {Trail()}");
        p.H.RunUntil(() => !p.Cover.ActiveSelf, 3, "the cover's fade-out");
        p.H.Run(1f);
        Assert.False(p.RoutePanel.ActiveInHierarchy, $"the route panel is drawn over the cab after {Trail()}");
        Assert.True(p.Reachable("start_button"), $"the run's start button takes no tap after {Trail()}");
    }
}
