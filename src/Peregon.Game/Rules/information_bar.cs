using Peregon.Engine;

namespace Peregon.Game.Rules;

/// <summary>
/// The running line of the run screen: scrolls the next-station text from right to left until it has
/// left the bar, shows the time of day for 7 s, then scrolls the station text again, for as long as
/// the scene lives.
/// </summary>
/// <remarks>
/// Screen objects are placed by their rectangle, so the bar's "world" position is the place of its
/// rectangle's pivot on the canvas (canvas units from the canvas's lower-left corner) and its "local"
/// x is the rectangle's anchored x. A node without a rectangle moves as a plain scene node.
/// </remarks>
public class information_bar : Component
{
    private const float ScrollSpeed = 50f;
    private const float ClockSeconds = 7f;
    /// <summary>"hh:mm:ss" and room to spare.</summary>
    private const int ClockChars = 16;

    private Node? mainText;
    private Vec3 startPosition;
    /// <summary>The bar's text: the label on the bar's own object once the scene has started.</summary>
    public Label? textForm;
    public Canvas? canva;
    /// <summary>The clock whose time of day is shown between two scrolls.</summary>
    public time? timeScript;
    private float counter;
    /// <summary>The text to scroll: the last next-station text.</summary>
    private string prevText = "";
    private bool canGo = true;

    public override void Start()
    {
        mainText = Node;
        // The bar's text is the label on its own object; without one the scene's reference stays.
        textForm = GetComponent<Label>() ?? textForm;
        prevText = textForm?.Text ?? "";
        // The time of day is written into the label in place: its room is made now, not at its first showing.
        textForm?.ReserveChars(ClockChars);
        startPosition = WorldPosition(mainText);
    }

    /// <summary>Takes the current text of <see cref="textForm"/> as the text to scroll from the next scroll on.</summary>
    public void updateLastText()
    {
        if (textForm is not null) prevText = textForm.Text;
    }

    public override void Update()
    {
        if (mainText is null) return;
        float dt = Time.deltaTime;

        if (canGo)
        {
            Vec3 p = WorldPosition(mainText);
            SetWorldPosition(mainText, new Vec3(p.x - ScrollSpeed * dt, p.y, p.z));
        }

        var rect = mainText.Object.GetComponent<UiRect>();
        float width = rect?.Size.x ?? 0f;
        if (WorldPosition(mainText).x <= -0.5f * width)
        {
            canGo = false;
            if (rect is not null) rect.anchoredPosition = new Vec2(0, rect.anchoredPosition.y);
            else mainText.localPosition = new Vec3(0, mainText.localPosition.y, mainText.localPosition.z);
        }

        if (!canGo)
        {
            if (textForm is not null && timeScript is not null) textForm.SetText(timeScript.currentTimeChars);
            counter += dt;
            if (counter >= ClockSeconds)
            {
                counter = 0;
                SetWorldPosition(mainText, startPosition);
                if (textForm is not null) textForm.Text = prevText;
                canGo = true;
            }
        }
    }

    private static Vec3 WorldPosition(Node node)
    {
        var rect = node.Object.GetComponent<UiRect>();
        if (rect is null) return node.position;
        Rect r = rect.CanvasRect;
        return new Vec3(r.x + r.width * rect.pivot.x, r.y + r.height * rect.pivot.y, 0);
    }

    private static void SetWorldPosition(Node node, Vec3 world)
    {
        var rect = node.Object.GetComponent<UiRect>();
        if (rect is null)
        {
            node.position = world;
            return;
        }
        Vec3 now = WorldPosition(node);
        rect.anchoredPosition = new Vec2(rect.anchoredPosition.x + world.x - now.x, rect.anchoredPosition.y + world.y - now.y);
    }
}
