/*
 * Names two horizontal wrapping choices; Wrap is zero, so unset fields get it.
 */
namespace Quarvelline.Engine.UI;

public enum HorizontalWrapMode { Wrap = 0, Overflow = 1 }
