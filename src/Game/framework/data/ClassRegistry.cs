using Nightward.Framework.Core;

namespace Nightward.Framework.Data;

/// <summary>The prefixes under which table columns name classes.</summary>
public static class TableClasses
{
    public const string AchievePrefix = "Chapter2.Achieve.";
    public const string DailyTaskPrefix = "Chapter2.Childeren.";
    public const string ServicePrefix = "Chapter2.Service.";
    public const string SkillPrefix = "SecondChapter.";
}

/// <summary>
/// Fixed set of the classes a table column may name. The owning subsystem registers a factory per kind name;
/// a column can only pick one of those, never make an arbitrary type from its text.
/// </summary>
public sealed class ClassRegistry<TArgs, TResult> where TResult : class
{
    private readonly Dictionary<string, Func<TArgs, TResult>> factories = new(StringComparer.Ordinal);

    public ClassRegistry(string prefix)
    {
        Prefix = prefix ?? "";
    }

    /// <summary>Prefix of the full class name, e.g. "Chapter2.Achieve.".</summary>
    public string Prefix { get; }

    public IReadOnlyCollection<string> Names => factories.Keys;

    /// <summary>Adds a kind by its short name (the column value) or its full name; a name given twice is a mistake.</summary>
    public ClassRegistry<TArgs, TResult> Register(string name, Func<TArgs, TResult> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        string key = ShortName(name);
        if (string.IsNullOrEmpty(key))
            throw new ArgumentException("a kind needs a name", nameof(name));
        if (!factories.TryAdd(key, factory))
            throw new ArgumentException("kind registered twice: " + Prefix + key, nameof(name));
        return this;
    }

    public bool Contains(string name) => !string.IsNullOrEmpty(name) && factories.ContainsKey(ShortName(name));

    /// <summary>The full class name a column value stands for.</summary>
    public string FullName(string name) => Prefix + ShortName(name);

    /// <summary>Creates the kind a column names; an unknown name, or a factory that fails, is logged and gives null.</summary>
    public TResult? Create(string name, TArgs args)
    {
        string key = ShortName(name);
        if (string.IsNullOrEmpty(key) || !factories.TryGetValue(key, out Func<TArgs, TResult>? factory))
        {
            GameDebug.LogError("找不到类型: " + Prefix + key);
            return null;
        }

        try
        {
            return factory(args);
        }
        catch (Exception e)
        {
            GameDebug.LogError("创建类型失败: " + Prefix + key + " " + e.Message);
            return null;
        }
    }

    private string ShortName(string name)
    {
        if (string.IsNullOrEmpty(name))
            return "";
        name = name.Trim();
        return Prefix.Length > 0 && name.StartsWith(Prefix, StringComparison.Ordinal) ? name.Substring(Prefix.Length) : name;
    }
}
