/*
 * Feeds an InputSystem from SDL by two routes: events handed to ProcessEvent, and nested device
 * classes whose Poll reads an SDL handle. Attach comes first: it stores the system, starts the SDL
 * subsystems and opens what is already connected; before that, events are ignored. Update then
 * refreshes the SDL state that the Poll methods read. The pads table, keyed by SDL instance id,
 * joins the routes: it keeps a device from being opened twice and finds the one to close on
 * removal. Dispose closes the handles before it shuts the subsystems down.
 */
using System.Numerics;
using Quarvelline.Engine.Logging;
using SDL;
using static SDL.SDL3;

namespace Quarvelline.Engine.Input;

/// <summary>
/// Devices from SDL. Keyboard, mouse, touch and window events arrive through <see cref="ProcessEvent"/>
/// (the SDL host forwards every event it polls); gamepads, joysticks and sensors are also read directly at
/// the start of each frame, so they work without a window or a host that pumps events (set
/// <see cref="PumpsEvents"/> and the backend polls the event queue itself).
/// </summary>
public sealed unsafe class SdlInputBackend : IInputBackend
{
    /// <summary>
    /// The same flags go to the init and the quit call, so SDL's reference count for each subsystem
    /// stays balanced.
    /// </summary>
    private const SDL_InitFlags Subsystems = SDL_InitFlags.SDL_INIT_GAMEPAD | SDL_InitFlags.SDL_INIT_JOYSTICK | SDL_InitFlags.SDL_INIT_SENSOR;

    private InputSystem? system;
    private bool initialized;
    /// <summary>
    /// The key is built while the device is connected and kept here, so CloseJoystick need not ask
    /// SDL about a device that is gone.
    /// </summary>
    private readonly Dictionary<SDL_JoystickID, (InputDevice Device, string Key)> pads = new();
    private readonly Dictionary<SDL_SensorID, SdlSensor> sensors = new();
    /// <summary>
    /// Holds DeviceKey strings rather than instance ids, because SDL gives a device a new id when
    /// it is plugged in again.
    /// </summary>
    private readonly HashSet<string> removedDevices = new();
    private Touchscreen? touchscreen;

    /// <param name="pumpsEvents">
    /// True when nothing else polls SDL's event queue (headless runs, tests): the backend polls it each frame.
    /// False when the SDL host polls and forwards each event to <see cref="ProcessEvent"/>.
    /// </param>
    /// <param name="hasKeyboardAndMouse">Adds a keyboard and a mouse at once (a desktop window has both).</param>
    public SdlInputBackend(bool pumpsEvents, bool hasKeyboardAndMouse)
    {
        PumpsEvents = pumpsEvents;
        HasKeyboardAndMouse = hasKeyboardAndMouse;
    }

    /// <summary>
    /// Gives the desktop host its input system: a backend fed by the host's event pump, with a keyboard and a mouse.
    /// </summary>
    public static InputSystem InstallOn(Quarvelline.Engine.Platform.SdlHost host)
    {
        // A second call returns the system already installed, so the host's events are not handled
        // twice.
        var existing = host.GetSystem<InputSystem>();
        if (existing is not null) return existing;
        // The host already polls the queue; a second poller would take events away from it.
        var backend = new SdlInputBackend(pumpsEvents: false, hasKeyboardAndMouse: true);
        var input = host.AddSystem(new InputSystem(backend));
        host.RawEvent += backend.HandleRawEvent;
        return input;
    }

    public bool PumpsEvents { get; }
    public bool HasKeyboardAndMouse { get; }
    public bool IsInitialized => initialized;

    public void Attach(InputSystem input)
    {
        system = input;
        // Pads keep working when the window is not focused (CI under a virtual display, a second monitor).
        SDL_SetHint("SDL_JOYSTICK_ALLOW_BACKGROUND_EVENTS", "1");
        // A failure here is not fatal: keyboard, mouse and touch still work through events, and
        // the initialized flag keeps the code away from pads and sensors.
        initialized = SDL_InitSubSystem(Subsystems);
        if (!initialized) Log.Warning("Input: SDL gamepad/joystick/sensor start failed: " + SDL_GetError());

        // With HasKeyboardAndMouse set, both are added even if SDL's subsystems failed to start;
        // otherwise SDL is asked, and only after a successful start.
        if (HasKeyboardAndMouse || (initialized && SDL_HasKeyboard())) input.AddDevice(new Keyboard());
        if (HasKeyboardAndMouse || (initialized && SDL_HasMouse())) input.AddDevice(new Mouse());
        if (!initialized) return;
        // Device events queued before now are stale: the scan below finds what is attached.
        SDL_UpdateJoysticks();
        // Flushes only when this backend owns the queue. The numeric range spans joystick and
        // gamepad events, so waiting key and mouse events survive. With a host, a late "added"
        // event does no harm, as OpenJoystick skips known ids.
        if (PumpsEvents) SDL_FlushEvents(SDL_EventType.SDL_EVENT_JOYSTICK_AXIS_MOTION, SDL_EventType.SDL_EVENT_GAMEPAD_CAPSENSE_RELEASE);
        ScanJoysticks();
        ScanSensors();
    }

