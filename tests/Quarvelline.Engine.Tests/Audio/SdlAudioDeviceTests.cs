/*
 * Runs the real SDL audio path without needing a sound card. Hints choose the SDL driver before
 * AudioSystem opens its default device: an unknown driver must lead to the null device, and the
 * disk driver writes the mix to a file that is read back as samples. Hints are process-wide, so
 * each test resets its own in a finally block.
 */
using Quarvelline.Engine.Audio;
using SDL;
using static SDL.SDL3;

namespace Quarvelline.Engine.Tests.Audio;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters because they
/// change the same SDL hints.
/// </summary>
[Collection("SDL")]
public class SdlAudioDeviceTests
{
    [Fact]
    public void WithoutASoundCardTheGameFallsBackToTheNullDeviceWithOneLogLine()
    {
        var sink = new Logging.MemoryLogSink();
        Logging.Log.AddSink(sink);
        try
        {
            SDL_SetHint(SDL_HINT_AUDIO_DRIVER, "no-such-driver");
            using var device = AudioSystem.OpenDefaultDevice();
            Assert.IsType<NullAudioDevice>(device);
            Assert.Single(sink.Entries, e => e.Message.StartsWith("[Audio]"));
        }
        finally
        {
            Logging.Log.RemoveSink(sink);
            SDL_ResetHint(SDL_HINT_AUDIO_DRIVER);
        }
    }

    [Fact]
    public void TheDiskDriverRecordsTheMix()
    {
        // The process id keeps test processes running at the same time from sharing a file.
        var path = Path.Combine(Path.GetTempPath(), $"quarvelline-audio-{Environment.ProcessId}.raw");
        try
        {
            SDL_SetHint(SDL_HINT_AUDIO_DRIVER, "disk");
            SDL_SetHint(SDL_HINT_AUDIO_DISK_OUTPUT_FILE, path);
            using (var f = new GameHost())
            {
                var device = AudioSystem.OpenDefaultDevice();
                Assert.IsType<SdlAudioDevice>(device);
                f.AddSystem(new AudioSystem(device));
                var s = new GameObject("tone").AddComponent<AudioSource>();
                s.Clip = AudioFixture.Sine(440f);
                s.Loop = true;
                s.Volume = 0.5f;
                s.Play();
                // One frame starts the sound; the loop then waits for 192000 bytes, half a second
                // of stereo floats at 8 bytes a frame, or gives up after five seconds.
                f.RunFrame(1 / 60.0);
                // The driver writes at the pace of a real device.
                var deadline = DateTime.UtcNow.AddSeconds(5);
                while (DateTime.UtcNow < deadline && (!File.Exists(path) || new FileInfo(path).Length < 48000 * 8 / 2)) Thread.Sleep(20);
            }
            var bytes = File.ReadAllBytes(path);
            var samples = new float[bytes.Length / 4];
            Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 4);
            Assert.All(samples, x => Assert.True(float.IsFinite(x) && MathF.Abs(x) <= 1f));
            // Keeps the left channel, drops the first 2048 frames as lead-in and takes a quarter
            // of a second.
            var left = samples.Where((_, i) => i % 2 == 0).Skip(2048).Take(12000).ToArray();
            var crossings = 0;
            for (var i = 1; i < left.Length; i++) if ((left[i - 1] < 0) != (left[i] < 0)) crossings++;
            // At 440 Hz, 12000 frames hold 110 cycles or 220 crossings, and 220 / 2 × 48000 /
            // 12000 = 440. One crossing more or less shifts the result by 2 Hz.
            Assert.InRange(crossings / 2.0 * 48000 / left.Length, 430, 450);
            Assert.InRange(left.Max(), 0.45f, 0.51f);
        }
        finally
        {
            SDL_ResetHint(SDL_HINT_AUDIO_DRIVER);
            SDL_ResetHint(SDL_HINT_AUDIO_DISK_OUTPUT_FILE);
            File.Delete(path);
        }
    }
}
