namespace Nightward.Engine;

/// <summary>
/// The messages a component type answers by name (timeline signals, a send-message component in a cutscene): a fixed
/// table registered in code, so content text can only reach the operations listed here, never any method that
/// happens to carry the name. A registration on a type holds for its subtypes. A message takes no argument or one
/// of int, float, string, bool or an enum, filled from the sender's <see cref="AnimationEvent"/>.
/// </summary>
public static class NamedMessages
{
    private static readonly object gate = new();
    private static readonly Dictionary<(Type, string), Action<Component, AnimationEvent>> table = new();

    public static void Register<T>(string name, Action<T> call) where T : Component
    {
        ArgumentNullException.ThrowIfNull(call);
        Add(typeof(T), name, (c, _) => call((T)c));
    }

    public static void Register<T, TArg>(string name, Action<T, TArg> call) where T : Component
    {
        ArgumentNullException.ThrowIfNull(call);
        var read = Reader<TArg>();
        Add(typeof(T), name, (c, e) => call((T)c, read(e)));
    }

    // Typed: a reader through object boxed every number sent (a cutscene's fades send their times at every play).
    private static Func<AnimationEvent, TArg> Reader<TArg>()
    {
        var t = typeof(TArg);
        if (t == typeof(int))
            return (Func<AnimationEvent, TArg>)(object)new Func<AnimationEvent, int>(e => e.intParameter);
        if (t == typeof(float))
            return (Func<AnimationEvent, TArg>)(object)new Func<AnimationEvent, float>(e => e.floatParameter);
        if (t == typeof(string))
            return (Func<AnimationEvent, TArg>)(object)new Func<AnimationEvent, string>(e => e.stringParameter ?? "");
        if (t == typeof(bool))
            return (Func<AnimationEvent, TArg>)(object)new Func<AnimationEvent, bool>(e => e.intParameter != 0);
        if (t.IsEnum)
            return e => (TArg)Enum.ToObject(t, e.intParameter);
        throw new ArgumentException("a named message takes int, float, string, bool or an enum, not " + t.Name);
    }

    private static void Add(Type type, string name, Action<Component, AnimationEvent> call)
    {
        if (string.IsNullOrWhiteSpace(name))
            throw new ArgumentException("a named message needs a name", nameof(name));
        lock (gate)
        {
            if (!table.TryAdd((type, name), call))
                throw new InvalidOperationException(type.Name + " already answers \"" + name + "\"");
        }
    }

    /// <summary>Whether components of <paramref name="type"/> answer <paramref name="name"/>.</summary>
    public static bool Answers(Type type, string name) => Find(type, name) != null;

    internal static Action<Component, AnimationEvent>? Find(Type type, string? name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        lock (gate)
        {
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            {
                if (table.TryGetValue((t, name), out var call))
                    return call;
            }
        }

        return null;
    }

    /// <summary>
    /// Sends <paramref name="name"/> to every component of <paramref name="target"/> that answers it (behaviours only
    /// while enabled), in component order. False, with a warning, when none did. A fault in one receiver is logged and
    /// the others still get the message.
    /// </summary>
    public static bool Send(GameObject target, string name, AnimationEvent? argument = null)
    {
        if (target is null || !target)
            return false;
        argument ??= new AnimationEvent(name, 0f);
        bool received = false;
        foreach (var c in target.GetComponents<Component>())
        {
            if (!c || c is Behaviour { enabled: false })
                continue;
            var call = Find(c.GetType(), name);
            if (call == null)
                continue;
            received = true;
            try
            {
                call(c, argument);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }

            if (!target)
                break;
        }

        if (!received)
            Log.Warning("message \"" + name + "\" is not one that the components of '" + target.name + "' answer");
        return received;
    }
}
