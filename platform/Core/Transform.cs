using System.Numerics;

namespace Warline.Platform.Core;

/// <summary>
/// Position, rotation and scale in a parent hierarchy. Y is up and +Z is forward; angles are in degrees.
/// </summary>
public sealed class Transform : Component
{
    Vector3 localPositionField;
    Quaternion localRotationField = Quaternion.Identity;
    Vector3 localScaleField = Vector3.One;
    Transform? parentField;
    internal readonly List<Transform> children = new();

    // World matrix cache, valid while the stamp it was built for is still this transform's version. A change
    // stamps only the transform that changed, so moving a unit costs the same however big its model is; a reader
    // finds out by looking up the (short) chain of parents instead.
    Matrix4x4 worldCache;
    long worldCacheStamp = -1;

    // Process-wide and only ever growing, so a stamp taken from it is newer than every stamp handed out before.
    static long lastStamp;
    long ownStamp = ++lastStamp;

    // While threads change transforms in parallel (animators posing their own models), every change takes the one
    // stamp drawn when they began: newer than all before, older than all after, and nobody compares stamps meanwhile.
    static long sharedStamp;

    /// <summary>What a transform is posed by, so two animators that pose the same transform are told apart.</summary>
    internal object? poser;

    public Transform? parent
    {
        get => parentField;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentField is not null) t = t.parentField;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    public int GetSiblingIndex() => parentField?.children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (parentField is null) return;
        parentField.children.Remove(this);
        parentField.children.Insert(Math.Clamp(index, 0, parentField.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A direct child by name, or a path "A/B/C" through children.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current!.children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of all descendants by name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.gameObject.name == name) return c;
            var d = c.FindDeep(name);
            if (d is not null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parentField)
            if (t == other) return true;
        return false;
    }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (newParent == parentField) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{name}' under its own descendant '{newParent.name}'.");
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        bool wasActive = gameObject.activeInHierarchy;
        parentField?.children.Remove(this);
        parentField = newParent;
        gameObject.hasParent = newParent is not null;
        newParent?.children.Add(this);
        GameObject.NoteActivityChange();
        NoteLineageChange();
        if (worldPositionStays)
        {
            if (newParent is null)
            {
                localPositionField = worldPos;
                localRotationField = worldRot;
                localScaleField = worldScale;
            }
            else
            {
                localRotationField = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * worldRot);
                var ps = newParent.lossyScale;
                localScaleField = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
                localPositionField = newParent.InverseTransformPoint(worldPos);
            }
        }
        MarkDirty();
        bool nowActive = gameObject.activeInHierarchy;
        if (wasActive != nowActive && gameObject.engine is not null)
            gameObject.engine.OnHierarchyActiveChanged(gameObject, nowActive);
    }

    static float Div(float a, float b) => b == 0 ? a : a / b;

    internal void SetParentRaw(Transform? newParent)
    {
        parentField?.children.Remove(this);
        parentField = newParent;
        gameObject.hasParent = newParent is not null;
        newParent?.children.Add(this);
        GameObject.NoteActivityChange();
        NoteLineageChange();
        MarkDirty();
    }

    // The newest stamp of a change to this object's parent or components, kept here rather than on the object: a
    // walk up reads the transforms, which the animators keep at hand, and need not visit the objects.
    long lineageOwnStamp;
    static long lastLineageStamp;

    internal void NoteLineageChange() => lineageOwnStamp = Interlocked.Increment(ref lastLineageStamp);

    /// <summary>The newest lineage stamp along the chain to the root (see <see cref="GameObject.LineageStamp"/>).</summary>
    internal long LineageStamp
    {
        get
        {
            long v = lineageOwnStamp;
            for (var p = parentField; p is not null; p = p.parentField)
                if (p.lineageOwnStamp > v) v = p.lineageOwnStamp;
            return v;
        }
    }

    /// <summary>
    /// Changes whenever this transform's world placement may have changed: its own values, its parent, or anything
    /// above it. It is the newest stamp along the chain to the root, so a change high up needs no walk down; the
    /// low half of it is enough to tell two readings apart (they would need four billion changes in between).
    /// </summary>
    internal int version => (int)Stamp;

    long Stamp
    {
        get
        {
            long v = ownStamp;
            for (var p = parentField; p is not null; p = p.parentField)
                if (p.ownStamp > v) v = p.ownStamp;
            return v;
        }
    }

    void MarkDirty() => ownStamp = sharedStamp != 0 ? sharedStamp : ++lastStamp;

    /// <summary>Begins changes made by several threads at once; no world placement may be read until they end.</summary>
    internal static void BeginSharedChanges() => sharedStamp = ++lastStamp;

    /// <summary>
    /// The newest stamp handed out in the process. While it stays the same no transform anywhere has changed, so a
    /// reader that checked every transform it cares about at this stamp need not check them again.
    /// </summary>
    internal static long LastStamp => Volatile.Read(ref lastStamp);

    internal static void EndSharedChanges() => sharedStamp = 0;

    // Game code sets the same placement frame after frame (a unit facing a target that stands still, a pose held
    // by a frozen animation): that changes nothing, so it must not make everything below look moved.
    void SetLocalPosition(Vector3 value)
    {
        if (value == localPositionField) return;
        localPositionField = value;
        MarkDirty();
    }

    void SetLocalRotation(Quaternion normalized)
    {
        if (normalized == localRotationField) return;
        localRotationField = normalized;
        MarkDirty();
    }

    public Vector3 localPosition
    {
        get => localPositionField;
        set { Guard.Finite(value, "localPosition", this); SetLocalPosition(value); }
    }

    /// <summary>Sets a rotation that is already <see cref="Quaternion.Normalize"/>d, as the setter below would store it.</summary>
    internal void SetNormalizedLocalRotation(Quaternion normalized) => SetLocalRotation(normalized);

    public Quaternion localRotation
    {
        get => localRotationField;
        set => SetLocalRotation(Quaternion.Normalize(value));
    }

    public Vector3 localScale
    {
        get => localScaleField;
        set
        {
            Guard.Finite(value, "localScale", this);
            if (value == localScaleField) return;
            localScaleField = value;
            MarkDirty();
        }
    }

    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEuler(localRotationField);
        set => localRotation = MathUtil.Euler(value);
    }

    public Matrix4x4 localToWorldMatrix => World(out _);

    /// <summary>
    /// The world matrix, brought up to date if anything on the chain changed since it was built, with the chain's
    /// stamp; each transform of the chain is looked at once.
    /// </summary>
    ref readonly Matrix4x4 World(out long chainStamp)
    {
        if (parentField is null)
        {
            chainStamp = ownStamp;
            if (worldCacheStamp != chainStamp) { worldCache = LocalMatrix(); worldCacheStamp = chainStamp; }
            return ref worldCache;
        }
        ref readonly var parentWorld = ref parentField.World(out long parentStamp);
        chainStamp = Math.Max(ownStamp, parentStamp);
        if (worldCacheStamp != chainStamp) { worldCache = LocalMatrix() * parentWorld; worldCacheStamp = chainStamp; }
        return ref worldCache;
    }

    /// <summary>
    /// The same world matrix, without keeping what it works out: it only reads, so threads that share parents can
    /// ask at once, as long as nothing is moved meanwhile.
    /// </summary>
    internal Matrix4x4 ReadWorld() => ReadWorld(out _);

    Matrix4x4 ReadWorld(out long chainStamp)
    {
        if (parentField is null)
        {
            chainStamp = ownStamp;
            return worldCacheStamp == chainStamp ? worldCache : LocalMatrix();
        }
        var parentWorld = parentField.ReadWorld(out long parentStamp);
        chainStamp = Math.Max(ownStamp, parentStamp);
        return worldCacheStamp == chainStamp ? worldCache : LocalMatrix() * parentWorld;
    }

    /// <summary>Scale, then rotation, then translation, written out: the same matrix as their product, without the products.</summary>
    Matrix4x4 LocalMatrix()
    {
        var m = Matrix4x4.CreateFromQuaternion(localRotationField);
        var s = localScaleField;
        m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
        m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
        m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
        m.M41 = localPositionField.X; m.M42 = localPositionField.Y; m.M43 = localPositionField.Z;
        return m;
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(localToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 position
    {
        get
        {
            if (parentField is null) return localPositionField;
            var m = localToWorldMatrix;
            return new Vector3(m.M41, m.M42, m.M43);
        }
        set
        {
            Guard.Finite(value, "position", this);
            SetLocalPosition(parentField is null ? value : parentField.InverseTransformPoint(value));
        }
    }

    /// <summary>
    /// The world position as <see cref="position"/> gives it, to the bit, worked out without keeping anything: threads
    /// may ask at once, of the same transforms too, as long as nothing is moved meanwhile.
    /// </summary>
    public Vector3 ReadPosition()
    {
        if (parentField is null) return localPositionField;
        var m = ReadWorld();
        return new Vector3(m.M41, m.M42, m.M43);
    }

    public Quaternion rotation
    {
        get
        {
            if (parentField is null) return localRotationField;
            return Quaternion.Normalize(parentField.rotation * localRotationField);
        }
        set
        {
            var q = Quaternion.Normalize(value);
            SetLocalRotation(parentField is null ? q : Quaternion.Normalize(Quaternion.Inverse(parentField.rotation) * q));
        }
    }

    public Vector3 eulerAngles
    {
        get => MathUtil.ToEuler(rotation);
        set => rotation = MathUtil.Euler(value);
    }

    public Vector3 lossyScale
    {
        get
        {
            var s = localScaleField;
            for (var p = parentField; p is not null; p = p.parentField) s *= p.localScaleField;
            return s;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = MathUtil.LookRotation(dir, worldUp);
    }

    public void Translate(Vector3 delta) => position += delta;

    public void Rotate(Vector3 eulerDegrees) => localRotation = localRotationField * MathUtil.Euler(eulerDegrees);

    public void Rotate(Vector3 axis, float degrees) => localRotation = localRotationField * Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }
}
