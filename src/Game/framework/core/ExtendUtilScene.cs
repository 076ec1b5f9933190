using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Data;

namespace Nightward.Framework.Core;

/// <summary>Utilities on scene objects and transforms, and a few geometric ones.</summary>
public static partial class ExtendUtil
{
    #region Scene objects and transforms

    public static void OnActive(this GameObject? go, bool active)
    {
        if (!go)
        {
            // The absent value goes in as empty text, as a missing object has no name worth printing.
            GameDebug.LogErrorFormat("{0} is null ", new object?[] { null });
            return;
        }

        go.SetActive(active);
    }

    public static void OnActive(this Transform? transform, bool active)
    {
        if (!transform)
        {
            GameDebug.LogErrorFormat("{0} is null ", new object?[] { null });
            return;
        }

        transform.gameObject.SetActive(active);
    }

    public static T AddOrGetComponent<T>(this GameObject go) where T : Component =>
        go.GetComponent<T>() ?? go.AddComponent<T>();

    public static Component AddOrGetComponent(this GameObject go, Type type) =>
        go.GetComponent(type) ?? go.AddComponent(type);

    /// <summary>Re-parents under <paramref name="parent"/> at its world rotation and position; the scale is left alone.</summary>
    public static void SetParentZero(this Transform? transform, Transform? parent)
    {
        if (!transform || !parent)
            return;
        transform.SetParent(parent);
        transform.rotation = parent.rotation;
        transform.position = parent.position;
    }

    public static void SetPosZero(this Transform transform)
    {
        transform.localRotation = Quaternion.Identity;
        transform.localPosition = Vector3.Zero;
    }

    public static void SetPosAllZero(this Transform transform)
    {
        transform.localRotation = Quaternion.Identity;
        transform.localPosition = Vector3.Zero;
        transform.localScale = Vector3.One;
    }

    /// <summary>A new empty child that keeps its world placement (the world origin).</summary>
    public static Transform AddEmptyChild(this Transform transform, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(transform, true);
        return go.transform;
    }

    /// <summary>The child at <paramref name="name"/> (a name or a path of names), else a new empty child of that name.</summary>
    public static Transform FindOrNew(this Transform transform, string name) =>
        transform.Find(name) ?? transform.AddEmptyChild(name);

    /// <summary>A new empty child at the transform's world position and rotation.</summary>
    public static Transform NewChild(this Transform transform, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(transform, false);
        return go.transform;
    }

    /// <summary>Destroys every child at once, the last first, bypassing the pools.</summary>
    public static void ClearChildImmediate(this Transform transform)
    {
        if (!transform)
            return;
        for (int i = transform.childCount - 1; i >= 0; i--)
            EngineObject.DestroyImmediate(transform.GetChild(i).gameObject);
    }

    /// <summary>Destroys every child through the asset front, so each leaves its pool first; they go at the end of the frame.</summary>
    public static void ClearChild(this Transform transform)
    {
        if (!transform)
            return;
        var children = new GameObject[transform.childCount];
        for (int i = 0; i < children.Length; i++)
            children[i] = transform.GetChild(i).gameObject;
        foreach (GameObject child in children)
            AssetLoad.Destroy(child);
    }

    /// <summary>The transforms of the subtree (itself first, then depth first) whose names contain <paramref name="text"/>.</summary>
    public static List<Transform> GetNameChildren(this Transform transform, string text, bool includeInactive = false)
    {
        var found = new List<Transform>();
        if (!transform)
            return found;
        foreach (Transform t in transform.GetComponentsInChildren<Transform>(includeInactive))
        {
            if (t.name != null && t.name.Contains(text ?? string.Empty, StringComparison.Ordinal))
                found.Add(t);
        }

        return found;
    }

