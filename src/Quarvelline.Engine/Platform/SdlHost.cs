using Quarvelline.Engine.Audio;
using Quarvelline.Engine.Logging;
using Quarvelline.Engine.Rendering;
using SDL;
using Silk.NET.OpenGL;
using static SDL.SDL3;

namespace Quarvelline.Engine.Platform;

/// <summary>
/// The desktop host: an SDL window with an OpenGL 3.3 core context, the event pump, the real clock and the
/// frame limiter. <see cref="Run"/> loops until the window closes or <see cref="Application.Quit"/> is called.
/// </summary>
public sealed unsafe class SdlHost : GameHost
{
    private const SDL_InitFlags Subsystems = SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS;

    private readonly IFrameClock clock = new StopwatchFrameClock();
    private SDL_Window* window;
    private SDL_GLContextState* context;
    private bool sdlStarted;
    private bool disposed;
    private double lastFrameStart = double.NaN;
    private int appliedSwapInterval = int.MinValue;
    private bool swapIntervalWarned;
    private float[] refreshRates = [60f];
    private bool screenSaverOff;

    public SdlHost(SdlHostOptions? options = null)
    {
        Options = options ?? new SdlHostOptions();
        try
        {
            Open();
            Gl = GL.GetApi(name => SDL_GL_GetProcAddress(name));
            Renderer = AddSystem(new GlRenderer(Gl));
            // Without a sound card this is the null device, with one log line.
            Audio = AddSystem(new AudioSystem(AudioSystem.OpenDefaultDevice()));
            UpdateWindowSize();
            UpdateDisplayInfo();
            Log.Info($"Window {Screen.Width}x{Screen.Height} on the {SDL_GetCurrentVideoDriver()} video driver; OpenGL {Renderer.Version} ({Renderer.DeviceName})");
        }
        catch
        {
            Dispose();
            throw;
        }
        Pacer = new FramePacer(clock);
    }

    public SdlHostOptions Options { get; }

    /// <summary>The OpenGL entry points of the window's context.</summary>
    public GL Gl { get; } = null!;

    public GlRenderer Renderer { get; } = null!;

    /// <summary>Runs frames back to back whatever the target frame rate says (benchmarks measure the game, not the pacing).</summary>
    public bool IgnoreFrameRateLimit { get; set; }

    public AudioSystem Audio { get; } = null!;

    public FramePacer Pacer { get; } = null!;

    /// <summary>The renderer's <see cref="GlRenderer.RenderScale"/>.</summary>
    public float RenderScale
    {
        get => Renderer.RenderScale;
        set => Renderer.RenderScale = value;
    }

    /// <summary>Raised for every polled SDL event (keyboard, mouse, touch, gamepad, joystick, window...).</summary>
    public event RawEventHandler? RawEvent;

    /// <summary>The refresh rates the window's display offers, in Hz, ascending; a display that reports 0 counts as 60.</summary>
    public IReadOnlyList<float> DisplayRefreshRates => refreshRates;

    /// <summary>The SDL window (an SDL_Window*), for code that needs to call SDL with it (text input, mouse modes).</summary>
    public nint WindowHandle => (nint)window;

    /// <summary>The SDL id of the window, as carried by window, keyboard and mouse events.</summary>
    public uint WindowId => window == null ? 0u : (uint)SDL_GetWindowID(window);

    /// <summary>Frames run since the host started.</summary>
    public long FramesRun { get; private set; }

    /// <summary>Asks the renderer for a PNG of the window after the next frame.</summary>
    public void RequestScreenshot(string path) => Renderer.RequestScreenshot(path);

    /// <summary>Runs frames until the window closes or the application quits.</summary>
    public void Run()
    {
        while (RunOneFrame()) { }
    }

    /// <summary>
    /// One turn of the loop: pump events, run a frame with the real elapsed time, present it and wait for the
    /// frame limiter. Returns false (without running a frame) once the application is quitting.
    /// </summary>
    public bool RunOneFrame()
    {
        if (disposed) return false;
        PumpEvents();
        if (Application.QuitRequested) return false;

        var now = clock.Now;
        var delta = double.IsNaN(lastFrameStart) ? 0.0 : now - lastFrameStart;
        lastFrameStart = now;
        RunFrame(delta);
        FramesRun++;

        ApplySwapInterval();
        ApplyScreenSaver();
        if (RenderPassTimes.Enabled)
        {
            var before = System.Diagnostics.Stopwatch.GetTimestamp();
            SDL_GL_SwapWindow(window);
            RenderPassTimes.RecordPresent(System.Diagnostics.Stopwatch.GetTimestamp() - before);
        }
        else SDL_GL_SwapWindow(window);

        var target = IgnoreFrameRateLimit ? 0 : Application.TargetFrameRate;
        if (target > 0 && Application.VSyncCount == 0) Pacer.Wait(target);
        else Pacer.Reset();
        return !Application.QuitRequested;
    }

