/*
 * Each update lets AutoSwitch choose the scheme, runs the button actions, then has BuildCommand
 * read the scheme's device and hands the result to the drone. OnCreate must run first, since it
 * builds the readers and actions the other methods use; OnEnable and OnDisable pair the event
 * subscriptions, and OnStart applies the settings and the first scheme. After that, scheme changes
 * go through ApplyScheme, which keeps the tilt sensor, touch controls, rumble and stored
 * preference in step. The settings object comes from SettingsStore and is edited in place before
 * each save.
 */
using Quarvelline.CameraSystem;
using Quarvelline.Core;
using Quarvelline.Drone;
using Quarvelline.Engine;
using Quarvelline.Engine.Input;

namespace Quarvelline.Controls;

/// <summary>
/// Where every player input reaches the game: turns the active control scheme into one drone command per
/// frame, switches the scheme to the device the player touches, runs the button actions, applies the flight
/// and camera settings and drives the gamepad's rumble.
/// </summary>
public sealed class InputRouter : Component
{
    public const float UptiltStep = 5f;

    public DroneController? drone;
    public CameraRig? cameraRig;
    public TouchControls? touchControls;
    public ControlScheme scheme = ControlScheme.Tilt;
    /// <summary>
    /// Governs switching on device activity and on connection; the fallback after a lost device
    /// ignores it.
    /// </summary>
    public bool autoSwitch = true;
    /// <summary>Throttle change per second while W/S is held.</summary>
    public float keyboardThrottleSpeed = 0.8f;

    /// <summary>
    /// This and the four fields below are null until OnCreate, and so are the properties that
    /// expose them.
    /// </summary>
    private GameSettings settings = null!;
    private DroneActions actions = null!;
    private TiltInput tiltInput = null!;
    private GamepadInput gamepadInput = null!;
    private JoystickInput joystickInput = null!;
    private float keyboardThrottle;
    private bool suspended;
    /// <summary>
    /// Remembers the instance subscribed to, as observedDrone does, so OnDisable detaches from the
    /// same object even if the current one has changed.
    /// </summary>
    private InputSystem? subscribedInput;
    private DroneController? observedDrone;

    public event Action<ControlScheme>? SchemeChanged;
    public event Action? PauseRequested;
    public event Action? RaceMenuRequested;
    public event Action? RespawnRequested;

    public ControlScheme Scheme => scheme;
    public GameSettings Settings => settings;
    public DroneActions Actions => actions;
    public TiltInput Tilt => tiltInput;
    public GamepadInput Pad => gamepadInput;
    public JoystickInput Joy => joystickInput;
    public DroneController? Drone => drone;
    public bool IsSuspended => suspended;

    /// <summary>The keyboard scheme's throttle, kept between frames.</summary>
    public float KeyboardThrottle => keyboardThrottle;

    /// <summary>
    /// Without an input system the platform counts as not mobile.
    /// </summary>
    private static bool IsMobile => InputSystem.Current?.IsMobilePlatform ?? false;

    protected override void OnCreate()
    {
        if (!drone.IsAlive()) drone = GameObject.FindAnyObjectByType<DroneController>();
        if (!cameraRig.IsAlive()) cameraRig = GameObject.FindAnyObjectByType<CameraRig>();
        if (!touchControls.IsAlive()) touchControls = GameObject.FindAnyObjectByType<TouchControls>();
        settings = SettingsStore.Current;
        actions = new DroneActions();
        actions.LoadOverrides(settings.BindingOverrides);
        tiltInput = new TiltInput(settings.Tilt);
        // The reader keeps a reference to this settings object, so edits to its fields act at
        // once, but replacing the object would not reach the reader.
        gamepadInput = new GamepadInput(settings.Gamepad);
        joystickInput = new JoystickInput(settings.Joystick);
        var input = InputSystem.Current;
        if (input is not null) input.CompensateSensorsForOrientation = true;
        // Screens built in the same scene read the scheme before the first frame (a menu's first selection).
        scheme = FirstScheme();
    }

    protected override void OnEnable()
    {
        actions.Enable();
        subscribedInput = InputSystem.Current;
        if (subscribedInput is not null) subscribedInput.DeviceChanged += OnDeviceChanged;
        if (drone.IsAlive())
        {
            observedDrone = drone;
            drone!.Respawned += OnDroneRespawned;
            drone.Crashed += OnDroneCrashed;
        }
    }

