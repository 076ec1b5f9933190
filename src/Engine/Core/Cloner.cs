/*
 * Builds the copies behind Instantiate in passes whose order matters. CloneTree first makes every
 * object and component and records each source and its copy in a map; CopyFields then fills the
 * component fields, looking up references in that finished map. After that the root is placed,
 * given its parent or scene, and released by FinishBuilding, so lifecycle hooks see complete data.
 * Reflection results are kept in static caches shared by all callers under one lock.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Nightward.Engine;

/// <summary>A record object (not in a scene) that <see cref="EngineObject.Instantiate{T}(T, Transform)"/> can copy.</summary>
internal interface ICopyableRecord
{
    /// <summary>
    /// The result is cast to the type the caller passed to Instantiate, so return an object of the
    /// same type as this one. Parent and placement arguments are not used on this path.
    /// </summary>
    EngineObject CopyRecord();
}

/// <summary>
/// Copies object trees. Copied fields: public instance fields and private ones marked
/// [SerializeField], minus [NonSerialized], readonly and delegate fields. References to objects
/// inside the copied tree are pointed at their copies; references outside stay as they are.
/// Reference types other than engine objects, strings, arrays, lists and [Serializable] classes are
/// left as the new component's constructor made them (they are not part of a component's data).
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Read and written only while holding gate. The arrays are handed out without copying, so
    /// callers must not change them.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();
    /// <summary>
    /// Guards both fieldCache and referenceCache, since engines on different threads can clone at
    /// the same time.
    /// </summary>
    private static readonly object gate = new();

    // Nested data deeper than this is a cycle or a mistake; it is not copied.
    private const int MaxDepth = 10;

    public static EngineObject Instantiate(EngineObject original, Transform? parent, bool worldPositionStays,
        Vector3 position, Quaternion rotation, bool placeAt = false, bool keepPlacementFlag = false)
    {
        if (!EngineObject.Alive(original))
            throw new ArgumentException("The object to instantiate is null or destroyed", nameof(original));
        // A component stands for its whole object: the entire tree under its GameObject is cloned,
        // and the matching component is picked out at the end.
        GameObject? sourceRoot = original switch
        {
            GameObject g => g,
            Component c => c.gameObjectRef,
            _ => null,
        };
        if (sourceRoot == null && original is ICopyableRecord record)
            return record.CopyRecord();
        if (sourceRoot == null)
            throw new ArgumentException("Only objects and components can be instantiated: " + original.GetType().Name, nameof(original));
        // The clone joins the engine its source belongs to, which need not be the current one.
        var engine = sourceRoot.engine ?? EngineHost.RequireCurrent();
        // The checks below use "is null", which bypasses the overloaded operator and sees a
        // destroyed object as present, so a destroyed parent has to become a real null here.
        if (parent is not null && parent.destroyed)
            parent = null;

        // Source object to its copy, for GameObjects, Transforms and the other components alike.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var cloneRoot = CloneTree(sourceRoot, engine, map);
        // Only the root gets the suffix. Cloning a clone adds it again, as in
        // "Enemy(Clone)(Clone)".
        cloneRoot.name = sourceRoot.name + "(Clone)";

        // Fields after the whole tree exists, so references between siblings resolve.
        foreach (var pair in map)
        {
            // Transforms are left out because CloneTree has already copied their local placement.
            if (pair.Key is Component src && pair.Key is not Transform)
                CopyFields(src, (Component)pair.Value, map);
        }

        var ct = cloneRoot.transformRef;
        var st = sourceRoot.transformRef;
        if (placeAt)
        {
            ct.SetLocalPositionAndRotation(position, rotation);
            ct.localScale = st.localScale;
        }
        else if (parent is null || keepPlacementFlag && worldPositionStays)
        {
            // Takes the source's world placement but its local scale. A source at local (1,0,0)
            // under an unrotated, unscaled parent at (10,0,0) gives a clone at (11,0,0).
            ct.SetLocalPositionAndRotation(st.position, st.rotation);
            ct.localScale = st.localScale;
        }
        else
        {
            // Local values are kept and now count from the new parent: a source at local (1,0,0)
            // lands one unit along the new parent's x axis, wherever the source stood.
            ct.CopyLocalFrom(st);
        }

        if (parent is not null)
        {
            // Still a building object: re-parenting runs no lifecycle yet.
            ct.SetParent(parent, keepPlacementFlag && worldPositionStays);
            if (placeAt)
            {
                // The position asked for is a world position, but the local values set earlier
                // count from the parent once SetParent has run, so it is assigned again in world
                // terms.
                ct.position = position;
                ct.rotation = rotation;
            }
        }
        else
        {
            engine.MoveRootToScene(cloneRoot, engine.ActiveSceneRecord);
        }
        // Has to come last: it clears the building flags and refreshes the active state, which can
        // run Awake and OnEnable, and these must find fields, placement and parent in place.
        cloneRoot.FinishBuilding();

        return original is GameObject ? cloneRoot : map[original];
    }

    /// <summary>
    /// Copies one object and recurses into its children. Component fields are left at their
    /// constructor values, because a field may refer to an object that has no copy yet.
    /// </summary>
    private static GameObject CloneTree(GameObject src, EngineHost engine, Dictionary<EngineObject, EngineObject> map)
    {
        var go = new GameObject(src.name, engine, template: false, building: true)
        {
            tag = src.tag,
            layer = src.layer,
        };
        // Sets the flag directly, since SetActive would also refresh the active state of a
        // half-built object.
        go.activeSelfFlag = src.activeSelfFlag;
        map[src] = go;
        map[src.transformRef] = go.transformRef;
        go.transformRef.CopyLocalFrom(src.transformRef);

        var comps = src.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // The new GameObject already made its own Transform, and destroyed components get no
            // copy.
            if (c is Transform || c.destroyed)
                continue;
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            // The field walk stops before Behaviour, so the enabled state has to be carried over
            // by hand.
            if (c is Behaviour sb)
                ((Behaviour)copy).enabledFlag = sb.enabledFlag;
            // Runs no hooks here: the new object is not active yet, so Attach does not activate
            // the behaviour.
            go.Attach(copy);
            map[c] = copy;
        }

        var children = src.transformRef.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = CloneTree(children[i].gameObjectRef, engine, map);
            go.transformRef.AttachChildRaw(child.transformRef);
        }
        return go;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
        {
            object? value = f.GetValue(src);
            // A null in the source counts as copied and replaces a default set by the constructor;
            // only a false result leaves that default alone.
            if (TryCopyValue(value, f.FieldType, map, out var copied))
                f.SetValue(dst, copied);
        }
    }

    /// <summary>Fields copied for a type, from the most derived down to (not including) the engine bases.</summary>
    internal static FieldInfo[] FieldsOf(Type type)
    {
        lock (gate)
        {
            if (fieldCache.TryGetValue(type, out var known))
                return known;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && !IsEngineBase(t); t = t.BaseType)
            {
                // DeclaredOnly at each level is what reaches private fields of base classes, which
                // reflection does not return through a derived type.
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (IsCopied(f))
                        list.Add(f);
                }
            }
            var result = list.ToArray();
            fieldCache[type] = result;
            return result;
        }
    }

    private static bool IsEngineBase(Type t)
        => t == typeof(Component) || t == typeof(Behaviour) || t == typeof(EngineObject) || t == typeof(object) || t == typeof(Transform);

    internal static bool IsCopied(FieldInfo f)
    {
        if (f.IsStatic || f.IsInitOnly || f.IsLiteral)
            return false;
        if (f.IsDefined(typeof(NonSerializedAttribute), false))
            return false;
        // Covers backing fields of auto-properties. Marking one with [field: SerializeField] lets
        // it through, unless the property has no setter, as its field is then readonly and was
        // rejected above.
        if (f.IsDefined(typeof(CompilerGeneratedAttribute), false) && !f.IsDefined(typeof(SerializeFieldAttribute), false))
            return false;
        if (typeof(Delegate).IsAssignableFrom(f.FieldType))
            return false;
        return f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), false);
    }

    /// <summary>Value to store in the copy; false leaves the copy's own value.</summary>
    private static bool TryCopyValue(object? value, Type declared, Dictionary<EngineObject, EngineObject> map, out object? copied, int depth = 0)
    {
        copied = value;
        // A component's field starts at depth 0 and each array, list or record adds one. In a
        // chain of records linked by a field, depths 0 to 10 are copied, so eleven links.
        if (depth > MaxDepth)
        {
            copied = null;
            return false;
        }
        if (value == null)
            return true;
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is string || value is decimal)
            return true;
        if (value is EngineObject eo)
        {
            // An object outside the tree is not in the map, so source and clone share it.
            copied = map.TryGetValue(eo, out var inside) ? inside : eo;
            return true;
        }
        if (type.IsValueType)
        {
            // A struct without references, such as Vector3, is complete as it is: storing the
            // boxed value copies it.
            if (!ContainsReferences(type))
                return true;
            if (IsRecord(type))
            {
                copied = CopyRecord(value, type, map, depth);
                return true;
            }
            // A struct that holds references but is not a record is copied shallowly, so both
            // sides share what it refers to.
            return true;
        }
        if (value is Array array)
        {
            var elementType = type.GetElementType()!;
            var result = Array.CreateInstance(elementType, array.Length);
            for (int i = 0; i < array.Length; i++)
            {
                // An element that is not copied leaves its slot at the element type's default.
                if (TryCopyValue(array.GetValue(i), elementType, map, out var item, depth + 1))
                    result.SetValue(item, i);
            }
            copied = result;
            return true;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elementType = type.GetGenericArguments()[0];
            var source = (IList)value;
            var result = (IList)Activator.CreateInstance(type, source.Count)!;
            for (int i = 0; i < source.Count; i++)
            {
                TryCopyValue(source[i], elementType, map, out var item, depth + 1);
                // Adds an item whatever the call above returned, so count and indexes match the
                // source.
                result.Add(item);
            }
            copied = result;
            return true;
        }
        if (IsRecord(type))
        {
            copied = CopyRecord(value, type, map, depth);
            return true;
        }
        // Not component data: leave what the new component built for itself.
        return false;
    }

    /// <summary>Our own [Serializable] data types; framework collections carry the attribute too but are not component data.</summary>
    private static bool IsRecord(Type type)
        => type.IsDefined(typeof(SerializableAttribute), false)
           && !typeof(Delegate).IsAssignableFrom(type)
           && type.Assembly != typeof(object).Assembly
           && !(type.Namespace ?? string.Empty).StartsWith("System", StringComparison.Ordinal);

    private static readonly Dictionary<Type, bool> referenceCache = new();

    private static bool ContainsReferences(Type valueType)
    {
        lock (gate)
        {
            if (referenceCache.TryGetValue(valueType, out var known))
                return known;
            // The runtime offers this test only as a generic method, so it is closed over the type
            // and invoked by reflection; the cache spares repeating that.
            var m = typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!.MakeGenericMethod(valueType);
            bool result = (bool)m.Invoke(null, null)!;
            referenceCache[valueType] = result;
            return result;
        }
    }

    /// <summary>
    /// Copies are not tracked by identity: two fields that share one record get a separate copy
    /// each, and a cycle is unrolled until MaxDepth ends it.
    /// </summary>
    private static object? CopyRecord(object value, Type type, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        // Stays typed as object so that a struct remains in one box; SetValue on an unboxed struct
        // would change only a temporary.
        object? copy;
        if (type.IsValueType)
        {
            copy = RuntimeHelpers.GetUninitializedObject(type);
        }
        else
        {
            try
            {
                copy = Activator.CreateInstance(type, nonPublic: true);
            }
            catch (MissingMethodException)
            {
                // With no parameterless constructor the object starts zeroed, so fields skipped
                // below stay null or zero.
                copy = RuntimeHelpers.GetUninitializedObject(type);
            }
        }
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            // Includes private fields without [SerializeField], unlike the rule for components.
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NonSerializedAttribute), false) || typeof(Delegate).IsAssignableFrom(f.FieldType))
                {
                    continue;
                }
                // Inside a record every field is data (init-only included), so copy them all.
                if (TryCopyValue(f.GetValue(value), f.FieldType, map, out var item, depth + 1))
                    f.SetValue(copy, item);
            }
        }
        return copy;
    }
}
