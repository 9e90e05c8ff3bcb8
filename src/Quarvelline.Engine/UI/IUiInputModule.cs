namespace Quarvelline.Engine.UI;

/// <summary>
/// The seam between input devices and the interface: each frame the active module reports pointers (mouse and
/// touches), navigation moves (arrows, d-pad), submit (Enter, south button) and cancel.
/// </summary>
public interface IUiInputModule
{
    /// <summary>A module that is switched off reports nothing.</summary>
    bool IsActive { get; }

    void Read(UiInputFrame frame);
}
