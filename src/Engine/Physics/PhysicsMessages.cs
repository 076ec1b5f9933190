using System.Reflection;

namespace Nightward.Engine;

internal enum TriggerMessage
{
    Enter,
    Stay,
    Exit,
}

/// <summary>
/// The physics notices a behaviour type handles: methods named OnTriggerEnter/Stay/Exit taking a <see cref="Collider"/>
/// and OnCollisionEnter/Stay/Exit taking a <see cref="Collision"/>, of any visibility, found once per type (the
/// nearest declaration wins, so overrides are called through the virtual slot).
/// </summary>
internal sealed class PhysicsMessages
{
    private static readonly Dictionary<Type, PhysicsMessages> cache = new();
    private static readonly object gate = new();
    private static readonly string[] triggerNames = { "OnTriggerEnter", "OnTriggerStay", "OnTriggerExit" };
    private static readonly string[] collisionNames = { "OnCollisionEnter", "OnCollisionStay", "OnCollisionExit" };

    public readonly Action<Behaviour, Collider>?[] Trigger = new Action<Behaviour, Collider>?[3];
    public readonly Action<Behaviour, Collision>?[] Collision = new Action<Behaviour, Collision>?[3];
    public bool Any;

    /// <summary>The table of <paramref name="b"/>'s type, kept on the behaviour after the first lookup.</summary>
    public static PhysicsMessages Of(Behaviour b) => b.physicsMessages ??= For(b.GetType());

    public static PhysicsMessages For(Type type)
    {
        lock (gate)
        {
            if (cache.TryGetValue(type, out var known))
                return known;
            var table = new PhysicsMessages();
            for (int i = 0; i < 3; i++)
            {
                table.Trigger[i] = Bind<Collider>(type, triggerNames[i]);
                table.Collision[i] = Bind<Collision>(type, collisionNames[i]);
                table.Any |= table.Trigger[i] != null || table.Collision[i] != null;
            }
            cache[type] = table;
            return table;
        }
    }

    private static Action<Behaviour, TArg>? Bind<TArg>(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != name)
                    continue;
                var ps = m.GetParameters();
                if (ps.Length == 1 && ps[0].ParameterType == typeof(TArg) && m.ReturnType == typeof(void) && !m.ContainsGenericParameters)
                {
                    var make = typeof(PhysicsMessages).GetMethod(nameof(MakeCall), BindingFlags.NonPublic | BindingFlags.Static)!
                        .MakeGenericMethod(t, typeof(TArg));
                    return (Action<Behaviour, TArg>)make.Invoke(null, new object[] { m })!;
                }
                Log.Warning(t.FullName + "." + name + " is never called: it must return void and take one " + typeof(TArg).Name);
            }
        }
        return null;
    }

    private static Action<Behaviour, TArg> MakeCall<TOwner, TArg>(MethodInfo m) where TOwner : Behaviour
    {
        var call = (Action<TOwner, TArg>)m.CreateDelegate(typeof(Action<TOwner, TArg>));
        return (b, arg) => call((TOwner)b, arg);
    }

    /// <summary>Behaviours that get notices: not destroyed and woken (disabled ones too, so a handler may re-enable itself).</summary>
    public static bool Receives(Behaviour b) => !b.destroyed && b.awoken;
}
