using Peregon.Engine;

namespace Peregon.Game.Ambience;

/// <summary>
/// The camera bob: the object rises by a small random height above where it started and sinks back,
/// again and again, at a speed the train sets from its own speed. Only the local height changes.
/// </summary>
public class camera_effects : Component
{
    /// <summary>Speed factor of the bob; the object moves at effects_spd × 0.005 units per second.</summary>
    public float effects_spd = 8;
    private float effectRange;
    private float zeroPosition;
    private bool calculated = false;
    private bool canUpCamera = true;

    public override void Start()
    {
        zeroPosition = Node.localPosition.y;
    }

    public override void Update()
    {
        float step = effects_spd * 0.005f * Time.deltaTime;

        calculateEffectDistanse();

        if (Y <= zeroPosition + effectRange && canUpCamera) Y += step;

        bool sink;
        if (Y >= zeroPosition + effectRange)
        {
            canUpCamera = false;
            sink = true;
        }
        else
        {
            sink = !canUpCamera;
        }

        if (sink && Y >= zeroPosition) Y -= step;

        if (Y <= zeroPosition)
        {
            calculated = false;
            canUpCamera = true;
        }
    }

    /// <summary>Draws the height of the next bob, 0.01 to 0.035, when none is drawn for the current one.</summary>
    public void calculateEffectDistanse()
    {
        if (calculated) return;
        effectRange = Random.Range(0.01f, 0.035f);
        calculated = true;
    }

    /// <summary>The object's local height; x and z are left as they are.</summary>
    private float Y
    {
        get => Node.localPosition.y;
        set
        {
            var p = Node.localPosition;
            p.y = value;
            Node.localPosition = p;
        }
    }
}
