/*
 * Checks how the view is cut into shadow cascades, how a light box is fitted round each slice, and
 * when an already drawn cascade may be used again. Splits gives the far end of each slice, and Fit
 * fills an array with one box per slice, as many as the array is long. StillCovers compares a
 * drawn box with the one wanted now, while GlShadowPass.MayKeep decides by cascade, count and
 * frame number. All of these are static calls on plain values, so no host or window is needed.
 */
using System.Numerics;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.Engine.Tests.Rendering;

public sealed class ShadowCascadesTests
{
    /// <summary>
    /// The direction the light travels, downwards; subtracting it from a point moves towards the
    /// sun.
    /// </summary>
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.3f, -0.8f, 0.5f));

    [Theory]
    [InlineData(1, 30f)]
    [InlineData(2, 50f)]
    [InlineData(4, 80f)]
    public void Splits_grow_from_near_and_end_at_the_shadow_distance(int count, float distance)
    {
        // Room for four ends whatever the count; the test reads just the first count entries.
        Span<float> ends = stackalloc float[4];
        ShadowCascades.Splits(0.3f, distance, count, ends);

        Assert.Equal(distance, ends[count - 1]);
        var previous = 0.3f;
        for (var i = 0; i < count; i++)
        {
            Assert.True(ends[i] > previous, $"cascade {i} ends at {ends[i]}, not beyond {previous}");
            previous = ends[i];
        }
        // Near cascades are short: the first of four covers well under a quarter of the distance.
        if (count == 4) Assert.InRange(ends[0], 1f, distance / 4f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, -20f)]
    [InlineData(200f, 35f)]
    [InlineData(-45f, 80f)]
    public void Every_slice_corner_lies_inside_its_cascade_box(float yawDegrees, float pitchDegrees)
    {
        var rotation = Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180f, pitchDegrees * MathF.PI / 180f, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var position = new Vector3(12.3f, 4.5f, -7.8f);
        const float fov = 70f, aspect = 16f / 9f;
        var cascades = new ShadowCascade[4];
        ShadowCascades.Fit(position, forward, fov, aspect, 0.3f, 80f, Sun, 1024, cascades);

        // Dividing by 360 instead of 180 gives half the field of view in radians: tan 35° is about
        // 0.70, so at depth 80 the slice reaches 56 up and, times 16/9, about 100 sideways.
        var tanY = MathF.Tan(fov * MathF.PI / 360f);
        foreach (var c in cascades)
        foreach (var depth in new[] { c.Start, c.End })
        for (var k = 0; k < 4; k++)
        {
            var corner = position + forward * depth
                + right * (((k & 1) == 0 ? -1 : 1) * tanY * aspect * depth) + up * (((k & 2) == 0 ? -1 : 1) * tanY * depth);
            // Compared without a divide by W, which is enough as long as the light's projection is
            // orthographic and keeps W at 1.
            var clip = Vector4.Transform(new Vector4(corner, 1f), c.WorldToClip);
            Assert.InRange(clip.X, -1f, 1f);
            Assert.InRange(clip.Y, -1f, 1f);
            Assert.InRange(clip.Z, -1f, 1f);
            // Casters up to the reach towards the sun stay inside the depth range too.
            var caster = Vector4.Transform(new Vector4(corner - Sun * (ShadowCascades.CasterReach - 1f), 1f), c.WorldToClip);
            Assert.InRange(caster.Z, -1f, 1f);
        }
    }

    [Fact]
    public void Boxes_keep_their_size_as_the_camera_turns_and_move_in_whole_texels_as_it_moves()
    {
        var a = new ShadowCascade[2];
        var b = new ShadowCascade[2];
        ShadowCascades.Fit(Vector3.Zero, Vector3.UnitZ, 60f, 1.6f, 0.3f, 50f, Sun, 1024, a);
        var turned = Vector3.Normalize(new Vector3(0.6f, -0.3f, 0.7f));
        // The camera moves by a few centimetres, not a whole number of texels, so an unsnapped
        // centre would show up below.
        ShadowCascades.Fit(new Vector3(0.013f, 0.002f, 0.021f), turned, 60f, 1.6f, 0.3f, 50f, Sun, 1024, b);

        for (var i = 0; i < 2; i++)
        {
            // Exact equality on purpose: a box whose size changed with the view direction would
            // change the texel size too, and shadow edges would crawl as the camera turns.
            Assert.Equal(a[i].Radius, b[i].Radius);
            Assert.Equal(a[i].TexelSize, b[i].TexelSize);
            foreach (var v in new[] { a[i].LightCentre.X, a[i].LightCentre.Y, b[i].LightCentre.X, b[i].LightCentre.Y })
            {
                // The centre must be a whole number of texels, such as 37.000 and not 37.4; the
                // tolerance is for float division.
                var texels = v / a[i].TexelSize;
                Assert.True(MathF.Abs(texels - MathF.Round(texels)) < 1e-3f, $"centre {v} is {texels} texels across");
            }
        }
    }

    [Theory]
    [InlineData(0.2f, 0f, 0f, true)]
    [InlineData(0f, 0.3f, 1f, true)]
    [InlineData(6f, 0f, 0f, false)]
    [InlineData(0f, 0f, 25f, false)]
    public void A_drawn_far_box_serves_while_its_slice_stays_inside(float sideways, float up, float yawDegrees, bool serves)
    {
        var drawn = new ShadowCascade[2];
        var now = new ShadowCascade[2];
        ShadowCascades.Fit(Vector3.Zero, Vector3.UnitZ, 90f, 16f / 9f, 0.1f, 50f, Sun, 512, drawn);
        var yaw = yawDegrees * MathF.PI / 180f;
        // Yaw 0 looks along +z as the drawn view does. The rows show that small moves and a 1
        // degree turn are covered by the far box, but 6 units sideways or 25 degrees are not.
        ShadowCascades.Fit(new Vector3(sideways, up, 0f), new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw)), 90f, 16f / 9f, 0.1f, 50f, Sun, 512, now);

        Assert.Equal(serves, ShadowCascades.StillCovers(drawn[1], now[1]));
        // A wider lens asks for a larger box: the drawn one never serves it.
        ShadowCascades.Fit(Vector3.Zero, Vector3.UnitZ, 100f, 16f / 9f, 0.1f, 50f, Sun, 512, now);
        // Position and direction match the drawn view again, so the lens, 100 degrees against 90,
        // is the one difference.
        Assert.False(ShadowCascades.StillCovers(drawn[1], now[1]));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void Near_cascades_are_drawn_every_frame_and_far_ones_at_least_every_other(int count)
    {
        for (var frame = 0; frame < 4; frame++)
        {
            Assert.False(GlShadowPass.MayKeep(0, count, frame));
            // Kept on two frames running would leave a map two frames behind the camera.
            for (var i = 0; i < count; i++)
                Assert.False(GlShadowPass.MayKeep(i, count, frame) && GlShadowPass.MayKeep(i, count, frame + 1), $"cascade {i} of {count} kept twice");
        }
        // A single cascade is also the nearest, and the loop above has shown that it is never
        // kept.
        if (count == 1) return;
        // Two cascades: the far one keeps its map on every other frame; four: the two far ones take turns.
        for (var frame = 0; frame < 4; frame++)
        {
            var kept = Enumerable.Range(0, count).Count(i => GlShadowPass.MayKeep(i, count, frame));
            // With four cascades one map is kept on every frame; with two, one on frames 0 and 2
            // and none on 1 and 3.
            Assert.Equal(count == 4 || frame % 2 == 0 ? 1 : 0, kept);
        }
    }
}
