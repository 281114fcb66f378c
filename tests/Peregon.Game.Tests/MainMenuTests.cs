/*
 * Drives the main menu in its real scene through the test harness, with taps and key presses, and
 * reads the outcome from settings, captions, colours, the click count and the scenes loaded. Menu
 * boots the scene, optionally with settings stored beforehand, and runs one frame before a test
 * acts. The tests cover the start-up values, starting and continuing a game with its loading bar,
 * and the quality, about and privacy panels. Clicks, Btn and FrontKitCaption are the shared ways
 * of reading the menu's state.
 */
using Peregon.Engine;
using Peregon.Game.Content.Scenes;
using Peregon.Game.Depot;
using Peregon.Game.Frontend;
using Peregon.Testing;

namespace Peregon.Game.Tests;

/// <summary>The main menu in its real scene, worked by taps and keys.</summary>
public sealed class MainMenuTests
{
    /// <summary>
    /// The stored callback runs in BeforeLoad, ahead of the menu scene, so the menu finds those
    /// settings when it starts. Setting them after the boot would be too late for anything it reads
    /// at that point. The caller disposes the harness.
    /// </summary>
    private static GameHarness Menu(Action<SettingsStore>? stored = null, int width = 1920, int height = 1080)
    {
        var h = GameHarness.Boot(new HarnessOptions { Scene = MenuScene.Name, ScreenWidth = width, ScreenHeight = height, BeforeLoad = rt => stored?.Invoke(rt.Settings) });
        h.Step();
        return h;
    }

    /// <summary>
    /// Counts the one-shot sounds played so far on the menu's object. The number only makes sense
    /// as a total since boot, so a test that has already clicked must compare differences. It needs
    /// the menu to be still there.
    /// </summary>
    private static int Clicks(GameHarness h) => h.Get<menu>().Object.GetComponent<SoundPlayer>()!.OneShots.Count;
    /// <summary>
    /// Finds hidden buttons too, so a button can be inspected while its panel is closed. A wrong
    /// name ends in a null reference, not in a failed assertion.
    /// </summary>
    private static Button Btn(GameHarness h, string name) => h.Runtime.FindIncludingInactive(name)!.GetComponent<Button>()!;

    [Fact]
    public void The_menu_stores_Chinese_sets_its_captions_and_quality_level_4_and_stores_the_default_qual()
    {
        using var h = Menu();
        // The stored value is "eng" although the game captions checked below are Chinese, so it
        // must not be taken for the language on display.
        Assert.Equal("eng", h.Settings.GetString("currentLang"));
        Assert.Equal(4, h.Runtime.Quality.Level);
        Assert.Equal("新游戏", FrontKitCaption(h, MenuScene.NewGameName));
        Assert.Equal("开始游戏", FrontKitCaption(h, MenuScene.ContinueName));
        Assert.Equal("Change language", FrontKitCaption(h, MenuScene.LanguageName));
        // The slider counts from 0 and the stored "qual" from 1, hence the added one.
        Assert.Equal(MenuScene.DefaultSliderPosition + 1, h.Settings.GetInt("qual"));
        Assert.True(Btn(h, MenuScene.ContinueName).interactable);
    }

    /// <summary>
    /// The caption is taken from the button's first child, so the label has to stay at index 0.
    /// </summary>
    private static string FrontKitCaption(GameHarness h, string button) =>
        h.Runtime.FindIncludingInactive(button)!.Node.GetChild(0).Object.GetComponent<Label>()!.Text;

    [Fact]
    public void A_stored_qual_of_3_puts_the_slider_at_2_with_the_third_caption_bold_and_stores_3_again()
    {
        using var h = Menu(s => s.SetInt("qual", 3));
        var slider = h.Runtime.FindIncludingInactive(MenuScene.SliderName)!.GetComponent<Slider>()!;
        Assert.Equal(2, slider.Value);
        // The caption objects are numbered from 1 and the array from 0: slider position 2 makes
        // quality_caption_3 bold, which is the third entry here.
        var bold = Enumerable.Range(1, 4).Select(i => h.Runtime.FindIncludingInactive($"quality_caption_{i}")!.GetComponent<Label>()!.bold).ToArray();
        Assert.Equal(new[] { false, false, true, false }, bold);
        Assert.Equal(3, h.Settings.GetInt("qual"));
    }

