using System.Numerics;

namespace Aftermath.Engine;

/// <summary>
/// Position, rotation and scale relative to a parent, and the ordered list of children.
/// Forward is +z, right is +x, up is +y; world values are derived from the parent chain on demand and cached.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> children = new();
    private Transform? parentTransform;
    private Vector3 localPos;
    private Quaternion localRot = Quaternion.Identity;
    private Vector3 localScl = Vector3.One;
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private Quaternion worldRot = Quaternion.Identity;
    private bool worldDirty = true;

    /// <summary>Bumped whenever this transform or one of its parents moves; lets readers cache derived data.</summary>
    public int version { get; private set; }

    /// <summary>Called whenever this transform or one of its parents moves (engine services that index positions listen).</summary>
    internal Action? Moved;

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentTransform is not null) t = t.parentTransform;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Vector3 localPosition
    {
        get => localPos;
        set { localPos = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => localRot;
        set { localRot = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => localScl;
        set { localScl = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => MathQ.ToEuler(localRot);
        set => localRotation = MathQ.Euler(value);
    }

    public Vector3 position
    {
        get { Refresh(); return worldMatrix.Translation; }
        set => localPosition = parentTransform is null ? value : parentTransform.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get { Refresh(); return worldRot; }
        set => localRotation = parentTransform is null ? value : Quaternion.Inverse(parentTransform.rotation) * value;
    }

    /// <summary>
    /// The stretch along each of the object's own turned axes in the world, read off the full world matrix: a child
    /// turned under an unevenly scaled parent takes the stretch of the direction it points in. Exact unless the
    /// parents skew the object (a turn that is not a multiple of 90° under uneven scale); then it is each axis's
    /// stretch along itself, and <see cref="WorldExtents"/> gives a box that holds the skewed shape.
    /// </summary>
    public Vector3 lossyScale
    {
        get { Refresh(); return ScaleAlong(worldMatrix, worldRot); }
    }

    public Matrix4x4 localToWorldMatrix
    {
        get { Refresh(); return worldMatrix; }
    }

    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = MathQ.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    /// <summary>
    /// Half extents, along the object's own turned world axes, of the smallest such box that holds a box of
    /// <paramref name="localHalfExtents"/> in the object's space: the object's scale for plain chains, and a little
    /// more where the parents skew it, so that colliders never come out smaller than what is drawn.
    /// </summary>
    public Vector3 WorldExtents(Vector3 localHalfExtents)
    {
        Refresh();
        var m = worldMatrix;
        var r = Matrix4x4.CreateFromQuaternion(worldRot);
        var h = Vector3.Abs(localHalfExtents);
        Vector3 ax = Row(m, 0) * h.X, ay = Row(m, 1) * h.Y, az = Row(m, 2) * h.Z;
        return new Vector3(Reach(ax, ay, az, Row(r, 0)), Reach(ax, ay, az, Row(r, 1)), Reach(ax, ay, az, Row(r, 2)));
    }

    private static float Reach(Vector3 ax, Vector3 ay, Vector3 az, Vector3 axis)
        => MathF.Abs(Vector3.Dot(ax, axis)) + MathF.Abs(Vector3.Dot(ay, axis)) + MathF.Abs(Vector3.Dot(az, axis));

    /// <summary>Where the object's local axis <paramref name="index"/> (0 x, 1 y, 2 z), scale included, points in the world.</summary>
    internal Vector3 WorldAxis(int index)
    {
        Refresh();
        return Row(worldMatrix, index);
    }

    private static Vector3 Row(in Matrix4x4 m, int index) => index switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13),
        1 => new Vector3(m.M21, m.M22, m.M23),
        _ => new Vector3(m.M31, m.M32, m.M33),
    };

    /// <summary>The stretch of each axis of <paramref name="m"/> along the same axis turned by <paramref name="rotation"/> (signed, so mirrors stay).</summary>
    private static Vector3 ScaleAlong(in Matrix4x4 m, Quaternion rotation)
    {
        var r = Matrix4x4.CreateFromQuaternion(rotation);
        return new Vector3(Vector3.Dot(Row(m, 0), Row(r, 0)), Vector3.Dot(Row(m, 1), Row(r, 1)), Vector3.Dot(Row(m, 2), Row(r, 2)));
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, worldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(rotation));

    /// <summary>Both world values at once: the transforms below are marked moved once, not twice.</summary>
    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        if (parentTransform is null) SetLocalPositionAndRotation(worldPosition, worldRotation);
        else SetLocalPositionAndRotation(parentTransform.InverseTransformPoint(worldPosition), Quaternion.Inverse(parentTransform.rotation) * worldRotation);
    }

    /// <summary>
    /// A copy of a template takes the template's own local values as they are: its rotation is normalized already, and
    /// normalizing it again could move its last bits away from the template's.
    /// </summary>
    internal void SetLocalExactly(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        localPos = position;
        localRot = rotation;
        localScl = scale;
        MarkDirty();
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPos = position;
        localRot = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
        => position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = MathQ.Euler(eulerDegrees);
        if (relativeTo == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathf.Deg2Rad);
        if (relativeTo == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = MathQ.LookRotation(dir, worldUp);
    }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>Re-parents this transform; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (ReferenceEquals(newParent, parentTransform)) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"cannot parent '{name}' under its own descendant '{newParent.name}'");
        Vector3 worldPos = default;
        Quaternion worldRotation = default;
        Matrix4x4 world = default;
        if (worldPositionStays)
        {
            worldPos = position;
            worldRotation = rotation;
            world = localToWorldMatrix;
        }
        parentTransform?.children.Remove(this);
        parentTransform = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            localPos = newParent is null ? worldPos : newParent.InverseTransformPoint(worldPos);
            localRot = newParent is null ? worldRotation : Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * worldRotation);
            // The new local matrix is the world one with the parent's taken off; its scale is read along the new
            // local rotation, so a turned object keeps its world size under an unevenly scaled parent.
            // A parent squashed flat has no inverse: the object then keeps its world scale as its local one.
            if (newParent is null || !Matrix4x4.Invert(newParent.localToWorldMatrix, out var toParent)) localScl = ScaleAlong(world, worldRotation);
            else localScl = ScaleAlong(world * toParent, localRot);
        }
        MarkDirty();
        if (IsAttached) gameObject.World.OnParentChanged(gameObject);
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parentTransform)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public int GetSiblingIndex() => parentTransform?.children.IndexOf(this) ?? (IsAttached ? gameObject.World.RootIndexOf(gameObject) : 0);

    public void SetSiblingIndex(int index)
    {
        if (parentTransform is null) return;
        var list = parentTransform.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a slash-separated path of child names ("Arm/Magnet").</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.children)
                if (child.name == part) { next = child; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    internal void RemoveChildForDestroy(Transform child) => children.Remove(child);

    internal void ClearParentForDestroy() => parentTransform = null;

    private void MarkDirty()
    {
        worldDirty = true;
        version++;
        Moved?.Invoke();
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    /// <summary>
    /// Scale, then turn, then move: the product CreateScale * CreateFromQuaternion * CreateTranslation, written out.
    /// Each row of the turn is scaled by its axis and the position is the last row; every other term of the two
    /// products is a zero, so the result is the same to the bit (adding zero gives the products' zeros, which are never
    /// negative) without the products, which were most of working out a moved object's place.
    /// </summary>
    internal static Matrix4x4 LocalMatrix(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // Infinite or undefined inputs spread through the products' zero terms; they keep the products.
        if (!float.IsFinite(position.X + position.Y + position.Z + scale.X + scale.Y + scale.Z + rotation.X + rotation.Y + rotation.Z + rotation.W))
            return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        m.M11 = m.M11 * scale.X + 0f; m.M12 = m.M12 * scale.X + 0f; m.M13 = m.M13 * scale.X + 0f;
        m.M21 = m.M21 * scale.Y + 0f; m.M22 = m.M22 * scale.Y + 0f; m.M23 = m.M23 * scale.Y + 0f;
        m.M31 = m.M31 * scale.Z + 0f; m.M32 = m.M32 * scale.Z + 0f; m.M33 = m.M33 * scale.Z + 0f;
        m.M41 = position.X + 0f; m.M42 = position.Y + 0f; m.M43 = position.Z + 0f;
        return m;
    }

    private void Refresh()
    {
        if (!worldDirty) return;
        var local = LocalMatrix(localPos, localRot, localScl);
        if (parentTransform is null)
        {
            worldMatrix = local;
            worldRot = localRot;
        }
        else
        {
            worldMatrix = local * parentTransform.localToWorldMatrix;
            worldRot = Quaternion.Normalize(parentTransform.rotation * localRot);
        }
        worldDirty = false;
    }
}
