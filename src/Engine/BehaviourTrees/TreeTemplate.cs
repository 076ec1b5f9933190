/*
 * Reads the tree part of an asset into a template, checks it, and copies template values for the
 * trees built from it. TreeFile.Read takes the variables first, because the fields read afterwards
 * may refer to them, and then reads the tasks from the root down. Each field becomes a
 * FieldBinding that says where its value comes from, and TreeRunner applies those bindings per
 * tree. During reading, the codec's Owner is kept at the variables or task in hand, so that a
 * failure names the right place. One template serves many trees, so its mutable values must go
 * through TemplateValues.Copy before a task gets them.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Nightward.Engine;

/// <summary>A tree asset read and checked once; each tree component builds its own tasks from it.</summary>
internal sealed class TreeTemplate
{
    public string? AssetName;
    public TaskTemplate? Root;
    public VariableDeclaration[] Variables = Array.Empty<VariableDeclaration>();
    /// <summary>
    /// Counted while reading; TreeRunner sizes its task list with it.
    /// </summary>
    public int TaskCount;
}

internal sealed class VariableDeclaration
{
    public required string Name;
    /// <summary>
    /// The SharedVariable class, such as SharedFloat, not the type of the value inside it.
    /// </summary>
    public required Type Kind;
    /// <summary>
    /// Null when the asset gives no value.
    /// </summary>
    public object? Value;
}

internal sealed class TaskTemplate
{
    public TaskRegistry.Entry Entry = null!;
    /// <summary>
    /// The label from the asset, or the registered task name when that is absent or empty.
    /// </summary>
    public string? Name;
    /// <summary>
    /// Names the task and its path for error messages, for example: task "Wait" ("Rest") at root/1.
    /// </summary>
    public string? Label;
    public FieldBinding[] Fields = null!;
    public TaskTemplate[] Children = null!;
}

/// <summary>
/// Tells TreeRunner how to fill the field: with a plain value, with a shared variable of the task's
/// own, or with a variable looked up by name in the tree or among the globals.
/// </summary>
internal enum BindingKind
{
    Value,
    SharedValue,
    TreeVariable,
    GlobalVariable,
}

internal sealed class FieldBinding
{
    public required MemberSlot Slot;
    public string? Member;
    public BindingKind Kind;
    /// <summary>
    /// Belongs to the template and is common to all trees built from it, so it must be copied
    /// before use.
    /// </summary>
    public object? Value;

    // The variable's name, for tree and global variable bindings.
    public string? Variable;
}

/// <summary>
/// Reads the tree part of a tree asset:
/// <code>
/// { "description": "...",
///   "variables": { "Target": { "type": "Vector3", "value": [0, 0, 5] } },
///   "root": { "task": "Selector", "name": "optional label", "abortType": "LowerPriority",
///             "children": [ { "task": "Wait", "waitTime": 2 }, { "task": "Chase", "speed": { "var": "Speed" } } ] } }
/// </code>
/// A task's other keys are its fields by name: numbers, texts, booleans, enums by name, vectors as arrays, lists,
/// records, asset references; a shared field takes a value or {"var": name} / {"global": name}.
/// </summary>
internal static class TreeFile
{
    /// <summary>
    /// The root is at depth 0, so a task at depth 64 is still read and one at 65 fails.
    /// </summary>
    private const int MaxDepth = 64;

    public static TreeTemplate Read(JsonElement record, ValueCodec codec)
    {
        var template = new TreeTemplate { AssetName = codec.File };
        // Reading overwrites the codec's Owner many times; the caller's value is put back even
        // when reading fails.
        var owner = codec.Owner;
        try
        {
            if (record.TryGetProperty("variables", out var vars))
                template.Variables = ReadVariables(vars, codec);
            if (!record.TryGetProperty("root", out var root) || root.ValueKind == JsonValueKind.Null)
                throw codec.Fail(null, "a behaviour tree needs a \"root\" task");
            // Maps names to kinds, so that a {"var": name} with an unknown name or an unfit kind
            // fails at load and not when a tree is built.
            var declared = template.Variables.ToDictionary(v => v.Name, v => v.Kind, StringComparer.Ordinal);
            template.Root = ReadTask(root, codec, "root", 0, declared, ref template.TaskCount);
        }
        finally
        {
            codec.Owner = owner;
        }

        return template;
    }

    private static VariableDeclaration[] ReadVariables(JsonElement vars, ValueCodec codec)
    {
        codec.Owner = "variables";
        if (vars.ValueKind != JsonValueKind.Object)
            throw codec.Fail(null, "expected an object of variables by name");
        var list = new List<VariableDeclaration>();
        foreach (var p in vars.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Object || !p.Value.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
                throw codec.Fail(p.Name, "expected {\"type\": kind, \"value\": value}");
            if (!SharedVariableTypes.TryResolve(typeName.GetString(), out var kind))
                throw codec.Fail(p.Name, "unknown variable kind \"" + typeName.GetString() + "\"");
            object? value = null;
            // The value is read as the T of the kind: for "Float" the codec is asked for a float.
            if (p.Value.TryGetProperty("value", out var v))
                value = codec.Read(v, SharedVariableTypes.ValueTypeOf(kind)!, p.Name); // every kind is a SharedVariable<T>
            list.Add(new VariableDeclaration { Name = p.Name, Kind = kind, Value = value });
        }

        return list.ToArray();
    }

    /// <summary>
    /// Reads one task and its branch. The path grows by child index, so the third child of the
    /// root's first child is root/0/2.
    /// </summary>
    private static TaskTemplate ReadTask(JsonElement e, ValueCodec codec, string path, int depth, Dictionary<string, Type> declared, ref int count)
    {
        // The task's name is not known yet, so early errors can only give the path; the full label
        // replaces this below.
        codec.Owner = "task at " + path;
        if (depth > MaxDepth)
            throw codec.Fail(null, "tasks nested too deeply");
        if (e.ValueKind != JsonValueKind.Object)
            throw codec.Fail(null, "expected a task object, found " + e.ValueKind.ToString().ToLowerInvariant());
        if (!e.TryGetProperty("task", out var typeName) || typeName.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(typeName.GetString()))
            throw codec.Fail(null, "a task needs \"task\": its registered name");
        var taskName = typeName.GetString()!;
        string? name = null;
        if (e.TryGetProperty("name", out var n))
        {
            if (n.ValueKind != JsonValueKind.String)
                throw codec.Fail("name", "expected a text");
            name = n.GetString();
        }

        var label = "task \"" + taskName + "\"" + (string.IsNullOrEmpty(name) ? "" : " (\"" + name + "\")") + " at " + path;
        codec.Owner = label;
        if (!TaskRegistry.TryGet(taskName, out var entry))
            throw codec.Fail(null, "unknown task \"" + taskName + "\" (not registered)");
        count++;

        var t = new TaskTemplate { Entry = entry, Name = string.IsNullOrEmpty(name) ? taskName : name, Label = label };
        var fields = new List<FieldBinding>();
        var children = new List<TaskTemplate>();
        bool isParent = typeof(ParentTask).IsAssignableFrom(entry.Type);
        JsonElement childList = default;
        bool hasChildren = false;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "task":
                // These keys describe the task, so a field with one of these names cannot be set
                // from an asset.
                case "name":
                case "comment":
                    continue;
                case "children":
                    if (!isParent)
                        throw codec.Fail(null, "\"" + taskName + "\" takes no children");
                    if (p.Value.ValueKind != JsonValueKind.Array)
                        throw codec.Fail("children", "expected a list of tasks");
                    // Only remembered here and read after the loop, because reading a child
                    // changes the codec's Owner and would mislabel errors in the fields that
                    // follow.
                    childList = p.Value;
                    hasChildren = true;
                    continue;
            }

            var slot = SerializedMembers.Find(entry.Type, p.Name);
            // An unknown key fails the load, so a misspelt field name does not pass unnoticed.
            if (slot == null)
                throw codec.Fail(p.Name, "\"" + taskName + "\" has no such field");
            fields.Add(ReadField(p.Value, slot, p.Name, codec, declared));
        }

        if (isParent)
        {
            // The limits are instance members, so a throwaway task is made just to ask for them.
            // Parent task constructors therefore also run while an asset loads, before any tree is
            // built.
            var probe = (ParentTask)entry.Create();
            int found = hasChildren ? childList.GetArrayLength() : 0;
            if (found < probe.MinChildren || found > probe.MaxChildren)
            {
                var wanted = probe.MaxChildren == 1 ? "exactly one child" : "at least " + probe.MinChildren.ToString(CultureInfo.InvariantCulture) + " child";
                throw codec.Fail("children", "\"" + taskName + "\" needs " + wanted + ", found " + found.ToString(CultureInfo.InvariantCulture));
            }

            int i = 0;
            foreach (var c in childList.EnumerateArray())
                children.Add(ReadTask(c, codec, path + "/" + (i++).ToString(CultureInfo.InvariantCulture), depth + 1, declared, ref count));
            // The last child left its own label in Owner.
            codec.Owner = label;
        }

        t.Fields = fields.ToArray();
        t.Children = children.ToArray();
        return t;
    }

    /// <summary>
    /// Chooses the binding for one field. A reference is tried first, then a shared field's own
    /// value, then a plain value.
    /// </summary>
    private static FieldBinding ReadField(JsonElement e, MemberSlot slot, string member, ValueCodec codec, Dictionary<string, Type> declared)
    {
        var b = new FieldBinding { Slot = slot, Member = member };
        bool shared = typeof(SharedVariable).IsAssignableFrom(slot.Type);
        // Only an object with exactly one key, "var" or "global", is a reference; other objects
        // are read as values, so records still work.
        if (e.ValueKind == JsonValueKind.Object && e.GetPropertyCount() == 1 && (e.TryGetProperty("var", out var nameElement) || e.TryGetProperty("global", out nameElement)))
        {
            bool global = e.TryGetProperty("global", out _);
            if (!shared)
                throw codec.Fail(member, "only shared fields can refer to variables (this one is " + ValueCodec.TypeLabel(slot.Type) + ")");
            if (nameElement.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(nameElement.GetString()))
                throw codec.Fail(member, "expected a variable name");
            var name = nameElement.GetString()!;
            // Globals are not checked here, since they belong to the engine and can be set at any
            // time; their kind is checked when a tree is built.
            if (!global)
            {
                if (!declared.TryGetValue(name, out var kind))
                    throw codec.Fail(member, "refers to variable \"" + name + "\", which the tree does not declare");
                // A field of an abstract shared type accepts every kind derived from it, while a
                // SharedFloat field accepts only SharedFloat.
                if (!slot.Type.IsAssignableFrom(kind))
                    throw codec.Fail(member, "refers to variable \"" + name + "\" of kind " + kind.Name + ", but the field is " + slot.Type.Name);
            }

            b.Kind = global ? BindingKind.GlobalVariable : BindingKind.TreeVariable;
            b.Variable = name;
            return b;
        }

        if (shared)
        {
            var valueType = SharedVariableTypes.ValueTypeOf(slot.Type);
            // An abstract type cannot be instantiated to hold a value, so such a field can only
            // refer to a variable.
            if (slot.Type.IsAbstract || valueType == null)
                throw codec.Fail(member, "a " + slot.Type.Name + " field needs {\"var\": name} or {\"global\": name}");
            b.Kind = BindingKind.SharedValue;
            b.Value = codec.Read(e, valueType, member);
            return b;
        }

        b.Kind = BindingKind.Value;
        b.Value = codec.Read(e, slot.Type, member);
        return b;
    }
}

/// <summary>Copies values taken from a template so that each tree gets its own lists and records.</summary>
internal static class TemplateValues
{
    /// <summary>
    /// Copies by the value's runtime type. Past depth 32 the value is returned as it is, which also
    /// ends the recursion if records refer to each other in a circle.
    /// </summary>
    public static object? Copy(object? value, int depth = 0)
    {
        if (value == null || depth > 32)
            return value;
        var type = value.GetType();
        // These need no copy: they cannot be changed through the shared reference, or, as with an
        // EngineObject, the trees are meant to hold the same object.
        if (type.IsPrimitive || type.IsEnum || value is string || value is decimal || value is EngineObject || type.IsValueType && !HasReferences(type))
            return value;
        if (value is Array array)
        {
            var copy = (Array)array.Clone();
            // Clone is shallow, so elements of a reference type would still be the template's own;
            // they are copied one by one.
            if (!type.GetElementType()!.IsValueType)
            {
                for (int i = 0; i < copy.Length; i++)
                    copy.SetValue(Copy(copy.GetValue(i), depth + 1), i);
            }

            return copy;
        }

        if (value is IList list && type.IsGenericType)
        {
            var copy = (IList)Activator.CreateInstance(type)!;
            foreach (var item in list)
                copy.Add(Copy(item, depth + 1));
            return copy;
        }

        if (value is IDictionary map && type.IsGenericType)
        {
            // The comparer is passed to the constructor, so this expects a map with text keys.
            // Keys are reused and only the values are copied.
            var copy = (IDictionary)Activator.CreateInstance(type, StringComparer.Ordinal)!;
            foreach (DictionaryEntry pair in map)
                copy[pair.Key] = Copy(pair.Value, depth + 1);
            return copy;
        }

        // A record read from the file: a fresh object with its fields copied.
        object? record;
        try
        {
            // A struct starts as a blank box that the loop below fills; a class goes through its
            // parameterless constructor, which may be private.
            record = type.IsValueType ? System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type) : Activator.CreateInstance(type, nonPublic: true);
        }
        catch (MissingMethodException)
        {
            // Without a parameterless constructor no copy can be made, so the trees share this
            // object.
            return value;
        }

        // Goes up the base types one at a time, because reflection on a derived type does not
        // return the private fields of its bases.
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Delegate fields are left as the constructor set them, so handlers attached to
                // the template's object do not carry over to the copy.
                if (!typeof(Delegate).IsAssignableFrom(f.FieldType))
                    f.SetValue(record, Copy(f.GetValue(value), depth + 1));
            }
        }

        return record;
    }

    /// <summary>
    /// True when a struct holds a reference at any level. Vector3, with three floats, gives false
    /// and is not copied field by field; a struct with a string gives true.
    /// </summary>
    private static bool HasReferences(Type t)
    {
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            // The primitive test also ends the recursion, since a primitive such as int has a
            // field of its own type.
            if (!f.FieldType.IsValueType || (!f.FieldType.IsPrimitive && !f.FieldType.IsEnum && HasReferences(f.FieldType)))
                return true;
        }

        return false;
    }
}