    private void ScanJoysticks()
    {
        int count;
        // SDL lists gamepads here as well, and OpenJoystick tells them apart. The array belongs to
        // the caller, so it is freed even if opening a device throws.
        var ids = SDL_GetJoysticks(&count);
        if (ids is null) return;
        try
        {
            for (var i = 0; i < count; i++) OpenJoystick(ids[i]);
        }
        finally { SDL_free(ids); }
    }

    private void ScanSensors()
    {
        int count;
        var ids = SDL_GetSensors(&count);
        if (ids is null) return;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var id = ids[i];
                // Only accelerometers are taken, and an id already in the table is skipped.
                if (sensors.ContainsKey(id) || SDL_GetSensorTypeForID(id) != SDL_SensorType.SDL_SENSOR_ACCEL) continue;
                // This does not open the sensor; SdlSensor does so when it is enabled.
                var s = new SdlSensor(id, SDL_GetSensorNameForID(id) ?? "Accelerometer");
                sensors[id] = s;
                system!.AddDevice(s);
            }
        }
        finally { SDL_free(ids); }
    }

    private void OpenJoystick(SDL_JoystickID id)
    {
        // The scan and the "added" events can both name the same device; the table lookup makes
        // the second attempt do nothing.
        if (system is null || pads.ContainsKey(id)) return;
        InputDevice device;
        if (SDL_IsGamepad(id))
        {
            var handle = SDL_OpenGamepad(id);
            // A failed open leaves no entry in pads, so a later "added" event for the same id can
            // try again.
            if (handle is null) { Log.Warning("Input: could not open gamepad: " + SDL_GetError()); return; }
            device = new SdlGamepad(handle, id, SDL_GetGamepadName(handle) ?? "Gamepad");
        }
        else
        {
            var handle = SDL_OpenJoystick(id);
            if (handle is null) { Log.Warning("Input: could not open joystick: " + SDL_GetError()); return; }
            // SDL reports a failed count as -1; clamping gives a device without controls of that
            // sort instead.
            device = new SdlJoystick(handle, id, SDL_GetJoystickName(handle) ?? "Joystick",
                Math.Max(0, SDL_GetNumJoystickAxes(handle)), Math.Max(0, SDL_GetNumJoystickButtons(handle)), Math.Max(0, SDL_GetNumJoystickHats(handle)));
        }
        var key = DeviceKey(id, device);
        pads[id] = (device, key);
        // Remove both tests for the key and uses it up, so one removal is answered by one
        // reconnection.
        if (removedDevices.Remove(key)) system.AddReconnectedDevice(device);
        else system.AddDevice(device);
    }

    /// <summary>
    /// Builds a key that outlives a reconnection, for example "Joystick|Flight Stick|10|20" for
    /// kind, name, vendor and product. The instance id is left out because it changes; units of the
    /// same model with the same name share a key.
    /// </summary>
    private static string DeviceKey(SDL_JoystickID id, InputDevice device) =>
        $"{device.Kind}|{device.Name}|{SDL_GetJoystickVendorForID(id)}|{SDL_GetJoystickProductForID(id)}";

    private void CloseJoystick(SDL_JoystickID id)
    {
        // Unplugging a gamepad raises both a joystick and a gamepad removal event; the second
        // finds no entry and stops here.
        if (!pads.Remove(id, out var entry)) return;
        var device = entry.Device;
        removedDevices.Add(entry.Key);
        // The system lets go of the device before its SDL handle is closed.
        system?.RemoveDevice(device);
        switch (device)
        {
            case SdlGamepad g: g.Close(); break;
            case SdlJoystick j: j.Close(); break;
        }
    }

    public void Update()
    {
        // Events come first, so a device plugged in since the last frame is open before the state
        // is refreshed. They are pumped even if the subsystems failed, since keys and mouse need
        // only events.
        if (PumpsEvents)
        {
            SDL_Event e;
            while (SDL_PollEvent(&e)) ProcessEvent(in e);
        }
        if (!initialized) return;
        // Needed when nobody pumps SDL's events: the axis and button reads in Poll return the
        // state as of the last update.
        SDL_UpdateJoysticks();
        if (sensors.Count > 0) SDL_UpdateSensors();
    }

    /// <summary>Matches the SDL host's raw-event handler: <c>host.RawEvent += backend.HandleRawEvent;</c></summary>
    public void HandleRawEvent(ref SDL_Event e) => ProcessEvent(in e);

    /// <summary>Takes one SDL event. The SDL host calls this for every event it polls, before the frame runs.</summary>
    public void ProcessEvent(in SDL_Event e)
    {
        var input = system;
        // Nothing can be delivered until Attach has stored the system.
        if (input is null) return;
        switch ((SDL_EventType)e.type)
        {
            case SDL_EventType.SDL_EVENT_JOYSTICK_ADDED:
                // SDL raises this for gamepads too; they are left to the gamepad event below, so a
                // pad is opened with its mapping.
                if (initialized && !SDL_IsGamepad(e.jdevice.which)) OpenJoystick(e.jdevice.which);
                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_ADDED:
                if (initialized)
                {
                    // A joystick that got a mapping after it was opened is reopened as a gamepad.
                    if (pads.TryGetValue(e.gdevice.which, out var existing) && existing.Device is not Gamepad) CloseJoystick(e.gdevice.which);
                    // Does nothing if the scan or an earlier event already opened this id as a
                    // gamepad.
                    OpenJoystick(e.gdevice.which);
                }
                break;
            case SDL_EventType.SDL_EVENT_JOYSTICK_REMOVED:
            case SDL_EventType.SDL_EVENT_GAMEPAD_REMOVED:
                // Reading jdevice is valid for both types, because SDL lays out the joystick and
                // gamepad device events alike.
                CloseJoystick(e.jdevice.which);
                break;
            case SDL_EventType.SDL_EVENT_KEY_DOWN:
            case SDL_EventType.SDL_EVENT_KEY_UP:
                // Auto-repeat is dropped, since the key is already down. Scancodes can be passed
                // on as they are because Key uses the same numbers.
                if (!e.key.repeat) input.Keyboard?.SetKey((int)e.key.scancode, e.key.down);
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                // SDL also imitates a mouse from touches; those events are skipped here and below,
                // or one finger would act as both touch and mouse.
                if (e.motion.which != SDL_TOUCH_MOUSEID) SetMousePosition(input, e.motion.windowID, e.motion.x, e.motion.y);
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN:
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                if (e.button.which != SDL_TOUCH_MOUSEID)
                {
                    // The position goes first, so a click lands in the right place even if no
                    // motion event came before it.
                    SetMousePosition(input, e.button.windowID, e.button.x, e.button.y);
                    input.Mouse?.SetButton(e.button.button, e.button.down);
                }
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
                if (e.wheel.which != SDL_TOUCH_MOUSEID)
                {
                    // SDL negates the amounts when the system scrolls in the "flipped" direction;
                    // multiplying by -1 restores the physical one. A flipped y of -1 becomes 1,
                    // away from the user.
                    var flip = e.wheel.direction == SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED ? -1f : 1f;
                    SetMousePosition(input, e.wheel.windowID, e.wheel.mouse_x, e.wheel.mouse_y);
                    input.Mouse?.AddScroll(e.wheel.x * flip, e.wheel.y * flip);
                }
                break;
            case SDL_EventType.SDL_EVENT_FINGER_DOWN:
            case SDL_EventType.SDL_EVENT_FINGER_MOTION:
            case SDL_EventType.SDL_EVENT_FINGER_UP:
            case SDL_EventType.SDL_EVENT_FINGER_CANCELED:
                Finger(input, in e.tfinger, (SDL_EventType)e.type);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                // Key-up events for keys held now will not arrive.
                input.Keyboard?.ReleaseAll();
                input.Mouse?.SetButton(1, false);
                touchscreen?.CancelAll();
                break;
        }
    }

    private static void SetMousePosition(InputSystem input, SDL_WindowID windowId, float x, float y)
    {
        var mouse = input.Mouse;
        if (mouse is null) return;
        var window = SDL_GetWindowFromID(windowId);
        // Without a window there is no size to convert with, so the coordinates pass through
        // unscaled and unflipped.
        if (window is null) { mouse.SetPosition(x, y); return; }
        int w, h, pw, ph;
        SDL_GetWindowSize(window, &w, &h);
        SDL_GetWindowSizeInPixels(window, &pw, &ph);
        // Pixels per window unit, taken from the width and used for both axes; a zero width gives
        // 1 rather than a division by zero.
        var scale = w > 0 ? (float)pw / w : 1f;
        // SDL measures y downwards from the top, Mouse upwards from the bottom. In an 800x600
        // window with 1600x1200 pixels, (100, 50) becomes (200, 1100).
        mouse.SetPosition(x * scale, ph - y * scale);
    }

    private void Finger(InputSystem input, in SDL_TouchFingerEvent f, SDL_EventType type)
    {
        // The touchscreen appears with the first finger event, so a machine that is never touched
        // gets no such device.
        if (touchscreen is null)
        {
            touchscreen = new Touchscreen();
            input.AddDevice(touchscreen);
        }
        var window = SDL_GetWindowFromID(f.windowID);
        int pw = 0, ph = 0;
        if (window is not null) SDL_GetWindowSizeInPixels(window, &pw, &ph);
        // SDL gives finger positions as fractions of the window, with y from the top. In 800x600
        // pixels, (0.25, 0.25) becomes (200, 450). If the window is not found the size stays 0,
        // and so does the position.
        var position = new Vector2(f.x * pw, (1f - f.y) * ph);
        // The id serves only to tell fingers apart, so a large unsigned value that turns negative
        // here still works.
        var finger = (long)(ulong)f.fingerID;
        switch (type)
        {
            case SDL_EventType.SDL_EVENT_FINGER_DOWN: touchscreen.BeginTouch(finger, position); break;
            case SDL_EventType.SDL_EVENT_FINGER_MOTION: touchscreen.MoveTouch(finger, position); break;
            case SDL_EventType.SDL_EVENT_FINGER_UP: touchscreen.EndTouch(finger); break;
            // ProcessEvent passes only four finger types, so this arm is the cancelled one.
            default: touchscreen.EndTouch(finger, canceled: true); break;
        }
    }

    public void Dispose()
    {
        // Walks a copy of the keys, because CloseJoystick removes entries from pads.
        foreach (var id in pads.Keys.ToArray()) CloseJoystick(id);
        foreach (var s in sensors.Values) s.Close();
        sensors.Clear();
        // Quits only after the handles above are closed, and only if the start succeeded; clearing
        // the flag keeps a second Dispose from quitting twice.
        if (initialized) SDL_QuitSubSystem(Subsystems);
        initialized = false;
    }

    // ---- SDL devices ----

    private sealed class SdlGamepad : Gamepad
    {
        private SDL_Gamepad* handle;

        public SdlGamepad(SDL_Gamepad* handle, SDL_JoystickID id, string name) : base(name)
        {
            this.handle = handle;
            InstanceId = id;
        }

        public SDL_JoystickID InstanceId { get; }

        protected internal override void Poll()
        {
            var h = handle;
            if (h is null) return;
            SetValue(LeftStickX, Stick(SDL_GetGamepadAxis(h, SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTX)));
            // SDL's stick y grows downwards; the sign is turned so that up is positive. A stick
            // pushed fully up reads -32768, which Stick makes -1 and this makes 1.
            SetValue(LeftStickY, -Stick(SDL_GetGamepadAxis(h, SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTY)));
            SetValue(RightStickX, Stick(SDL_GetGamepadAxis(h, SDL_GamepadAxis.SDL_GAMEPAD_AXIS_RIGHTX)));
            SetValue(RightStickY, -Stick(SDL_GetGamepadAxis(h, SDL_GamepadAxis.SDL_GAMEPAD_AXIS_RIGHTY)));
            SetValue(LeftTrigger, Trigger(SDL_GetGamepadAxis(h, SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFT_TRIGGER)));
            SetValue(RightTrigger, Trigger(SDL_GetGamepadAxis(h, SDL_GamepadAxis.SDL_GAMEPAD_AXIS_RIGHT_TRIGGER)));
            for (var i = 0; i < ButtonCount; i++) SetButton((GamepadButton)i, SDL_GetGamepadButton(h, ToSdl((GamepadButton)i)));
        }

        /// <summary>
        /// A value without an arm of its own falls through to the guide button, so a new
        /// GamepadButton member needs an arm here.
        /// </summary>
        private static SDL_GamepadButton ToSdl(GamepadButton b) => b switch
        {
            GamepadButton.South => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH,
            GamepadButton.East => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_EAST,
            GamepadButton.West => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_WEST,
            GamepadButton.North => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_NORTH,
            GamepadButton.Select => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_BACK,
            GamepadButton.Start => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_START,
            GamepadButton.LeftStickPress => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_LEFT_STICK,
            GamepadButton.RightStickPress => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_RIGHT_STICK,
            GamepadButton.LeftShoulder => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_LEFT_SHOULDER,
            GamepadButton.RightShoulder => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_RIGHT_SHOULDER,
            GamepadButton.DpadUp => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_UP,
            GamepadButton.DpadDown => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_DOWN,
            GamepadButton.DpadLeft => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_LEFT,
            GamepadButton.DpadRight => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_RIGHT,
            _ => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_GUIDE,
        };

        /// <summary>
        /// Expects strengths from 0 to 1 and scales them to SDL's 16-bit range, so 0.5 becomes
        /// 32767. When both are 0 the duration is 0 too, which stops the motors.
        /// </summary>
        protected override void ApplyRumble(float low, float high)
        {
            if (handle is null) return;
            // The router times rumble itself and resets it; the long duration only bounds a forgotten one.
            SDL_RumbleGamepad(handle, (ushort)(low * 65535f), (ushort)(high * 65535f), low > 0 || high > 0 ? 10_000u : 0u);
        }

        public void Close()
        {
            if (handle is null) return;
            SDL_CloseGamepad(handle);
            // Null marks the device as closed: Poll, ApplyRumble and a repeated Close then return
            // without touching the freed handle.
            handle = null;
        }
    }

    private sealed class SdlJoystick : Joystick
    {
        private SDL_Joystick* handle;

        /// <summary>
        /// The counts fix the set of controls in the base constructor, and Poll loops over those
        /// same counts.
        /// </summary>
        public SdlJoystick(SDL_Joystick* handle, SDL_JoystickID id, string name, int axes, int buttons, int hats) : base(name, axes, buttons, hats)
        {
            this.handle = handle;
            InstanceId = id;
        }

        public SDL_JoystickID InstanceId { get; }

        protected internal override void Poll()
        {
            var h = handle;
            if (h is null) return;
            // Axes keep the sign the device reports; unlike on the gamepad, y is not turned over.
            for (var i = 0; i < AxisCount; i++) SetAxis(i, Stick(SDL_GetJoystickAxis(h, i)));
            for (var i = 0; i < ButtonCount; i++) SetButton(i, SDL_GetJoystickButton(h, i));
            // SDL's hat bits (1 up, 2 right, 4 down, 8 left) are the ones SetHat expects, so no
            // translation is needed.
            for (var i = 0; i < HatCount; i++) SetHat(i, SDL_GetJoystickHat(h, i));
        }

        public void Close()
        {
            if (handle is null) return;
            SDL_CloseJoystick(handle);
            handle = null;
        }
    }

    private sealed class SdlSensor : SensorDevice
    {
        private readonly SDL_SensorID id;
        private SDL_Sensor* handle;

        public SdlSensor(SDL_SensorID id, string name) : base(DeviceKind.Accelerometer, name) => this.id = id;

        protected internal override void OnEnabledChanged(bool enabled)
        {
            // The sensor is open only while enabled. If opening fails the handle stays null, Poll
            // does nothing, and enabling again makes another attempt.
            if (enabled && handle is null) handle = SDL_OpenSensor(id);
            else if (!enabled) Close();
        }

        protected internal override void Poll()
        {
            if (handle is null) return;
            var data = stackalloc float[3];
            // A failed read sets nothing, so no uninitialised or partial data is passed on.
            if (SDL_GetSensorData(handle, data, 3)) SetReading(new Vector3(data[0], data[1], data[2]));
        }

        public void Close()
        {
            // Both disabling and the backend's Dispose come here, so the sensor may already be
            // closed.
            if (handle is null) return;
            SDL_CloseSensor(handle);
            handle = null;
        }
    }

    /// <summary>
    /// A short reaches -32768 but only +32767, so dividing alone would give slightly less than -1;
    /// the lowest two values both give exactly -1. 32767 gives 1.
    /// </summary>
    private static float Stick(short raw) => raw <= -32767 ? -1f : raw / 32767f;

    /// <summary>
    /// SDL triggers run from 0 to 32767, so the result is 0 to 1, and a negative reading counts as
    /// released.
    /// </summary>
    private static float Trigger(short raw) => raw <= 0 ? 0f : raw / 32767f;
}
