using System.Numerics;

namespace Inkbrawl.Platform;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, and the ordered list of its children.
/// World values follow the usual scene-graph rules: world = local × parent's world (row vectors), world rotation
/// = parent's rotation × local rotation (scale, including a mirroring negative scale, is not folded into it).
/// Angles in the Euler-angle members are degrees.
/// </summary>
public sealed class Transform : Component
{
    Vector3 localPositionValue;
    Quaternion localRotationValue = Quaternion.Identity;
    Vector3 localScaleValue = Vector3.One;
    Transform? parentValue;
    readonly List<Transform> children = new();

    Matrix4x4 world = Matrix4x4.Identity;
    Quaternion worldRotation = Quaternion.Identity;
    bool dirty = true;

    /// <summary>The rigid body on this object, if the physics world has one for it (drawing looks it up).</summary>
    internal Rigidbody2D? body;

    /// <summary>Changes whenever this transform's world pose may have changed (its own or an ancestor's change).</summary>
    public long ChangeStamp { get; private set; }

    public Transform? parent
    {
        get => parentValue;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentValue is not null) t = t.parentValue;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    /// <summary>Makes room for this many children, so adding them up to that number allocates nothing.</summary>
    public void ReserveChildren(int count) => children.EnsureCapacity(count);

    public int GetSiblingIndex() => parentValue is null ? 0 : parentValue.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parentValue is null) return;
        var list = parentValue.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public Vector3 localPosition
    {
        get => localPositionValue;
        set { localPositionValue = value; Changed(); }
    }

    public Quaternion localRotation
    {
        get => localRotationValue;
        set { localRotationValue = Quaternion.Normalize(value); Changed(); }
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set { localScaleValue = value; Changed(); }
    }

    public Vector3 localEulerAngles
    {
        get => QuaternionMath.ToEuler(localRotationValue);
        set => localRotation = QuaternionMath.FromEuler(value);
    }

    public Vector3 position
    {
        get { Refresh(); return world.Translation; }
        set
        {
            localPositionValue = parentValue is null ? value : parentValue.InverseTransformPoint(value);
            Changed();
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            localRotationValue = parentValue is null
                ? Quaternion.Normalize(value)
                : Quaternion.Normalize(Quaternion.Inverse(parentValue.rotation) * value);
            Changed();
        }
    }

    public Vector3 eulerAngles
    {
        get => QuaternionMath.ToEuler(rotation);
        set => rotation = QuaternionMath.FromEuler(value);
    }

    /// <summary>Product of the scales up the chain; exact for the axis-aligned scales the game uses.</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = localScaleValue;
            for (var p = parentValue; p is not null; p = p.parentValue) s *= p.localScaleValue;
            return s;
        }
    }

    public Matrix4x4 localToWorldMatrix
    {
        get { Refresh(); return world; }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Refresh();
            return Matrix4x4.Invert(world, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>World direction of the local x axis (rotation only).</summary>
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, worldToLocalMatrix);

    /// <summary>Rotates a direction into world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(rotation));

    /// <summary>Transforms a vector with rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, localToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, worldToLocalMatrix);

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotationValue)
    {
        position = worldPosition;
        rotation = worldRotationValue;
    }

    /// <summary>
    /// Sets the world position and the local rotation at once, as the two setters in turn would, with one walk
    /// of the subtree instead of two (physics writes every moving body's pose this way each step).
    /// </summary>
    internal void SetPositionAndLocalRotation(Vector3 worldPosition, Quaternion newLocalRotation)
    {
        localPositionValue = parentValue is null ? worldPosition : parentValue.InverseTransformPoint(worldPosition);
        localRotationValue = Quaternion.Normalize(newLocalRotation);
        MarkDirty();
    }

    public void Translate(Vector3 worldDelta) => position += worldDelta;

    /// <summary>Rotates about the local z axis by the given degrees.</summary>
    public void RotateZ(float degrees) => localRotation = localRotationValue * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

    /// <summary>
    /// Rotates about the world z axis as it shows on screen: positive degrees turn anticlockwise whatever the parents.
    /// Under an odd number of mirroring parents a local turn shows reversed, so the local turn is reversed too.
    /// </summary>
    public void RotateWorldZ(float degrees)
    {
        var axis = parentValue is null ? Vector3.UnitZ : Vector3.Transform(Vector3.UnitZ, Quaternion.Inverse(parentValue.rotation));
        var turn = degrees * PoseMath.MirrorSign(parentValue) * MathF.PI / 180f;
        localRotation = Quaternion.CreateFromAxisAngle(axis, turn) * localRotationValue;
    }

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept, else the local pose.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parentValue)) return;
        for (var p = newParent; p is not null; p = p.parentValue)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("A transform cannot become its own descendant.");

        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        if (worldPositionStays)
        {
            worldPos = position;
            worldRot = rotation;
            worldScale = lossyScale;
        }

        parentValue?.children.RemoveReference(this);
        parentValue = newParent;
        newParent?.children.Add(this);

        if (worldPositionStays)
        {
            if (newParent is null)
            {
                localPositionValue = worldPos;
                localRotationValue = worldRot;
                localScaleValue = worldScale;
            }
            else
            {
                localPositionValue = newParent.InverseTransformPoint(worldPos);
                localRotationValue = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * worldRot);
                var ps = newParent.lossyScale;
                localScaleValue = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            }
        }
        ForceDirty();
        gameObject.Engine.OnParentChanged(gameObject);
    }

    static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>The first direct child with this name; a path "a/b" walks down.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (!c.IsDestroyed && c.gameObject.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parentValue)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    internal T? FindInChildren<T>(bool includeInactive) where T : class
    {
        var go = gameObject;
        if (go.IsDestroyed || (!includeInactive && !go.activeInHierarchy)) return null;
        var own = go.GetComponent<T>();
        if (own is not null) return own;
        foreach (var c in children)
        {
            var found = c.FindInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    internal void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        var go = gameObject;
        if (go.IsDestroyed || (!includeInactive && !go.activeInHierarchy)) return;
        foreach (var c in go.components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
        foreach (var c in children) c.CollectInChildren(results, includeInactive);
    }

    internal void DetachFromParentRaw()
    {
        parentValue?.children.RemoveReference(this);
        parentValue = null;
    }

    void Changed() => MarkDirty();

    void ForceDirty() => MarkDirty();

    // Always walks the whole subtree: a pose written by physics leaves a leaf dirty, and a later move of
    // an ancestor must still change the leaf's stamp.
    void MarkDirty()
    {
        dirty = true;
        ChangeStamp = ++gameObject.engine.transformStamps;
        foreach (var c in children) c.MarkDirty();
    }

    void Refresh()
    {
        if (!dirty) return;
        var local = Matrix4x4.CreateScale(localScaleValue)
                    * Matrix4x4.CreateFromQuaternion(localRotationValue)
                    * Matrix4x4.CreateTranslation(localPositionValue);
        if (parentValue is null)
        {
            world = local;
            worldRotation = localRotationValue;
        }
        else
        {
            world = local * parentValue.localToWorldMatrix;
            worldRotation = Quaternion.Normalize(parentValue.rotation * localRotationValue);
        }
        dirty = false;
    }
}
