/*
 * Checks that Rotator turns a prop at a steady rate whatever the frame length, and stops when time
 * is paused or its axis is zero. Real frames are run through a GameHost, and rotations before and
 * after are compared.
 */
using System.Numerics;
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.Maths;
using Quarvelline.Maps;

namespace Quarvelline.Tests.Maps;

public sealed class RotatorTests
{
    [Theory]
    [InlineData(1 / 30.0)]
    [InlineData(1 / 144.0)]
    public void A_rotator_turns_its_object_about_its_own_axis_at_its_rate(double frame)
    {
        using var host = new GameHost();
        GameBootstrap.Initialize();
        var prop = new GameObject("Windmill");
        prop.Transform.Rotation = Rotation3.Euler(0f, 90f, 0f);
        var rotator = prop.AddComponent<Rotator>();
        // A zero-length frame lets the component start without turning the prop before its
        // rotation is read.
        host.RunFrame(0);
        var start = prop.Transform.Rotation;

        // Both rates add up to one second: 30 frames of 1/30 or 144 of 1/144.
        var frames = (int)Math.Round(1.0 / frame);
        for (var i = 0; i < frames; i++) host.RunFrame(frame);

        // Multiplying on the right turns about the prop's own Z. The 90 degree yaw above makes
        // that differ from world Z, so turning about the world axis would fail.
        var expected = start * Rotation3.AngleAxis(30f, Vector3.UnitZ);
        Assert.True(Rotation3.Angle(expected, prop.Transform.Rotation) < 0.5f);

        // A paused game stops the props; a zero axis leaves them alone.
        Time.TimeScale = 0f;
        var paused = prop.Transform.Rotation;
        try { host.RunFrame(0.1); }
        finally { Time.TimeScale = 1f; }
        Assert.Equal(paused, prop.Transform.Rotation);
        rotator.Configure(Vector3.Zero, 30f);
        host.RunFrame(0.1);
        Assert.Equal(paused, prop.Transform.Rotation);
    }
}