    protected override void OnDisable()
    {
        actions.Disable();
        if (subscribedInput is not null) subscribedInput.DeviceChanged -= OnDeviceChanged;
        subscribedInput = null;
        if (observedDrone is not null)
        {
            observedDrone.Respawned -= OnDroneRespawned;
            observedDrone.Crashed -= OnDroneCrashed;
            observedDrone = null;
        }
        tiltInput.Disable();
        // Once updates stop, Tick can no longer end a running rumble, so it is ended here.
        gamepadInput.StopRumble();
    }

    /// <summary>
    /// The null check covers destruction before OnCreate has built the actions.
    /// </summary>
    protected override void OnDestroy() => actions?.Dispose();

    protected override void OnStart()
    {
        ApplySettings();
        // OnCreate only set the field; ApplyScheme also starts the sensor, shows the touch
        // controls and raises SchemeChanged.
        ApplyScheme(FirstScheme());
    }

    /// <summary>
    /// Tries gamepad, joystick, then keyboard off mobile, and last the touch schemes. On a phone
    /// with neither pad nor joystick, a stored Tilt without a sensor fails its availability check
    /// and ends as TouchSticks.
    /// </summary>
    private ControlScheme FirstScheme()
    {
        if (IsSchemeAvailable(ControlScheme.Gamepad)) return ControlScheme.Gamepad;
        if (IsSchemeAvailable(ControlScheme.Joystick)) return ControlScheme.Joystick;
        if (!IsMobile) return ControlScheme.Keyboard;
        var preferred = settings.PreferredTouchScheme;
        if (IsTouchScheme(preferred) && IsSchemeAvailable(preferred)) return preferred;
        if (tiltInput.IsAvailable) return ControlScheme.Tilt;
        return ControlScheme.TouchSticks;
    }

    protected override void OnUpdate()
    {
        if (!drone.IsAlive())
        {
            // Without a live drone only the pause action is handled, so a listener can still open
            // its menu.
            if (!suspended && actions.Pause.WasPressedThisFrame()) PauseRequested?.Invoke();
            return;
        }
        // Runs before the suspended check, so a rumble started by a crash during suspension still
        // ends on time.
        gamepadInput.Tick();
        if (suspended) return;
        // A host without an input system (a headless script, a benchmark) flies the drone itself.
        if (InputSystem.Current is null) return;
        // Switching comes before the command is built, so the device just touched already flies
        // the drone in this frame.
        if (autoSwitch) AutoSwitch();
        HandleActions();
        drone!.SetCommand(BuildCommand());
    }

    private DroneCommand BuildCommand()
    {
        switch (scheme)
        {
            case ControlScheme.Tilt:
            {
                var t = touchControls;
                float pitch = 0f, roll = 0f;
                // A failed sensor read levels pitch and roll, while throttle and yaw still come
                // from the touch controls.
                if (!tiltInput.TryRead(out pitch, out roll)) pitch = roll = 0f;
                return t.IsAlive() ? new DroneCommand(t!.Throttle, t.Yaw, pitch, roll) : new DroneCommand(0f, 0f, pitch, roll);
            }
            case ControlScheme.TouchSticks:
            {
                var t = touchControls;
                return t.IsAlive() ? new DroneCommand(t!.Throttle, t.Yaw, t.Pitch, t.Roll) : default;
            }
            case ControlScheme.Gamepad:
                // The hover throttle anchors the pad's range: in RightTrigger style a half-pressed
                // trigger gives exactly this value.
                return gamepadInput.Read(drone!.HoverThrottle);
            case ControlScheme.Keyboard:
                return ReadKeyboard();
            case ControlScheme.Joystick:
                return joystickInput.Read();
            default:
                return default;
        }
    }

