using Peregon.Engine;

namespace Peregon.Game.Frontend;

/// <summary>
/// The first scene of a launch: the logo fades in over its backdrop, stays, fades out, then the backdrop
/// fades and the next scene, prepared in the background meanwhile, takes over: the language screen
/// "lic", or the main menu once the language screen has been confirmed ("firstRun" stored, not 0).
/// </summary>
public class intro : Component
{
    private Image? logoImg;
    private Image? background;
    private SceneLoad? menuLoad;

    public const float FadeRate = 0.95f;
    public const float ShowSeconds = 3f;

    public override void Start()
    {
        logoImg = Node.childCount > 1 ? Node.GetChild(1).Object.GetComponent<Image>() : null;
        background = Node.childCount > 0 ? Node.GetChild(0).Object.GetComponent<Image>() : null;
        Runtime.Quality.SetQualityLevel(5);

        // A stored 0 is never written by the game; it counts as no confirmation, so the launch still
        // reaches a screen (the language screen) instead of stopping on the backdrop.
        string next = Settings.HasKey("firstRun") && Settings.GetInt("firstRun") != 0 ? "menu" : "lic";
        menuLoad = Scenes.LoadAsync(next);
        menuLoad.allowSceneActivation = false;
        Log.Error("start block complited");
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        if (logoImg is null) return;
        if (Time.timeSinceLevelLoad <= ShowSeconds)
        {
            if (logoImg.color.a <= 0.95f) logoImg.color = Color.white.WithAlpha(logoImg.color.a + dt * FadeRate);
            if (logoImg.color.a >= 0.95f) logoImg.color = Color.white;
            return;
        }
        if (logoImg.color.a >= 0.1f) logoImg.color = Color.white.WithAlpha(logoImg.color.a - dt * FadeRate);
        if (logoImg.color.a > 0.1f) return;
        logoImg.color = Color.white.WithAlpha(0);
        if (background is null) return;
        background.color = Color.white.WithAlpha(background.color.a - dt * FadeRate);
        if (background.color.a <= 0.1f)
        {
            background.color = Color.white.WithAlpha(0);
            if (menuLoad is not null) menuLoad.allowSceneActivation = true;
        }
    }
}
