/*
 * Places a game object in the object tree and works out its world placement only when asked. Local
 * position, rotation and scale are the stored values; the world matrix and world rotation are a
 * cache over them. Local writes and re-parenting call MarkDirty, which flags the transform and its
 * subtree, and the next read runs UpdateWorld, which brings the ancestors up to date first.
 * World-space setters convert their value to local values through the parent. SetParent keeps both
 * ends of a link in step: parentRef with the parent's children list, or sceneRecord with the
 * scene's root list.
 */
using System.Collections;
using System.Numerics;

namespace Nightward.Engine;

/// <summary>
/// Position, rotation and scale, and the place in the hierarchy. Left-handed: +X right, +Y up, +Z forward.
/// Matrices follow System.Numerics (row vectors: world = local * parentWorld).
/// </summary>
public sealed class Transform : Component, IEnumerable<Transform>
{
    internal Transform? parentRef;
    internal readonly List<Transform> children = new();

    private Vector3 localPos;
    /// <summary>
    /// Kept at unit length: each write either normalizes the value or copies another transform's
    /// localRot.
    /// </summary>
    private Quaternion localRot = Quaternion.Identity;
    private Vector3 localScl = Vector3.One;

    /// <summary>
    /// True while worldMatrix and worldRot are stale. A clean transform has only clean ancestors,
    /// and MarkDirty's early return relies on that.
    /// </summary>
    private bool worldDirty = true;
    // Raised each time the world matrix may have changed: readers that kept an older count know nothing moved.
    internal int worldVersion;
    // The physics world holding colliders on this transform (how many), told when it moves; queued there till its sync.
    internal PhysicsWorld? physicsWatch;
    internal int physicsColliders;
    internal bool physicsQueued;
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private Quaternion worldRot = Quaternion.Identity;