    /// <summary>
    /// W and S move a stored throttle rather than set it: at 0.8 per second, holding W for half a
    /// second adds 0.4, and zero to full takes 1.25 s. Holding both leaves it unchanged.
    /// </summary>
    private DroneCommand ReadKeyboard()
    {
        var kb = InputSystem.Current?.Keyboard;
        if (kb is null) return default;
        var w = kb.IsDown(Key.W) ? 1f : 0f;
        var s = kb.IsDown(Key.S) ? 1f : 0f;
        var speed = keyboardThrottleSpeed > 0f ? keyboardThrottleSpeed : 0f; // NaN or negative: no ramp, never a reversed one
        keyboardThrottle = Math.Clamp(keyboardThrottle + Time.DeltaTime * speed * (w - s), 0f, 1f);
        // Math.Clamp lets NaN through, and since each frame adds to the previous value, a NaN
        // would never leave.
        if (float.IsNaN(keyboardThrottle)) keyboardThrottle = 0f;
        if (kb.WentDown(Key.X)) keyboardThrottle = 0f;
        // Applied after X, so when both keys go down in one frame, hover wins.
        if (kb.WentDown(Key.H) && drone.IsAlive()) keyboardThrottle = drone!.HoverThrottle;
        // The arguments are throttle, yaw, pitch and roll, so A and D turn while the arrow keys
        // tilt.
        return new DroneCommand(
            keyboardThrottle,
            Axis(kb, Key.D, Key.A),
            Axis(kb, Key.UpArrow, Key.DownArrow),
            Axis(kb, Key.RightArrow, Key.LeftArrow));
    }

    /// <summary>
    /// Opposite keys held together cancel to zero.
    /// </summary>
    private static float Axis(Keyboard kb, Key positive, Key negative) => (kb.IsDown(positive) ? 1f : 0f) - (kb.IsDown(negative) ? 1f : 0f);

    /// <summary>
    /// Makes at most one switch per call. Gamepad activity is tested first, then joystick, keyboard
    /// and touch, and each test is skipped when its scheme is already active.
    /// </summary>
    private void AutoSwitch()
    {
        if (scheme != ControlScheme.Gamepad && gamepadInput.HasActivity) { ApplyScheme(ControlScheme.Gamepad); return; }
        if (scheme != ControlScheme.Joystick && joystickInput.HasActivity) { ApplyScheme(ControlScheme.Joystick); return; }
        var input = InputSystem.Current;
        if (input is null) return;
        var kb = input.Keyboard;
        // Only a fresh press of W, S, Up or Down claims the keyboard scheme, so action keys such
        // as R or Tab leave the scheme alone.
        if (kb is not null && scheme != ControlScheme.Keyboard && !input.IsMobilePlatform
            && (kb.WentDown(Key.W) || kb.WentDown(Key.S) || kb.WentDown(Key.UpArrow) || kb.WentDown(Key.DownArrow)))
        {
            ApplyScheme(ControlScheme.Keyboard);
            return;
        }
        var touch = input.Touchscreen;
        // A touch takes over only from a non-touch scheme on mobile, and only if its Y is below
        // 80% of the screen height: at a height of 1000, 790 switches and 850 does not.
        if (scheme is ControlScheme.Gamepad or ControlScheme.Keyboard or ControlScheme.Joystick
            && touch is not null && touchControls.IsAlive() && input.IsMobilePlatform && touch.PrimaryTouchWentDown
            && touch.PrimaryTouch.Position.Y < 0.8f * TouchControls.ScreenSize.Y)
        {
            var target = PreferredTouchScheme();
            if (target != scheme) ApplyScheme(target);
        }
    }

    /// <summary>
    /// The checks are independent, so several actions pressed in one frame all run, in this order.
    /// </summary>
    private void HandleActions()
    {
        if (actions.Pause.WasPressedThisFrame()) PauseRequested?.Invoke();
        if (actions.RaceMenu.WasPressedThisFrame()) RaceMenuRequested?.Invoke();
        if (actions.Respawn.WasPressedThisFrame()) Respawn();
        if (actions.FlightMode.WasPressedThisFrame()) ToggleFlightMode();
        if (actions.Camera.WasPressedThisFrame()) ToggleCamera();
        if (actions.Calibrate.WasPressedThisFrame()) tiltInput.Calibrate();
        if (actions.UptiltUp.WasPressedThisFrame()) AdjustUptilt(UptiltStep);
        if (actions.UptiltDown.WasPressedThisFrame()) AdjustUptilt(-UptiltStep);
    }

    // ---- schemes ----

    private static bool IsTouchScheme(ControlScheme s) => s is ControlScheme.Tilt or ControlScheme.TouchSticks;

