using System.Reflection;

namespace Nightward.Engine;

/// <summary>
/// Component types that scene and prefab files may name. The engine's own components are known from the start;
/// the game registers its assembly once at start-up (<see cref="RegisterAssembly"/>). A type is named in files by its
/// short name when that is unique, else by its full name.
/// </summary>
public static class ComponentRegistry
{
    private static readonly object gate = new();
    private static readonly Dictionary<string, Type> byFullName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Type>> byShortName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> scanned = new();

    static ComponentRegistry()
    {
        RegisterAssembly(typeof(Component).Assembly);
    }

    /// <summary>Registers every public, concrete <see cref="Component"/> subclass of the assembly (once per assembly).</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        if (assembly == null)
            throw new ArgumentNullException(nameof(assembly));
        lock (gate)
        {
            if (!scanned.Add(assembly))
                return;
            var types = AssemblyTypes.Loadable(assembly, out bool partial);
            if (partial)
                Log.Warning("component registry: some types of " + assembly.GetName().Name + " could not be loaded");

            foreach (var t in types)
            {
                if (IsPublic(t) && IsEligible(t))
                    Add(t);
            }
        }
    }

    /// <summary>Registers one component type (also a non-public one, e.g. a test's).</summary>
    public static void Register(Type type)
    {
        if (type == null)
            throw new ArgumentNullException(nameof(type));
        if (!IsEligible(type))
            throw new ArgumentException(type.FullName + " is not a concrete component type", nameof(type));
        lock (gate)
            Add(type);
    }

    /// <summary>Whether <paramref name="type"/> is registered.</summary>
    public static bool Contains(Type type)
    {
        lock (gate)
            return type?.FullName != null && byFullName.TryGetValue(type.FullName, out var t) && t == type;
    }

    /// <summary>Finds a type by short or full name; <paramref name="error"/> says why not (unknown, ambiguous).</summary>
    public static bool TryResolve(string? name, [NotNullWhen(true)] out Type? type, [NotNullWhen(false)] out string? error)
    {
        type = null;
        error = null;
        if (string.IsNullOrWhiteSpace(name))
        {
            error = "empty component type name";
            return false;
        }

        lock (gate)
        {
            if (byFullName.TryGetValue(name, out type))
                return true;
            if (byShortName.TryGetValue(name, out var list))
            {
                if (list.Count == 1)
                {
                    type = list[0];
                    return true;
                }

                error = "component type \"" + name + "\" is ambiguous (" + string.Join(", ", list.Select(t => t.FullName)) + "); use the full name";
                return false;
            }
        }

        error = "unknown component type \"" + name + "\"";
        return false;
    }

    /// <summary>The name a file uses for <paramref name="type"/>.</summary>
    public static string? NameOf(Type type)
    {
        lock (gate)
        {
            if (byShortName.TryGetValue(type.Name, out var list) && list.Count == 1 && list[0] == type)
                return type.Name;
        }

        return type.FullName;
    }

    private static void Add(Type t)
    {
        if (byFullName.TryGetValue(t.FullName!, out var existing))
        {
            if (existing != t)
                Log.Warning("component registry: " + t.FullName + " is defined twice; keeping the first");
            return;
        }

        byFullName[t.FullName!] = t; // only generic parameters lack a full name
        if (!byShortName.TryGetValue(t.Name, out var list))
            byShortName[t.Name] = list = new List<Type>(1);
        list.Add(t);
    }

    private static bool IsEligible(Type t) =>
        t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters && typeof(Component).IsAssignableFrom(t) && t.FullName != null;

    private static bool IsPublic(Type t)
    {
        for (var x = t; x != null; x = x.DeclaringType)
        {
            if (!(x.IsPublic || x.IsNestedPublic))
                return false;
        }

        return true;
    }
}
