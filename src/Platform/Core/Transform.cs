/*
 * Keeps the placement of scene objects as a tree: local position, rotation and scale are stored,
 * and the world matrix, world rotation and inverse matrix are derived from them. A change marks
 * the transform and its descendants dirty; the next read of a world value runs Refresh, which
 * brings the parents up to date first. The world setters convert their value back to a local one
 * through the parent. SetParent updates both ends of a link, then tells the scene object, which
 * may join the parent's scene.
 */
using System.Numerics;

namespace Terminus.Platform.Core;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent, with the world values
/// computed on demand and cached until something above changes.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    private Matrix4x4 localToWorld;
    private Matrix4x4 worldToLocal;
    private Quaternion worldRotation;
    /// <summary>
    /// Starts true so that the first read computes the world matrix and rotation.
    /// </summary>
    private bool dirty = true;
    /// <summary>
    /// Separate from dirty because the inverse is worked out only when WorldToLocal is read; many
    /// transforms never need it.
    /// </summary>
    private bool inverseDirty = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public string Name => SceneObject.Name;

    public Transform? Parent => parent;

    public Transform Root => parent == null ? this : parent.Root;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>The children in order; a foreach over them makes no garbage.</summary>
    public ChildList Children => new(children);

    /// <summary>Bumped whenever the world matrix is recomputed after a change here or above; renderers use it to skip unchanged objects.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        // A value that fails the finite check is dropped without an error and the old one stays; a
        // stored NaN would spread to the world matrices of the whole subtree.
        set { if (!Mathx.IsFinite(value)) return; localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { if (!Mathx.IsFinite(value)) return; localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { if (!Mathx.IsFinite(value)) return; localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Mathx.ToEuler(localRotation);
        set => LocalRotation = Mathx.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return localToWorld.Translation; }
        set
        {
            if (!Mathx.IsFinite(value)) return;
            // Under an unrotated parent at x = 10 with scale 2, a world x of 14 is stored as local
            // (14 - 10) / 2 = 2.
            localPosition = parent == null ? value : parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            if (!Mathx.IsFinite(value)) return;
            // World rotation is parent * local, so the parent's inverse on the left leaves the
            // local part.
            localRotation = Quaternion.Normalize(parent == null ? value : Quaternion.Inverse(parent.Rotation) * value);
            MarkDirty();
        }
    }

    public Vector3 EulerAngles
    {
        get => Mathx.ToEuler(Rotation);
        set => Rotation = Mathx.Euler(value);
    }

    /// <summary>The world scale, ignoring any skew from rotated parents.</summary>
    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Row-vector matrix (System.Numerics convention): world = local * LocalToWorld.</summary>
    public Matrix4x4 LocalToWorld
    {
        get { Refresh(); return localToWorld; }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Refresh();
            if (inverseDirty)
            {
                // A matrix flattened by a zero scale has no inverse; identity then stands in, and
                // InverseTransformPoint returns its input unchanged.
                if (!Matrix4x4.Invert(localToWorld, out worldToLocal)) worldToLocal = Matrix4x4.Identity;
                inverseDirty = false;
            }
            return worldToLocal;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>
    /// TransformNormal leaves out the translation but keeps the scale: at world scale 2, (1, 0, 0)
    /// comes back with length 2, while TransformDirection only turns it and keeps length 1.
    /// </summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    /// <summary>
    /// A local delta is turned but not scaled, so its length counts in world units even under a
    /// scaled parent.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Turns by Euler angles in degrees, about the object's own axes unless <paramref name="worldSpace"/>.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Mathx.Euler(eulerDegrees);
        // In a quaternion product the right factor acts first: q on the left turns about world
        // axes, q on the right about the object's own.
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        // An axis of almost no length cannot be normalized, so the call does nothing.
        if (axis.LengthSquared() < 1e-12f) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathx.Deg2Rad);
        // Swings the offset from the point: from (1, 0, 0), 90 degrees about Y around the origin
        // leads to (0, 0, -1).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        // A target at the object's own position gives no direction, so the rotation stays.
        if (dir.LengthSquared() > 1e-12f) Rotation = Mathx.LookRotation(dir, up);
    }

    /// <summary>Moves this transform under <paramref name="newParent"/> (null: to the scene root).</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // Both checks run before anything changes, so a refused move leaves the tree as it was. A
        // cycle would make every walk up the parents endless.
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own child '{newParent!.Name}'.");
        // Only two different, non-null scenes are refused; a detached object may go under one in a
        // scene, and OnParentChanged then has it adopted.
        if (newParent != null && newParent.SceneObject.Scene != SceneObject.Scene && SceneObject.Scene != null && newParent.SceneObject.Scene != null)
            throw new InvalidOperationException($"'{Name}' and '{newParent.Name}' belong to different scenes.");

        // World values are read while the old parent is still linked, since they depend on it.
        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            localPosition = parent == null ? pos : parent.InverseTransformPoint(pos);
            localRotation = parent == null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            var ps = parent?.LossyScale ?? Vector3.One;
            // World scale 6 under a parent of scale 2 becomes local 3.
            localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        // Must come before OnParentChanged, so that code reached from there reads world values
        // under the new parent.
        MarkDirty();
        SceneObject.OnParentChanged();
    }

    /// <summary>
    /// Returns the dividend when the divisor is nearly zero, which keeps infinities out of the
    /// local scale.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>A descendant by name, or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        // "Panel/Button" takes "Panel", then looks for "Button" among its children. Empty parts
        // are skipped, and an empty path returns this transform. Only the first child of a given
        // name is followed, with no way back to a namesake.
        Transform? current = this;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? default : rest[(slash + 1)..];
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in current.children)
                if (part.SequenceEqual(c.Name)) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>
    /// Also true for the transform itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.parent)
            if (p == other) return true;
        return false;
    }

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? -1;

    /// <summary>The object's path from its root, "Canvas/Panel/Button".</summary>
    public string Path => parent == null ? Name : parent.Path + "/" + Name;

    private void MarkDirty()
    {
        // A dirty transform's children are dirty too: a child refreshes its parent before itself.
        if (dirty) return;
        dirty = true;
        inverseDirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!dirty) return;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent == null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            // Reading the parent's matrix refreshes it first, up to the nearest clean ancestor.
            // Local stands on the left because vectors are rows.
            localToWorld = local * parent.LocalToWorld;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        dirty = false;
        inverseDirty = true;
        // Counts recomputations, not changes: three setters followed by one read add 1, and
        // without a read the number stands still.
        Version++;
    }

    /// <summary>
    /// Removes only the list entry; the child's own parent field is left as it is.
    /// </summary>
    internal void RemoveDestroyedChild(Transform child) => children.Remove(child);

    /// <summary>
    /// Parent and children are not copied, so the world values follow this transform's own parent.
    /// </summary>
    internal void CopyLocalFrom(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        MarkDirty();
    }

    public override string ToString() => Path;
}

/// <summary>A transform's children as a list whose enumerator is a struct, so walking them allocates nothing.</summary>
public readonly struct ChildList : IReadOnlyList<Transform>
{
    /// <summary>
    /// The transform's own list, not a copy, so later changes to the children show through.
    /// </summary>
    private readonly List<Transform> list;

    internal ChildList(List<Transform> list) => this.list = list;

    public int Count => list.Count;

    public Transform this[int index] => list[index];

    /// <summary>
    /// A foreach picks this overload and avoids boxing. Reparenting a child during the loop changes
    /// the list, and the next step throws InvalidOperationException.
    /// </summary>
    public List<Transform>.Enumerator GetEnumerator() => list.GetEnumerator();

    /// <summary>
    /// Callers that go through the interface, such as LINQ, get a boxed enumerator and do allocate.
    /// </summary>
    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => list.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => list.GetEnumerator();
}
