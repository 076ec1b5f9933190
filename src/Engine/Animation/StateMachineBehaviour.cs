using System.Reflection;

namespace Nightward.Engine;

/// <summary>
/// A script on an animator state, named in the controller file with its fields ({"type": "Name", "field": value}).
/// Each animator gets its own instance of every state's scripts, so fields may hold per-animator state.
/// </summary>
public abstract class StateMachineBehaviour
{
    /// <summary>The state started playing (at the start of a transition into it, or on a direct switch).</summary>
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    /// <summary>Every animator step in which the state plays, after the step's time, events and transitions.</summary>
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    /// <summary>The state stopped playing (at the end of a transition out of it, or on a direct switch).</summary>
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    /// <summary>A copy for one animator; lists and arrays are copied too so instances do not share them.</summary>
    internal StateMachineBehaviour CopyForAnimator()
    {
        var copy = (StateMachineBehaviour)MemberwiseClone();
        foreach (var f in StateScriptTypes.ListFields(GetType()))
        {
            var value = f.GetValue(this);
            if (value is Array a)
                f.SetValue(copy, a.Clone());
            else if (value is System.Collections.IList l)
            {
                var made = (System.Collections.IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in l)
                    made.Add(item);
                f.SetValue(copy, made);
            }
        }

        return copy;
    }

    // 0 not looked up yet, 1 no, 2 yes: asked for every playing state script every animator step.
    private byte updateKnown;

    internal bool HasUpdate
    {
        get
        {
            if (updateKnown == 0)
                updateKnown = StateScriptTypes.OverridesUpdate(GetType()) ? (byte)2 : (byte)1;
            return updateKnown == 2;
        }
    }
}

/// <summary>Finds state script types by name among the loaded assemblies (short name when unique, else full name).</summary>
public static class StateScriptTypes
{
    private static readonly object gate = new();
    private static readonly Dictionary<string, Type> byFull = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Type>> byShort = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> scanned = new();
    private static readonly Dictionary<Type, bool> updateCache = new();
    private static readonly Dictionary<Type, FieldInfo[]> listFields = new();

    /// <summary>Registers one script type (also a non-public one, e.g. a test's).</summary>
    public static void Register(Type type)
    {
        if (type == null || type.IsAbstract || !typeof(StateMachineBehaviour).IsAssignableFrom(type))
            throw new ArgumentException((type?.FullName ?? "null") + " is not a concrete state script type", nameof(type));
        lock (gate)
            Add(type);
    }

    public static bool TryResolve(string? name, [NotNullWhen(true)] out Type? type, [NotNullWhen(false)] out string? error)
    {
        type = null;
        error = null;
        if (string.IsNullOrWhiteSpace(name))
        {
            error = "a state script needs a \"type\"";
            return false;
        }

        lock (gate)
        {
            for (int pass = 0; pass < 2; pass++)
            {
                if (byFull.TryGetValue(name, out type))
                    return true;
                if (byShort.TryGetValue(name, out var list))
                {
                    if (list.Count == 1)
                    {
                        type = list[0];
                        return true;
                    }

                    error = "state script type \"" + name + "\" is ambiguous; use the full name";
                    return false;
                }

                if (pass == 0)
                    ScanLoaded();
            }
        }

        error = "unknown state script type \"" + name + "\"";
        return false;
    }

    /// <summary>Finds the state script types of <paramref name="assembly"/> now (a game's, on a worker as it starts),
    /// so that its controllers' first load does not look through every assembly.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        lock (gate)
        {
            if (!assembly.IsDynamic && scanned.Add(assembly))
                Scan(assembly);
        }
    }

    private static void ScanLoaded()
    {
        var engine = typeof(StateMachineBehaviour).Assembly;
        string engineName = engine.GetName().Name!;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic || !scanned.Add(asm))
                continue;
            // Only the engine and what is built on it can hold a script: the runtime's own assemblies are most of
            // the types loaded, and looking through them took a start-up 70 ms.
            if (asm != engine && !asm.GetReferencedAssemblies().Any(r => r.Name == engineName))
                continue;
            Scan(asm);
        }
    }

    private static void Scan(Assembly asm)
    {
        foreach (var t in AssemblyTypes.Loadable(asm, out _))
        {
            if (t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters && t.FullName != null
                && typeof(StateMachineBehaviour).IsAssignableFrom(t) && IsPublic(t))
                Add(t);
        }
    }

    private static bool IsPublic(Type t)
    {
        for (var x = t; x != null; x = x.DeclaringType)
        {
            if (!(x.IsPublic || x.IsNestedPublic))
                return false;
        }

        return true;
    }

    private static void Add(Type t)
    {
        if (byFull.ContainsKey(t.FullName!))
            return;
        byFull[t.FullName!] = t;
        if (!byShort.TryGetValue(t.Name, out var list))
            byShort[t.Name] = list = new List<Type>(1);
        list.Add(t);
    }

    internal static bool OverridesUpdate(Type t)
    {
        lock (gate)
        {
            if (updateCache.TryGetValue(t, out var known))
                return known;
            var m = t.GetMethod(nameof(StateMachineBehaviour.OnStateUpdate), new[] { typeof(Animator), typeof(AnimatorStateInfo), typeof(int) });
            bool result = m != null && m.DeclaringType != typeof(StateMachineBehaviour);
            updateCache[t] = result;
            return result;
        }
    }

    internal static FieldInfo[] ListFields(Type t)
    {
        lock (gate)
        {
            if (listFields.TryGetValue(t, out var known))
                return known;
            var found = new List<FieldInfo>();
            for (var x = t; x != null && x != typeof(StateMachineBehaviour); x = x.BaseType)
            {
                foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (!f.IsInitOnly && (f.FieldType.IsArray || typeof(System.Collections.IList).IsAssignableFrom(f.FieldType)))
                        found.Add(f);
                }
            }

            var arr = found.ToArray();
            listFields[t] = arr;
            return arr;
        }
    }
}
