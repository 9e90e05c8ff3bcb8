/*
 * Groups the actions of one asset under a name and switches them together.
 */
namespace Quarvelline.Engine.Input;

public sealed class InputActionMap
{
    private readonly List<InputAction> actions = new();

    internal InputActionMap(InputActionAsset asset, string name)
    {
        Asset = asset;
        Name = name;
    }

    public InputActionAsset Asset { get; }
    public string Name { get; }
    public IReadOnlyList<InputAction> Actions => actions;

    /// <summary>
    /// Duplicate names are not rejected. The new action starts disabled, even if Enable ran on the
    /// map earlier.
    /// </summary>
    public InputAction AddAction(string name, InputActionType type = InputActionType.Button)
    {
        var a = new InputAction(this, name, type);
        actions.Add(a);
        return a;
    }

    public InputAction? FindAction(string name)
    {
        // Case-sensitive; with equal names the first one added wins.
        foreach (var a in actions) if (a.Name == name) return a;
        return null;
    }

    public void Enable() { foreach (var a in actions) a.Enable(); }
    public void Disable() { foreach (var a in actions) a.Disable(); }
}
