namespace Quarvelline.Engine.Input;

/// <summary>A source of device events and readings (SDL, or nothing in tests that feed devices by hand).</summary>
public interface IInputBackend : IDisposable
{
    /// <summary>Called once when the input system takes the backend.</summary>
    void Attach(InputSystem system);

    /// <summary>Start of a frame: deliver pending events and write the devices' latest readings.</summary>
    void Update();
}
