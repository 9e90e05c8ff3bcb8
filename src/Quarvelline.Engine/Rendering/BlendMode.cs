/*
 * Names three blend modes; an unset value is Opaque.
 */
namespace Quarvelline.Engine.Rendering;

public enum BlendMode { Opaque = 0, Transparent = 1, Additive = 2 }