    [Fact]
    public void A_first_new_game_clicks_three_times_in_one_frame_asks_nothing_creates_no_approval_keys_and_loads_the_depot()
    {
        using var h = Menu();
        // Starts from a known zero, so the three clicks counted after the key belong to that key
        // alone.
        Assert.Equal(0, Clicks(h));
        h.Key(Key.N);
        // One cancel step in the new-game handler and two in OK, all in the same frame.
        Assert.Equal(3, Clicks(h));
        // The dialog stays closed, because without a stored "openedCamp" there is no started game
        // to lose.
        Assert.False(h.Runtime.FindIncludingInactive(MenuScene.ConfirmName)!.ActiveSelf);
        Assert.Equal(1, h.Settings.GetInt("openedCamp"));
        // The approval keys are only reset where they exist, so a first game must not create them.
        foreach (var key in new[] { "secondLevelAprove", "thirdLevelAprove", "fourLevelAprove" }) Assert.False(h.Settings.HasKey(key));

        // These references are taken before the load, because the menu's object is destroyed
        // during the wait.
        var m = h.Get<menu>();
        var bar = h.Runtime.FindIncludingInactive(MenuScene.BarName)!.GetComponent<UiRect>()!;
        var caption = h.Runtime.FindIncludingInactive("progressTextTranslate")!.GetComponent<Label>()!;
        var captions = new List<string>();
        var progress = new List<float>();
        // The condition doubles as a probe: it records progress and captions while it is polled
        // and ends the wait only once the menu is destroyed. After 30 seconds the wait fails
        // instead.
        h.RunUntil(() =>
        {
            if (m.Object.Destroyed) return true;
            if (m.CanActive)
            {
                progress.Add(m.TempLoadProgress);
                // The bar slides in from the left: its right edge stands at the progress share of the screen.
                Assert.Equal(m.TempLoadProgress * 1920 - 960, bar.anchoredPosition.x, 3);
                // The bar is as wide as the screen. At a progress of 0.25, for example, its x is
                // 480 - 960 = -480, so a quarter of it shows.
                Assert.Equal(new Vec2(1920, 11.85f), bar.sizeDelta);
                // A caption is added only when it differs from the last one, so the list holds the
                // order of changes and not one entry per poll.
                if (captions.Count == 0 || captions[^1] != caption.Text) captions.Add(caption.Text);
            }
            return false;
        }, 30, "the depot");
        // The overlay needed about a second to fade in at 0.97 a second before the load began.
        Assert.True(h.Runtime.Scenes.IsLoaded(GeneralScene.Name));
        Assert.False(h.Runtime.Scenes.IsLoaded(MenuScene.Name));
        Assert.NotNull(h.Find(Content.Ui.DepotScreen.SelectorName));
        // The bar moved with the run scene's real build steps, and the captions followed.
        Assert.True(progress.Distinct().Count() >= 4, string.Join(", ", progress));
        // The first text is none of those the theory below expects from LoadingCaption; it shows
        // before progress reaches 0.2.
        Assert.Equal(new[] { "准备中...", "检查系统...", "检查压缩机...", "检查引擎和信号…", "完成..." }, captions);
    }

    /// <summary>
    /// Each limit belongs to the band it opens: 0.3999 still gives the second caption and 0.4 the
    /// third. The last band runs from 0.8 up to and including 1. Below 0.2 there is no caption, and
    /// null and empty both count as none.
    /// </summary>
    [Theory]
    [InlineData(0.19f, "")]
    [InlineData(0.2f, "检查系统...")]
    [InlineData(0.3999f, "检查系统...")]
    [InlineData(0.4f, "检查压缩机...")]
    [InlineData(0.6f, "检查引擎和信号…")]
    [InlineData(0.8f, "完成...")]
    [InlineData(1f, "完成...")]
    public void The_loading_caption_changes_at_each_fifth(float progress, string expected)
    {
        Assert.Equal(expected, menu.LoadingCaption(progress, chinese: true) ?? "");
    }

