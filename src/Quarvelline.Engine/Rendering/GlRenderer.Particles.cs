/*
 * Draws the particle systems at the end of a camera's transparent pass. DrawParticles picks and
 * sorts the systems; DrawParticleSystem then sorts one system's particles, writes them as
 * world-space triangles into scratch arrays, uploads these and issues one draw call. The scratch
 * is shared by all systems, so each must be uploaded before the next is written. GPU buffers stay
 * with their system through its GpuHandle, and particleBuffers lists them so that SweepParticles
 * and ReleaseParticles can free them.
 */
using System.Numerics;
using Silk.NET.OpenGL;

namespace Quarvelline.Engine.Rendering;

// Particle systems: each one's live particles are written into one dynamic buffer per camera (quads that face the
// camera, quads along the velocity, or a small mesh per particle) and drawn with the mesh program after the
// opaque and blended meshes, systems far to near and particles far to near within a system.
public sealed unsafe partial class GlRenderer
{
    private readonly List<GpuParticles> particleBuffers = new();
    /// <summary>
    /// Parallel to particleSystemDepth: the first n entries hold the systems to draw, by falling
    /// squared distance from the camera.
    /// </summary>
    private ParticleSystem[] particleOrder = new ParticleSystem[8];
    private float[] particleSystemDepth = new float[8];
    /// <summary>
    /// Indices into the current system's particles, parallel to particleDepth; sorting these leaves
    /// the particles themselves in place.
    /// </summary>
    private int[] particleSort = new int[64];
    private float[] particleDepth = new float[64];
    private MeshVertex[] particleVertices = new MeshVertex[256];
    /// <summary>
    /// Room for 64 plain quads at the start, like the arrays above: 64 * 4 = 256 vertices and 64 *
    /// 6 = 384 indices.
    /// </summary>
    private uint[] particleIndices = new uint[384];

    private void DrawParticles(Camera cam, in Matrix4x4 viewProj, Vector3 cameraPos)
    {
        var all = ParticleSystem.AllEnabled;
        var n = 0;
        for (var i = 0; i < all.Count; i++)
        {
            var ps = all[i];
            // Skipping empty systems keeps the division by ParticleCount below valid, and
            // DrawParticleSystem relies on the material being set.
            if (ps.ParticleCount == 0 || ps.Material is null || ps.IsDestroyed || !ps.GameObject.ActiveInHierarchy) continue;
            var layer = ps.GameObject.Layer;
            // A mask of -1 accepts any layer number. Otherwise a layer outside 0..31 is refused
            // first, because C# shifts by the low five bits only and layer 32 would test bit 0.
            if (cam.CullingMask != -1 && ((uint)layer > 31 || (cam.CullingMask & (1 << layer)) == 0)) continue;
            if (n == particleOrder.Length)
            {
                Array.Resize(ref particleOrder, n * 2);
                Array.Resize(ref particleSystemDepth, n * 2);
            }
            // A system's depth is that of its particles' middle, since they stay behind when the emitter moves.
            var centre = Vector3.Zero;
            foreach (ref readonly var p in ps.Particles) centre += p.Position;
            centre /= ps.ParticleCount;
            var d = Vector3.DistanceSquared(centre, cameraPos);
            var j = n - 1;
            // Insertion sort, farthest first. With 9 and 4 in place, a new 6 moves the 4 to slot 2
            // and takes slot 1; the strict comparison keeps equal distances in list order.
            while (j >= 0 && particleSystemDepth[j] < d)
            {
                particleOrder[j + 1] = particleOrder[j];
                particleSystemDepth[j + 1] = particleSystemDepth[j];
                j--;
            }
            particleOrder[j + 1] = ps;
            particleSystemDepth[j + 1] = d;
            n++;
        }
        if (n == 0) return;

        // Also sets cameraVariant and renews the camera's uniforms, both of which
        // DrawParticleSystem depends on.
        UseMeshProgram(cam);
        var rotation = cam.Transform.Rotation;
        // The camera's own axes in world space, which span the plain quads and soft discs.
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        for (var i = 0; i < n; i++)
        {
            DrawParticleSystem(particleOrder[i], cameraPos, right, up);
            // The array outlives the frame, so the reference is dropped to let a destroyed system
            // be collected.
            particleOrder[i] = null!;
        }
        gl.DepthMask(true);
        gl.Disable(EnableCap.Blend);
        gl.BindVertexArray(0);
    }

