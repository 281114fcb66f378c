using Peregon.Engine;
using Peregon.Game.Core;

namespace Peregon.Testing.Drive;

/// <summary>The run screen's cab buttons, worked by taps through the same hit testing as the mouse.</summary>
public sealed class CabTaps : ICabControls
{
    private static readonly Color DoorsOpenColour = new Color32(0, 255, 33, 255);
    private readonly Runtime runtime;
    private readonly Button up, down, doors;
    private readonly Label doorsLamp;

    public CabTaps(Runtime runtime)
    {
        this.runtime = runtime;
        up = Widget<Button>("controller_up");
        down = Widget<Button>("controller_down");
        doors = Widget<Button>("doors_button");
        doorsLamp = doors.Node.GetChild(1).Object.GetComponent<Label>() ?? throw new InvalidOperationException("the doors button has no indicator");
    }

    public int Taps { get; private set; }

    private T Widget<T>(string name) where T : Component =>
        runtime.FindIncludingInactive(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"the run screen has no \"{name}\"");

    /// <summary>A tap at the middle of the widget: down and up, as a finger or the mouse gives them.</summary>
    public void Tap(Component widget)
    {
        var centre = widget.Object.GetComponent<UiRect>()!.ScreenRect.center;
        runtime.Ui.PointerDown(centre);
        runtime.Ui.PointerUp(centre);
        Taps++;
    }

    public static bool Usable(Button b) => b.IsActiveAndEnabled && b.IsInteractable;

    public string Position => train_controller.controllerPosition;
    /// <summary>Either controller button takes taps (at an end position its own button is locked).</summary>
    public bool ControllerUsable => Usable(up) || Usable(down);
    public void StepTowardsTraction() { if (Usable(up)) Tap(up); }
    public void StepTowardsBrake() { if (Usable(down)) Tap(down); }
    public bool DoorsButtonUsable => Usable(doors);
    public bool DoorsOpen => doorsLamp.color.r == DoorsOpenColour.r && doorsLamp.color.g == DoorsOpenColour.g;
    public void TapDoors() => Tap(doors);
}
