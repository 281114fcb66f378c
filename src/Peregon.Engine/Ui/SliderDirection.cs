/*
 * Lists four directions on two axes; an unset field means LeftToRight.
 */
namespace Peregon.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }
