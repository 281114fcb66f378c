using Peregon.Engine;
using Peregon.Game.Ambience;
using Peregon.Game.Depot;
using Peregon.Game.Models;

namespace Peregon.Game.Core;

/// <summary>
/// The train on the line. Every frame it applies the traction controller position, integrates the
/// speed, moves the train along its own +x axis, steers it through the exit curve and the curves of
/// the turning tunnel, plays the start, motor and rolling sounds and feeds the cab camera's bob.
/// There is no track: curves are made by turning the train towards the next waypoint's rotation in
/// proportion to the distance it covers.
/// </summary>
public class train_controller : Component
{
    /// <summary>The z of the main line's track, which the start alignment brings the train onto.</summary>
    private const float MainLineZ = 15.61f;
    private const float TopSpeed = 15f;

    /// <summary>Waypoints L of the second curve of the turning tunnel (entries 0, 9, 10 and the current leg are read).</summary>
    public List<Node?> wayPointsTurnLeft = new(new Node?[8]);
    /// <summary>Waypoints R of the first curve of the turning tunnel (entries 0, 8, 9 and the current leg are read).</summary>
    public List<Node?> wayPointsTurnRight = new(new Node?[41]);
    /// <summary>Waypoints W0 to W3 of the exit curve at the start of the run.</summary>
    public List<Node?> wayPoints = new(new Node?[4]);
    public Node? handle;
    public Node? handle720;
    public Node? handle707;
    public Node? handle8p6;
    /// <summary>The controller position, written by the cab controls and by the end of the run; "N" when a launch begins.</summary>
    public static string controllerPosition { get => GameStatics.Current.controllerPosition; set => GameStatics.Current.controllerPosition = value; }
    private string memPosition = "";
    /// <summary>Plays the start one-shots.</summary>
    public SoundPlayer? audioUnit;
    /// <summary>The traction motor.</summary>
    public SoundPlayer? engineSound;
    /// <summary>The rolling sound; the scene keeps it playing, this component sets its pitch and volume.</summary>
    public SoundPlayer? runSound;
    public SoundClip? startMove;
    public SoundClip? engine717;
    public SoundClip? motorStart;
    private float journeyLength;
    private int currentPoint = 0;
    private bool canCalculate = true;
    private bool manualControl = true;
    /// <summary>Feed the bob of the cab camera; true exactly while the cab view is shown.</summary>
    public bool canSearchCam;
    private float starterValue;
    private float spect;
    private float fracJourney;
    /// <summary>The speed in scene units per second, 0 to 15.</summary>
    public float expFloat = 0;
    private float sm;
    private float special_float;
    /// <summary>The line builder: its last tunnel and its station marker are read.</summary>
    public way_builder? w_build;
    private bool onceCorrect;
    private bool audio_ctrl;
    private Quat currentTrainRotation;
    private float special_float_tree;

    // The cab camera's bob, remembered between frames so that it is looked up only when it changes.
    private SceneObject? bobObject;
    private camera_effects? bob;

    public override void Update()
    {
        float dt = Time.deltaTime;
        string model = Control_angar.currentTrain;

        // 1. A changed controller position.
        if (memPosition != controllerPosition)
        {
            memPosition = controllerPosition;
            ApplyPosition(model);
        }

        // 2. The departure sound, once per start from rest: the speed is positive from step 3 on.
        if (expFloat <= 0 && memPosition == "X1" && audioUnit is not null)
        {
            if (startMove is not null) audioUnit.PlayOneShot(startMove);
            if ((model == "81-760" || model == "R143") && motorStart is not null) audioUnit.PlayOneShot(motorStart);
        }

        // 3. The speed.
        expFloat = expFloat + starterValue * 0.2f * dt;
        if (expFloat >= TopSpeed) expFloat = TopSpeed;
        if (expFloat <= 0) expFloat = 0;

        // 4. The motor and rolling sounds.
        if (model != "R143")
        {
            if (!audio_ctrl && engineSound is not null)
            {
                engineSound.clip = engine717;
                engineSound.Play();
                audio_ctrl = true;
            }
            if (memPosition == "N")
            {
                if (engineSound is not null && engineSound.Volume > 0) engineSound.Volume -= dt;
            }
            else
            {
                if (engineSound is not null && engineSound.Volume < 1) engineSound.Volume += dt;
                PitchStep();
            }
        }
        else
        {
            PitchStep();
        }

        // 5. The movement along the train's facing direction.
        if (manualControl) Node.position = Node.position + Node.right * expFloat * dt;

        // 6. The cab camera's bob.
        if (canSearchCam)
        {
            var effects = CabCameraBob(model);
            if (effects is not null) effects.effects_spd = expFloat / 3f;
        }

        ExitCurve();
        StartAlignment(dt);
        if (w_build is not null && w_build.lastTunnel == "tunnelTurn") TurningTunnel(dt);
    }

