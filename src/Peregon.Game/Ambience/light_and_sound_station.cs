using Peregon.Engine;
using Peregon.Game.Core;

namespace Peregon.Game.Ambience;

/// <summary>
/// The station lights and sounds. The whole run is lit by the scene's ambient colour, and this is
/// what moves it: every frame it compares the train front's world x with markers carried by the line
/// pieces, brightens and darkens the light along the lit stretches of the straight and the turning
/// tunnel, shades the turnaround segment, brightens the scene towards white along a platform and
/// plays the station's sound, fading it in along the platform and out behind it. Every fade moves
/// in proportion to the train's speed, so a standing train freezes light and sound where they are.
/// Disabled in the depot; the depot's hand-over enables it.
/// </summary>
public class light_and_sound_station : Component
{
    // Fixed colours, set when the scene starts.
    private Color a;
    private Color b;
    private Color c;
    private Color fullColor;

    /// <summary>The train's front marker: its world x drives every test.</summary>
    public Node? frontTrainRadar;
    public Node? tunnelStrFirstLightIn;
    public Node? tunnelStrFirstLightOut;
    public Node? tunnelStrSecondLightIn;
    public Node? tunnelStrSecondLightOut;
    public Node? tunnelTurnLightIn;
    public Node? tunnelTurnLightOut;
    public Node? oborotFLightOut;
    public Node? oborotSLightIn;
    public Node? oborotSLightOut;
    /// <summary>Start of the platform.</summary>
    public Node? inPoint;
    /// <summary>End of the platform.</summary>
    public Node? outPoint;
    /// <summary>The station's ambient sound.</summary>
    public SoundPlayer? generalStationAudio;
    /// <summary>The train motion; its speed drives every fade.</summary>
    public train_controller? trCtrlScript;

    /// <summary>When false the fades write nothing to the ambient light; the cab view sets it, the saloon view clears it.</summary>
    public bool canRendering = true;
    /// <summary>When set, outside the station the last tunnel colour is applied every frame; set and cleared with <see cref="canRendering"/>.</summary>
    public bool canSetMainColor;
    /// <summary>Enables the turnaround fades; cleared when the turnaround is placed at the end of the line.</summary>
    public bool canOborotAffect = true;

    private Color mainColor;
    private float specialFloatStr = 0;
    private float specialFloatTurn = 0;
    private float colorShine = 0;
    private float calculateColor = 0;
    private float calculateVolum = 0;

    public override void Start()
    {
        a = new Color(0, 0, 0, 1);
        b = new Color(0.704f, 0.704f, 0.3209412f, 1);
        c = new Color(1, 1, 1, 1);
        fullColor = new Color(1, 1, 1, 1);
        colorShine = 0;
    }

