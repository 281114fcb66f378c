/*
 * Follows the player's path from the intro through the language and consent screens to the menu,
 * and covers the unloading screen. Each test boots the game in a harness, optionally with stored
 * settings, then steps frames, taps or presses keys and checks which scene is loaded. Two settings
 * steer the path: "firstRun" decides whether the intro goes to the language screen, and "gdprOk"
 * whether OK there skips the consent screen. Left alone, the language screen moves on to the menu
 * by itself.
 */
using Peregon.Engine;
using Peregon.Game.Content.Scenes;
using Peregon.Game.Frontend;
using Peregon.Testing;

namespace Peregon.Game.Tests;

/// <summary>The way from the launch to the main menu, through the real scenes, as a player takes it.</summary>
public sealed class StartUpFlowTests
{
    /// <summary>
    /// Settings are written before the first scene loads, so the intro already sees them. Passing
    /// the same root to two launches lets the second read what the first stored.
    /// </summary>
    private static GameHarness Launch(Action<SettingsStore>? stored = null, string? root = null) =>
        GameHarness.Boot(new HarnessOptions { DataRoot = root, BeforeLoad = rt => stored?.Invoke(rt.Settings) });

    private static bool Loaded(GameHarness h, string scene) => h.Runtime.Scenes.IsLoaded(scene);

    [Fact]
    public void A_first_launch_passes_the_intro_and_the_language_screen_to_the_menu()
    {
        using var h = Launch();
        Assert.True(Loaded(h, IntroScene.Name));
        h.Step();
        Assert.Equal(5, h.Runtime.Quality.Level);
        Assert.Contains(h.Log, l => l == "[error] start block complited");
        // The expected time is 3 + 0.895 + 0.947, about 4.84 seconds, with some room for whole
        // frames and the step already taken.
        float atLic = h.RunUntil(() => Loaded(h, LanguageScene.Name), 20, "the language screen");
        // Three seconds of logo, then its fade from 0.95 to 0.1 and the backdrop's from 1 to 0.1 at 0.95 a second.
        Assert.InRange(atLic, 3f + 0.85f / 0.95f + 0.9f / 0.95f - 0.1f, 3f + 0.85f / 0.95f + 0.9f / 0.95f + 0.2f);
        Assert.False(Loaded(h, IntroScene.Name));
        float atMenu = h.RunUntil(() => Loaded(h, MenuScene.Name), 2, "the menu");
        Assert.InRange(atMenu, 0.09f, 0.15f);
        Assert.Equal("eng", h.Settings.GetString("currentLang"));
        // Leaving the language screen by its timer stores the language but not "firstRun", so the
        // next launch would show that screen again.
        Assert.False(h.Settings.HasKey("firstRun"));
    }

    [Theory]
    // A first launch comes through the language screen, a later one straight from the intro.
    [InlineData(null)]
    [InlineData(1)]
    public void The_menu_is_never_drawable_with_the_captions_its_start_replaces(int? firstRun)
    {
        using var h = Launch(s => { if (firstRun is int f) s.SetInt("firstRun", f); });
        string NewGame() => h.Runtime.FindIncludingInactive(MenuScene.NewGameName)!.Node.GetChild(0).Object.GetComponent<Label>()!.Text;
        int awaiting = 0, drawable = 0;
        // The checks run inside the condition, so a wrong caption fails on the very frame it could
        // be drawn, not after the wait. The wait ends after 30 drawable frames.
        h.RunUntil(() =>
        {
            if (!Loaded(h, MenuScene.Name)) return false;
            // The window skips drawing while the loader awaits the scene's Starts.
            if (h.Runtime.Scenes.AwaitingStart) awaiting++;
            else
            {
                drawable++;
                Assert.Equal("新游戏", NewGame());
            }
            return drawable == 30;
        }, 30, "half a second of the menu");
        // It waits exactly the one frame between its activation and the frame that runs its start.
        Assert.Equal(1, awaiting);
    }

    [Theory]
    // "firstRun" present and not 0: straight to the menu, whether or not consent was given.
    [InlineData(1, null, "menu")]
    [InlineData(7, 1, "menu")]
    // Absent, or a stored 0 (never written by the game): the language screen, as on a first launch.
    [InlineData(null, null, "lic")]
    [InlineData(0, 1, "lic")]
    public void The_intro_routes_by_firstRun(int? firstRun, int? gdprOk, string expected)
    {
        using var h = Launch(s =>
        {
            if (firstRun is int f) s.SetInt("firstRun", f);
            if (gdprOk is int g) s.SetInt("gdprOk", g);
        });
        string other = expected == "menu" ? "lic" : "menu";
        // Stops at the first frame without the intro. Waiting longer would blur the result, as the
        // language screen goes on to the menu after a tenth of a second.
        h.RunUntil(() => !Loaded(h, IntroScene.Name), 20, "the end of the intro");
        Assert.True(Loaded(h, expected));
        Assert.False(Loaded(h, other));
        Assert.False(Loaded(h, ConsentScene.Name));
        // The default of -1 tells a stored 0 from a missing key: the intro must leave the value as
        // it was.
        if (firstRun == 0) Assert.Equal(0, h.Settings.GetInt("firstRun", -1));
    }