    private void DrawParticleSystem(ParticleSystem ps, Vector3 cameraPos, Vector3 right, Vector3 up)
    {
        var particles = ps.Particles;
        var count = particles.Length;
        var material = ps.Material!;
        // Mesh mode without a usable mesh falls back to camera-facing quads.
        var mesh = ps.RenderMode == ParticleRenderMode.Mesh && ps.Mesh is { TriangleCount: > 0 } m ? m : null;

        // Old contents need no copying, since the loop below refills both arrays. For 100
        // particles, 64 slots become 128.
        if (particleSort.Length < count)
        {
            particleSort = new int[Math.Max(count, particleSort.Length * 2)];
            particleDepth = new float[particleSort.Length];
        }
        for (var i = 0; i < count; i++)
        {
            var d = Vector3.DistanceSquared(particles[i].Position, cameraPos);
            var j = i - 1;
            // The same insertion as for the systems, so particleSort[0] ends up naming the
            // farthest particle.
            while (j >= 0 && particleDepth[j] < d)
            {
                particleSort[j + 1] = particleSort[j];
                particleDepth[j + 1] = particleDepth[j];
                j--;
            }
            particleSort[j + 1] = i;
            particleDepth[j + 1] = d;
        }

        // Discs replace plain billboards only; stretched ones show soft edges by fading their
        // tail.
        var soft = mesh is null && ps.SoftEdges && ps.RenderMode == ParticleRenderMode.Billboard;
        // A soft disc takes 2 * 8 + 1 = 17 vertices and 8 * 9 = 72 indices, a plain quad 4 and 6.
        var perVertex = mesh?.VertexCount ?? (soft ? 2 * SoftRim + 1 : 4);
        var perIndex = mesh is null ? (soft ? SoftRim * 9 : 6) : mesh.TriangleCount * 3;
        // Reserves for the worst case up front, because the writers below do not check the array
        // lengths. Skipped particles just leave the end unused.
        EnsureParticleScratch(count * perVertex, count * perIndex);
        int vertexCount = 0, indexCount = 0;
        for (var k = 0; k < count; k++)
        {
            ref readonly var p = ref particles[particleSort[k]];
            var size = ps.SizeOf(p);
            // Written as a negated comparison so that NaN is skipped too, along with zero and
            // negative sizes.
            if (!(size > 0) || !float.IsFinite(size)) continue;
            var color = ps.ColorOf(p);
            var baseVertex = (uint)vertexCount;
            if (mesh is not null)
            {
                WriteParticleMesh(mesh, p, size, color, ref vertexCount, ref indexCount);
                continue;
            }
            var toCamera = cameraPos - p.Position;
            // A particle at the camera's position has no direction to normalise, so the camera's
            // axes supply one: -Z for an unrotated camera.
            var facing = toCamera.LengthSquared() > 1e-12f ? Vector3.Normalize(toCamera) : -Vector3.Cross(right, up);
            if (soft)
            {
                WriteSoftDisc(p.Position, right, up, size * 0.5f, facing, color, ref vertexCount, ref indexCount);
                continue;
            }
            Vector3 a, b, c, e;
            var packed = color.ToRgba32();
            var tailColor = packed;
            var half = size * 0.5f;
            var speed = p.Velocity.Length();
            if (ps.RenderMode == ParticleRenderMode.StretchedBillboard && speed > 1e-4f)
            {
                // Head at the particle, tail trailing behind along the velocity.
                var axis = p.Velocity / speed;
                var side = Vector3.Cross(axis, facing);
                // When the particle flies straight at or away from the camera the cross product
                // vanishes, and the camera's right axis gives the width instead.
                side = side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) * half : right * half;
                // Size 0.2 with length scale 2, at speed 5 with velocity scale 0.1, gives 0.4 +
                // 0.5 = 0.9, measured back from the head.
                var length = size * ps.LengthScale + speed * ps.VelocityScale;
                if (!float.IsFinite(length) || length < 0) length = size;
                var head = p.Position + axis * half;
                var tail = head - axis * length;
                // Corners a and e are the tail end; the vertex writes below give those two
                // tailColor.
                a = tail - side; b = head - side; c = head + side; e = tail + side;
                // Soft streaks fade out toward their tail.
                if (ps.SoftEdges) tailColor = (color with { A = 0f }).ToRgba32();
            }
            else
            {
                var r = right * half;
                var u = up * half;
                a = p.Position - r - u; b = p.Position - r + u; c = p.Position + r + u; e = p.Position + r - u;
            }
            particleVertices[vertexCount++] = new MeshVertex { Position = a, Normal = facing, Color = tailColor };
            particleVertices[vertexCount++] = new MeshVertex { Position = b, Normal = facing, Color = packed };
            particleVertices[vertexCount++] = new MeshVertex { Position = c, Normal = facing, Color = packed };
            particleVertices[vertexCount++] = new MeshVertex { Position = e, Normal = facing, Color = tailColor };
            // Two triangles, a-b-c and a-c-e, share the diagonal from a to c.
            particleIndices[indexCount++] = baseVertex;
            particleIndices[indexCount++] = baseVertex + 1;
            particleIndices[indexCount++] = baseVertex + 2;
            particleIndices[indexCount++] = baseVertex;
            particleIndices[indexCount++] = baseVertex + 2;
            particleIndices[indexCount++] = baseVertex + 3;
        }
        // Every particle may have been skipped; then no GPU buffers are created or touched.
        if (indexCount == 0) return;