    internal Transform()
    {
    }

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
            while (t.parentRef != null)
                t = t.parentRef;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index)
    {
        // The cast turns a negative index into a huge number (-1 becomes 4294967295), so one
        // comparison rejects both ends.
        if ((uint)index >= (uint)children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, "child index out of range on " + name);
        return children[index];
    }

    /// <summary>A descendant by relative path "B/C" (inactive children included); "" is this transform.</summary>
    public Transform? Find(string relativePath) => relativePath == null ? null : Find(relativePath, 0);

    /// <summary>As <see cref="Find(string)"/> for the part of <paramref name="relativePath"/> from <paramref name="start"/> on.</summary>
    internal Transform? Find(string relativePath, int start)
    {
        // For "B/C" the first pass covers "B" and the second starts at 2 and covers "C". Empty
        // segments are skipped, so "B//C" and "B/" work as "B/C" and "B". Using <= lets an empty
        // remainder run one pass and return the transform reached so far.
        var t = this;
        while (start <= relativePath.Length)
        {
            int slash = relativePath.IndexOf('/', start);
            int end = slash < 0 ? relativePath.Length : slash;
            int len = end - start;
            if (len > 0)
            {
                Transform? next = null;
                for (int i = 0; i < t.children.Count; i++)
                {
                    var c = t.children[i];
                    var n = c.gameObjectRef.name;
                    // Compares in place, case-sensitively, without cutting a substring. The first
                    // child of that name is taken for good: if two children are called B and only
                    // the second holds C, "B/C" gives null.
                    if (n.Length == len && string.CompareOrdinal(n, 0, relativePath, start, len) == 0)
                    {
                        next = c;
                        break;
                    }
                }
                if (next == null)
                    return null;
                t = next;
            }
            if (slash < 0)
                break;
            start = slash + 1;
        }
        return t;
    }

    /// <summary>Children in order (by index, so deferred destroys during the walk are safe).</summary>
    public ChildEnumerator GetEnumerator() => new(this);

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// Reads the owner's live list. Unlinking the current child mid-walk moves the next one into
    /// its slot, so it is passed over: with A, B, C, removing A at index 0 makes C the next result.
    /// </summary>
    public struct ChildEnumerator : IEnumerator<Transform>
    {
        private readonly Transform owner;
        private int index;

        internal ChildEnumerator(Transform owner)
        {
            this.owner = owner;
            index = -1;
        }

        public Transform Current => owner.children[index];

        object IEnumerator.Current => Current;

        public bool MoveNext() => ++index < owner.children.Count;

        public void Reset() => index = -1;

        public void Dispose()
        {
        }
    }

    /// <summary>Makes every child a root of this object's scene, keeping world placement.</summary>
    public void DetachChildren()
    {
        // Runs backwards because SetParent removes each child from this same list, and removal at
        // the end leaves the lower indexes valid. The children therefore join the scene's roots
        // last one first.
        for (int i = children.Count - 1; i >= 0; i--)
            children[i].SetParent(null, true);
    }

    public bool IsChildOf(Transform other)
    {
        if (other is null)
            return false;
        // The walk begins at this transform, so it counts as a child of itself. SetParent depends
        // on that to refuse making a transform its own parent.
        for (var t = this; t != null; t = t.parentRef)
        {
            if (ReferenceEquals(t, other))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Picks the list that holds this transform's order: the parent's children, or through roots
    /// the scene's root objects. Both are null for a parentless object that is in no scene, and
    /// GetSiblingIndex then answers 0.
    /// </summary>
    private List<Transform>? SiblingList(out List<GameObject>? roots)
    {
        roots = null;
        if (parentRef != null)
            return parentRef.children;
        roots = gameObjectRef.sceneRecord?.roots;
        return null;
    }

    public int GetSiblingIndex()
    {
        var list = SiblingList(out var roots);
        if (list != null)
            return list.IndexOf(this);
        return roots != null ? roots.IndexOf(gameObjectRef) : 0;
    }

    public void SetSiblingIndex(int index)
    {
        var list = SiblingList(out var roots);
        if (list != null)
            Move(list, this, index);
        else if (roots != null)
            Move(roots, gameObjectRef, index);
    }

    private static void Move<T>(List<T> list, T item, int index)
    {
        int at = list.IndexOf(item);
        if (at < 0)
            return;
        // The index is the final position, counted after removal. Moving A to 2 in A, B, C, D
        // leaves B, C, D and then gives B, C, A, D. Clamping sends negative values to the front
        // and int.MaxValue to the end.
        list.RemoveAt(at);
        index = Math.Clamp(index, 0, list.Count);
        list.Insert(index, item);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// Re-parents. With <paramref name="worldPositionStays"/> the world placement is kept, otherwise the
    /// local values are kept. A null parent makes this a root of the scene it was in.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (destroyed)
            return;
        // A destroyed parent is treated as null, so the transform becomes a root instead of
        // hanging below a dead object.
        if (newParent is not null && newParent.destroyed)
            newParent = null;
        if (ReferenceEquals(newParent, parentRef))
            return;
        if (newParent != null && newParent.IsChildOf(this))
        {
            Log.Error("Cannot make " + name + " a child of its own descendant " + newParent.name);
            return;
        }

        // World values must be read before the link changes, since they are computed through the
        // old parent.
        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRotation = default;
        if (worldPositionStays)
        {
            worldPos = position;
            worldRotation = rotation;
            worldScale = lossyScale;
        }

        var go = gameObjectRef;
        // Read before sceneRecord is cleared below, so that an object without a new parent can
        // return to its scene.
        var oldScene = go.scene;
        var engine = go.engine;
        EngineHost.HierarchyChanged(engine);
        if (parentRef != null)
        {
            // The other parent may belong to another engine, which then has to be told as well;
            // the reference check avoids telling the same one twice.
            if (!ReferenceEquals(parentRef.gameObjectRef.engine, engine))
                EngineHost.HierarchyChanged(parentRef.gameObjectRef.engine);
            parentRef.children.Remove(this);
            parentRef = null;
        }
        else if (go.sceneRecord != null)
        {
            go.sceneRecord.roots.Remove(go);
            go.sceneRecord = null;
        }

        if (newParent != null)
        {
            if (!ReferenceEquals(newParent.gameObjectRef.engine, engine))
                EngineHost.HierarchyChanged(newParent.gameObjectRef.engine);
            parentRef = newParent;
            newParent.children.Add(this);
        }
        else if (engine != null)
        {
            var record = oldScene.IsValid() ? engine.RecordOf(oldScene) : null;
            // Without a scene to return to, an object joins the active scene, except templates and
            // objects still being built, which stay out of the root lists.
            if (record == null && !go.isTemplate && !go.building)
                record = engine.ActiveSceneRecord;
            if (record != null)
            {
                go.sceneRecord = record;
                record.roots.Add(go);
            }
        }

        if (worldPositionStays)
        {
            MarkDirty();
            var parentRot = parentRef != null ? parentRef.rotation : Quaternion.Identity;
            // World rotation is parent * local, so the inverse of the parent's rotation on the
            // left leaves the local part. Position and scale are likewise solved against the new
            // parent: world scale 2 under a parent of scale 4 gives local scale 0.5.
            localRot = Quaternion.Normalize(Quaternion.Inverse(parentRot) * worldRotation);
            localPos = parentRef != null ? parentRef.InverseTransformPoint(worldPos) : worldPos;
            var ps = parentRef != null ? parentRef.lossyScale : Vector3.One;
            localScl = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        // When the local values are kept, this is the call that invalidates the cached world
        // placement.
        MarkDirty();
        go.RefreshActive();
    }

    /// <summary>
    /// A parent axis scaled to zero can't be divided out, so the world value is then stored as the
    /// local one.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Unlinks from the parent (or scene) when the object is destroyed.</summary>
    internal void DetachForDestroy()
    {
        // The parent's engine is reached through parentRef, so it has to be told before the link
        // is cleared.
        if (parentRef != null)
        {
            EngineHost.HierarchyChanged(gameObjectRef.engine);
            EngineHost.HierarchyChanged(parentRef.gameObjectRef.engine);
            parentRef.children.Remove(this);
            parentRef = null;
        }
    }

    /// <summary>Links a freshly built child without any lifecycle (used while cloning and loading).</summary>
    internal void AttachChildRaw(Transform child)
    {
        // Expects a child that is linked nowhere yet: no old parent's list or scene root list is
        // updated, and the child's local values are kept as they are.
        EngineHost.HierarchyChanged(gameObjectRef.engine);
        EngineHost.HierarchyChanged(child.gameObjectRef.engine);
        child.parentRef = this;
        children.Add(child);
        child.MarkDirty();
    }

    internal void MarkDirty()
    {
        // A transform only becomes clean after its parent, so below a dirty one everything is dirty already.
        if (worldDirty)
            return;
        // Set before the walk down, so repeated writes are cheap: three writes to localPosition
        // with no world read between them visit the subtree once and raise worldVersion once.
        worldDirty = true;
        worldVersion++;
        if (physicsWatch is not null && !physicsQueued)
            physicsWatch.TransformMoved(this);
        var engine = gameObjectRef?.engine;
        if (engine != null)
            engine.transformStamp++;
        for (int i = 0; i < children.Count; i++)
            children[i].MarkDirty();
    }

    private void UpdateWorld()
    {
        if (!worldDirty)
            return;
        // With row vectors the leftmost factor applies first: scale, then rotation, then
        // translation. At scale 2 and position (10, 0, 0), the local point (1, 0, 0) becomes 2 and
        // then 12 on X.
        var local = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
        if (parentRef != null)
        {
            // Reading the parent's matrix updates the parent first, up to the nearest clean
            // ancestor, so this transform never turns clean under a dirty one. Rotation is carried
            // as its own quaternion because scale and shear in the matrix would distort one
            // extracted from it.
            worldMatrix = local * parentRef.localToWorldMatrix;
            worldRot = Quaternion.Normalize(parentRef.rotation * localRot);
        }
        else
        {
            worldMatrix = local;
            worldRot = localRot;
        }
        worldDirty = false;
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            UpdateWorld();
            return worldMatrix;
        }
    }

    /// <summary>
    /// Inverted anew at each read. A matrix with no inverse, such as one with a zero scale, yields
    /// identity, so InverseTransformPoint then returns its input unchanged.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 localPosition
    {
        get => localPos;
        set
        {
            localPos = value;
            MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get => localRot;
        set
        {
            localRot = SafeNormalize(value);
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => localScl;
        set
        {
            localScl = value;
            MarkDirty();
        }
    }

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set
        {
            // Only the parent's matrix is involved, so this transform's own rotation and scale
            // don't affect the result.
            localPos = parentRef != null ? parentRef.InverseTransformPoint(value) : value;
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get
        {
            UpdateWorld();
            return worldRot;
        }
        set
        {
            var q = SafeNormalize(value);
            localRot = parentRef != null ? Quaternion.Normalize(Quaternion.Inverse(parentRef.rotation) * q) : q;
            MarkDirty();
        }
    }

    public Vector3 eulerAngles
    {
        get => QuaternionExt.ToEuler(rotation);
        set => rotation = QuaternionExt.Euler(value);
    }

    public Vector3 localEulerAngles
    {
        get => QuaternionExt.ToEuler(localRot);
        set => localRotation = QuaternionExt.Euler(value);
    }

    /// <summary>Approximate world scale (exact without rotated non-uniform parents).</summary>
    public Vector3 lossyScale => parentRef != null ? parentRef.lossyScale * localScl : localScl;

    /// <summary>
    /// How long each of the object's own axes is in the world: exact under rotated, non-uniformly scaled parents,
    /// where <see cref="lossyScale"/> scales the wrong axes (a pipe turned on its side in a stretched parent).
    /// Shapes built along the object's axes use this; signs are dropped.
    /// </summary>
    public Vector3 axisScale
    {
        get
        {
            // Each of the first three rows is where one local unit axis ends up in the world. For
            // a child turned 90 degrees about Z in a parent scaled (2, 1, 1), this gives (1, 2, 1)
            // while lossyScale gives (2, 1, 1).
            var m = localToWorldMatrix;
            return new Vector3(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(),
                new Vector3(m.M31, m.M32, m.M33).Length());
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = QuaternionExt.LookRotation(value, Vector3.UnitY);
    }

    /// <summary>
    /// The setters of right and up build the rotation from the fixed world axis, not from the
    /// current rotation, so any earlier roll about the new direction is lost.
    /// </summary>
    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = QuaternionExt.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = QuaternionExt.FromToRotation(Vector3.UnitY, value);
    }

    public void LookAt(Vector3 worldPoint, Vector3? worldUp = null)
    {
        var dir = worldPoint - position;
        // A target within a millionth of a unit gives no usable direction, so the rotation is left
        // alone.
        if (dir.LengthSquared() < 1e-12f)
            return;
        rotation = QuaternionExt.LookRotation(dir, worldUp ?? Vector3.UnitY);
    }

    public void LookAt(Transform target, Vector3? worldUp = null)
    {
        if (target != null)
            LookAt(target.position, worldUp);
    }

    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = QuaternionExt.Euler(eulerDegrees);
        // The right-hand factor applies first. localRot * q therefore turns about the object's own
        // axes, while q * rotation turns about the world axes.
        if (relativeTo == Space.Self)
            localRotation = localRot * q;
        else
            rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void RotateAround(Vector3 point, Vector3 axis, float angleDegrees)
    {
        // The axis needs a non-zero length, as normalizing zero gives NaN. Turning (1, 0, 0) by 90
        // degrees about Y around the origin ends at (0, 0, -1), and the object's own rotation
        // turns by the same amount.
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angleDegrees * Mathf.Deg2Rad);
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        // TransformDirection ignores scale, so moving (0, 0, 3) in Self space covers 3 world units
        // even on an object scaled by 2.
        if (relativeTo == Space.Self)
            position += TransformDirection(translation);
        else
            position += translation;
    }

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        position = worldPosition;
        rotation = worldRotation;
    }

    public void SetLocalPositionAndRotation(Vector3 lp, Quaternion lr)
    {
        // Writes the fields directly so that both changes share a single MarkDirty.
        localPos = lp;
        localRot = SafeNormalize(lr);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);

    /// <summary>Rotation only: scale does not change a direction.</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    /// <summary>Rotation and scale, no translation.</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    private static Quaternion SafeNormalize(Quaternion q)
    {
        float len = q.Length();
        // A zero quaternion, as default(Quaternion) is, has no direction to keep, and dividing by
        // its length would spread NaN into the matrices; identity stands in. A value such as (0,
        // 0, 0, 2) is just scaled to (0, 0, 0, 1).
        if (len < 1e-12f || float.IsNaN(len))
            return Quaternion.Identity;
        return Quaternion.Multiply(q, 1f / len);
    }

    /// <summary>Copies local placement without touching the hierarchy (cloning).</summary>
    internal void CopyLocalFrom(Transform other)
    {
        // The rotation needs no normalizing, because the source already holds it at unit length.
        localPos = other.localPos;
        localRot = other.localRot;
        localScl = other.localScl;
        MarkDirty();
    }
}
