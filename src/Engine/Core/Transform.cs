/*
 * Stores the pose in local terms and derives the world matrix and rotation on demand. A pose
 * change ends in MarkDirty, which flags this transform and its whole subtree, bumps Version and
 * tells the Listener; the next world read calls Recompute, which first brings the parent up to
 * date. World setters convert their value through the parent, so the local fields remain the
 * source of truth. SetParent moves the transform between a parent's ChildList and its scene's root
 * list.
 */
using System.Numerics;

namespace Tumbletrail.Engine;

/// <summary>
/// Position, rotation and scale in a parent chain. Rotations follow the usual convention: forward is local +z,
/// right +x, up +y; Euler angles apply z, then x, then y about the world axes.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    internal readonly List<Transform> ChildList = [];
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// Starts true so the first world read computes the cache; the two cached fields above count
    /// only while this is false.
    /// </summary>
    private bool _worldDirty = true;

    /// <summary>Bumped whenever this transform's world pose may have changed (its own or an ancestor's change).</summary>
    public int Version { get; private set; }

    /// <summary>A system mirroring this transform elsewhere (physics bodies), told whenever <see cref="Version"/> bumps.</summary>
    internal ITransformListener? Listener;

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => ChildList.Count;
    public Transform GetChild(int index) => ChildList[index];
    public IReadOnlyList<Transform> Children => ChildList;

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // Walks up from the new parent before anything changes; a cycle would make Root and the
        // recursive world reads run forever.
        for (Transform? p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("cannot parent a transform under itself");

        // World values must be read while the old parent is still linked, since they derive from
        // it.
        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;

        GameObject go = GameObject;
        // An object taken off its parent stays in its hierarchy's scene (a child of a persistent object stays persistent).
        Scene formerScene = go.Scene;
        // A parented object is held by its parent's ChildList, a root by its scene's root list, so
        // it leaves whichever one holds it now.
        if (_parent != null) _parent.ChildList.Remove(this);
        else go.RootScene.RemoveRoot(go);

        _parent = parent;
        if (parent != null) parent.ChildList.Add(this);
        else
        {
            // Falls back to the scene for new objects when the former one is null or no longer
            // loaded.
            go.RootScene = formerScene is { IsLoaded: true } ? formerScene : EngineRuntime.Require().Scenes.SceneForNewObjects;
            go.RootScene.AddRoot(go);
        }

        if (worldPositionStays)
        {
            // These setters convert through _parent, so they must run after it has been switched.
            Position = worldPos;
            Rotation = worldRot;
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            // Divides out the new parent's scale per axis: world scale 6 under a parent of 2 gives
            // local 3. An axis where the parent's scale is 0 gets 0 instead of infinity or NaN.
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        // Needed even after the setters above: the scale was written straight to its field, and
        // without worldPositionStays nothing has been flagged yet.
        MarkDirty();

        bool parentActive = parent?.GameObject.ActiveInHierarchy ?? true;
        // Active state depends on the ancestors, so it is worked out again under the new parent; a
        // root counts as having an active one.
        go.UpdateActiveInHierarchy(parentActive && go.ActiveSelf);
        ParentChanged?.Invoke(this);
    }

    /// <summary>
    /// Raised last in SetParent, once links, pose and active state are settled. Re-assigning the
    /// same parent raises nothing.
    /// </summary>
    internal event Action<Transform>? ParentChanged;

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    /// <summary>
    /// Only cuts the link: unlike SetParent it adds no scene root, marks nothing dirty and raises
    /// no event.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        _parent?.ChildList.Remove(this);
        _parent = null;
    }

    /// <summary>
    /// Roots have no ChildList to look in, so their index comes from the scene's root list.
    /// </summary>
    public int GetSiblingIndex() => _parent?.ChildList.IndexOf(this) ?? GameObject.RootScene.RootIndex(GameObject);

    public void SetSiblingIndex(int index)
    {
        // Roots are left where they are; only children can be reordered here.
        if (_parent == null) return;
        List<Transform> list = _parent.ChildList;
        list.Remove(this);
        // The clamp uses the count after removal, so int.MaxValue in a list of 4 becomes index 3,
        // the end.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by name or by a "child/grandchild" path, inactive ones included.</summary>
    public Transform? Find(string path)
    {
        Transform current = this;
        foreach (string part in path.Split('/'))
        {
            Transform? next = null;
            // Looks at direct children only and takes the first match. There is no backtracking:
            // with two children named "a", "a/b" searches just the first.
            foreach (Transform c in current.ChildList)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of the whole subtree by name.</summary>
    public Transform? FindDeep(string name)
    {
        // A child's whole subtree is searched before its next sibling; this transform itself is
        // not tested.
        foreach (Transform c in ChildList)
        {
            if (c.GameObject.Name == name) return c;
            Transform? hit = c.FindDeep(name);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>
    /// Evaluated lazily, parents before children. Adding or removing children during the walk makes
    /// the list enumerator throw.
    /// </summary>
    public IEnumerable<Transform> SelfAndDescendants()
    {
        yield return this;
        foreach (Transform c in ChildList)
            foreach (Transform d in c.SelfAndDescendants())
                yield return d;
    }

    /// <summary>
    /// Also true when other is this transform itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    // ---- local pose ----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Quat.ToEuler(_localRotation);
        set => LocalRotation = Quat.Euler(value);
    }

    /// <summary>
    /// Writes both fields before a single MarkDirty, so the subtree is walked and listeners are
    /// told once instead of twice.
    /// </summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    // ---- world pose ----

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_worldDirty) Recompute();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out Matrix4x4 inv);
            return inv;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set
        {
            if (_parent == null) _localPosition = value;
            else
            {
                // Takes the world point into the parent's space. Under an unrotated parent at x =
                // 10 with scale 2, world x = 14 becomes local x = 2.
                Matrix4x4.Invert(_parent.LocalToWorldMatrix, out Matrix4x4 inv);
                _localPosition = Vector3.Transform(value, inv);
            }
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (_worldDirty) Recompute();
            return _worldRotation;
        }
        set
        {
            value = Quaternion.Normalize(value);
            // World rotation is parent * local, so the local part is the parent's inverse times
            // the world value.
            _localRotation = _parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
            MarkDirty();
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 EulerAngles
    {
        get => Quat.ToEuler(Rotation);
        set => Rotation = Quat.Euler(value);
    }

    /// <summary>World scale, ignoring any shear from rotated parents.</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Quat.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        // Measured from the fixed world axis, so the previous rotation is replaced, not added to.
        // Up does the same.
        set => Rotation = Quat.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Quat.FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>
    /// Points take scale, rotation and translation; directions take rotation only and keep their
    /// length; vectors take rotation and scale but no translation.
    /// </summary>
    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorldMatrix);

    /// <summary>
    /// Self turns the delta by the world rotation but does not scale it, so a length of 1 moves 1
    /// world unit.
    /// </summary>
    public void Translate(Vector3 delta, Space relativeTo = Space.Self) =>
        Position += relativeTo == Space.Self ? TransformDirection(delta) : delta;

    public void Rotate(Vector3 eulerAngles, Space relativeTo = Space.Self) => ApplyRotation(Quat.Euler(eulerAngles), relativeTo);

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float angleDegrees, Space relativeTo = Space.Self) =>
        ApplyRotation(Quat.AngleAxis(angleDegrees, axis), relativeTo);

    private void ApplyRotation(Quaternion q, Space relativeTo)
    {
        // The right-hand quaternion applies first, so multiplying on the right turns about the own
        // axes and on the left about the world axes.
        if (relativeTo == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angleDegrees)
    {
        Quaternion q = Quat.AngleAxis(angleDegrees, axis);
        // Swings the offset from the point, then turns the object by the same angle: from (1,0,0),
        // 180 degrees about y through the origin leads to (-1,0,0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        Vector3 dir = worldPosition - Position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation is kept.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Quat.LookRotation(dir, worldUp);
    }

    /// <summary>
    /// Does not stop at an already dirty transform, because Version and the Listener must register
    /// each change. The flag is set before the Listener runs, so a pose read from there is
    /// recomputed.
    /// </summary>
    private void MarkDirty()
    {
        _worldDirty = true;
        Version++;
        Listener?.TransformChanged(this);
        for (int i = 0; i < ChildList.Count; i++) ChildList[i].MarkDirty();
    }

    private void Recompute()
    {
        // System.Numerics matrices apply left to right: scale, then rotate, then translate.
        Matrix4x4 local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Reading the parent's matrix recomputes it first if dirty, on up the chain. The
            // parent stands on the right here but on the left in the quaternion product, as the
            // two types compose in opposite orders.
            _localToWorld = local * _parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _worldDirty = false;
    }
}

/// <summary>Told when a watched transform's world pose may have changed, so mirrors need not poll every transform.</summary>
internal interface ITransformListener
{
    /// <summary>
    /// Runs inside the change itself and can come several times for one: SetParent with
    /// worldPositionStays calls it three times, the first two before the new scale is set.
    /// </summary>
    void TransformChanged(Transform transform);
}
