/*
 * Gives the kind an action is created with and keeps.
 */
namespace Quarvelline.Engine.Input;

public enum InputActionType
{
    Button,
}
