using Peregon.Engine;

namespace Peregon.Game.Core;

/// <summary>
/// The horn: sounds while its button is held (a finger on it, or the Space key), fading in over a
/// third of a second and out as fast once released. It lives on the horn button, so a hidden
/// button neither hears the key nor sounds.
/// </summary>
public class horn_control : Component
{
    private const float FadeRate = 3f;

    /// <summary>The horn sound.</summary>
    public SoundPlayer? audioSrs;
    private bool state_pressed;
    /// <summary>The Space key was down in the last frame this button ran; its release lets go of the horn.</summary>
    private bool keyHeld;

    public override void Start()
    {
        var area = GetComponent<PointerReceiver>();
        area?.onPointerDown.AddListener(pressHorn);
        area?.onPointerUp.AddListener(releaseHorn);
    }

    /// <summary>Pointer down on the horn button.</summary>
    public void pressHorn() => state_pressed = true;

    /// <summary>Pointer up after a press on the horn button.</summary>
    public void releaseHorn() => state_pressed = false;

    public override void Update()
    {
        bool key = Input.GetKey(Key.Space);
        if (key && !keyHeld) state_pressed = true;
        if (!key && keyHeld) state_pressed = false;
        keyHeld = key;

        if (audioSrs is null) return;
        float dt = Time.deltaTime;
        if (state_pressed)
        {
            if (!audioSrs.IsPlaying) audioSrs.Play();
            if (audioSrs.Volume < 1) audioSrs.Volume += FadeRate * dt;
        }
        else if (audioSrs.Volume >= 0)
        {
            // The player holds its volume within 0..1, so a fade that would go below 0 is where the horn stops.
            float v = audioSrs.Volume - FadeRate * dt;
            if (v < 0)
            {
                audioSrs.Volume = 0;
                if (audioSrs.IsPlaying) audioSrs.Stop();
            }
            else audioSrs.Volume = v;
        }
    }
}
