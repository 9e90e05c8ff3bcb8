/*
 * Names four directions, with None as the default value.
 */
namespace Quarvelline.Engine.UI;

public enum MoveDirection { None = 0, Left, Up, Right, Down }
