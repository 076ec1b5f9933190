using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Nightward.Engine;

/// <summary>
/// A named value that tasks and code share. A tree's variables are declared in its asset and live on each tree
/// component; global ones live on the engine. Task fields of a shared type bind to them from the asset by name.
/// </summary>
public abstract class SharedVariable
{
    /// <summary>The variable's name, or null for a task's own value given in the asset.</summary>
    public string? Name { get; internal set; }

    public bool IsGlobal { get; internal set; }

    public abstract Type ValueType { get; }

    public abstract object? GetValue();

    /// <summary>Sets the value; numbers convert between kinds. Throws <see cref="InvalidCastException"/> on a value of another kind.</summary>
    public abstract void SetValue(object? value);
}

public abstract class SharedVariable<T> : SharedVariable
{
    public T? Value { get; set; }

    public override Type ValueType => typeof(T);

    public override object? GetValue() => Value;

    public override void SetValue(object? value)
    {
        switch (value)
        {
            case T t:
                Value = t;
                return;
            case null when !typeof(T).IsValueType || Nullable.GetUnderlyingType(typeof(T)) != null:
                Value = default;
                return;
            case IConvertible when typeof(IConvertible).IsAssignableFrom(typeof(T)) && typeof(T) != typeof(string) && !typeof(T).IsEnum:
                try
                {
                    Value = (T)Convert.ChangeType(value, typeof(T), CultureInfo.InvariantCulture);
                    return;
                }
                catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException)
                {
                    break;
                }
        }

        throw new InvalidCastException("variable " + (Name ?? "(unnamed)") + " holds " + typeof(T).Name + ", not " + (value?.GetType().Name ?? "null"));
    }

    public override string ToString() => (Name ?? "(value)") + " = " + Value;
}

public sealed class SharedFloat : SharedVariable<float>
{
    public static implicit operator SharedFloat(float value) => new() { Value = value };
}

public sealed class SharedInt : SharedVariable<int>
{
    public static implicit operator SharedInt(int value) => new() { Value = value };
}

public sealed class SharedBool : SharedVariable<bool>
{
    public static implicit operator SharedBool(bool value) => new() { Value = value };
}

public sealed class SharedString : SharedVariable<string>
{
    public static implicit operator SharedString(string value) => new() { Value = value };
}

public sealed class SharedVector2 : SharedVariable<Vector2>
{
    public static implicit operator SharedVector2(Vector2 value) => new() { Value = value };
}

public sealed class SharedVector3 : SharedVariable<Vector3>
{
    public static implicit operator SharedVector3(Vector3 value) => new() { Value = value };
}

public sealed class SharedQuaternion : SharedVariable<Quaternion>
{
    public static implicit operator SharedQuaternion(Quaternion value) => new() { Value = value };
}

public sealed class SharedColor : SharedVariable<Color>
{
    public static implicit operator SharedColor(Color value) => new() { Value = value };
}

public sealed class SharedGameObject : SharedVariable<GameObject>
{
    public static implicit operator SharedGameObject(GameObject value) => new() { Value = value };
}

public sealed class SharedTransform : SharedVariable<Transform>
{
    public static implicit operator SharedTransform(Transform value) => new() { Value = value };
}

/// <summary>Any object (set from code; an asset can only give it null).</summary>
public sealed class SharedObject : SharedVariable<object>
{
}