    private void ApplyPosition(string model)
    {
        var r = ControllerPositions.ByName(memPosition);
        if (r is null) return;
        starterValue = r.StarterValue;
        switch (model)
        {
            case "81-717":
                if (r.Angle717 is { } angle && handle is not null) handle.localRotation = Quat.Euler(0, 0, angle);
                break;
            case "81-720":
                if (handle720 is not null)
                {
                    var p = handle720.localPosition;
                    handle720.localPosition = new Vec3(r.X720, r.Y720, p.z);
                }
                break;
            case "81-707":
                if (handle707 is not null) handle707.localRotation = Quat.Euler(ControllerPositions.Pitch707, r.Yaw707, ControllerPositions.Roll707);
                break;
            case "81-717.6":
                if (handle8p6 is not null)
                {
                    var p = handle8p6.localPosition;
                    handle8p6.localPosition = new Vec3(r.X8p6, p.y, p.z);
                }
                break;
        }
    }

    /// <summary>The motor pitch and the rolling sound follow the speed; below 0.7 the rolling pitch keeps its last value.</summary>
    private void PitchStep()
    {
        sm = expFloat / 10f;
        if (engineSound is not null) engineSound.Pitch = sm;
        if (runSound is null) return;
        if (sm >= 0.7f) runSound.Pitch = sm;
        runSound.Volume = sm;
        if (runSound.Volume >= 1) runSound.Volume = 1;
    }

    /// <summary>The bob on the active object named after the model's cab camera, or null when none is active.</summary>
    private camera_effects? CabCameraBob(string model)
    {
        string? name = TrainCatalogue.ById(model)?.CabCamera;
        if (name is null) return null;
        if (bobObject is null || bobObject.Name != name || !bobObject.ActiveInHierarchy)
        {
            bobObject = Runtime.Find(name);
            bob = bobObject?.GetComponent<camera_effects>();
        }
        return bob;
    }

    private static Node? At(List<Node?> list, int index) =>
        index >= 0 && index < list.Count ? list[index] : null;

    private static float Fraction(float travelled, float length) => length != 0 ? travelled / length : 1f;

    // 7. The exit curve, W0 to W3, legs along x.
    private void ExitCurve()
    {
        var w0 = At(wayPoints, 0);
        var w3 = At(wayPoints, 3);
        if (w0 is null || w3 is null) return;
        var p = Node.position;
        if (p.x < w0.position.x || p.x > w3.position.x) return;
        var target = At(wayPoints, currentPoint);
        if (target is null) return;
        if (p.x >= target.position.x) calculateDist();
        target = At(wayPoints, currentPoint);
        if (target is null) return;
        fracJourney = journeyLength - (target.position.x - p.x);
        Node.rotation = Quat.Slerp(currentTrainRotation, target.rotation, Fraction(fracJourney, journeyLength));
    }

    // 8. The alignment onto the main line, once per run, between W3 and the station marker.
    private void StartAlignment(float dt)
    {
        if (onceCorrect) return;
        var w3 = At(wayPoints, 3);
        var stationMarker = w_build?.startPositionStation;
        if (w3 is null || stationMarker is null) return;
        var p = Node.position;
        if (p.x < w3.position.x || p.x > stationMarker.position.x) return;
        special_float += expFloat * 0.1f * dt;
        p.z = Mathf.Lerp(p.z, MainLineZ, special_float);
        Node.position = p;
        if (special_float >= 1)
        {
            Node.rotation = Quat.Euler(0, 0, 0);
            p = Node.position;
            p.z = MainLineZ;
            Node.position = p;
            currentPoint = 0;
            onceCorrect = true;
            special_float = 0;
        }
    }