    [Fact]
    public void Russian_and_OK_within_the_tenth_of_a_second_open_the_consent_screen_and_the_next_launch_goes_to_the_menu()
    {
        // A folder of its own keeps this run's settings apart from others. Each harness is
        // disposed at the end of its block, before the next launch and before the folder is
        // deleted.
        var root = Path.Combine(Path.GetTempPath(), "peregon-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var h = Launch(root: root))
            {
                h.RunUntil(() => Loaded(h, LanguageScene.Name), 20, "the language screen");
                var t = h.Get<translation>();
                // The selected language's button is the one that cannot be pressed, so English
                // starts as selected and the tap swaps the two.
                Assert.False(h.Require(LanguageScene.EngName).GetComponent<Button>()!.interactable);
                h.Tap(LanguageScene.RusName);
                Assert.Equal("rus", t.Selected);
                Assert.True(h.Require(LanguageScene.EngName).GetComponent<Button>()!.interactable);
                Assert.False(h.Require(LanguageScene.RusName).GetComponent<Button>()!.interactable);
                // Enter acts as OK and must come before the screen's timer runs out. With no
                // "gdprOk" stored, it leads to the consent screen.
                h.Key(Key.Enter);
                Assert.True(Loaded(h, ConsentScene.Name));
                Assert.Equal("rus", h.Settings.GetString("currentLang"));
                Assert.Equal(1, h.Settings.GetInt("firstRun"));
                // The consent screen's captions follow the language just stored.
                Assert.Equal("Конфиденциальность", h.Require("gdpr_title").GetComponent<Label>()!.Text);
                // Half a second is well beyond the language screen's tenth, so this shows that the
                // consent screen waits for the player.
                h.Run(0.5f);
                Assert.True(Loaded(h, ConsentScene.Name));
                h.Tap(ConsentScene.OkName);
                h.Step();
                Assert.True(Loaded(h, MenuScene.Name));
                Assert.Equal(1, h.Settings.GetInt("gdprOk"));
            }
            using (var again = Launch(root: root))
            {
                again.RunUntil(() => !Loaded(again, IntroScene.Name), 20, "the end of the intro");
                Assert.True(Loaded(again, MenuScene.Name));
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void OK_on_the_language_screen_with_consent_given_goes_straight_to_the_menu()
    {
        using var h = Launch(s => s.SetInt("gdprOk", 1));
        h.RunUntil(() => Loaded(h, LanguageScene.Name), 20, "the language screen");
        h.Tap(LanguageScene.OkName);
        h.Step();
        Assert.True(Loaded(h, MenuScene.Name));
        Assert.Equal("eng", h.Settings.GetString("currentLang"));
        // Pressing OK stores "firstRun", unlike the timed exit, so later launches skip this
        // screen.
        Assert.Equal(1, h.Settings.GetInt("firstRun"));
    }

    [Theory]
    [InlineData("", null)]
    [InlineData("http://example.org", null)]
    [InlineData("https://example.org/", "https://example.org/refund-policy/")]
    public void The_consent_screens_links_open_only_a_configured_https_site(string site, string? opened)
    {
        // The build settings are static, so the changed copy must be put back in the finally block
        // or later tests would see this site.
        var before = BuildSettings.Current;
        BuildSettings.Current = before with { policySite = site };
        try
        {
            using var h = GameHarness.Boot(new HarnessOptions { Scene = ConsentScene.Name });
            h.Step();
            // This key asks for the refund policy. An empty or plain http site opens nothing and
            // logs one line; a site ending in a slash is joined without doubling it.
            h.Key(Key.D2);
            if (opened is null)
            {
                Assert.Empty(h.Host.OpenedUrls);
                Assert.Single(h.Log, l => l.Contains("/refund-policy/") && l.Contains("nothing to open"));
            }
            else Assert.Equal(new[] { opened }, h.Host.OpenedUrls);
            Assert.False(h.Runtime.QuitRequested);
            h.Key(Key.Escape);
            Assert.True(h.Runtime.QuitRequested);
        }
        finally
        {
            BuildSettings.Current = before;
        }
    }

    [Fact]
    public void Change_language_deletes_firstRun_and_returns_to_the_menu_through_the_language_screen()
    {
        using var h = GameHarness.Boot(new HarnessOptions { Scene = MenuScene.Name, BeforeLoad = rt => rt.Settings.SetInt("firstRun", 1) });
        h.Step();
        h.Key(Key.L);
        Assert.True(Loaded(h, LanguageScene.Name));
        Assert.False(h.Settings.HasKey("firstRun"));
        // Nobody presses OK, so the timer leads back to the menu and "firstRun" stays deleted.
        h.RunUntil(() => Loaded(h, MenuScene.Name), 1, "the menu again");
        Assert.False(h.Settings.HasKey("firstRun"));
    }

    /// <summary>
    /// The language match is case-sensitive: "ENG" is not "eng" and gets the Russian caption.
    /// </summary>
    [Theory]
    [InlineData("eng", "unloading...")]
    [InlineData("rus", "Выгрузка...")]
    [InlineData("ENG", "Выгрузка...")]
    public void The_unloading_screen_says_unloading_in_English_when_Chinese_is_selected(string lang, string caption)
    {
        using var h = GameHarness.Boot(new HarnessOptions { Scene = OutScene.Name, BeforeLoad = rt => rt.Settings.SetString("currentLang", lang) });
        // Fetched before the step, because the same frame that writes the caption also unloads the
        // scene, after which the label could no longer be looked up.
        var text = h.Require(OutScene.CaptionName).GetComponent<Label>()!;
        // "general" is not loaded, so the unloading scene loads the menu at the end of its first frame.
        h.Step();
        Assert.Equal(caption, text.Text);
        Assert.True(Loaded(h, MenuScene.Name));
        Assert.False(Loaded(h, OutScene.Name));
    }
}
