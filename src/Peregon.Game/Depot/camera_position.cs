using Peregon.Engine;
using Peregon.Game.Models;

namespace Peregon.Game.Depot;

/// <summary>
/// The camera set-up of the run: the set-up button opens a slider that slides the chosen model's cab
/// camera between two limits on either side of its starting place, and a second tap closes it with
/// the camera left where it is. The limits are taken once, at the first opening, and kept for the
/// rest of the scene. Slider value 0 is the right limit, 1 the starting place, 2 the left limit.
/// </summary>
public class camera_position : Component
{
    /// <summary>The slider's object, hidden while the set-up is closed.</summary>
    public SceneObject? slider;
    /// <summary>The slider itself, taken when the scene starts; its range is 0 to 2 with 1 in the middle.</summary>
    public Slider? positionSlider;
    public Node? camera717;
    public Node? camera_r143;
    public Node? camera_760;
    public Node? camera_720;
    public Node? camera_707;
    public Node? camera_8p6;
    public Button? setUpButton;
    /// <summary>The button's picture, shown while the slider is closed.</summary>
    public Image? buttonImg;
    /// <summary>The button's caption, shown while the slider is open.</summary>
    public Label? buttonText;
    /// <summary>Taps of the set-up button within the current open and close; 0 while closed.</summary>
    public int essent;
    private bool canChange;
    private bool once;
    private float spFloat;
    private Vec3 starterPosition;
    private Vec3 toRight;
    private Vec3 toLeft;

    /// <summary>Each model's camera axis (x or z of the camera node) and its two offsets from the starting place.</summary>
    public static (bool alongX, float right, float left) Limits(string model) =>
        TrainCatalogue.ById(model)?.CameraSetUp is { } r ? (r.AlongX, r.Right, r.Left) : (false, 0f, 0f);

    public override void Start()
    {
        positionSlider = slider?.GetComponent<Slider>();
        setUpButton?.onClick.AddListener(buttonClick);
    }

    public void buttonClick()
    {
        essent++;
        if (essent - 1 == 0)
        {
            slider?.SetActive(true);
            if (buttonImg is not null) buttonImg.Enabled = false;
            if (buttonText is not null) buttonText.Enabled = true;
            canChange = true;
        }
        if (essent == 2)
        {
            slider?.SetActive(false);
            if (buttonImg is not null) buttonImg.Enabled = true;
            if (buttonText is not null) buttonText.Enabled = false;
            essent = 0;
            canChange = false;
        }
    }

    public override void Update()
    {
        if (!canChange) return;
        var camera = CameraOf(Control_angar.currentTrain);
        if (!once)
        {
            once = true;
            if (camera is not null)
            {
                var (alongX, right, left) = Limits(Control_angar.currentTrain);
                Vec3 axis = alongX ? Vec3.right : Vec3.forward;
                Vec3 p = camera.localPosition;
                starterPosition = p;
                toRight = p + axis * right;
                toLeft = p + axis * left;
            }
        }
        if (camera is null || positionSlider is null) return;
        float v = positionSlider.Value;
        if (v >= 1)
        {
            spFloat = v - 1;
            camera.localPosition = Vec3.Lerp(starterPosition, toLeft, spFloat);
        }
        else
        {
            spFloat = v;
            camera.localPosition = Vec3.Lerp(toRight, starterPosition, spFloat);
        }
    }

    private Node? CameraOf(string model)
    {
        if (model == "81-717") return camera717;
        if (model == "R143") return camera_r143;
        if (model == "81-760") return camera_760;
        if (model == "81-720") return camera_720;
        if (model == "81-707") return camera_707;
        if (model == "81-717.6") return camera_8p6;
        return null;
    }
}
