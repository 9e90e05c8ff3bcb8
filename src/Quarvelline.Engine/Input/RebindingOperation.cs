/*
 * Turns the next accepted press into an override for one binding of an action. The With... and
 * On... methods only store settings and return the same object for chaining. Start registers the
 * operation with the current InputSystem; Update then looks at the controls pressed in the frame,
 * keeps a candidate, and ends through Complete or Cancel. Completed and Canceled exclude each
 * other, and an instance can be started only once.
 */
using Quarvelline.Engine.Logging;

namespace Quarvelline.Engine.Input;

/// <summary>
/// Waits for the player to press a control and makes it the override of one binding. Configure, then
/// <see cref="Start"/>; the input system drives it at the start of each frame and runs the callbacks there.
/// </summary>
public sealed class RebindingOperation : IDisposable
{
    private readonly List<string> filters = new();
    private string? cancelPath;
    private string? expectedType;
    private float timeout;
    private float waitForAnother;
    private Action<RebindingOperation>? onComplete, onCancel;
    private double startTime, candidateTime;
    private InputSystem? system;

    internal RebindingOperation(InputAction action, int bindingIndex)
    {
        Action = action;
        BindingIndex = bindingIndex;
    }

    public InputAction Action { get; }
    public int BindingIndex { get; }
    public bool Started { get; private set; }
    public bool Completed { get; private set; }
    public bool Canceled { get; private set; }

    /// <summary>The best control pressed so far (while waiting for a better match), then the chosen one.</summary>
    public InputControl? SelectedControl { get; private set; }

    /// <summary>Only controls matching one of these paths are taken ("&lt;Gamepad&gt;", "&lt;Joystick&gt;").</summary>
    public RebindingOperation WithControlsHavingToMatchPath(string path)
    {
        // Paths add up as alternatives: Accepts needs a match with any one of them, and checks no
        // path when none was added.
        filters.Add(path);
        return this;
    }

    /// <summary>"Button" takes only pressable controls; "Axis" only axes.</summary>
    public RebindingOperation WithExpectedControlType(string type)
    {
        // Accepts compares this without regard to case; a value other than "Button" or "Axis"
        // restricts nothing.
        expectedType = type;
        return this;
    }

    public RebindingOperation WithCancelingThrough(string path)
    {
        // Update tests this path before Accepts, so the cancelling control is never chosen, even
        // if the filters would allow it.
        cancelPath = path;
        return this;
    }

    /// <summary>Cancels when no accepted press came within this many seconds (0: never).</summary>
    public RebindingOperation WithTimeout(float seconds)
    {
        timeout = seconds;
        return this;
    }

    /// <summary>After a press, waits this long for a stronger one before completing.</summary>
    public RebindingOperation OnMatchWaitForAnother(float seconds)
    {
        waitForAnother = seconds;
        return this;
    }

    public RebindingOperation OnComplete(Action<RebindingOperation> callback)
    {
        onComplete = callback;
        return this;
    }

    public RebindingOperation OnCancel(Action<RebindingOperation> callback)
    {
        onCancel = callback;
        return this;
    }

    public RebindingOperation Start()
    {
        if (Started) return this;
        system = InputSystem.Current;
        if (system is null)
        {
            Log.Warning("Rebinding needs an input system; cancelled.");
            // Must be set before Cancel, which ignores an operation that has not started; onCancel
            // would otherwise not run.
            Started = true;
            Cancel();
            return this;
        }
        Started = true;
        startTime = Time.UnscaledTime;
        system.StartRebind(this);
        return this;
    }

    public void Cancel()
    {
        // Canceled is set before the callback runs, so a callback that calls Cancel or Dispose
        // again does nothing more.
        if (!Started || Completed || Canceled) return;
        Canceled = true;
        system?.StopRebind(this);
        Invoke(onCancel);
    }

    public void Dispose()
    {
        // Disposing a running operation ends it silently: it leaves the input system, but onCancel
        // is not called.
        if (Started && !Completed && !Canceled)
        {
            Canceled = true;
            system?.StopRebind(this);
        }
        onComplete = onCancel = null;
    }

    internal void Update(InputSystem input)
    {
        if (Completed || Canceled) return;
        var now = (double)Time.UnscaledTime;
        var devices = input.Devices;
        for (var d = 0; d < devices.Count; d++)
        {
            var controls = devices[d].Controls;
            for (var c = 0; c < controls.Count; c++)
            {
                var control = controls[c];
                // Only a press that begins in this frame counts, so merely holding a control does
                // not select it.
                if (!control.WasPressedThisFrame) continue;
                if (cancelPath is not null && InputPath.Matches(cancelPath, control))
                {
                    Cancel();
                    return;
                }
                if (!Accepts(control)) continue;
                if (SelectedControl is null)
                {
                    SelectedControl = control;
                    // Only the first candidate sets the time; a stronger one does not restart the
                    // wait. With a wait of 0.5, a press at 2.0 and a stronger one at 2.3, the
                    // second is chosen in the first update at 2.5 or later.
                    candidateTime = now;
                }
                else if (!ReferenceEquals(control, SelectedControl) && MathF.Abs(control.Value) > MathF.Abs(SelectedControl.Value))
                {
                    SelectedControl = control;
                }
            }
        }

        if (SelectedControl is not null)
        {
            // With the default wait of 0 this completes in the same update as the press. Once a
            // candidate exists, the timeout below no longer applies.
            if (now - candidateTime >= waitForAnother) Complete();
        }
        else if (timeout > 0 && now - startTime >= timeout)
        {
            Cancel();
        }
    }

    private bool Accepts(InputControl control)
    {
        if (control.IsSynthetic) return false;
        if (expectedType is not null)
        {
            if (expectedType.Equals("Button", StringComparison.OrdinalIgnoreCase) && !control.IsButton) return false;
            if (expectedType.Equals("Axis", StringComparison.OrdinalIgnoreCase) && !control.IsAxis) return false;
        }
        if (filters.Count == 0) return true;
        foreach (var f in filters) if (InputPath.Matches(f, control)) return true;
        return false;
    }

    private void Complete()
    {
        // Update calls this only with a candidate, hence the non-null SelectedControl. The
        // override is applied before the callback, which therefore already sees the new binding.
        Completed = true;
        system?.StopRebind(this);
        Action.ApplyBindingOverride(BindingIndex, InputPath.ForControl(SelectedControl!));
        Invoke(onComplete);
    }

    private void Invoke(Action<RebindingOperation>? callback)
    {
        // An exception from a callback is logged and goes no further, so it cannot break the input
        // system's update.
        try { callback?.Invoke(this); }
        catch (Exception e) { Log.Error($"A rebinding callback failed: {e}"); }
    }
}
