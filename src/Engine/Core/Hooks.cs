/*
 * Finds by reflection which of Behaviour's virtual lifecycle methods a type overrides, and packs
 * the answer into a Hook bit set. For returns the cached set or builds it by asking Overrides
 * about each row of candidates. The cache is shared by all callers and touched only while gate is
 * held.
 */
using System.Reflection;

namespace Nightward.Engine;

[Flags]
internal enum Hook
{
    None = 0,
    Awake = 1 << 0,
    OnEnable = 1 << 1,
    Start = 1 << 2,
    Update = 1 << 3,
    LateUpdate = 1 << 4,
    FixedUpdate = 1 << 5,
    OnDisable = 1 << 6,
    OnDestroy = 1 << 7,
    OnApplicationPause = 1 << 8,
    OnApplicationFocus = 1 << 9,
    OnApplicationQuit = 1 << 10,
    OnBecameVisible = 1 << 11,
    OnBecameInvisible = 1 << 12,
    Visibility = OnBecameVisible | OnBecameInvisible,
}

/// <summary>Which lifecycle methods a behaviour type overrides; worked out once per type.</summary>
internal static class HookTable
{
    private static readonly Dictionary<Type, Hook> cache = new();
    private static readonly object gate = new();

    /// <summary>
    /// The argument types select the exact overload. A new Hook flag needs a row here, or For can't
    /// report it.
    /// </summary>
    private static readonly (string Name, Type[] Args, Hook Hook)[] candidates =
    {
        ("Awake", Type.EmptyTypes, Hook.Awake),
        ("OnEnable", Type.EmptyTypes, Hook.OnEnable),
        ("Start", Type.EmptyTypes, Hook.Start),
        ("Update", Type.EmptyTypes, Hook.Update),
        ("LateUpdate", Type.EmptyTypes, Hook.LateUpdate),
        ("FixedUpdate", Type.EmptyTypes, Hook.FixedUpdate),
        ("OnDisable", Type.EmptyTypes, Hook.OnDisable),
        ("OnDestroy", Type.EmptyTypes, Hook.OnDestroy),
        ("OnApplicationPause", new[] { typeof(bool) }, Hook.OnApplicationPause),
        ("OnApplicationFocus", new[] { typeof(bool) }, Hook.OnApplicationFocus),
        ("OnApplicationQuit", Type.EmptyTypes, Hook.OnApplicationQuit),
        ("OnBecameVisible", Type.EmptyTypes, Hook.OnBecameVisible),
        ("OnBecameInvisible", Type.EmptyTypes, Hook.OnBecameInvisible),
    };

    public static Hook For(Type type)
    {
        lock (gate)
        {
            if (cache.TryGetValue(type, out var known))
                return known;
            var hooks = Hook.None;
            foreach (var (name, args, hook) in candidates)
            {
                if (Overrides(type, name, args))
                    hooks |= hook;
            }
            // Overriding Start and Update gives 4 | 8 = 12. None is stored too, so a type without
            // overrides is also searched once.
            cache[type] = hooks;
            return hooks;
        }
    }

    private static bool Overrides(Type type, string name, Type[] args)
    {
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, args, null);
            // GetBaseDefinition leads an override back to the slot it fills. A method that merely
            // shares the name, such as one declared new, has its base definition elsewhere and
            // doesn't count.
            if (m != null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Behaviour))
                return true;
        }
        return false;
    }
}