    [Fact]
    public void On_a_720_pixel_screen_the_bar_keeps_its_scene_size()
    {
        using var h = Menu(width: 720, height: 540);
        h.Key(Key.N);
        // CanActive turns true only after the overlay has faded in, so the bar is measured once
        // loading has begun.
        h.RunUntil(() => h.Get<menu>().CanActive, 3, "the load");
        var bar = h.Runtime.FindIncludingInactive(MenuScene.BarName)!.GetComponent<UiRect>()!;
        Assert.Equal(MenuScene.BarSize, bar.sizeDelta);
        var m = h.Get<menu>();
        // The position still follows the screen width although the size does not: at a progress of
        // 0.5 the x is 360 - 360 = 0.
        Assert.Equal(m.TempLoadProgress * 720 - 360, bar.anchoredPosition.x, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_a_game_started_new_game_asks_first_and_OK_resets_only_the_existing_approval_keys(bool withKeys)
    {
        using var h = Menu(s =>
        {
            // This key marks a game as started and is what makes the menu ask before it begins a
            // new one.
            s.SetInt("openedCamp", 1);
            if (withKeys) { s.SetInt("secondLevelAprove", 5); s.SetInt("fourLevelAprove", 2); }
        });
        h.Tap(MenuScene.NewGameName);
        // One click, not three: the handler stops at the question, and the two clicks of OK come
        // only with the tap below.
        Assert.Equal(1, Clicks(h));
        Assert.True(h.Find(MenuScene.ConfirmName) is not null);
        Assert.Equal((Color)menu.OpenColour, Btn(h, MenuScene.NewGameName).colors.normalColor);
        h.Run(1f);
        // The dim is the menu object's third child and stops at an alpha of 0.6; one second is
        // enough for it to get there.
        Assert.Equal(0.6f, h.Get<menu>().Object.Node.GetChild(2).Object.GetComponent<Image>()!.color.a, 3);
        Assert.False(h.Get<menu>().CanGoToAngar);
        // Taken after the dialog opened, so that only the clicks of OK are counted.
        int before = Clicks(h);
        h.Tap(MenuScene.OkName);
        Assert.Equal(before + 2, Clicks(h));
        Assert.True(h.Get<menu>().CanGoToAngar);
        // With keys stored they must survive as zeros (5 and 2 both become 0); without them OK
        // must not add any. The third key is stored in neither case and so has to stay absent in
        // both.
        Assert.Equal(withKeys, h.Settings.HasKey("secondLevelAprove"));
        Assert.False(h.Settings.HasKey("thirdLevelAprove"));
        if (withKeys) Assert.Equal((0, 0), (h.Settings.GetInt("secondLevelAprove"), h.Settings.GetInt("fourLevelAprove")));
    }

    [Fact]
    public void The_quality_dialog_stores_the_slider_and_both_toggles_on_OK_and_nothing_on_cancel()
    {
        using var h = Menu();
        h.Key(Key.G);
        Assert.NotNull(h.Find(MenuScene.SliderName));
        h.Key(Key.Left);
        h.Key(Key.Left);
        h.Key(Key.S);
        h.Key(Key.M);
        // The two presses of Left have brought the slider down to position 0, which matters for
        // the value stored further on.
        Assert.True(h.Get<menu>().PreviousPos == 0);
        h.Key(Key.Escape);
        Assert.Null(h.Find(MenuScene.SliderName));
        // Closed while its dim was still fading in: the dim fades out, it does not stay.
        h.Run(1f);
        Assert.Equal(0, h.Get<menu>().Object.Node.GetChild(2).Object.GetComponent<Image>()!.color.a);
        // Cancel writes nothing: "qual" still has the value stored at start-up and the toggle's
        // key does not exist.
        Assert.Equal(MenuScene.DefaultSliderPosition + 1, h.Settings.GetInt("qual"));
        Assert.False(h.Settings.HasKey("simpleGraphics"));

        h.Tap(MenuScene.QualityName);
        h.Tap(MenuScene.HigherName);
        h.Tap(MenuScene.OkName);
        // The dialog kept its state through the cancel. The slider went from 0 to 1 with one tap,
        // which is stored as 2, and the toggles are stored as on although they were not touched
        // again.
        Assert.Equal((2, 1, 1), (h.Settings.GetInt("qual"), h.Settings.GetInt("simpleGraphics"), h.Settings.GetInt("glassActive")));
        Assert.Null(h.Find(MenuScene.SliderName));
        // The dim fades out after the dialog closes.
        h.Run(1f);
        Assert.Equal(0, h.Get<menu>().Object.Node.GetChild(2).Object.GetComponent<Image>()!.color.a);
    }

    [Fact]
    public void Opening_the_quality_dialog_over_the_about_panel_closes_the_panel_and_logs_clear()
    {
        using var h = Menu();
        h.Key(Key.A);
        Assert.NotNull(h.Find(MenuScene.AboutPanelName));
        Assert.Equal((Color)menu.OpenColour, Btn(h, MenuScene.AboutName).colors.normalColor);
        // Only one panel may be open, so opening this one has to close the about panel and give
        // its button the closed colour back.
        h.Key(Key.G);
        Assert.Null(h.Find(MenuScene.AboutPanelName));
        Assert.Contains("[error] clear", h.Log);
        Assert.Equal((Color)menu.ClosedColour, Btn(h, MenuScene.AboutName).colors.normalColor);
        Assert.Equal((Color)menu.OpenColour, Btn(h, MenuScene.QualityName).colors.normalColor);
    }

    [Fact]
    public void The_privacy_panel_agrees_and_refuses_and_the_publisher_buttons_call_the_host()
    {
        using var h = Menu();
        h.Key(Key.P);
        Assert.NotNull(h.Find(MenuScene.AgreeName));
        // Until the player agrees there is no close button; it appears only after the tap on
        // agree.
        Assert.Null(h.Find(MenuScene.PrivacyCloseName));
        h.Tap(MenuScene.AgreeName);
        Assert.Equal(1, h.Settings.GetInt("YinSi"));
        Assert.NotNull(h.Find(MenuScene.PrivacyCloseName));
        h.Key(Key.Escape);
        Assert.Null(h.Find(MenuScene.PrivacyPanelName));
        h.Key(Key.Y);
        h.Key(Key.K);
        // Other host calls are filtered out, so the check covers just these two and their order.
        Assert.Equal(new[] { "YinSi", "KeFu" }, h.Host.Calls.Where(c => c is "YinSi" or "KeFu"));
        h.Key(Key.P);
        // Checked just before refusing, so that the quit request can only come from the refusal.
        Assert.False(h.Runtime.QuitRequested);
        h.Tap(MenuScene.RefuseName);
        Assert.True(h.Runtime.QuitRequested);
    }

    [Fact]
    public void Exit_quits_and_continue_loads_the_depot_without_a_click()
    {
        using var h = Menu();
        h.Key(Key.Q);
        Assert.True(h.Runtime.QuitRequested);
        // A second menu is booted because the first has already asked to quit; its click count
        // starts at zero.
        using var again = Menu();
        again.Key(Key.C);
        Assert.Equal(0, Clicks(again));
        Assert.True(again.Get<menu>().CanGoToAngar);
        // The overlay now covers the menu: its buttons are out of reach, by tap and by key.
        again.Key(Key.N);
        // On an open menu this key gives three clicks in a first game, so a count of zero shows
        // that it did not get through.
        Assert.Equal(0, Clicks(again));
        Assert.Equal("81-717", Control_angar.currentTrain);
    }
}
