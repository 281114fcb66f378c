using Peregon.Engine;

namespace Peregon.Game.Demo;

/// <summary>The demo scene's behaviour: the button changes the status label, plays the click and spins the cube.</summary>
public sealed class DemoController : Component
{
    public Button? button;
    public Label? status;
    public SoundPlayer? sound;
    public SoundClip? click;
    public Node? cube;

    public int Clicks { get; private set; }

    public override void Start()
    {
        button?.onClick.AddListener(OnClick);
    }

    private void OnClick()
    {
        Clicks++;
        if (status is not null) status.Text = $"Нажато: {Clicks} · 已点击 {Clicks} 次";
        if (sound is not null && click is not null) sound.PlayOneShot(click);
        Log.Info($"demo button clicked ({Clicks})");
    }

    public override void Update()
    {
        if (cube is not null) cube.localRotation = cube.localRotation * Quat.Euler(0, 20f * Time.deltaTime, 0);
    }
}
