/*
 * Selects unrestricted or clamped movement, unrestricted being the default value.
 */
namespace Quarvelline.Engine.UI;

public enum MovementType { Unrestricted = 0, Clamped = 1 }