    private void Open()
    {
        // The hint is process-wide: a host without a driver of its own must not inherit an earlier host's.
        if (Options.VideoDriver is { Length: > 0 } driver) SDL_SetHint(SDL_HINT_VIDEO_DRIVER, driver);
        else SDL_ResetHint(SDL_HINT_VIDEO_DRIVER);
        if (!SDL_Init(Subsystems)) throw new InvalidOperationException($"SDL could not start its video system: {SDL_GetError()}");
        sdlStarted = true;

        SDL_GL_ResetAttributes();
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MAJOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MINOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_PROFILE_MASK, (int)SDL_GLProfile.SDL_GL_CONTEXT_PROFILE_CORE);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DOUBLEBUFFER, 1);
        // The 3D view has its own depth buffer offscreen; the window only receives finished pictures.
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DEPTH_SIZE, 0);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_STENCIL_SIZE, 0);

        var flags = SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY;
        if (Options.Resizable) flags |= SDL_WindowFlags.SDL_WINDOW_RESIZABLE;
        if (Options.Hidden) flags |= SDL_WindowFlags.SDL_WINDOW_HIDDEN;
        var (width, height) = FitToDisplay(Options.Width > 0 ? Options.Width : 1280, Options.Height > 0 ? Options.Height : 720);
        window = SDL_CreateWindow(Options.Title ?? "", width, height, flags);
        if (window == null) throw new InvalidOperationException($"SDL could not create the window: {SDL_GetError()}");
        context = SDL_GL_CreateContext(window);
        if (context == null) throw new InvalidOperationException($"SDL could not create an OpenGL 3.3 core context: {SDL_GetError()}");
        if (!SDL_GL_MakeCurrent(window, context)) throw new InvalidOperationException($"SDL could not make the OpenGL context current: {SDL_GetError()}");
        screenSaverOff = !Application.ScreenNeverSleeps; // forces the first application
        ApplyScreenSaver();
    }

    /// <summary>Largest window side when the display does not tell its size.</summary>
    public const int MaxWindowSide = 8192;

    // A window larger than the display can give fails deep in the driver (a 100000x100000 request crashed the
    // process): hold the size to the primary display's usable area. The offscreen driver's windows are pictures in
    // memory, not bound to its nominal display, so only the overall limit holds there.
    private static (int Width, int Height) FitToDisplay(int width, int height)
    {
        int maxW = MaxWindowSide, maxH = MaxWindowSide;
        SDL_Rect area;
        var display = SDL_GetPrimaryDisplay();
        var offscreen = string.Equals(SDL_GetCurrentVideoDriver(), "offscreen", StringComparison.Ordinal);
        if (!offscreen && display != 0 && SDL_GetDisplayUsableBounds(display, &area) && area.w > 0 && area.h > 0)
        {
            maxW = Math.Min(maxW, area.w);
            maxH = Math.Min(maxH, area.h);
        }
        var w = Math.Clamp(width, 1, maxW);
        var h = Math.Clamp(height, 1, maxH);
        if (w != width || h != height) Log.Info($"The window size {width}x{height} is more than the display gives; using {w}x{h}.");
        return (w, h);
    }

    private void PumpEvents()
    {
        SDL_Event e;
        while (SDL_PollEvent(&e))
        {
            var handler = RawEvent;
            if (handler is not null)
            {
                try { handler(ref e); }
                catch (Exception ex) { Log.Error($"An event handler failed: {ex}"); }
            }
            switch (e.Type)
            {
                case SDL_EventType.SDL_EVENT_QUIT:
                case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                    Application.Quit();
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED:
                    SetFocus(true);
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                    SetFocus(false);
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
                case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
                    UpdateWindowSize();
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_CHANGED:
                case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_SCALE_CHANGED:
                case SDL_EventType.SDL_EVENT_DISPLAY_CURRENT_MODE_CHANGED:
                    UpdateDisplayInfo();
                    break;
            }
        }
    }

    private void UpdateWindowSize()
    {
        int w, h;
        if (!SDL_GetWindowSizeInPixels(window, &w, &h)) return;
        Screen.SetSize(w, h);
        Renderer.SetWindowSize(w, h);
    }

    private void UpdateDisplayInfo()
    {
        var scale = SDL_GetWindowDisplayScale(window);
        Screen.Dpi = scale > 0 && float.IsFinite(scale) ? 96f * scale : 96f;
        var display = SDL_GetDisplayForWindow(window);
        if (display == 0) display = SDL_GetPrimaryDisplay();
        var current = 60f;
        var mode = SDL_GetCurrentDisplayMode(display);
        if (mode != null) current = UsableRate(mode->refresh_rate);
        Screen.RefreshRate = current;

        var rates = new List<float> { current };
        int count;
        var modes = SDL_GetFullscreenDisplayModes(display, &count);
        if (modes != null)
        {
            for (var i = 0; i < count; i++)
            {
                if (modes[i] == null) continue;
                var r = UsableRate(modes[i]->refresh_rate);
                if (!rates.Contains(r)) rates.Add(r);
            }
            SDL_free(modes);
        }
        rates.Sort();
        refreshRates = rates.ToArray();
        Screen.RefreshRates = refreshRates;
    }

    private static float UsableRate(float hz) => hz > 0 && float.IsFinite(hz) ? hz : 60f;

    private void ApplySwapInterval()
    {
        var wanted = Math.Max(0, Application.VSyncCount);
        if (wanted == appliedSwapInterval) return;
        appliedSwapInterval = wanted;
        if (!SDL_GL_SetSwapInterval(wanted) && !swapIntervalWarned)
        {
            // Some displays (a virtual X server) cannot change it; frames are then simply not synchronised.
            swapIntervalWarned = true;
            Log.Info($"Vertical sync setting {wanted} not applied: {SDL_GetError()}");
        }
    }

    private void ApplyScreenSaver()
    {
        var off = Application.ScreenNeverSleeps;
        if (off == screenSaverOff) return;
        screenSaverOff = off;
        if (off) SDL_DisableScreenSaver();
        else SDL_EnableScreenSaver();
    }

    public override void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Systems (the renderer) release their GPU objects while the context still exists.
        base.Dispose();
        if (context != null)
        {
            SDL_GL_MakeCurrent(window, null);
            SDL_GL_DestroyContext(context);
            context = null;
        }
        if (window != null)
        {
            SDL_DestroyWindow(window);
            window = null;
        }
        if (sdlStarted)
        {
            SDL_QuitSubSystem(Subsystems);
            sdlStarted = false;
        }
        Screen.Reset();
    }
}
