using Peregon.Engine;
using Peregon.Game.Content.Scenes;
using Peregon.Game.Frontend;
using Peregon.Testing;

namespace Peregon.Game.Tests;

/// <summary>The way from the launch to the main menu and back from the run, through the real scenes.</summary>
public sealed class StartUpFlowTests
{
    private static GameHarness Launch(Action<SettingsStore>? stored = null) =>
        GameHarness.Boot(new HarnessOptions { BeforeLoad = rt => stored?.Invoke(rt.Settings) });

    private static bool Loaded(GameHarness h, string scene) => h.Runtime.Scenes.IsLoaded(scene);

    [Fact]
    public void A_first_launch_passes_the_intro_and_the_language_screen_to_the_menu()
    {
        using var h = Launch();
        Assert.True(Loaded(h, IntroScene.Name));
        h.Step();
        Assert.Equal(5, h.Runtime.Quality.Level);
        Assert.Contains(h.Log, l => l == "[error] start block complited");
        float atLic = h.RunUntil(() => Loaded(h, LanguageScene.Name), 20, "the language screen");
        // Three seconds of logo, then its fade from 0.95 to 0.1 and the backdrop's from 1 to 0.1 at 0.95 a second.
        Assert.InRange(atLic, 3f + 0.85f / 0.95f + 0.9f / 0.95f - 0.1f, 3f + 0.85f / 0.95f + 0.9f / 0.95f + 0.2f);
        Assert.False(Loaded(h, IntroScene.Name));
        float atMenu = h.RunUntil(() => Loaded(h, MenuScene.Name), 2, "the menu");
        Assert.InRange(atMenu, 0.09f, 0.15f);
        Assert.Equal("eng", h.Settings.GetString("currentLang"));
        Assert.False(h.Settings.HasKey("firstRun"));
    }
}
