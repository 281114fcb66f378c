/*
 * Keeps an on/off state that a click flips, shows or hides a graphic to match, and then tells the
 * listeners.
 */
namespace Peregon.Engine;

public sealed class Toggle : Selectable
{
    private bool isOn;
    /// <summary>Shown while the toggle is on.</summary>
    public Graphic? graphic;
    public UiEvent<bool> onValueChanged { get; } = new();

    public bool IsOn
    {
        get => isOn;
        set
        {
            // Setting the same value notifies nobody but still brings the graphic, which may have
            // been assigned since, into line.
            if (isOn == value) { Refresh(); return; }
            isOn = value;
            Refresh();
            onValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the state without telling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) { isOn = value; Refresh(); }

    private void Refresh()
    {
        if (graphic is not null) graphic.Enabled = isOn;
    }

    internal override void OnClick() => IsOn = !IsOn;
}
