/*
 * Plays the game by key presses, from the menu scene through the depot to the run, to check what
 * the exit panel stops, keeps and leaves behind. MenuToDepot boots a harness and hands on to
 * NewGame, which can also start a second run on the same harness; ToTheLine carries on from the
 * depot until the controller can be used. Each test disposes its own harness, but the train
 * controller's position is a static field, which outlives scenes and harnesses. The last two tests
 * boot the run scene directly and compare the translator's captions for different stored
 * languages.
 */
using System.Reflection;
using Peregon.Engine;
using Peregon.Game.Content.Scenes;
using Peregon.Game.Content.Ui;
using Peregon.Game.Core;
using Peregon.Game.Frontend;
using Peregon.Testing;

namespace Peregon.Game.Tests;

/// <summary>
/// The run scene's exit panel, the pause, the way back to the menu and a second run, reached from the
/// main menu by keys and taps as a player reaches them.
/// </summary>
public sealed class ExitMenuTests
{
    /// <summary>
    /// The callback runs before the scene loads, so stored settings are already there when the menu
    /// first reads them.
    /// </summary>
    private static GameHarness MenuToDepot(Action<SettingsStore>? stored = null)
    {
        var h = GameHarness.Boot(new HarnessOptions { Scene = MenuScene.Name, BeforeLoad = rt => stored?.Invoke(rt.Settings) });
        h.Step();
        NewGame(h);
        return h;
    }

    /// <summary>
    /// Also works from a menu reached by leaving a run, so it must not assume a fresh boot.
    /// </summary>
    private static void NewGame(GameHarness h)
    {
        h.Key(Key.N);
        // The confirmation is not there on each start, so Enter is pressed only when its OK button
        // is found.
        if (h.Find(MenuScene.OkName) is not null) h.Key(Key.Enter);
        h.RunUntil(() => h.Find(DepotScreen.SelectorName) is not null, 30, "the depot");
        h.Step();
    }

    /// <summary>The route panel, line 1, go; then the hand-over and the start button.</summary>
    private static void ToTheLine(GameHarness h)
    {
        h.Key(Key.Enter);
        h.Run(0.5f);
        h.Key(Key.D1);
        h.Key(Key.Enter);
        // Both conditions are needed: the run's start button must be there and the depot gone, so
        // the next Enter goes to the run and not to the depot.
        h.RunUntil(() => h.Find("start_button") is not null && h.Find("depo") is null, 10, "the hand-over");
        h.Run(1.5f);
        h.Key(Key.Enter);
        // The up button becoming interactable marks the end of the start-up; power keys pressed by
        // a caller come after it.
        h.RunUntil(() => h.Require("controller_up").GetComponent<Button>()!.IsInteractable, 30, "the start-up");
    }

    /// <summary>
    /// A closed panel is inactive, and Find passes over inactive objects, hence the other lookup.
    /// It is looked up afresh on each call, since leaving the run unloads the scene that holds it.
    /// </summary>
    private static SceneObject Panel(GameHarness h) => h.Runtime.FindIncludingInactive(ExitPanel.PanelName)!;

    [Fact]
    public void In_the_depot_the_panel_pauses_stores_the_toggle_at_once_closes_with_a_click_and_leaves_for_the_menu_and_a_clean_second_run()
    {
        using var h = MenuToDepot();
        // Baseline for the second run, taken at the same point NewGame reaches again below, so a
        // component or sound player left over shows up as a higher count.
        int firstRunComponents = h.Runtime.AllComponents.Count;
        int firstRunPlayers = h.Runtime.SoundPlayers.Count;
        Assert.False(Panel(h).ActiveSelf);

        h.Key(Key.M);
        Assert.True(Panel(h).ActiveSelf);
        Assert.Equal(0f, h.Runtime.Clock.timeScale);
        Assert.Contains("OnPanelCha", h.Host.Calls);
        // No "simpleGraphics" stored: the toggle keeps its scene state and nothing is stored until it changes.
        Assert.False(h.Settings.HasKey("simpleGraphics"));
        h.Key(Key.G);
        Assert.Equal(1, h.Settings.GetInt("simpleGraphics"));
        var player = Panel(h).GetComponent<exit_menu>()!.audioUnit!;
        h.Key(Key.Escape);
        Assert.False(Panel(h).ActiveSelf);
        Assert.Single(player.OneShots);
        Assert.Equal(1f, h.Runtime.Clock.timeScale);
        // Closing does not revert the toggle.
        Assert.Equal(1, h.Settings.GetInt("simpleGraphics"));

        // Reopening shows whether the panel reads back the value stored before it was closed.
        h.Key(Key.M);
        Assert.True(Panel(h).GetComponent<exit_menu>()!.graphicToggle!.IsOn);
        h.Key(Key.Enter);
        // Leaving passes through an intermediate scene, so right after the key either that one or
        // the menu may be loaded; the wait below settles on the menu.
        Assert.True(h.Runtime.Scenes.IsLoaded(OutScene.Name) || h.Runtime.Scenes.IsLoaded(MenuScene.Name));
        h.RunUntil(() => h.Runtime.Scenes.IsLoaded(MenuScene.Name), 2, "the menu");
        Assert.False(h.Runtime.Scenes.IsLoaded(GeneralScene.Name));
        Assert.False(h.Runtime.Scenes.IsLoaded(OutScene.Name));
        // The open panel had set the time scale to 0; carried over, it would leave the menu and
        // the next run frozen.
        Assert.Equal(1f, h.Runtime.Clock.timeScale);

        // A second run: nothing of the first survives, and it starts from the same values.
        train_controller.controllerPosition = "T3";
        h.Step();
        NewGame(h);
        // Unloading a scene does not reset a static field, so "T3" set above would still be here
        // unless the new run put "N" back itself.
        Assert.Equal("N", train_controller.controllerPosition);
        Assert.All(h.Runtime.AllComponents, c => Assert.False(c.Object.Destroyed));
        Assert.All(h.Runtime.AllComponents, c => Assert.True(c.Object.Scene is { IsUnloaded: false }));
        Assert.Equal(firstRunComponents, h.Runtime.AllComponents.Count);
        Assert.Equal(firstRunPlayers, h.Runtime.SoundPlayers.Count);
        var motions = new List<train_controller>();
        h.Runtime.FindComponents(motions);
        Assert.Single(motions);
    }

