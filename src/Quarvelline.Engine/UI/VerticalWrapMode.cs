/*
 * Selects whether Text draws only the whole lines fitting its height, or all.
 */
namespace Quarvelline.Engine.UI;

public enum VerticalWrapMode { Truncate = 0, Overflow = 1 }
