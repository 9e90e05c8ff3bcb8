using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace Quarvelline.Engine.Input;

/// <summary>
/// A joystick or gamepad that exists only in SDL: tests and scripted runs attach one and move its sticks as a
/// player would. Values written here reach the game through the ordinary SDL reading path.
/// </summary>
public unsafe class SdlVirtualJoystick : IDisposable
{
    private static readonly ConcurrentDictionary<nint, SdlVirtualJoystick> Live = new();
    private static long nextKey;
    private readonly nint key;
    private SDL_Joystick* handle;
    private readonly byte[] nameBytes;
    // What the test last wrote. SDL resets a virtual device's state when it is opened as a gamepad, so the
    // values are written again on every update SDL asks the device for.
    private readonly short[] axisValues;
    private readonly bool[] buttonValues;
    private readonly byte[] hatValues;

    /// <param name="gamepad">True: a gamepad with the standard layout (6 axes, 15 buttons); false: a raw joystick.</param>
    /// <param name="productId">The same id again makes the device look like one that came back; 0 picks a fresh one.</param>
    public SdlVirtualJoystick(string name, bool gamepad, int axes, int buttons, int hats = 0, ushort productId = 0)
    {
        SDL_SetHint("SDL_JOYSTICK_ALLOW_BACKGROUND_EVENTS", "1");
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_GAMEPAD | SDL_InitFlags.SDL_INIT_JOYSTICK))
            throw new InvalidOperationException("SDL joystick start failed: " + SDL_GetError());
        key = (nint)Interlocked.Increment(ref nextKey);
        axisValues = new short[Math.Max(0, axes)];
        buttonValues = new bool[Math.Max(0, buttons)];
        hatValues = new byte[Math.Max(0, hats)];
        nameBytes = System.Text.Encoding.UTF8.GetBytes(name + "\0");
        var desc = new SDL_VirtualJoystickDesc
        {
            version = (uint)sizeof(SDL_VirtualJoystickDesc),
            type = (ushort)(gamepad ? SDL_JoystickType.SDL_JOYSTICK_TYPE_GAMEPAD : SDL_JoystickType.SDL_JOYSTICK_TYPE_UNKNOWN),
            naxes = (ushort)axes,
            nbuttons = (ushort)buttons,
            nhats = (ushort)hats,
            vendor_id = 0x1209,
            // A product id of its own: SDL keeps a gamepad's mapping (and the name in it) per device GUID.
            product_id = productId != 0 ? productId : (ushort)(0x100 + key),
            userdata = key,
            Rumble = &OnRumble,
            Update = &OnUpdate,
        };
        fixed (byte* n = nameBytes)
        {
            desc.name = n;
            InstanceId = SDL_AttachVirtualJoystick(&desc);
        }
        if (InstanceId == 0) throw new InvalidOperationException("Attaching a virtual joystick failed: " + SDL_GetError());
        Live[key] = this;
        handle = SDL_OpenJoystick(InstanceId);
        if (handle is null) throw new InvalidOperationException("Opening a virtual joystick failed: " + SDL_GetError());
        Name = name;
    }

    public string Name { get; }
    public SDL_JoystickID InstanceId { get; }

    /// <summary>The last rumble SDL passed to the device, 0..65535 each.</summary>
    public (ushort Low, ushort High) LastRumble { get; private set; }

    public int RumbleCount { get; private set; }

    /// <summary>Raw axis value in -1..1 (the device's own order).</summary>
    public void SetAxis(int axis, float value)
    {
        if (handle is null || (uint)axis >= (uint)axisValues.Length) return;
        var v = Math.Clamp(float.IsNaN(value) ? 0f : value, -1f, 1f);
        axisValues[axis] = v <= -1f ? short.MinValue : (short)MathF.Round(v * 32767f);
        SDL_SetJoystickVirtualAxis(handle, axis, axisValues[axis]);
    }

    public void SetButton(int button, bool down)
    {
        if (handle is null || (uint)button >= (uint)buttonValues.Length) return;
        buttonValues[button] = down;
        SDL_SetJoystickVirtualButton(handle, button, down);
    }

    public void SetHat(int hat, byte bits)
    {
        if (handle is null || (uint)hat >= (uint)hatValues.Length) return;
        hatValues[hat] = bits;
        SDL_SetJoystickVirtualHat(handle, hat, bits);
    }

    private void Reapply()
    {
        var h = handle;
        if (h is null) return;
        for (var i = 0; i < axisValues.Length; i++) SDL_SetJoystickVirtualAxis(h, i, axisValues[i]);
        for (var i = 0; i < buttonValues.Length; i++) SDL_SetJoystickVirtualButton(h, i, buttonValues[i]);
        for (var i = 0; i < hatValues.Length; i++) SDL_SetJoystickVirtualHat(h, i, hatValues[i]);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static void OnUpdate(nint userdata)
    {
        if (Live.TryGetValue(userdata, out var self)) self.Reapply();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static SDLBool OnRumble(nint userdata, ushort low, ushort high)
    {
        if (Live.TryGetValue(userdata, out var self))
        {
            self.LastRumble = (low, high);
            self.RumbleCount++;
        }
        return true;
    }

    public void Dispose()
    {
        if (handle is null) return;
        SDL_CloseJoystick(handle);
        handle = null;
        SDL_DetachVirtualJoystick(InstanceId);
        Live.TryRemove(key, out _);
        GC.SuppressFinalize(this);
    }
}
