using Peregon.Engine;

namespace Peregon.Game.Frontend;

/// <summary>
/// Pauses the game while its object is shown: game time stands still (the train, the timers, the
/// messages, the sound players' clocks), and runs on from where it stood when the object is hidden.
/// The screen it sits on still answers taps and keys.
/// </summary>
public sealed class RunPause : Component
{
    private bool holding;

    protected override void OnEnable()
    {
        if (Object.Runtime is null) return;
        Time.timeScale = 0f;
        holding = true;
    }

    protected override void OnDisable()
    {
        if (!holding || Object.Runtime is null) return;
        Time.timeScale = 1f;
        holding = false;
    }
}