    // 9. The turning tunnel: first curve, sideways run, second curve, final alignment, reset.
    private void TurningTunnel(float dt)
    {
        var R = wayPointsTurnRight;
        var L = wayPointsTurnLeft;
        var r0 = At(R, 0);
        var r8 = At(R, 8);
        var r9 = At(R, 9);
        var l0 = At(L, 0);
        var l9 = At(L, 9);
        var l10 = At(L, 10);

        // 9.1 The first curve, legs along x.
        var p = Node.position;
        if (r0 is not null && r8 is not null && p.x > r0.position.x && p.z > r8.position.z)
        {
            var target = At(R, currentPoint);
            if (target is not null)
            {
                if (p.x > target.position.x) calculateDist_two();
                target = At(R, currentPoint)!;
                fracJourney = journeyLength - (target.position.x - p.x);
                spect = Fraction(fracJourney, journeyLength);
                Node.rotation = Quat.Slerp(currentTrainRotation, target.rotation, spect);
            }
        }

        // 9.2 The sideways run, centring the train on R9's x.
        p = Node.position;
        if (r8 is not null && l0 is not null && r9 is not null && r8.position.z >= p.z && p.z >= l0.position.z)
        {
            if (special_float < 1)
            {
                special_float += expFloat * 0.02f * dt;
                p.x = Mathf.Lerp(p.x, r9.position.x, special_float);
                Node.position = p;
                Node.rotation = Quat.Slerp(Node.rotation, r9.rotation, special_float);
            }
            if (special_float >= 1) currentPoint = 0;
        }

        // 9.3 The second curve, legs along z, the train running towards lower z.
        p = Node.position;
        if (l0 is not null && l9 is not null && p.z < l0.position.z && p.x < l9.position.x)
        {
            var target = At(L, currentPoint);
            if (target is not null)
            {
                if (p.z < target.position.z) calculateDist_tree();
                target = At(L, currentPoint)!;
                fracJourney = journeyLength - (target.position.z - p.z);
                spect = Fraction(fracJourney, journeyLength);
                Node.rotation = Quat.Slerp(currentTrainRotation, target.rotation, spect);
            }
        }

        // 9.4 The final alignment onto L10's z.
        p = Node.position;
        if (l9 is not null && l10 is not null && l9.position.x <= p.x && p.x <= l10.position.x + 20f && special_float_tree < 1)
        {
            special_float_tree += expFloat * 0.02f * dt;
            p.z = Mathf.Lerp(p.z, l10.position.z, special_float_tree);
            Node.position = p;
            Node.rotation = Quat.Slerp(Node.rotation, l10.rotation, special_float_tree);
        }

        // 9.5 Ready for the next turning tunnel.
        if (l10 is not null && Node.position.x >= l10.position.x + 30f)
        {
            currentPoint = 0;
            special_float = 0;
            special_float_tree = 0;
        }
    }

    /// <summary>Starts a leg of the exit curve towards the next waypoint of <see cref="wayPoints"/>.</summary>
    public void calculateDist() => StartLegAlongX(wayPoints);

    /// <summary>Starts a leg of the first curve of the turning tunnel towards the next waypoint of <see cref="wayPointsTurnRight"/>.</summary>
    public void calculateDist_two() => StartLegAlongX(wayPointsTurnRight);

    /// <summary>Starts a leg of the second curve of the turning tunnel towards the next waypoint of <see cref="wayPointsTurnLeft"/>; its legs run along z.</summary>
    public void calculateDist_tree()
    {
        if (!canCalculate) return;
        var next = At(wayPointsTurnLeft, currentPoint + 1);
        if (next is null) return;
        var p = Node.position;
        currentTrainRotation = Node.rotation;
        journeyLength = next.position.z - p.z;
        currentPoint++;
    }

    private void StartLegAlongX(List<Node?> points)
    {
        if (!canCalculate) return;
        var next = At(points, currentPoint + 1);
        if (next is null) return;
        var p = Node.position;
        currentTrainRotation = Node.rotation;
        journeyLength = next.position.x - p.x;
        currentPoint++;
    }
}
