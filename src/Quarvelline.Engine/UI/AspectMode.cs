/*
 * Selects whether an element is left alone, covers its parent or fits inside.
 */
namespace Quarvelline.Engine.UI;

public enum AspectMode { None = 0, EnvelopeParent = 1, FitInParent = 2 }
