namespace Nightward.Engine;

/// <summary>
/// The task types a tree asset may name, each under a fixed name. The engine's composites, decorators and
/// <c>Wait</c> are known from the start; the game registers its tasks at start-up, before it loads trees. Assets
/// never name a type directly: a name that is not registered makes the asset fail to load.
/// </summary>
public static class TaskRegistry
{
    internal sealed class Entry
    {
        public string? Name;
        public Type Type = null!;
        public Func<BehaviorTask> Create = null!;
    }

    private static readonly object gate = new();
    private static readonly Dictionary<string, Entry> byName = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, string> nameOf = new();

    static TaskRegistry()
    {
        Add<SequenceTask>("Sequence");
        Add<SelectorTask>("Selector");
        Add<ParallelTask>("Parallel");
        Add<RandomSelectorTask>("RandomSelector");
        Add<RandomSequenceTask>("RandomSequence");
        Add<InverterTask>("Inverter");
        Add<RepeaterTask>("Repeater");
        Add<UntilSuccessTask>("UntilSuccess");
        Add<UntilFailureTask>("UntilFailure");
        Add<ReturnSuccessTask>("ReturnSuccess");
        Add<ReturnFailureTask>("ReturnFailure");
        Add<WaitTask>("Wait");
    }

    /// <summary>
    /// Registers <typeparamref name="T"/> under <paramref name="name"/> (default: the type's short name). The same
    /// type may have several names; a name already held by another type throws.
    /// </summary>
    public static void Register<T>(string? name = null) where T : BehaviorTask, new()
    {
        name ??= typeof(T).Name;
        if (string.IsNullOrWhiteSpace(name))
            throw new ArgumentException("a task needs a name", nameof(name));
        Add<T>(name);
    }

    public static bool IsRegistered(string name)
    {
        lock (gate)
            return name != null && byName.ContainsKey(name);
    }

    /// <summary>The first name <paramref name="type"/> was registered under, or null.</summary>
    public static string? NameOf(Type type)
    {
        lock (gate)
            return type != null && nameOf.TryGetValue(type, out var n) ? n : null;
    }

    internal static bool TryGet(string name, [MaybeNullWhen(false)] out Entry entry)
    {
        lock (gate)
            return byName.TryGetValue(name, out entry);
    }

    private static void Add<T>(string name) where T : BehaviorTask, new()
    {
        lock (gate)
        {
            if (byName.TryGetValue(name, out var known))
            {
                if (known.Type == typeof(T))
                    return;
                throw new InvalidOperationException("task name \"" + name + "\" is already taken by " + known.Type.FullName);
            }

            byName[name] = new Entry { Name = name, Type = typeof(T), Create = static () => new T() };
            nameOf.TryAdd(typeof(T), name);
        }
    }
}
