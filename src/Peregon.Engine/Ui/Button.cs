/*
 * Turns the click hook inherited from Selectable into an event that other code can subscribe to.
 */
namespace Peregon.Engine;

public sealed class Button : Selectable
{
    public UiEvent onClick { get; } = new();

    internal override void OnClick() => onClick.Invoke();
}
