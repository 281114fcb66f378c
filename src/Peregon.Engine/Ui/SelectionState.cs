/*
 * Names a widget's states; Selectable tests disabled first, then pressed, then hovered.
 */
namespace Peregon.Engine;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }
