/*
 * Checks the video noise: its overlay, its static texture, how impacts and crashes raise its
 * intensity, and when the picture is shown. Intensity and visibility are tested apart, because the
 * noise can be present while its image is disabled. Tests change the intensity through OnImpact,
 * Add or a crash, then run frames on the shared rig so that the component updates its image and
 * fades.
 */
using Quarvelline.CameraSystem;
using Quarvelline.Core;
using Quarvelline.Effects;
using Quarvelline.Engine;
using Quarvelline.Engine.Rendering;
using Quarvelline.Engine.UI;

namespace Quarvelline.Tests.Effects;

public sealed class VideoNoiseTests : IDisposable
{
    private readonly EffectsRig rig = new();
    private readonly VideoNoise noise;

    /// <summary>
    /// Field initializers run before this body, so the drone and the camera rig already exist when
    /// the component is added. The first test relies on that: it expects both references to be set
    /// without assigning them.
    /// </summary>
    public VideoNoiseTests() => noise = new GameObject("VideoNoise").AddComponent<VideoNoise>();

    public void Dispose() => rig.Dispose();

    private bool Shown => noise.Image!.Enabled;

    [Fact]
    public void Builds_a_hidden_full_screen_static_under_the_display_layers()
    {
        Assert.Same(rig.Drone, noise.drone);
        Assert.Same(rig.Rig, noise.cameraRig);
        var canvas = noise.GetComponentInChildrenOrThrow<Canvas>();
        Assert.Equal("VideoNoiseCanvas", canvas.GameObject.Name);
        Assert.Equal(5, canvas.SortingOrder);
        Assert.False(canvas.ReceivesPointer);
        var image = noise.Image!;
        Assert.Equal("Static", image.GameObject.Name);
        Assert.Same(canvas.Transform, image.Transform.Parent);
        Assert.False(image.RaycastTarget);
        Assert.False(image.Enabled);
        var rect = image.RectTransform;
        Assert.Equal(System.Numerics.Vector2.Zero, rect.AnchorMin);
        Assert.Equal(System.Numerics.Vector2.One, rect.AnchorMax);
        Assert.Equal(System.Numerics.Vector2.Zero, rect.OffsetMin);
        Assert.Equal(System.Numerics.Vector2.Zero, rect.OffsetMax);
    }

    /// <summary>
    /// Two separately made textures must have equal pixels, so the random look has to come from a
    /// repeatable sequence.
    /// </summary>
    [Fact]
    public void Static_texture_is_the_same_on_every_start_and_always_mostly_opaque()
    {
        var a = VideoNoise.MakeStaticTexture();
        var b = VideoNoise.MakeStaticTexture();
        Assert.Equal((160, 90, "VideoStatic", TextureWrap.Repeat, TextureFilter.Point), (a.Width, a.Height, a.Name, a.Wrap, a.Filter));
        Assert.Equal(a.Pixels, b.Pixels);
        var bright = 0;
        for (var y = 0; y < a.Height; y++)
        {
            var rowSum = 0;
            for (var x = 0; x < a.Width; x++)
            {
                var p = a.GetPixel(x, y);
                // Red sits in the lowest byte and alpha in the highest. Red and green are equal
                // and blue is 10 higher, capped at 255: a red of 100 gives a blue of 110, and 250
                // gives 255.
                uint r = p & 0xFF, g = (p >> 8) & 0xFF, bl = (p >> 16) & 0xFF, al = p >> 24;
                Assert.Equal(r, g);
                Assert.Equal(Math.Min(r + 10, 255u), bl);
                Assert.InRange(al, 160u, 255u);
                rowSum += (int)r;
            }
            // Plain rows average about 0.43 of full grey; bands at least 0.35 more.
            if (rowSum / a.Width > 160) bright++;
        }
        // About one row in eight is a bright band.
        Assert.InRange(bright, 4, 22);
    }