        var gpu = ParticleBuffers(ps);
        // Bound before the index buffer, since the element buffer binding is recorded in the bound
        // vertex array.
        gl.BindVertexArray(gpu.Vao);
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, gpu.Vbo);
        gl.BufferData<MeshVertex>(BufferTargetARB.ArrayBuffer, particleVertices.AsSpan(0, vertexCount), BufferUsageARB.StreamDraw);
        gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, gpu.Ebo);
        gl.BufferData<uint>(BufferTargetARB.ElementArrayBuffer, particleIndices.AsSpan(0, indexCount), BufferUsageARB.StreamDraw);

        // Quads are seen from either side; meshes follow their material.
        UseVariant(mesh is null || material.DoubleSided, cameraVariant == MeshProgram.VertexLit ? 0 : cameraVariant);
        // Must follow UseVariant, because it sets uniforms on the program then in use.
        ApplyMaterial(material);
        // Must follow ApplyMaterial, which turns culling on for a single-sided material.
        if (mesh is null) gl.Disable(EnableCap.CullFace);
        var identity = Matrix4x4.Identity;
        // The vertices are already in world space, so neither positions nor normals need a
        // transform.
        SetMatrix(mp!.Model, identity);
        SetMatrix(mp.NormalMatrix, identity);
        var tint = material.BaseColor;
        gl.Uniform4(mp!.Color, tint.R, tint.G, tint.B, tint.A);
        gl.DrawElements(PrimitiveType.Triangles, (uint)indexCount, DrawElementsType.UnsignedInt, null);
        batches++;
        triangles += indexCount / 3;
        vertices += vertexCount;
    }

    /// <summary>
    /// Rim points per disc. DrawParticleSystem sizes the scratch from this constant, so a change
    /// here carries through; SoftCore is the core ring's share of the radius.
    /// </summary>
    private const int SoftRim = 8;
    private const float SoftCore = 0.45f;

    // Two rings of a fan: full colour out to the core ring, fading to clear at the rim, so a flat quad reads as a
    // soft puff.
    private void WriteSoftDisc(Vector3 centre, Vector3 right, Vector3 up, float radius, Vector3 facing, Color color, ref int vertexCount, ref int indexCount)
    {
        var baseVertex = (uint)vertexCount;
        var solid = color.ToRgba32();
        var clear = (color with { A = 0f }).ToRgba32();
        particleVertices[vertexCount++] = new MeshVertex { Position = centre, Normal = facing, Color = solid };
        for (var i = 0; i < SoftRim; i++)
        {
            // Steps of 45 degrees, each adding a core vertex and then a rim vertex.
            var angle = i * (MathF.Tau / SoftRim);
            var offset = (right * MathF.Cos(angle) + up * MathF.Sin(angle)) * radius;
            particleVertices[vertexCount++] = new MeshVertex { Position = centre + offset * SoftCore, Normal = facing, Color = solid };
            particleVertices[vertexCount++] = new MeshVertex { Position = centre + offset, Normal = facing, Color = clear };
        }
        for (var i = 0; i < SoftRim; i++)
        {
            // Wraps round to close the disc. Core i sits at offset 1 + 2i and its rim vertex right
            // after, so the last step joins 15 and 16 to 1 and 2.
            var j = (i + 1) % SoftRim;
            uint core0 = baseVertex + 1 + (uint)(2 * i), rim0 = core0 + 1;
            uint core1 = baseVertex + 1 + (uint)(2 * j), rim1 = core1 + 1;
            // One triangle fills the core wedge and two fill the fading band outside it.
            particleIndices[indexCount++] = baseVertex;
            particleIndices[indexCount++] = core0;
            particleIndices[indexCount++] = core1;
            particleIndices[indexCount++] = core0;
            particleIndices[indexCount++] = rim0;
            particleIndices[indexCount++] = rim1;
            particleIndices[indexCount++] = core0;
            particleIndices[indexCount++] = rim1;
            particleIndices[indexCount++] = core1;
        }
    }

    private void WriteParticleMesh(Mesh mesh, in Particle p, float size, Color color, ref int vertexCount, ref int indexCount)
    {
        var rotation = Quaternion.CreateFromYawPitchRoll(p.Rotation.Y, p.Rotation.X, p.Rotation.Z);
        // NaN or infinity in any component carries into the sum, so one test covers all four.
        if (!float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W)) rotation = Quaternion.Identity;
        var positions = mesh.Vertices;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        var baseVertex = vertexCount;
        for (var i = 0; i < positions.Length; i++)
        {
            // A colour array shorter than the vertices leaves the rest with the particle's colour
            // alone; missing normals point up.
            var c = i < colors.Length ? colors[i] * color : color;
            particleVertices[vertexCount++] = new MeshVertex
            {
                Position = p.Position + Vector3.Transform(positions[i] * size, rotation),
                Normal = i < normals.Length ? Vector3.Transform(normals[i], rotation) : Vector3.UnitY,
                Color = c.ToRgba32(),
            };
        }
        var source = mesh.Indices;
        // Drops an incomplete last triangle: 10 indices give 9.
        var whole = source.Length - source.Length % 3;
        var n = positions.Length;
        for (var i = 0; i < whole; i += 3)
        {
            int a = source[i], b = source[i + 1], c = source[i + 2];
            // The cast turns negative indices into huge ones, so one comparison per corner rejects
            // both ends of the range, and the whole triangle is left out.
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue;
            particleIndices[indexCount++] = (uint)(baseVertex + a);
            particleIndices[indexCount++] = (uint)(baseVertex + b);
            particleIndices[indexCount++] = (uint)(baseVertex + c);
        }
    }

    private void EnsureParticleScratch(int vertexCount, int indexCount)
    {
        // Growing discards the contents, so this may only be called before a system's first vertex
        // is written.
        if (particleVertices.Length < vertexCount) particleVertices = new MeshVertex[Math.Max(vertexCount, particleVertices.Length * 2)];
        if (particleIndices.Length < indexCount) particleIndices = new uint[Math.Max(indexCount, particleIndices.Length * 2)];
    }

    private GpuParticles ParticleBuffers(ParticleSystem ps)
    {
        // A handle made by another renderer is not reused; this renderer makes its own and takes
        // over the slot.
        if (ps.GpuHandle is GpuParticles g && ReferenceEquals(g.Owner, this)) return g;
        g = new GpuParticles(this, ps) { Vao = gl.GenVertexArray(), Vbo = gl.GenBuffer(), Ebo = gl.GenBuffer() };
        particleBuffers.Add(g);
        ps.GpuHandle = g;
        // The vertex array keeps this layout, so later uploads only replace the buffers' data.
        BindMeshVertexLayout(g.Vao, g.Vbo, g.Ebo);
        return g;
    }

    private void SweepParticles()
    {
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (var i = particleBuffers.Count - 1; i >= 0; i--)
        {
            var g = particleBuffers[i];
            if (g.Source.TryGetTarget(out var ps) && !ps.IsDestroyed) continue;
            DeleteParticleBuffers(g);
            particleBuffers.RemoveAt(i);
        }
    }

    private void ReleaseParticles()
    {
        foreach (var g in particleBuffers)
        {
            DeleteParticleBuffers(g);
            // Cleared only if it is still this record, as another renderer may have put its own
            // there.
            if (g.Source.TryGetTarget(out var ps) && ReferenceEquals(ps.GpuHandle, g)) ps.GpuHandle = null;
        }
        particleBuffers.Clear();
    }

    private void DeleteParticleBuffers(GpuParticles g)
    {
        gl.DeleteVertexArray(g.Vao);
        gl.DeleteBuffer(g.Vbo);
        gl.DeleteBuffer(g.Ebo);
    }

    /// <summary>
    /// GL names for one system's buffers. The weak reference keeps the renderer's list from holding
    /// a dropped system in memory, and Owner tells which renderer the names belong to.
    /// </summary>
    private sealed class GpuParticles
    {
        public GpuParticles(GlRenderer owner, ParticleSystem source)
        {
            Owner = owner;
            Source = new WeakReference<ParticleSystem>(source);
        }

        public readonly GlRenderer Owner;
        public readonly WeakReference<ParticleSystem> Source;
        public uint Vao, Vbo, Ebo;
    }
}