    public override void Update()
    {
        if (frontTrainRadar is null) return;
        float x = frontTrainRadar.position.x;
        float v = trCtrlScript?.expFloat ?? 0;
        float dt = Time.deltaTime;

        // 1. The straight tunnel: black to white along each lit stretch.
        if (Between(x, tunnelStrFirstLightIn, tunnelStrFirstLightOut) && specialFloatStr <= 1) Ramp(ref specialFloatStr, a, c, 0.3f, v, dt);
        if (Between(x, tunnelStrFirstLightOut, tunnelStrSecondLightIn) && specialFloatStr >= 0) Ramp(ref specialFloatStr, a, c, -0.3f, v, dt);
        if (Between(x, tunnelStrSecondLightIn, tunnelStrSecondLightOut) && specialFloatStr <= 1) Ramp(ref specialFloatStr, a, c, 0.3f, v, dt);
        if (tunnelStrSecondLightOut is not null && x >= X(tunnelStrSecondLightOut) && specialFloatStr >= 0) Ramp(ref specialFloatStr, a, c, -0.5f, v, dt);

        // 2. The turning tunnel: black to dim yellow along its lit stretch.
        if (Between(x, tunnelTurnLightIn, tunnelTurnLightOut) && specialFloatTurn <= 1) Ramp(ref specialFloatTurn, a, b, 0.3f, v, dt);
        if (tunnelTurnLightOut is not null && x >= X(tunnelTurnLightOut) && specialFloatTurn >= 0) Ramp(ref specialFloatTurn, a, b, -0.3f, v, dt);

        // 3. The turnaround segment, dim yellow to black, until the turnaround is placed at the end of the line.
        if (canOborotAffect)
        {
            if (oborotFLightOut is not null && x <= X(oborotFLightOut))
            {
                mainColor = b;
                if (canRendering) Render.ambientLight = b;
            }
            if (Between(x, oborotFLightOut, oborotSLightIn) && colorShine <= 1) Ramp(ref colorShine, b, a, 0.1f, v, dt);
            if (Between(x, oborotSLightIn, oborotSLightOut) && colorShine >= 0) Ramp(ref colorShine, b, a, -0.2f, v, dt);
            if (oborotSLightOut is not null && x >= X(oborotSLightOut) && colorShine <= 1) Ramp(ref colorShine, b, a, 0.2f, v, dt);
        }

        // 4. The station zone: the platform and 45 units behind it.
        if (inPoint is not null && outPoint is not null && x >= X(inPoint) && x <= X(outPoint) + 45)
        {
            canSetMainColor = false;
            if (generalStationAudio is not null && !generalStationAudio.IsPlaying) generalStationAudio.Play();

            if (x <= X(outPoint))
            {
                // Along the platform: towards white, and the sound up to about 0.7.
                if (!Render.ambientLight.Equals(fullColor))
                {
                    if (calculateColor <= 1) calculateColor += v * 0.05f * dt;
                    if (canRendering) Render.ambientLight = new Color(calculateColor, calculateColor, calculateColor, 1);
                }
                if (generalStationAudio is not null && generalStationAudio.Volume <= 0.7f)
                {
                    if (calculateVolum <= 0.7f) calculateVolum += v * 0.05f * dt;
                    generalStationAudio.Volume = calculateVolum;
                }
            }
            if (x >= X(outPoint) && x <= X(outPoint) + 35)
            {
                // Behind the platform: both fade out.
                if (calculateColor >= 0) calculateColor -= v * 0.05f * dt;
                if (canRendering) Render.ambientLight = new Color(calculateColor, calculateColor, calculateColor, 1);
                if (calculateVolum >= 0) calculateVolum -= v * 0.05f * dt;
                if (generalStationAudio is not null) generalStationAudio.Volume = calculateVolum;
            }
            if (x >= X(outPoint) + 35)
            {
                // Past the fade: silent, dark, and the station's values reset for the next one.
                if (generalStationAudio is not null)
                {
                    generalStationAudio.Volume = 0;
                    generalStationAudio.Stop();
                }
                if (canRendering) mainColor = new Color(0, 0, 0, 1);
                calculateColor = 0;
                calculateVolum = 0;
            }
        }
        else if (canSetMainColor)
        {
            // 5. Outside the station: the last tunnel colour, and the turnaround's shine as the intensity.
            Render.ambientLight = mainColor;
            Render.ambientIntensity = colorShine;
        }
    }

    private RenderSettings Render => Runtime.Render;

    private static float X(Node n) => n.position.x;

    /// <summary>X(from) ≤ x ≤ X(to); false when either marker is missing.</summary>
    private static bool Between(float x, Node? from, Node? to) => from is not null && to is not null && x >= from.position.x && x <= to.position.x;

    /// <summary>One step of a fade: the factor moves by speed × rate × frame time, the colour follows it (clamped for the blend only).</summary>
    private void Ramp(ref float t, Color from, Color to, float rate, float v, float dt)
    {
        t += v * rate * dt;
        mainColor = Color.Lerp(from, to, t);
        if (canRendering) Render.ambientLight = mainColor;
    }
}
