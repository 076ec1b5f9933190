using System.Collections.Concurrent;
using System.Reflection;

namespace Nightward.Engine;

/// <summary>Keeps a public field or property out of scene, prefab and data files.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotInFileAttribute : Attribute
{
}

/// <summary>One field or property that files carry, by name.</summary>
internal sealed class MemberSlot
{
    // Exactly one of the two is set, by the constructor.
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    public MemberSlot(FieldInfo f)
    {
        field = f;
        Name = f.Name;
        Type = f.FieldType;
    }

    public MemberSlot(PropertyInfo p)
    {
        property = p;
        Name = p.Name;
        Type = p.PropertyType;
    }

    public string Name { get; }

    public Type Type { get; }

    public object? Get(object owner) => field != null ? field.GetValue(owner) : property!.GetValue(owner);

    public void Set(object owner, object? value)
    {
        if (field != null)
            field.SetValue(owner, value);
        else
            property!.SetValue(owner, value);
    }
}

/// <summary>
/// Which members of a type files carry. Components: public instance fields and [SerializeField] ones; the engine's
/// own components also their public get/set properties. Plain records: public fields and public get/set (or init)
/// properties, plus [SerializeField] ones. Members of the engine's object base classes are carried by the object
/// itself (name, tag, enabled) and never appear among the fields.
/// </summary>
internal static class SerializedMembers
{
    private static readonly ConcurrentDictionary<Type, MemberSlot[]> cache = new();
    private static readonly Assembly engineAssembly = typeof(Component).Assembly;

    public static MemberSlot[] Get(Type type) => cache.GetOrAdd(type, Build);

    public static MemberSlot? Find(Type type, string name)
    {
        foreach (var m in Get(type))
        {
            if (m.Name == name)
                return m;
        }

        return null;
    }

    private static bool IsEngineBase(Type t) =>
        t == typeof(object) || t == typeof(EngineObject) || t == typeof(Component) || t == typeof(Behaviour) || t == typeof(ValueType);

    private static MemberSlot[] Build(Type type)
    {
        bool isComponent = typeof(Component).IsAssignableFrom(type);
        var levels = new List<List<MemberSlot>>();
        var seen = new HashSet<string>(StringComparer.Ordinal);

        // Walk from the most derived type up, so a member hidden with "new" is taken from the derived type.
        for (var t = type; t != null && !IsEngineBase(t); t = t.BaseType)
        {
            var list = new List<MemberSlot>();
            levels.Add(list);
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(NotInFileAttribute)))
                    continue;
                if (f.Name.Contains('<'))
                    continue; // compiler-made backing fields
                bool wanted = f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute));
                if (wanted && seen.Add(f.Name))
                    list.Add(new MemberSlot(f));
            }

            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length != 0 || p.IsDefined(typeof(NotInFileAttribute)))
                    continue;
                var getter = p.GetMethod;
                var setter = p.SetMethod;
                if (getter == null || setter == null)
                    continue;
                bool marked = p.IsDefined(typeof(SerializeFieldAttribute));
                bool open = getter.IsPublic && setter.IsPublic;
                bool wanted = marked || (open && (!isComponent || t.Assembly == engineAssembly));
                if (wanted && seen.Add(p.Name))
                    list.Add(new MemberSlot(p));
            }
        }

        // Base-class members first, each class in declaration order: files read top-down like the class.
        levels.Reverse();
        return levels.SelectMany(l => l).ToArray();
    }
}
