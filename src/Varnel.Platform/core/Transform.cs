/*
 * Places objects in a parent tree and works out their world position, rotation and matrix only
 * when read. Setters store local values and call MarkDirty, which flags this node and its
 * descendants; the next world read runs Refresh, which asks the parent first and so brings the
 * ancestors up to date. The cache relies on one rule: below a dirty transform the descendants are
 * dirty too. Parent and the parent's children list are two ends of one link, while an object
 * without a parent takes its sibling order from its scene's root list.
 */
namespace Varnel.Platform.Core;

public enum Space
{
    Self,
    World,
}

/// <summary>
/// Position, rotation and scale in a parent hierarchy. World values are cached and
/// recomputed only after this transform or an ancestor changed.
/// Axes: X right, Y up, Z forward; rotations are the usual (x pitch, y yaw, z roll) degrees.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private bool worldDirty = true;
    private Matrix4x4 localToWorld;
    private Vector3 worldPosition;
    private Quaternion worldRotation;

    internal Transform(GameObject owner)
    {
        GameObject = owner;
    }

    public GameObject GameObject { get; }

    public string Name { get => GameObject.Name; set => GameObject.Name = value; }

    public Transform? Parent { get; private set; }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null) t = t.Parent;
            return t;
        }
    }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    /// <summary>
    /// Looks at direct children only, in sibling order; the first exact match wins and null means
    /// none.
    /// </summary>
    public Transform? Find(string name)
    {
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].GameObject.Name == name) return children[i];
        }
        return null;
    }

    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? GameObject.Scene?.RootIndexOf(GameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent == null)
        {
            GameObject.Scene?.SetRootIndex(GameObject, index);
            return;
        }
        // Removal comes first, so the index counts the remaining siblings: with 3 children,
        // int.MaxValue is clamped to 2, which is the end.
        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// A transform counts as its own child here, which lets SetParent refuse self-parenting with
    /// the same test.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent)
        {
            if (t == other) return true;
        }
        return false;
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return worldPosition; }
        set
        {
            // An unrotated parent at (10,0,0) with scale 2 turns world (14,0,0) into local
            // (2,0,0).
            LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            // Solves Parent.Rotation * local = value, the product Refresh forms: under a parent
            // yawed 90 degrees, a world yaw of 120 is stored as 30.
            LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    public Matrix4x4 LocalToWorldMatrix
    {
        get { Refresh(); return localToWorld; }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Rotations.FromToRotation(Vector3.UnitY, value);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = Rotations.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>
    /// Uses rotation only, so length is kept; TransformVector also applies scale, and neither adds
    /// the position.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        // Self turns the offset but does not scale it: (0,0,1) moves one world unit forward even
        // at scale 2.
        Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;
    }

    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = Rotations.Euler(eulerDegrees);
        // The right-hand factor of a quaternion product acts first, so q on the right turns about
        // the object's own axes and q on the left about the world's.
        if (relativeTo == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathf.Deg2Rad);
        // Position and rotation turn by the same q, so the object keeps the same side toward the
        // point. About the origin, 90 degrees round Y takes (1,0,0) to (0,0,-1).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Turns forward toward the target, keeping up near the world up axis.</summary>
    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        // A target within about 1e-6 units gives no usable direction, so the rotation stays as it
        // was.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Re-parents; with worldPositionStays the world placement is kept, otherwise the local values are.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == Parent) return;
        // A cycle would keep Root and the other walks up the parents from ending.
        if (newParent != null && newParent.IsChildOf(this)) throw new InvalidOperationException("cannot parent a transform under its own child");
        // Read before relinking, since these getters go through the old Parent.
        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;

        var scene = GameObject.Scene;
        if (Parent != null) Parent.children.Remove(this);
        else scene?.RemoveRoot(GameObject);

        Parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            if (GameObject.Scene != newParent.GameObject.Scene) GameObject.MoveToScene(newParent.GameObject.Scene);
        }
        else
        {
            GameObject.Scene?.AddRoot(GameObject);
        }

        if (worldPositionStays)
        {
            if (newParent == null)
            {
                localPosition = pos;
                localRotation = rot;
                localScale = scale;
            }
            else
            {
                // Local values are solved against the new parent: world scale 2 under a parent of
                // scale 4 becomes 0.5.
                var ps = newParent.LossyScale;
                localPosition = newParent.InverseTransformPoint(pos);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * rot);
                localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            }
        }
        // Needed even when the placement stays, because the cache was built through the old
        // parent.
        MarkDirty();
        GameObject.RefreshActive();
    }

    /// <summary>Links a child during construction, before any scene or lifecycle sees it.</summary>
    internal void SetParentRaw(Transform newParent)
    {
        Parent = newParent;
        newParent.children.Add(this);
        MarkDirty();
    }

    /// <summary>A reused copy starts again as the transform of a new copy of <paramref name="original"/>: no parent, no children.</summary>
    internal void ResetForReuse(Transform original)
    {
        children.Clear();
        Parent = null;
        localPosition = original.localPosition;
        localRotation = original.localRotation;
        localScale = original.localScale;
        // Set directly because MarkDirty returns without counting when already dirty; here
        // WorldChanges must move so that a watcher notices the reuse.
        worldDirty = true;
        WorldChanges++;
    }

    /// <summary>Unlinks a destroyed object from its parent without any activation side effects.</summary>
    internal void DetachForDestroy()
    {
        if (Parent == null) return;
        Parent.children.Remove(this);
        Parent = null;
    }

    public void DetachChildren()
    {
        // Goes backwards because each SetParent(null) removes an entry from this list; world
        // placement is kept by the default argument.
        for (int i = children.Count - 1; i >= 0; i--) children[i].SetParent(null);
    }

    /// <summary>
    /// A near-zero divisor returns a unchanged, avoiding an infinite scale: Div(2, 0) is 2.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>
    /// Counts the times the world matrix was marked to be worked out again: while it stays the same, so
    /// does the matrix, and a watcher (the scenery merging) need not compare the matrices.
    /// </summary>
    internal int WorldChanges { get; private set; }

    private void MarkDirty()
    {
        // Already dirty means the descendants are too, so the walk can stop. Writes with no world
        // read between them thus count once, and a watcher must read the matrix to have the next
        // write counted.
        if (worldDirty) return;
        worldDirty = true;
        WorldChanges++;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!worldDirty) return;
        // With row vectors the left factor acts first: scale, then rotation, then translation.
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (Parent == null)
        {
            localToWorld = local;
            worldPosition = localPosition;
            worldRotation = localRotation;
        }
        else
        {
            // The getter refreshes the parent first. Local (3,0,0) under an unrotated parent at
            // (10,0,0) with scale 2 lands at (16,0,0).
            localToWorld = local * Parent.LocalToWorldMatrix;
            worldPosition = localToWorld.Translation;
            // Combined from quaternions because the matrix also carries scale and possibly skew;
            // normalizing sheds rounding drift.
            worldRotation = Quaternion.Normalize(Parent.Rotation * localRotation);
        }
        worldDirty = false;
    }
}