    [Fact]
    public void In_the_run_Esc_pauses_the_train_the_clock_and_the_sounds_and_closing_goes_on_unchanged()
    {
        using var h = MenuToDepot();
        ToTheLine(h);
        // Two steps of power and six seconds give the train a real speed; a standing train would
        // pass the pause checks without proving anything.
        h.Key(Key.W);
        h.Key(Key.W);
        h.Run(6f);
        var motion = h.Get<train_controller>();
        Assert.True(motion.expFloat > 0.5f, $"moving at {motion.expFloat}");
        var engine = h.Require("engine_sound").GetComponent<SoundPlayer>()!;

        h.Key(Key.Escape);
        Assert.True(Panel(h).ActiveSelf);
        float x = motion.Node.position.x, speed = motion.expFloat, t = h.GameSeconds, sound = engine.PlaybackTime;
        string position = train_controller.controllerPosition;
        h.Run(3f);
        // Exact equality, with no tolerance: at time scale 0 not even a rounding-sized step may
        // get through in the three seconds run.
        Assert.Equal(x, motion.Node.position.x);
        Assert.Equal(speed, motion.expFloat);
        Assert.Equal(t, h.GameSeconds);
        Assert.Equal(sound, engine.PlaybackTime);
        Assert.Equal(position, train_controller.controllerPosition);

        h.Key(Key.Escape);
        Assert.False(Panel(h).ActiveSelf);
        h.Run(1f);
        // The limits sit below a full second's worth: 0.9 of the 1 second run leaves room for
        // frame rounding.
        Assert.True(motion.Node.position.x > x + 0.3f);
        Assert.True(h.GameSeconds > t + 0.9f);
    }

    /// <summary>
    /// Reflection picks up a newly added caption field without a change here. The Instance flag
    /// leaves out static members such as FieldCount.
    /// </summary>
    private static IEnumerable<FieldInfo> TranslatorFields() =>
        typeof(general_translator).GetFields(BindingFlags.Public | BindingFlags.Instance);

    [Fact]
    public void The_translator_carries_67_captions_wired_in_the_run_scene_and_switches_them_to_Chinese()
    {
        // The stored value "eng" is what brings up the Chinese captions checked below.
        using var h = GameHarness.Boot(new HarnessOptions { Scene = GeneralScene.Name, BeforeLoad = rt => rt.Settings.SetString("currentLang", "eng") });
        var t = h.Runtime.FindIncludingInactive("general_translator")!.GetComponent<general_translator>()!;
        Assert.Equal(general_translator.FieldCount, TranslatorFields().Count());
        // Collects names, so a caption left unwired is named in the failure.
        var unset = TranslatorFields().Where(f => f.GetValue(t) is null).Select(f => f.Name).ToArray();
        // The depot has one unlock-now button; the second caption has no button to sit on.
        Assert.Equal(new[] { "allow_btn_second" }, unset);
        h.Step();
        Assert.Equal("门", t.doorsText!.Text);
        Assert.Equal("车头\n灯", t.headLightText!.Text);
        Assert.Equal("前往主菜单", t.exitToMenu!.Text);
        Assert.Equal("未运行", t.informator!.Text);
        // These two captions stay in English even after the switch.
        Assert.Equal("Activate Simple Lighting System (game restart required)", t.checkBoxQual!.Text);
        Assert.StartsWith("<b><color=red>Note:</color>If your device", t.messageQual!.Text);
        Assert.EndsWith("\"Simple Lighting System\":  </b>", t.messageQual.Text);
        Assert.Equal("消息 2 \n(10 秒)", t.secondMsgBtnText!.Text);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("rus")]
    public void Without_Chinese_the_translator_changes_no_caption(string? lang)
    {
        // With null the key is never written, which covers a first start; "rus" covers a stored
        // language.
        using var h = GameHarness.Boot(new HarnessOptions { Scene = GeneralScene.Name, BeforeLoad = rt => { if (lang is not null) rt.Settings.SetString("currentLang", lang); } });
        var t = h.Runtime.FindIncludingInactive("general_translator")!.GetComponent<general_translator>()!;
        // Captions are either screen labels or labels in the world; an unset field gives null both
        // times and so compares equal.
        var before = TranslatorFields().Select(f => f.GetValue(t)).Select(v => v switch { Label l => l.Text, WorldLabel w => w.Text, _ => null }).ToArray();
        h.Step();
        var after = TranslatorFields().Select(f => f.GetValue(t)).Select(v => v switch { Label l => l.Text, WorldLabel w => w.Text, _ => null }).ToArray();
        Assert.Equal(before, after);
        Assert.Equal("Двери", t.doorsText!.Text);
        Assert.Equal("Выйти?", t.ExitTextWindow!.Text);
    }
}
