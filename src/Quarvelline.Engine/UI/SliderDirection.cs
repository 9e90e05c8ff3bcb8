/*
 * Names the ends a slider's value runs from and to.
 */
namespace Quarvelline.Engine.UI;

public enum SliderDirection { LeftToRight = 0, RightToLeft, BottomToTop, TopToBottom }