/// <summary>
/// The kinds of variable a tree asset may declare, by name ("Float", "Vector3"; "SharedFloat" works too). The
/// engine's kinds are known; the game adds its own with <see cref="Register{T}"/>.
/// </summary>
public static class SharedVariableTypes
{
    private static readonly object gate = new();
    private static readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal);

    static SharedVariableTypes()
    {
        Register<SharedFloat>("Float");
        Register<SharedInt>("Int");
        Register<SharedBool>("Bool");
        Register<SharedString>("String");
        Register<SharedVector2>("Vector2");
        Register<SharedVector3>("Vector3");
        Register<SharedQuaternion>("Quaternion");
        Register<SharedColor>("Color");
        Register<SharedGameObject>("GameObject");
        Register<SharedTransform>("Transform");
        Register<SharedObject>("Object");
    }

    public static void Register<T>(string name) where T : SharedVariable, new()
    {
        if (string.IsNullOrWhiteSpace(name))
            throw new ArgumentException("a variable kind needs a name", nameof(name));
        lock (gate)
        {
            if (byName.TryGetValue(name, out var known) && known != typeof(T))
                throw new InvalidOperationException("variable kind \"" + name + "\" is already " + known.FullName);
            byName[name] = typeof(T);
            byName[typeof(T).Name] = typeof(T);
        }
    }

    public static bool TryResolve(string? name, [MaybeNullWhen(false)] out Type type)
    {
        lock (gate)
            return byName.TryGetValue(name ?? "", out type);
    }

    /// <summary>The kind for values of <paramref name="valueType"/>, or <see cref="SharedObject"/>.</summary>
    internal static Type ForValue(Type valueType)
    {
        lock (gate)
        {
            foreach (var t in byName.Values)
            {
                if (ValueTypeOf(t) == valueType)
                    return t;
            }
        }

        return typeof(SharedObject);
    }

    /// <summary>The T of a SharedVariable&lt;T&gt; type, or null.</summary>
    internal static Type? ValueTypeOf(Type sharedType)
    {
        for (var t = sharedType; t != null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(SharedVariable<>))
                return t.GetGenericArguments()[0];
        }

        return null;
    }

    internal static SharedVariable Create(Type sharedType, string? name, bool global)
    {
        var v = (SharedVariable)Activator.CreateInstance(sharedType)!;
        v.Name = name;
        v.IsGlobal = global;
        return v;
    }
}

/// <summary>Variables every tree of one engine can bind with {"global": name}; set and read from code by name.</summary>
public sealed class GlobalVariables
{
    private static readonly ConditionalWeakTable<EngineHost, GlobalVariables> perEngine = new();
    private static readonly GlobalVariables withoutEngine = new();

    private readonly Dictionary<string, SharedVariable> variables = new(StringComparer.Ordinal);

    /// <summary>The current engine's global variables.</summary>
    public static GlobalVariables Instance
    {
        get
        {
            var engine = EngineHost.Current;
            return engine == null ? withoutEngine : perEngine.GetValue(engine, static _ => new GlobalVariables());
        }
    }

    public SharedVariable? GetVariable(string name) => name != null && variables.TryGetValue(name, out var v) ? v : null;

    /// <summary>Sets the value, adding a variable of the value's kind when none has that name. A value of the wrong kind is logged.</summary>
    public void SetVariableValue(string name, object? value)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Error("global variable: no name given");
            return;
        }

        if (!variables.TryGetValue(name, out var v))
        {
            v = SharedVariableTypes.Create(SharedVariableTypes.ForValue(value?.GetType() ?? typeof(object)), name, true);
            variables[name] = v;
        }

        try
        {
            v.SetValue(value);
        }
        catch (InvalidCastException e)
        {
            Log.Error("global " + e.Message);
        }
    }

    /// <summary>Copies <paramref name="variable"/>'s value into the variable of that name (so bound tasks see it), or adds it.</summary>
    public void SetVariable(string name, SharedVariable variable)
    {
        if (string.IsNullOrEmpty(name) || variable == null)
            return;
        if (variables.TryGetValue(name, out var v) && !ReferenceEquals(v, variable))
        {
            SetVariableValue(name, variable.GetValue());
            return;
        }

        variable.Name = name;
        variable.IsGlobal = true;
        variables[name] = variable;
    }

    /// <summary>The variable for a task field of <paramref name="fieldType"/>; made when missing; null when the kinds differ.</summary>
    internal SharedVariable? Bind(string name, Type fieldType)
    {
        if (!variables.TryGetValue(name, out var v))
        {
            var kind = fieldType.IsAbstract ? SharedVariableTypes.ForValue(SharedVariableTypes.ValueTypeOf(fieldType) ?? typeof(object)) : fieldType;
            v = SharedVariableTypes.Create(kind, name, true);
            variables[name] = v;
        }

        return fieldType.IsInstanceOfType(v) ? v : null;
    }
}
