/*
 * Keeps the parent-child tree and each node's local pose, and derives world matrices and rotations
 * from them on demand. Setters reject non-finite input, store local values and call MarkDirty,
 * which flags the node and its descendants; a world getter then calls Refresh, which first brings
 * the ancestors up to date. World setters convert into the parent's space, so only local values
 * are stored as truth. SetParent also keeps the scene's root list in step with the tree, so links
 * should be changed through it and not by editing the lists.
 */
using Tevo.Engine.Loop;

namespace Tevo.Engine.Scene;

/// <summary>Position, rotation and scale of an object relative to its parent. World values are cached
/// and recomputed only after a change above or at this node.</summary>
public sealed class Transform : Component
{
    internal Transform? parentRef;
    internal readonly List<Transform> children = new(0);
    Vector3 localPos;
    Quaternion localRot = Quaternion.Identity;
    Vector3 localScl = Vector3.One;
    Matrix world = Matrix.Identity;
    Matrix worldInverse = Matrix.Identity;
    Quaternion worldRot = Quaternion.Identity;
    bool dirty = true;
    /// <summary>
    /// Separate from dirty, so the matrix is inverted only when something asks for the inverse.
    /// </summary>
    bool inverseDirty = true;

    /// <summary>Set by every change; the user clears it.</summary>
    public bool hasChanged { get; set; } = true;