    /// <summary>
    /// The stored touch scheme when it is a touch scheme that is available now; else touch sticks when there
    /// is a touchscreen, else tilt when there is a sensor, else touch sticks.
    /// </summary>
    private ControlScheme PreferredTouchScheme()
    {
        // After the stored choice this prefers touch sticks to tilt, whereas FirstScheme tries
        // tilt first.
        var p = settings.PreferredTouchScheme;
        if (IsTouchScheme(p) && IsSchemeAvailable(p)) return p;
        if (IsSchemeAvailable(ControlScheme.TouchSticks)) return ControlScheme.TouchSticks;
        if (IsSchemeAvailable(ControlScheme.Tilt)) return ControlScheme.Tilt;
        return ControlScheme.TouchSticks;
    }

    public bool IsSchemeAvailable(ControlScheme s)
    {
        var input = InputSystem.Current;
        switch (s)
        {
            case ControlScheme.Tilt: return tiltInput.IsAvailable;
            case ControlScheme.TouchSticks: return input?.Touchscreen is not null;
            case ControlScheme.Gamepad: return input?.Gamepad is not null;
            // A keyboard attached to a mobile device does not count as available.
            case ControlScheme.Keyboard: return input?.Keyboard is not null && !input.IsMobilePlatform;
            case ControlScheme.Joystick: return input?.Joystick is not null;
            default: return false;
        }
    }

    /// <summary>
    /// Skips the current scheme, so choosing it again raises no event; ApplyScheme itself runs in
    /// full even for an unchanged value, which OnStart relies on.
    /// </summary>
    public void SetScheme(ControlScheme s)
    {
        if (s != scheme) ApplyScheme(s);
    }

    /// <summary>
    /// From Keyboard (3) the first step gives 4, Joystick; if that is unavailable, (3 + 2) % 5
    /// gives 0, Tilt. The fifth step comes back to the current scheme, which is left as it is, and
    /// nothing changes if no scheme is available.
    /// </summary>
    public void CycleScheme()
    {
        for (var i = 1; i <= 5; i++)
        {
            var s = (ControlScheme)(((int)scheme + i) % 5);
            if (!IsSchemeAvailable(s)) continue;
            if (s != scheme) ApplyScheme(s);
            return;
        }
    }

    private void ApplyScheme(ControlScheme v)
    {
        scheme = v;
        // Only touch schemes are remembered, so flying with a pad does not overwrite the player's
        // touch choice, and the save happens only on a real change.
        if (IsTouchScheme(v) && v != settings.PreferredTouchScheme)
        {
            settings.PreferredTouchScheme = v;
            SettingsStore.Save();
        }
        if (v == ControlScheme.Tilt) tiltInput.Enable();
        else tiltInput.Disable();
        UpdateTouchControls();
        if (v != ControlScheme.Gamepad) gamepadInput.StopRumble();
        // Raised last, so listeners find the sensor, touch controls and rumble already matching
        // the new scheme.
        SchemeChanged?.Invoke(v);
    }

    /// <summary>
    /// Visibility depends on both the scheme and suspension, so ApplyScheme and SetSuspended each
    /// call this after changing their part.
    /// </summary>
    private void UpdateTouchControls()
    {
        var t = touchControls;
        if (!t.IsAlive()) return;
        t!.Visible = IsTouchScheme(scheme) && !suspended;
        // Under Tilt the sensor supplies pitch and roll, so only TouchSticks needs the right
        // stick.
        t.RightStickEnabled = scheme == ControlScheme.TouchSticks;
    }

    /// <summary>
    /// While suspended, OnUpdate skips switching, actions and drone commands. BackPressed does not
    /// look at this flag, so menus can still poll it.
    /// </summary>
    public void SetSuspended(bool value)
    {
        suspended = value;
        if (value) gamepadInput.StopRumble();
        UpdateTouchControls();
    }

    // ---- operations ----

    public void ApplySettings()
    {
        // These values are pushed to the drone and camera, so later edits to the settings need
        // another call to take effect.
        if (drone.IsAlive())
        {
            drone!.Mode = settings.FlightMode;
            drone.PitchRollRates.CopyFrom(settings.PitchRollRates);
            drone.YawRates.CopyFrom(settings.YawRates);
        }
        var fpv = cameraRig.IsAlive() ? cameraRig!.Fpv : null;
        if (fpv.IsAlive())
        {
            // The limits match those of the FpvCamera setters, and 25 and 110 are its field
            // defaults.
            fpv!.Uptilt = StickCurves.Clamp(settings.CameraUptilt, 0f, 60f, 25f);
            fpv.HorizontalFov = StickCurves.Clamp(settings.CameraFov, 70f, 150f, 110f);
        }
    }