    public static Transform? GetNameChild(this Transform transform, string text, bool includeInactive = false)
    {
        List<Transform> all = transform.GetNameChildren(text, includeInactive);
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>"Root/Child/Grandchild" from the scene root down to the transform; empty for an absent one.</summary>
    public static string GetPathInScene(this Transform? transform)
    {
        if (!transform)
            return string.Empty;
        var names = new List<string>();
        for (Transform? t = transform; t != null; t = t.parent)
            names.Add(t.name);
        names.Reverse();
        return string.Join("/", names);
    }

    public static void SetLayer(this Component component, int layer, bool includeChildren)
    {
        component.gameObject.layer = layer;
        if (!includeChildren)
            return;
        foreach (Transform t in component.GetComponentsInChildren<Transform>(true))
            t.gameObject.layer = layer;
    }

    public static void SetLayer(this Component component, string layerName, bool includeChildren)
    {
        int layer = LayerMask.NameToLayer(layerName);
        if (layer < 0)
        {
            GameDebug.LogErrorFormat("unknown layer {0}", layerName);
            return;
        }

        component.SetLayer(layer, includeChildren);
    }

    /// <summary>Sets the tag; with the flag also on every shown object of the subtree.</summary>
    public static void SetTag(this Component component, string tag, bool includeChildren)
    {
        component.gameObject.tag = tag;
        if (!includeChildren)
            return;
        foreach (Transform t in component.GetComponentsInChildren<Transform>(false))
            t.gameObject.tag = tag;
    }

    /// <summary>A sprite over the whole texture with its pivot at (0, 0).</summary>
    public static Sprite ToSprite(this Texture2D texture) =>
        Sprite.Create(texture, new SpriteRect(0, 0, texture.width, texture.height), Vector2.Zero);

    /// <summary>Keeps the graphic's red, green and blue and sets its alpha.</summary>
    public static void SetAlpha(this Graphic graphic, float alpha)
    {
        Color c = graphic.color;
        c.a = alpha;
        graphic.color = c;
    }

    /// <summary>
    /// Turns the transform to look along <paramref name="direction"/> and moves it to <paramref name="distance"/>
    /// before <paramref name="toward"/> on that line, both over <paramref name="duration"/> seconds. Returns the
    /// move tween.
    /// </summary>
    public static Vector3Tweener DOLookAt(this Transform transform, Vector3 toward, Vector3 direction, float distance, float duration)
    {
        Quaternion toRotation = QuaternionExt.LookRotation(direction);
        Quaternion fromRotation = transform.rotation;
        Tweens.Value(0f, 1f, duration, t =>
        {
            if (transform)
                transform.rotation = Quaternion.Slerp(fromRotation, toRotation, t);
        }).SetTarget(transform);
        Vector3 n = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.Zero;
        return transform.DOMove(toward - n * distance, duration);
    }

    /// <summary>Gives each component's object the sibling index of its place in the list (sorted first when a comparison is given).</summary>
    public static void Sort<T>(this Transform layout, Comparison<T>? comparison, List<T>? list = null) where T : Component
    {
        list ??= new List<T>(layout.GetComponentsInChildren<T>(true));
        if (comparison != null)
            list.Sort(comparison);
        for (int i = 0; i < list.Count; i++)
            list[i].transform.SetSiblingIndex(i);
    }

    public static void Sort<T>(this Transform layout, T[] array) where T : Component
    {
        for (int i = 0; i < array.Length; i++)
            array[i].transform.SetSiblingIndex(i);
    }

    #endregion

    #region Geometry

    public static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    public static float Distance(Vector3 a) => a.Length();

    /// <summary>Degrees between the two vectors; 0 when either is nearly zero.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-15f || lb < 1e-15f)
            return 0f;
        float cos = Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }

    public static float Angle(Vector3 a) => Angle(a, Vector3.Zero);

    public static Vector3 ClampVector(Vector3 value, Vector3 min, Vector3 max) =>
        new(ClampPart(value.X, min.X, max.X), ClampPart(value.Y, min.Y, max.Y), ClampPart(value.Z, min.Z, max.Z));

    public static Vector2 ClampVector(Vector2 value, Vector2 min, Vector2 max) =>
        new(ClampPart(value.X, min.X, max.X), ClampPart(value.Y, min.Y, max.Y));

    private static float ClampPart(float v, float min, float max) => v < min ? min : v > max ? max : v;

    /// <summary>Whether the target, dropped onto the player's ground plane, is ahead of the player or beside him.</summary>
    public static bool IsForward2Target(this Transform player, Vector3 target)
    {
        Vector3 dropped = DropOnPlane(player, target);
        return Vector3.Dot(dropped - player.position, player.forward) >= 0f;
    }

    public static float DistanceToTarget(this Transform player, Vector3 target) =>
        Vector3.Distance(player.position, DropOnPlane(player, target));

    private static Vector3 DropOnPlane(Transform player, Vector3 target) =>
        Tools.GetIntersectWithLineAndPlane(target, -Vector3.UnitY, player.up, player.position);

    // mRC below is row R, column C of the matrix in column-vector form; System.Numerics stores its transpose
    // (translation in M41..M43), so mRC is M(C+1)(R+1).

    public static Quaternion GetRotation(this Matrix4x4 m)
    {
        float trace = m.M11 + m.M22 + m.M33;
        if (trace <= -0.999f)
        {
            // The formula divides by w, which vanishes here: take the general decomposition.
            Matrix4x4 rotationOnly = m;
            rotationOnly.M41 = rotationOnly.M42 = rotationOnly.M43 = 0;
            return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(rotationOnly));
        }

        float w = MathF.Sqrt(1f + trace) / 2f;
        float w4 = 4f * w;
        return new Quaternion((m.M23 - m.M32) / w4, (m.M31 - m.M13) / w4, (m.M12 - m.M21) / w4, w);
    }

    public static Vector3 GetPostion(this Matrix4x4 m) => new(m.M41, m.M42, m.M43);

    /// <summary>The scale along each local axis: the lengths of the axis vectors of the upper-left 3×3 block.</summary>
    public static Vector3 GetScale(this Matrix4x4 m) =>
        new(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length());

    #endregion
}