    public Transform? parent
    {
        get => parentRef;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentRef != null) t = t.parentRef;
            return t;
        }
    }

    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];

    /// <summary>
    /// For a root, this is the place in its scene's root list; a root without a scene gives 0.
    /// </summary>
    public int GetSiblingIndex() => parentRef != null ? parentRef.children.IndexOf(this) : (gameObject.scene?.roots.IndexOf(gameObject) ?? 0);

    public void SetSiblingIndex(int index)
    {
        var list = parentRef?.children;
        if (list == null) return;
        list.Remove(this);
        // The count is read after the removal, so the largest index means the end. In [A, B, C],
        // moving A to int.MaxValue clamps to 2 and gives [B, C, A].
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Counts a transform as a child of itself; SetParent relies on this to refuse self-parenting.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parentRef)
            if (t == other) return true;
        return false;
    }

    /// <summary>A descendant by relative path "A/B/C"; switched-off ones included.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t.children)
                if (c.gameObject.name == part && !c.destroyed) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public Vector3 localPosition
    {
        get => localPos;
        set { if (!Valid(value)) return; localPos = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => localRot;
        set { if (!Valid(value)) return; localRot = Normalised(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => localScl;
        set { if (!Valid(value)) return; localScl = value; MarkDirty(); }
    }

    public Vector3 position
    {
        get { Refresh(); return world.Translation; }
        set
        {
            if (!Valid(value)) return;
            // The parent's inverse matrix undoes its scale, rotation and offset. Under an
            // unrotated parent at x = 10 with scale 2, world x = 14 is stored as local x = 2.
            localPos = parentRef == null ? value : parentRef.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return worldRot; }
        set
        {
            if (!Valid(value)) return;
            value = Normalised(value);
            // Removes the parent's turn from the world rotation: with the parent at 90 degrees
            // about z, a world angle of 120 is stored as 30.
            localRot = parentRef == null ? value : Quaternion.Inverse(parentRef.rotation) * value;
            MarkDirty();
        }
    }

    /// <summary>Rotation about the depth axis in degrees, 0 to 360.</summary>
    public float eulerZ
    {
        get => ZAngle(rotation);
        set => rotation = FromZ(value);
    }

    public float localEulerZ
    {
        get => ZAngle(localRot);
        set => localRotation = FromZ(value);
    }

    public Vector3 eulerAngles
    {
        get => ToEuler(rotation);
        set => rotation = FromEuler(value);
    }

    public Vector3 localEulerAngles
    {
        get => ToEuler(localRot);
        set => localRotation = FromEuler(value);
    }

    /// <summary>The world scale, ignoring skew from rotated parents.</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = localScl;
            // Multiplies per axis up the chain, so a scale of 3 under a parent of 2 gives 6.
            for (var p = parentRef; p != null; p = p.parentRef) s *= p.localScl;
            return s;
        }
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    /// <summary>Into the screen: the cameras look along +z.</summary>
    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);

    public Matrix localToWorldMatrix { get { Refresh(); return world; } }

    public Matrix worldToLocalMatrix
    {
        get
        {
            Refresh();
            if (inverseDirty) { worldInverse = Matrix.Invert(world); inverseDirty = false; }
            return worldInverse;
        }
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    /// <summary>
    /// Uses rotation only, so the length is kept. TransformVector also applies scale, and
    /// TransformPoint applies scale and position.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        position = p;
        rotation = r;
    }

    public void SetLocalPositionAndRotation(Vector3 p, Quaternion r)
    {
        // Both values are checked before either is stored, so a bad one leaves the whole pose
        // unchanged.
        if (!Valid(p) || !Valid(r)) return;
        localPos = p;
        localRot = Normalised(r);
        MarkDirty();
    }

    /// <summary>
    /// A local delta is turned by the rotation but not scaled, so a step of 1 moves 1 world unit
    /// even on a scaled object.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false) =>
        position = worldSpace ? position + delta : position + TransformDirection(delta);

    public void Rotate(float zDegrees) => localRotation = localRot * FromZ(zDegrees);

    /// <summary>Moves under a new parent. With <paramref name="worldPositionStays"/> the world pose is kept,
    /// otherwise the local values are kept as they are.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentRef) return;
        // A cycle would make the upward walks in root and IsChildOf run forever.
        if (newParent != null && newParent.IsChildOf(this))
        {
            Log.Warning($"Cannot parent '{gameObject.name}' under its own descendant '{newParent.gameObject.name}'", this);
            return;
        }
        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        // Read before the links change, because these getters work through the old parent.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        var go = gameObject;
        // A node sits either in its parent's children or in its scene's roots, so it leaves one
        // list before joining the other.
        if (parentRef != null) parentRef.children.Remove(this);
        else go.sceneRef?.roots.Remove(go);

        parentRef = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            Runtime.MoveToScene(go, newParent.gameObject.sceneRef, newParent.gameObject.isTemplate);
        }
        else
        {
            // Templates belong to no scene, so a detached one joins no root list. Other objects
            // stay in their scene, or get one if they have none.
            var s = go.isTemplate ? null : (go.sceneRef ?? Runtime.SceneForNewObjects());
            Runtime.MoveToScene(go, s, go.isTemplate);
            s?.roots.Add(go);
        }

        if (worldPositionStays)
        {
            var parentScale = newParent?.lossyScale ?? Vector3.One;
            // Divides the parent's scale out per axis: a world scale of 6 under a parent of 2
            // becomes 3 locally. Skew from rotated parents is not accounted for.
            localScl = new Vector3(Div(ws.X, parentScale.X), Div(ws.Y, parentScale.Y), Div(ws.Z, parentScale.Z));
            localRot = newParent == null ? wr : Normalised(Quaternion.Inverse(newParent.rotation) * wr);
            MarkDirty();
            localPos = newParent == null ? wp : newParent.InverseTransformPoint(wp);
        }
        MarkDirty();
        // Comes last, so whatever it triggers sees the new parent, scene and pose.
        Runtime.RefreshActive(go);
    }

    /// <summary>Puts the transform back to position 0, no rotation and scale 1 relative to its parent.</summary>
    public void ResetLocal()
    {
        localPos = Vector3.Zero;
        localRot = Quaternion.Identity;
        localScl = Vector3.One;
        MarkDirty();
    }

    internal void CopyLocalFrom(Transform other)
    {
        localPos = other.localPos;
        localRot = other.localRot;
        localScl = other.localScl;
        MarkDirty();
    }

    /// <summary>
    /// An axis that the parent flattens to 0 keeps the world scale, which avoids an infinite or NaN
    /// local scale.
    /// </summary>
    static float Div(float a, float b) => b == 0 ? a : a / b;

    void MarkDirty()
    {
        hasChanged = true;
        // A node that is already dirty still passes the change down, because a descendant's
        // hasChanged may have been cleared since the last change and has to be set again.
        if (dirty) { MarkChildren(); return; }
        dirty = true;
        inverseDirty = true;
        MarkChildren();
    }

    void MarkChildren()
    {
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            c.hasChanged = true;
            if (!c.dirty) { c.dirty = true; c.inverseDirty = true; }
            c.MarkChildren();
        }
    }

    /// <summary>
    /// Recomputes the world values from the local ones. Reading the parent's matrix and rotation
    /// refreshes it first, so a dirty chain is resolved from the top down.
    /// </summary>
    void Refresh()
    {
        if (!dirty) return;
        // Row vectors apply the left factor first: scale, then rotation, then translation. With
        // scale 2, no rotation and position x = 5, the point x = 1 becomes 2 and then 7.
        var local = Matrix.CreateScale(localScl) * Matrix.CreateFromQuaternion(localRot) * Matrix.CreateTranslation(localPos);
        if (parentRef != null)
        {
            world = local * parentRef.localToWorldMatrix;
            // Normalised at each level so that rounding errors do not build up down a deep chain.
            worldRot = Normalised(parentRef.rotation * localRot);
        }
        else
        {
            world = local;
            worldRot = localRot;
        }
        dirty = false;
        inverseDirty = true;
    }

    /// <summary>
    /// Rejecting NaN and infinity here keeps one bad value from spreading through the world
    /// matrices of the descendants.
    /// </summary>
    bool Valid(Vector3 v)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)) return true;
        Log.Warning($"Ignored a non-finite value {v} on '{owner?.name}'", this);
        return false;
    }

    bool Valid(Quaternion q)
    {
        if (float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W)) return true;
        Log.Warning($"Ignored a non-finite rotation on '{owner?.name}'", this);
        return false;
    }

    static Quaternion Normalised(Quaternion q)
    {
        float l = q.LengthSquared();
        // A quaternion of nearly zero length has no direction to normalise, and dividing by its
        // length would give non-finite values, so it counts as no rotation.
        if (l < 1e-12f) return Quaternion.Identity;
        if (MathF.Abs(l - 1f) < 1e-6f) return q;
        return Quaternion.Normalize(q);
    }

    public static Quaternion FromZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathHelper.ToRadians(degrees));

    public static float ZAngle(Quaternion q)
    {
        // Angle of the rotated x axis in the xy plane: right for pure z rotations, sensible for others.
        var r = Vector3.Transform(Vector3.UnitX, q);
        float a = MathHelper.ToDegrees(MathF.Atan2(r.Y, r.X));
        // Atan2 gives -180 to 180, so -90 becomes 270. A tiny negative angle can round up to
        // exactly 360 here, which the next test turns into 0.
        if (a < 0) a += 360f;
        if (a >= 360f) a -= 360f;
        return a;
    }

    /// <summary>Euler angles in degrees applied z first, then x, then y.</summary>
    public static Quaternion FromEuler(Vector3 deg)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathHelper.ToRadians(deg.X));
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathHelper.ToRadians(deg.Y));
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathHelper.ToRadians(deg.Z));
        // The right-hand factor acts first, which gives the order z, x, y. ToEuler reads its
        // matrix on the same assumption, so the two must change together.
        return qy * qx * qz;
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        var m = Matrix.CreateFromQuaternion(q);
        // Row-vector matrix: rows are the rotated axes.
        float sx = -m.M32;
        // Rounding can push the value slightly past 1, where Asin would return NaN.
        sx = Math.Clamp(sx, -1f, 1f);
        float x = MathF.Asin(sx);
        float y, z;
        // Near x = 90 or -90 degrees, y and z turn about the same axis and cannot be told apart.
        // The other branch puts the combined turn into y and sets z to 0: x = 90, y = 50, z = 20
        // comes back as 90, 30, 0, the same rotation.
        if (MathF.Abs(sx) < 0.9999f)
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0;
        }
        return new Vector3(Wrap(MathHelper.ToDegrees(x)), Wrap(MathHelper.ToDegrees(y)), Wrap(MathHelper.ToDegrees(z)));
    }

    static float Wrap(float a)
    {
        // The remainder keeps the sign of its input, so -30 stays -30 and becomes 330 below.
        a %= 360f;
        if (a < 0) a += 360f;
        return a;
    }
}
