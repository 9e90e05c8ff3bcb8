using System.Text.Json;
using System.Text.Json.Nodes;
using Quarvelline.Engine.Logging;

namespace Quarvelline.Engine.Input;

public enum InputActionType
{
    Button,
}
