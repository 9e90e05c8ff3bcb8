/*
 * Stores only the pose relative to the parent and works out world values on each read by walking
 * up the parent chain, so moving a parent moves its children without touching them. World setters
 * convert the value to local terms and store that. SetParent keeps the parent field and the
 * children list in step and refuses loops, which would make these walks endless. Version does not
 * rise when an ancestor moves, so a cache of world values must check the ancestors too.
 */
using System.Numerics;
using Quarvelline.Engine.Maths;

namespace Quarvelline.Engine;

/// <summary>
/// Pose and scale of an object relative to its parent. World space is left-handed: x right, y up, z forward.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 localPosition;
    /// <summary>
    /// Starts at Identity because a default quaternion is all zeros, which is not a rotation.
    /// </summary>
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    internal readonly List<Transform> children = new();

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    /// <summary>
    /// The live list, not a copy: reparenting a child during a foreach over it breaks the loop.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;

    /// <summary>Incremented on every change of this transform's own pose; cheap dirty test for caches.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Version++; }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        // The inverse and world calculations rely on the stored rotation having unit length.
        set { localRotation = Quaternion.Normalize(value); Version++; }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Version++; }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotation3.ToEuler(localRotation);
        set => LocalRotation = Rotation3.Euler(value);
    }

    public Vector3 EulerAngles
    {
        get => Rotation3.ToEuler(Rotation);
        set => Rotation = Rotation3.Euler(value);
    }

    public Vector3 Position
    {
        get => parent is null ? localPosition : parent.TransformPoint(localPosition);
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => parent is null ? localRotation : parent.Rotation * localRotation;
        // World rotation is parent * local, so the parent's inverse must stand on the left to
        // cancel it.
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    /// <summary>The product of the scales up the hierarchy (exact without rotated, non-uniform parents).</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Writes the fields directly so that Version rises once for both values.
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        Version++;
    }

    /// <summary>Local point to world point.</summary>
    public Vector3 TransformPoint(Vector3 point)
    {
        // Scale, then rotation, then translation: with position 1, scale 2 and no rotation, x = 3
        // becomes 1 + 6 = 7.
        var p = localPosition + Vector3.Transform(localScale * point, localRotation);
        return parent is null ? p : parent.TransformPoint(p);
    }

    /// <summary>World point to local point.</summary>
    public Vector3 InverseTransformPoint(Vector3 point)
    {
        // Ancestors are undone first, from the root down, then this transform's steps in reverse:
        // x = 7 gives (7 - 1) / 2 = 3.
        var p = parent is null ? point : parent.InverseTransformPoint(point);
        var local = Vector3.Transform(p - localPosition, Quaternion.Inverse(localRotation));
        return new Vector3(Div(local.X, localScale.X), Div(local.Y, localScale.Y), Div(local.Z, localScale.Z));
    }

    /// <summary>Local direction to world direction (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Local vector to world vector (rotation and scale, no translation).</summary>
    public Vector3 TransformVector(Vector3 vector) => TransformPoint(vector) - TransformPoint(Vector3.Zero);

    /// <summary>Row-vector matrix (v * M) taking local points to world points.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            // With row vectors the leftmost factor acts first, which matches the order in
            // TransformPoint.
            var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
            return parent is null ? local : local * parent.LocalToWorldMatrix;
        }
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parent)) return;
        // Starts at the new parent itself, so parenting to oneself is refused too; null skips the
        // loop.
        for (var p = newParent; p is not null; p = p.parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("A transform cannot become its own descendant.");

        // These go through the current parent, so they must be read before the link changes.
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;

        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            Position = position;
            Rotation = rotation;
            if (newParent is not null)
            {
                var ps = newParent.LossyScale;
                // World scale 2 under a parent of scale 4 is stored as 0.5; an axis the parent
                // flattens to 0 is stored as 0.
                LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            }
            else LocalScale = scale;
        }
        // Needed even when the local values stay as they were, since the new parent can change the
        // world pose.
        Version++;
        GameObject.OnParentChanged();
    }

    /// <summary>Finds a direct or deeper child by name (depth first).</summary>
    public Transform? Find(string childName)
    {
        foreach (var child in children)
        {
            if (child.GameObject.Name == childName) return child;
            // A child's whole subtree is searched before its next sibling, so a deep match there
            // wins over a later direct child.
            var deeper = child.Find(childName);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    internal void CopyLocalFrom(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        Version++;
    }

    /// <summary>
    /// Drops only the link to the parent: the local pose, Version and this transform's own children
    /// stay as they are.
    /// </summary>
    internal void DetachForDestroy()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    /// <summary>
    /// A zero scale cannot be undone, so the result is 0 instead of infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? 0 : a / b;
}
