using Quarvelline.Engine;

namespace Quarvelline.TestSupport;

/// <summary>A headless host for a test: no window, no OpenGL, and a clock that only the test moves.</summary>
public sealed class TestHost : GameHost
{
    public TestHost(double frameSeconds = 1 / 60.0) => FrameSeconds = frameSeconds;

    /// <summary>The real time one <see cref="Frame"/> takes.</summary>
    public double FrameSeconds { get; }

    public void Frame() => RunFrame(FrameSeconds);

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) RunFrame(FrameSeconds);
    }
}