    public void SaveSettings()
    {
        // Rebinds live in the actions until this copies them into the settings; the other saves in
        // this class write whatever text was stored last.
        settings.BindingOverrides = actions.SaveOverrides();
        SettingsStore.Save();
    }

    /// <summary>The current gamepad's east face button went down this frame (the menus' back button).</summary>
    public static bool GamepadBackPressed()
    {
        var pad = InputSystem.Current?.Gamepad;
        return pad is not null && pad.WentDown(GamepadButton.East);
    }

    /// <summary>Back, one level: the pause action or the gamepad's east button, pressed this frame.</summary>
    public bool BackPressed() => actions.Pause.WasPressedThisFrame() || GamepadBackPressed();

    public void Respawn()
    {
        // A subscriber takes over the respawn completely: the drone is respawned directly only
        // when nobody listens.
        if (RespawnRequested is not null) RespawnRequested.Invoke();
        else if (drone.IsAlive()) drone!.Respawn();
    }

    public void ToggleCamera()
    {
        if (cameraRig.IsAlive()) cameraRig!.Toggle();
    }

    public void ToggleFlightMode()
    {
        if (!drone.IsAlive()) return;
        // Any mode other than Acro turns into Acro. The settings and the drone are set together,
        // so a later ApplySettings does not undo the toggle.
        var mode = drone!.Mode == FlightMode.Acro ? FlightMode.Angle : FlightMode.Acro;
        settings.FlightMode = mode;
        drone.Mode = mode;
        SettingsStore.Save();
    }

    public bool Calibrate() => tiltInput.Calibrate();

    /// <summary>
    /// Stores the limited value, so steps past an end are not accumulated: 58 plus 5 gives 60, and
    /// the next step down gives 55. Without a live first-person camera nothing is changed or saved.
    /// </summary>
    public void AdjustUptilt(float delta)
    {
        var fpv = cameraRig.IsAlive() ? cameraRig!.Fpv : null;
        if (!fpv.IsAlive()) return;
        var value = StickCurves.Clamp(fpv!.Uptilt + delta, 0f, 60f, fpv.Uptilt);
        fpv.Uptilt = value;
        settings.CameraUptilt = value;
        SettingsStore.Save();
    }

    // ---- notices ----

    private void OnDeviceChanged(InputDevice device, InputDeviceChange change)
    {
        ControlScheme kind;
        // Other device kinds are ignored here; AutoSwitch picks up keyboards and touchscreens when
        // they are used.
        if (device.Kind == DeviceKind.Gamepad) kind = ControlScheme.Gamepad;
        else if (device.Kind == DeviceKind.Joystick) kind = ControlScheme.Joystick;
        else return;
        switch (change)
        {
            case InputDeviceChange.Added:
            case InputDeviceChange.Reconnected:
                // Connecting a device is enough to switch to it, before any of its controls is
                // moved.
                if (autoSwitch && scheme != kind) ApplyScheme(kind);
                break;
            case InputDeviceChange.Removed:
            case InputDeviceChange.Disconnected:
                // The availability check keeps the scheme when another device of the same kind is
                // still current.
                if (scheme == kind && !IsSchemeAvailable(kind))
                {
                    var fallback = IsMobile ? PreferredTouchScheme() : ControlScheme.Keyboard;
                    if (fallback != scheme) ApplyScheme(fallback);
                }
                break;
        }
    }

    private void OnDroneRespawned()
    {
        // Clears the throttle built up before the respawn, so the drone does not start with it.
        keyboardThrottle = 0f;
        if (touchControls.IsAlive()) touchControls!.ResetThrottle();
    }

    private void OnDroneCrashed()
    {
        // Only a player flying with the pad feels the crash; Tick stops the motors after 0.3 s.
        if (scheme == ControlScheme.Gamepad) gamepadInput.Rumble(0.6f, 0.9f, 0.3f);
    }
}
