/*
 * Pushes keyboard events into SDL's queue and drives a virtual pad, then checks that the next
 * hosted frame shows both in the input layer. SdlHost pumps the queue during RunOneFrame, and the
 * backend installed on it turns the events into device state.
 */
using Quarvelline.Engine.Input;
using Quarvelline.Engine.Platform;
using Quarvelline.TestSupport;
using SDL;
using static SDL.SDL3;

namespace Quarvelline.Engine.Tests.Input;

/// <summary>The desktop path: the host pumps SDL's events and forwards them to the input layer.</summary>
[Collection("SDL")]
[Trait("Category", "Display")]
public sealed unsafe class HostedInputTests
{
    [DisplayFact]
    public void KeysAndPadsReachTheFrameThatFollowsTheirEvents()
    {
        using var host = new SdlHost(new SdlHostOptions { Title = "input", Width = 160, Height = 90, Hidden = true, VideoDriver = DisplayProbe.VideoDriver });
        var input = SdlInputBackend.InstallOn(host);
        // Installing twice on one host must hand back the first backend.
        Assert.Same(input, SdlInputBackend.InstallOn(host));
        Assert.NotNull(input.Keyboard);
        Assert.NotNull(input.Mouse);
        using var pad = new SdlVirtualGamepad("Hosted Pad");
        pad.SetRightTrigger(1f);

        var e = new SDL_Event();
        // SDL_Event is a union, so the type is written through the same key member as the other
        // fields.
        e.key.type = SDL_EventType.SDL_EVENT_KEY_DOWN;
        e.key.scancode = SDL_Scancode.SDL_SCANCODE_W;
        e.key.key = (SDL_Keycode)0x0446; // 'ц': the same key on a Russian layout
        e.key.down = true;
        Assert.True(SDL_PushEvent(&e));
        host.RunOneFrame();

        Assert.True(input.Keyboard!.WentDown(Key.W));
        Assert.Equal("Hosted Pad", input.Gamepad?.Name);
        Assert.Equal(1f, input.Gamepad!.RightTrigger.Value, 3);

        e.key.type = SDL_EventType.SDL_EVENT_KEY_UP;
        e.key.down = false;
        // The struct is reused, so the release carries the same scancode as the press.
        SDL_PushEvent(&e);
        host.RunOneFrame();
        Assert.False(input.Keyboard.IsDown(Key.W));
    }
}