    /// <summary>
    /// The intensity is the maximum of the old and the new value, so 4 after 6 leaves 0.4
    /// unchanged. Add(3) is capped at 1, and NaN must leave the value as it was rather than spread
    /// into it.
    /// </summary>
    [Fact]
    public void Impacts_raise_the_noise_to_the_larger_value_and_never_add_up()
    {
        noise.OnImpact(6f);
        Assert.Equal(0.4f, noise.Intensity, 5);
        noise.OnImpact(4f);
        Assert.Equal(0.4f, noise.Intensity, 5);
        noise.OnImpact(25f);
        Assert.Equal(0.8f, noise.Intensity, 5);
        noise.Add(3f);
        Assert.Equal(1f, noise.Intensity);
        noise.Add(float.NaN);
        Assert.Equal(1f, noise.Intensity);
    }

    [Fact]
    public void Soft_impacts_add_nothing_and_faint_noise_stays_hidden()
    {
        noise.OnImpact(2f);
        Assert.Equal(0f, noise.Intensity);
        // An intensity above zero is not enough to show the image: 0.02 stays below the limit of
        // visibility.
        noise.Add(0.02f);
        rig.Frame();
        Assert.False(Shown);
    }

    [Fact]
    public void Covers_the_picture_while_crashed_then_fades_after_the_respawn()
    {
        rig.Drone.Crash();
        rig.Frames(10);
        Assert.Equal(1f, noise.Intensity);
        Assert.True(Shown);
        Assert.Equal(0.92f, noise.Image!.Color.A, 5);
        var uv = noise.Image.UvRect;
        rig.Frame();
        // The static flickers because the texture section moves from frame to frame while its size
        // stays 1 by 1.
        Assert.NotEqual(uv, noise.Image.UvRect);
        Assert.Equal((1f, 1f), (noise.Image.UvRect.Width, noise.Image.UvRect.Height));

        rig.Drone.Respawn();
        var frames = 0;
        // The bound of 120 frames turns noise that does not fade into a failed assertion instead
        // of an endless loop.
        while (Shown && frames < 120)
        {
            rig.Frame();
            frames++;
        }
        // About 0.57 s at 60 frames per second.
        Assert.InRange(frames, 31, 37);
    }

    [Fact]
    public void Fade_stops_while_the_game_is_paused()
    {
        noise.Add(0.5f);
        // The time scale is static and outlives this test, so it is put back even if a frame
        // throws.
        Time.TimeScale = 0f;
        try
        {
            rig.Frames(20);
        }
        finally
        {
            Time.TimeScale = 1f;
        }
        Assert.Equal(0.5f, noise.Intensity);
    }

    [Fact]
    public void Never_shows_in_the_chase_view_or_when_switched_off_but_still_rises_and_fades()
    {
        rig.Rig.SetView(CameraView.Chase);
        rig.Drone.Crash();
        rig.Frames(3);
        Assert.False(Shown);
        rig.Rig.SetView(CameraView.Fpv);
        rig.Frame();
        // The crash raised the intensity while the chase view hid it, so going back to the
        // first-person view shows it within one frame.
        Assert.True(Shown);

        SettingsStore.Current.VideoNoise = false;
        rig.Frame();
        Assert.False(Shown);
        rig.Drone.Respawn();
        rig.Frames(5);
        Assert.False(Shown);
        // Five frames after the respawn the fade has begun but not ended, which shows that the
        // intensity changes even with the setting off.
        Assert.InRange(noise.Intensity, 0.05f, 0.99f);
    }
}

internal static class ComponentLookup
{
    /// <summary>
    /// Throws with the type's name when nothing is found, so a test stops at the lookup and not
    /// later on a null.
    /// </summary>
    public static T GetComponentInChildrenOrThrow<T>(this Component c) where T : class
        => c.GameObject.GetComponentInChildren<T>() ?? throw new InvalidOperationException(typeof(T).Name);
}
