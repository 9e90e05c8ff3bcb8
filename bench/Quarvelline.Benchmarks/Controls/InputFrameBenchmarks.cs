/*
 * Times input handling on a headless host, once as the input system's frame start alone and once
 * as a whole game frame. Setup builds the host, devices and scene that both benchmarks reuse, and
 * each benchmark moves the shared gamepad before the timed work.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarvelline.Controls;
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.Input;
using Quarvelline.Scenes;
using Quarvelline.Scenes.Maps;

namespace Quarvelline.Benchmarks.Controls;

/// <summary>
/// The input path of one frame over the training ground: devices made current, actions polled, the gamepad
/// command built and sent. Should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class InputFrameBenchmarks
{
    private GameHost host = null!;
    private InputSystem input = null!;
    private Gamepad pad = null!;
    /// <summary>
    /// Shared by both benchmarks; its low three bits pick one of eight stick or trigger values, so
    /// the input differs from call to call.
    /// </summary>
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost();
        GameBootstrap.Initialize();
        input = host.AddSystem(new InputSystem());
        input.AddDevice(new Keyboard());
        pad = input.AddDevice(new Gamepad());
        MapCatalogs.RegisterScenes(host.Scenes);
        host.Scenes.LoadScene(TrainingGround.SceneName);
        for (var i = 0; i < 10; i++) host.RunFrame(1 / 60.0);
        // Stops the run if the router is missing or on another scheme, since the figures would
        // then describe a different input path.
        if (GameObject.FindAnyObjectByType<InputRouter>()?.Scheme != ControlScheme.Gamepad)
            throw new InvalidOperationException("The router is not on the gamepad.");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "input system frame start (devices made current)")]
    public void BeginFrame()
    {
        // The stick's X runs 0, 0.1 and so on to 0.7, then starts again at 0.
        pad.SetLeftStick(new Vector2(0.1f * (frame++ & 7), 0.5f));
        input.BeginFrame();
    }

    [Benchmark(Description = "whole headless frame with the router on a gamepad")]
    public void Frame()
    {
        pad.SetTriggers(0f, 0.5f + 0.05f * (frame++ & 7));
        host.RunFrame(1 / 60.0);
    }
}
