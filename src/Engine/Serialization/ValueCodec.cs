/*
 * Converts between JSON and .NET values by reflection, guided by the declared type of each member.
 * Reading enters at ReadRecord or ReadMembers, passes each value through Read and ReadCore, and
 * returns to ReadMembers for nested records; WriteMembers, Write and WriteCore mirror that path.
 * SerializedMembers decides which members take part, and references are handed to the
 * IReferenceReader or IReferenceWriter given to the codec. ObjectPath and Owner are context for
 * messages, so they must be set before the calls they describe. Reading faults throw
 * ObjectFileException, while an unreadable member or an unreachable reference met in writing
 * becomes a warning.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Nightward.Engine;

/// <summary>Resolves references met while reading values (objects inside the same file, assets by path).</summary>
internal interface IReferenceReader
{
    /// <summary>The object or component at <paramref name="path"/> for a field of <paramref name="fieldType"/>.</summary>
    object ResolveObject(ValueCodec codec, string? member, string path, string? componentName, int index, Type fieldType);

    /// <summary>The asset at <paramref name="assetPath"/> as <paramref name="fieldType"/>, or null (logged) when missing.</summary>
    object? ResolveAsset(ValueCodec codec, string? member, string assetPath, Type fieldType);
}

/// <summary>An asset record whose file layout the field-by-name reader cannot express (it reads its own JSON).</summary>
internal interface ISelfReadingRecord
{
    /// <summary>
    /// ReadRecord calls this on an instance it has just made, and then returns that instance as it
    /// is. Neither the field-by-name pass nor ReadRest runs afterwards, so the implementation must
    /// fill in everything it needs from the element.
    /// </summary>
    void ReadFrom(JsonElement e, ValueCodec codec);
}

/// <summary>Names references while writing values.</summary>
/// <summary>A record object whose file holds more than its fields (content the field reader cannot type).</summary>
internal interface IReadsRecordRest
{
    /// <summary>Called after the fields are read, with the whole record; throws <see cref="ObjectFileException"/>.</summary>
    void ReadRest(JsonElement record, ValueCodec codec);
}

/// <summary>
/// WriteCore asks TryWriteObject first and AssetPathOf second. TryWriteObject must leave the JSON
/// writer untouched when it returns false, because WriteCore then writes an asset reference or a
/// null in the same place.
/// </summary>
internal interface IReferenceWriter
{
    /// <summary>Writes <paramref name="o"/> as a reference inside the file; false when it lies outside.</summary>
    bool TryWriteObject(Utf8JsonWriter w, EngineObject o);

    /// <summary>The asset path of <paramref name="asset"/>, or null when it came from no file.</summary>
    string? AssetPathOf(object asset);
}

/// <summary>
/// Reads and writes field values of the scene, prefab and data formats: numbers, texts, booleans, enums by name,
/// vectors as arrays, colours as "#RRGGBBAA" or arrays, lists, string-keyed maps, nested records by field name,
/// references {"ref": path[, "component": type][, "index": n]} and asset references {"asset": path}.
/// </summary>
internal sealed class ValueCodec
{
    /// <summary>
    /// Read and Write both count against this limit: 64 nested values are accepted and the 65th
    /// throws. It turns a loop of records, which would otherwise recurse until the stack ran out,
    /// into an error that names the member.
    /// </summary>
    private const int MaxDepth = 64;
    /// <summary>
    /// Number of Read or Write calls currently open on this codec. It is plain instance state, so
    /// one codec cannot serve two threads at once.
    /// </summary>
    private int depth;

    public ValueCodec(string? file, IReferenceReader? reader = null, IReferenceWriter? writer = null)
    {
        File = file;
        Reader = reader;
        Writer = writer;
    }

    /// <summary>
    /// Passed into each exception made here; null or empty appears as "&lt;memory&gt;" in the
    /// message.
    /// </summary>
    public string? File { get; }

    /// <summary>Path of the object whose fields are being read or written ("" outside objects).</summary>
    public string? ObjectPath { get; set; }

    /// <summary>Name of the component (or record) whose fields are being read or written.</summary>
    public string? Owner { get; set; }

    /// <summary>When true, members the type lacks are skipped instead of failing (data records).</summary>
    public bool IgnoreUnknownMembers { get; set; }

    /// <summary>
    /// When null, a reference or asset value makes reading fail with a message that it is not
    /// allowed here; plain values still read.
    /// </summary>
    public IReferenceReader? Reader { get; }

    /// <summary>
    /// When null, engine objects other than AssetObject are written as null with a warning, nested
    /// records are written in full, and an AssetObject falls back on its own path.
    /// </summary>
    public IReferenceWriter? Writer { get; }

    /// <summary>Warnings met while writing (references that leave the file, assets without a path).</summary>
    public List<string> WriteWarnings { get; } = new();

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)" inside
    /// expressions and the compiler knows the flow ends there. ObjectPath is not put in the text
    /// because ObjectFileException adds it. With Owner "Mover" and member "speed" the text becomes:
    /// Mover: field "speed": followed by the problem.
    /// </summary>
    public ObjectFileException Fail(string? member, string problem)
    {
        var owner = string.IsNullOrEmpty(Owner) ? "" : Owner + ": ";
        var text = member == null ? owner + problem : owner + "field \"" + member + "\": " + problem;
        return new ObjectFileException(File, ObjectPath, member, text);
    }

    // ---------------------------------------------------------------- reading

    /// <summary>Sets the members of <paramref name="target"/> named in <paramref name="obj"/>.</summary>
    public void ReadMembers(JsonElement obj, object target, Type type, string? prefix)
    {
        // The prefix is the path of the record that holds these fields, or null at the top level.
        // It grows with each nesting, so a field "speed" inside "stats" is reported as
        // "stats.speed".
        if (obj.ValueKind != JsonValueKind.Object)
            throw Fail(prefix, "expected an object of fields, found " + Describe(obj));
        // Members are set in the order the file lists them, not the order the class declares them,
        // so a property setter cannot count on others having been set already. Members the file
        // leaves out keep the value the constructor gave them.
        foreach (var prop in obj.EnumerateObject())
        {
            var slot = SerializedMembers.Find(type, prop.Name);
            var member = prefix == null ? prop.Name : prefix + "." + prop.Name;
            if (slot == null)
            {
                // The flag belongs to the codec, so it also covers records nested below this one.
                // The value is skipped without being read, and faults inside it go unnoticed.
                if (IgnoreUnknownMembers)
                    continue;
                // Built directly instead of through Fail because the wording differs: it names the
                // type that lacks the field, while the exception still carries the full member
                // path.
                throw new ObjectFileException(File, ObjectPath, member,
                    (string.IsNullOrEmpty(Owner) ? "" : Owner + ": ") + TypeLabel(type) + " has no field \"" + member + "\"");
            }

            var value = Read(prop.Value, slot.Type, member);
            try
            {
                // The target is already partly filled when a later member fails, so a caller that
                // catches the exception must not use it as a finished object.
                slot.Set(target, value);
            }
            catch (Exception e) when (e is ArgumentException or System.Reflection.TargetInvocationException)
            {
                // Reflection wraps an exception thrown by a property setter in
                // TargetInvocationException; the inner message is the one that says what the
                // setter objected to.
                throw Fail(member, "could not be set: " + (e.InnerException ?? e).Message);
            }
        }
    }

    public object? Read(JsonElement e, Type t, string? member)
    {
        // Each list item, map value and record field passes through here, so the count follows the
        // nesting of the JSON and not the number of values.
        if (++depth > MaxDepth)
        {
            depth = 0;
            throw Fail(member, "values nested too deeply");
        }

        try
        {
            return ReadCore(e, t, member);
        }
        finally
        {
            // Runs on failure too, so each level takes back the step it added while an exception
            // travels up.
            depth--;
        }
    }

    private object? ReadCore(JsonElement e, Type t, string? member)
    {
        // Null is settled before any type is looked at: reference types and Nullable<T> accept it,
        // plain value types refuse it. The later branches can therefore assume a JSON value that
        // is not null.
        var nullable = Nullable.GetUnderlyingType(t);
        if (e.ValueKind == JsonValueKind.Null)
        {
            if (!t.IsValueType || nullable != null)
                return null;
            throw Fail(member, "null is not a " + TypeLabel(t));
        }

        // From here an "int?" field is handled as an int; boxing makes no difference between the
        // two, so the result can be stored in either.
        if (nullable != null)
            t = nullable;

        if (t == typeof(string))
            return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Mismatch(member, t, e);
        if (t == typeof(bool))
            return e.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Mismatch(member, t, e),
            };
        if (t.IsEnum)
            return ReadEnum(e, t, member);
        if (IsNumeric(t))
            return ReadNumber(e, t, member);
        // Exactly one UTF-16 unit is accepted. An empty text, or a symbol that needs a surrogate
        // pair and so has length 2, is a mismatch.
        if (t == typeof(char))
            return e.ValueKind == JsonValueKind.String && e.GetString()!.Length == 1 ? e.GetString()![0] : throw Mismatch(member, t, e);
        // Vectors and quaternions need the exact number of components; [1, 2] for a Vector3 fails
        // and is not padded with zero.
        if (t == typeof(Vector2))
        {
            var v = ReadFloats(e, 2, 2, member, t);
            return new Vector2(v[0], v[1]);
        }

        if (t == typeof(Vector3))
        {
            var v = ReadFloats(e, 3, 3, member, t);
            return new Vector3(v[0], v[1], v[2]);
        }

        if (t == typeof(Vector4))
        {
            var v = ReadFloats(e, 4, 4, member, t);
            return new Vector4(v[0], v[1], v[2], v[3]);
        }

        if (t == typeof(Quaternion))
        {
            var v = ReadFloats(e, 4, 4, member, t);
            return new Quaternion(v[0], v[1], v[2], v[3]);
        }

        if (t == typeof(Color))
            return ReadColor(e, member);
        if (t == typeof(Color32))
            return ReadColor32(e, member);

        // A field of an engine type holds a reference, never the object's content. An interface
        // takes this branch only if the JSON has a "ref" or "asset" key, so that IList<T> and the
        // like can go on to the collection branches. The test must stay above the one that refuses
        // interfaces.
        if (typeof(EngineObject).IsAssignableFrom(t) || (t.IsInterface && IsRefObject(e)))
            return ReadReference(e, t, member);

        if (t.IsArray)
        {
            var et = t.GetElementType()!;
            var items = ReadList(e, et, member);
            var arr = Array.CreateInstance(et, items.Count);
            // The items were read into a List<object?> because the element type is known only at
            // run time; SetValue unboxes each one into the typed array.
            for (int i = 0; i < items.Count; i++)
                arr.SetValue(items[i], i);
            return arr;
        }

        // Lists and maps are tried before the check that refuses interfaces, since fields declared
        // as IReadOnlyList<T> or IDictionary<string, T> are supported.
        if (TryListType(t, out var elementType, out var makeList))
        {
            var items = ReadList(e, elementType, member);
            var list = makeList();
            foreach (var item in items)
                list.Add(item);
            return list;
        }

        if (TryMapType(t, out var valueType, out var makeMap))
        {
            if (e.ValueKind != JsonValueKind.Object)
                throw Mismatch(member, t, e);
            var map = makeMap();
            // Assigning through the indexer lets the last of several equal keys win, where Add
            // would throw. The key joins the member path, so a fault under key "low" of "prices"
            // is reported at "prices.low".
            foreach (var p in e.EnumerateObject())
                map[p.Name] = Read(p.Value, valueType, member + "." + p.Name);
            return map;
        }

        if (t == typeof(object) || t.IsInterface || t.IsAbstract || t.IsPointer || typeof(Delegate).IsAssignableFrom(t))
            throw Fail(member, "fields of type " + TypeLabel(t) + " cannot be stored in files");

        // A nested record, or a record kept in a data asset.
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("asset", out var assetPath) && e.GetPropertyCount() == 1)
        {
            // Only an object whose single property is "asset" gets here. If it has other
            // properties as well, "asset" is read as an ordinary field of the record.
            if (assetPath.ValueKind != JsonValueKind.String)
                throw Fail(member, "\"asset\" must be a path text");
            if (Reader == null)
                throw Fail(member, "asset references are not allowed here");
            return Reader.ResolveAsset(this, member, assetPath.GetString()!, t);
        }

        if (e.ValueKind != JsonValueKind.Object)
            throw Mismatch(member, t, e);
        object record;
        try
        {
            // Private constructors without arguments are accepted too, so a record type need not
            // expose one publicly.
            record = Activator.CreateInstance(t, nonPublic: true)!; // null only for Nullable<T>, never a record
        }
        catch (Exception ex) when (ex is MissingMethodException or MemberAccessException or System.Reflection.TargetInvocationException)
        {
            throw Fail(member, TypeLabel(t) + " cannot be made from a file (no constructor without arguments)");
        }

        // A struct record is boxed in this variable, and reflection sets the fields on that box.
        // Unboxing it before this call would send the values to a copy and lose them.
        ReadMembers(e, record, t, member);
        return record;
    }

    /// <summary>
    /// Engine objects that are neither scene objects nor the built-in asset kinds (materials, the game's data
    /// objects): kept as JSON records in asset files, made with their constructor without arguments.
    /// </summary>
    internal static bool IsRecordObject(Type t) =>
        typeof(EngineObject).IsAssignableFrom(t) && !typeof(Component).IsAssignableFrom(t) && t != typeof(GameObject)
        && !typeof(AssetObject).IsAssignableFrom(t) && !t.IsAbstract && t != typeof(EngineObject);

    /// <summary>Reads a whole record (an asset file's top level), engine record objects included.</summary>
    public object? ReadRecord(JsonElement e, Type t)
    {
        // Record objects are engine objects, and Read would take them for references. Other types
        // go through Read, so a JSON null can give a null result for them, while a record object
        // must be a JSON object.
        if (!IsRecordObject(t))
            return Read(e, t, null);
        if (e.ValueKind != JsonValueKind.Object)
            throw Fail(null, "expected an object for a " + TypeLabel(t) + ", found " + Describe(e));
        object record;
        try
        {
            record = Activator.CreateInstance(t, nonPublic: true)!; // null only for Nullable<T>, never a record
        }
        catch (Exception ex) when (ex is MissingMethodException or MemberAccessException or System.Reflection.TargetInvocationException)
        {
            throw Fail(null, TypeLabel(t) + " cannot be made from a file (no constructor without arguments)");
        }

        // A self-reading record takes over completely, so a type that implements IReadsRecordRest
        // as well never gets its ReadRest call from here.
        if (record is ISelfReadingRecord self)
        {
            self.ReadFrom(e, this);
            return record;
        }

        // The fields come first, so ReadRest can rely on them. It receives the whole record,
        // including members already read. A key that only ReadRest understands needs
        // IgnoreUnknownMembers, or ReadMembers rejects it.
        ReadMembers(e, record, t, null);
        if (record is IReadsRecordRest rest)
            rest.ReadRest(e, this);
        return record;
    }

    private static bool IsRefObject(JsonElement e) =>
        e.ValueKind == JsonValueKind.Object && (e.TryGetProperty("ref", out _) || e.TryGetProperty("asset", out _));

    /// <summary>
    /// Turns {"asset": path} or {"ref": path} into an object through Reader. The "asset" key is
    /// looked at first: component and interface fields then load a prefab, and other types load the
    /// asset itself. Without it the value must be a "ref", which asset kinds refuse because they do
    /// not live inside the file.
    /// </summary>
    private object? ReadReference(JsonElement e, Type t, string? member)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw Fail(member, "expected {\"ref\": path} or {\"asset\": path} for a " + TypeLabel(t) + ", found " + Describe(e));
        if (Reader == null)
            throw Fail(member, "references are not allowed here");

        if (e.TryGetProperty("asset", out var asset))
        {
            if (asset.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(asset.GetString()))
                throw Fail(member, "\"asset\" must be a path text");
            if (typeof(Component).IsAssignableFrom(t) || t.IsInterface)
            {
                // A component of a prefab's root: the prefab is loaded and the field points at its template.
                if (t == typeof(Transform) || e.GetPropertyCount() != 1)
                    throw Fail(member, "a " + TypeLabel(t) + " names a prefab as {\"asset\": \"x.prefab\"}");
                // The load asks for a GameObject although the field wants a component; the
                // component is then looked up on the root. A prefab that cannot be resolved leaves
                // the field null, while one that loads without the component is an error.
                var template = Reader.ResolveAsset(this, member, asset.GetString()!, typeof(GameObject)) as GameObject;
                if (template is null)
                    return null;
                var part = template.GetComponent(t);
                if (part is null)
                    throw Fail(member, "prefab " + asset.GetString() + " has no " + TypeLabel(t) + " on its root");
                return part;
            }

            if (!(t == typeof(GameObject) || t == typeof(EngineObject) || typeof(AssetObject).IsAssignableFrom(t) || IsRecordObject(t)))
                throw Fail(member, "a " + TypeLabel(t) + " cannot be loaded as an asset");
            return Reader.ResolveAsset(this, member, asset.GetString()!, t);
        }

        if (!e.TryGetProperty("ref", out var pathElement) || pathElement.ValueKind != JsonValueKind.String)
            throw Fail(member, "expected {\"ref\": path} or {\"asset\": path}");
        if (typeof(AssetObject).IsAssignableFrom(t) || IsRecordObject(t))
            throw Fail(member, "a " + TypeLabel(t) + " is an asset; use {\"asset\": path}");

        // Without these two keys the reader gets a null component name and index 0.
        string? component = null;
        int index = 0;
        // Goes through all properties so that a misspelt key is reported and not ignored. A known
        // key with a bad value fails its "when" guard and falls to the default case, so "index":
        // -1 is reported as an unexpected "index".
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "ref":
                    break;
                case "component" when p.Value.ValueKind == JsonValueKind.String:
                    component = p.Value.GetString();
                    break;
                case "index" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i) && i >= 0:
                    index = i;
                    break;
                default:
                    throw Fail(member, "unexpected \"" + p.Name + "\" in a reference");
            }
        }

        return Reader.ResolveObject(this, member, pathElement.GetString()!, component, index, t);
    }

    /// <summary>
    /// Reads the items in file order as boxed values for the array and list branches. The index is
    /// part of each item's path, so the third item of "points" is reported as "points[2]".
    /// </summary>
    private List<object?> ReadList(JsonElement e, Type elementType, string? member)
    {
        if (e.ValueKind != JsonValueKind.Array)
            throw Fail(member, "expected a list, found " + Describe(e));
        var items = new List<object?>(e.GetArrayLength());
        int i = 0;
        foreach (var item in e.EnumerateArray())
            items.Add(Read(item, elementType, member + "[" + (i++).ToString(CultureInfo.InvariantCulture) + "]"));
        return items;
    }

    /// <summary>
    /// Accepts a name, a comma-separated set of names for [Flags] enums, or a whole number. With
    /// flags A = 1 and C = 4, "A, C" splits into two parts and gives 1 | 4 = 5. Names must match in
    /// case, an empty text fails, and a comma set fails for enums without [Flags].
    /// </summary>
    private object ReadEnum(JsonElement e, Type t, string? member)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var text = e.GetString()!;
            var parts = text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            bool flags = t.IsDefined(typeof(FlagsAttribute), false);
            if (parts.Length == 1 || (flags && parts.Length > 1))
            {
                long bits = 0;
                bool ok = true;
                var names = Enum.GetNames(t);
                foreach (var part in parts)
                {
                    // The name is checked first because Enum.Parse also accepts numbers in text,
                    // which would let "5" through as a name.
                    if (names.Contains(part, StringComparer.Ordinal))
                        bits |= EnumBits(Enum.Parse(t, part));
                    else
                        ok = false;
                }

                if (ok)
                    return Enum.ToObject(t, bits);
            }

            throw Fail(member, "\"" + text + "\" is not a value of " + TypeLabel(t) + " (" + string.Join(", ", Enum.GetNames(t)) + ")");
        }

        // Numbers need not match a named value. WriteCore writes a number when a value has no
        // name, and this reads it back.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var n))
            return Enum.ToObject(t, n);
        throw Mismatch(member, t, e);
    }

    /// <summary>
    /// Convert.ToInt64 overflows for values of a ulong enum above long.MaxValue, so their bits are
    /// reinterpreted instead: the largest ulong becomes -1, and Enum.ToObject turns -1 back into
    /// the same bits.
    /// </summary>
    private static long EnumBits(object value) =>
        Type.GetTypeCode(Enum.GetUnderlyingType(value.GetType())) == TypeCode.UInt64
            ? unchecked((long)Convert.ToUInt64(value, CultureInfo.InvariantCulture))
            : Convert.ToInt64(value, CultureInfo.InvariantCulture);

    /// <summary>
    /// The result is boxed as exactly the type asked for, which the callers depend on: adding a
    /// boxed long to a List&lt;int&gt; through IList throws.
    /// </summary>
    private object ReadNumber(JsonElement e, Type t, string? member)
    {
        if (e.ValueKind == JsonValueKind.String && (t == typeof(float) || t == typeof(double)))
        {
            // JSON has no NaN or infinities; the writer spells them out.
            switch (e.GetString())
            {
                case "NaN":
                    return t == typeof(float) ? float.NaN : (object)double.NaN;
                case "Infinity":
                    return t == typeof(float) ? float.PositiveInfinity : (object)double.PositiveInfinity;
                case "-Infinity":
                    return t == typeof(float) ? float.NegativeInfinity : (object)double.NegativeInfinity;
            }
        }

        // A quoted number such as "5" is refused here, since only the three special texts above
        // are accepted as strings, and only for float and double.
        if (e.ValueKind != JsonValueKind.Number)
            throw Mismatch(member, t, e);
        try
        {
            if (t == typeof(float))
                return (float)e.GetDouble();
            if (t == typeof(double))
                return e.GetDouble();
            if (t == typeof(decimal))
                return e.GetDecimal();
            // ulong has its own branch because values above long.MaxValue do not fit the long used
            // for the other whole-number types.
            if (t == typeof(ulong))
                return e.TryGetUInt64(out var u) ? u : throw Fail(member, e.GetRawText() + " is not a whole number in range of " + TypeLabel(t));
            // The text must be a whole number as written, so 1.5 fails here. The exception made by
            // Fail is not one of the types caught below, so it leaves unchanged.
            if (!e.TryGetInt64(out var n))
                throw Fail(member, e.GetRawText() + " is not a whole number in range of " + TypeLabel(t));
            // Narrows the long to the field's type and throws OverflowException if it does not
            // fit: 300 for a byte passes the check above and is reported as out of range by the
            // catch below.
            return Convert.ChangeType(n, t, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw Fail(member, e.GetRawText() + " is out of range of " + TypeLabel(t));
        }
        catch (FormatException)
        {
            throw Fail(member, e.GetRawText() + " is not a " + TypeLabel(t));
        }
    }

    /// <summary>
    /// Reads a list of min to max numbers; the result has as many entries as the file gave, so
    /// callers with a range must check its length. Each item goes through ReadNumber, so "NaN" and
    /// the infinities are accepted.
    /// </summary>
    private float[] ReadFloats(JsonElement e, int min, int max, string? member, Type t)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() < min || e.GetArrayLength() > max)
            throw Fail(member, "expected " + (min == max ? min.ToString(CultureInfo.InvariantCulture) : min + " to " + max) + " numbers for a " + TypeLabel(t) + ", found " + Describe(e));
        var result = new float[e.GetArrayLength()];
        int i = 0;
        foreach (var item in e.EnumerateArray())
            result[i] = (float)ReadNumber(item, typeof(float), member + "[" + (i++).ToString(CultureInfo.InvariantCulture) + "]");
        return result;
    }

    /// <summary>
    /// A hex text gives bytes that are divided by 255, so "FF" becomes 1. A list holds the channel
    /// values directly, without scaling or clamping, and a list of three gets alpha 1.
    /// </summary>
    private object ReadColor(JsonElement e, string? member)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            if (TryParseHex(e.GetString(), out var r, out var g, out var b, out var a))
                return new Color(r / 255f, g / 255f, b / 255f, a / 255f);
            throw Fail(member, "\"" + e.GetString() + "\" is not a colour (\"#RRGGBB\" or \"#RRGGBBAA\")");
        }

        var v = ReadFloats(e, 3, 4, member, typeof(Color));
        return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
    }

    private object ReadColor32(JsonElement e, string? member)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            if (TryParseHex(e.GetString(), out var r, out var g, out var b, out var a))
                return new Color32(r, g, b, a);
            throw Fail(member, "\"" + e.GetString() + "\" is not a colour (\"#RRGGBB\" or \"#RRGGBBAA\")");
        }

        // List values are on the 0 to 255 scale here, unlike those of Color. Each is rounded and
        // then clamped: 127.6 gives 128, 300 gives 255 and -5 gives 0. A missing alpha becomes
        // 255.
        var v = ReadFloats(e, 3, 4, member, typeof(Color32));
        static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f), 0, 255);
        return new Color32(B(v[0]), B(v[1]), B(v[2]), v.Length == 4 ? B(v[3]) : (byte)255);
    }

    /// <summary>
    /// Parses "#RRGGBB" or "#RRGGBBAA" in either letter case. The lengths 7 and 9 include the "#".
    /// On failure the outputs are black with full alpha, and the result must be checked to tell
    /// that from a real colour.
    /// </summary>
    internal static bool TryParseHex(string? text, out byte r, out byte g, out byte b, out byte a)
    {
        r = g = b = 0;
        a = 255;
        if (text == null || text.Length is not (7 or 9) || text[0] != '#')
            return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var bits))
            return false;
        // Six digits are shifted up to make room for an opaque alpha, so both forms unpack alike:
        // "#FF8000" becomes 0xFF8000FF, giving 255, 128, 0 and 255.
        if (text.Length == 7)
            bits = (bits << 8) | 0xFF;
        r = (byte)(bits >> 24);
        g = (byte)(bits >> 16);
        b = (byte)(bits >> 8);
        a = (byte)bits;
        return true;
    }

    private ObjectFileException Mismatch(string? member, Type t, JsonElement e) =>
        Fail(member, "expected a " + TypeLabel(t) + ", found " + Describe(e));

    /// <summary>
    /// Gives the found value for messages. Raw JSON longer than 40 characters is cut to 37 plus
    /// three dots, which keeps it at 40, and objects are named without their content.
    /// </summary>
    private static string Describe(JsonElement e)
    {
        var raw = e.GetRawText();
        if (raw.Length > 40)
            raw = raw.Substring(0, 37) + "...";
        return e.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "a list " + raw,
            _ => raw,
        };
    }

    /// <summary>
    /// Reflection names a generic type like "Dictionary`2"; the part after the backtick is dropped
    /// and the arguments are labelled by recursion, giving "Dictionary&lt;String, Int32&gt;".
    /// </summary>
    internal static string TypeLabel(Type t) => t.IsGenericType
        ? t.Name.Split('`')[0] + "<" + string.Join(", ", t.GetGenericArguments().Select(TypeLabel)) + ">"
        : t.Name;

    private static bool IsNumeric(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) || t == typeof(short)
        || t == typeof(byte) || t == typeof(sbyte) || t == typeof(ushort) || t == typeof(uint) || t == typeof(ulong)
        || t == typeof(decimal);

    /// <summary>
    /// Recognises List&lt;T&gt; and the interfaces a List&lt;T&gt; can stand in for, and in each
    /// case makes a List&lt;T&gt;. Other collections, such as sets, give false. ReadCore, CanWrite
    /// and WriteCore all use this test, so a new kind added here affects reading and writing
    /// together.
    /// </summary>
    private static bool TryListType(Type t, [NotNullWhen(true)] out Type? elementType, [NotNullWhen(true)] out Func<IList>? make)
    {
        elementType = null;
        make = null;
        if (!t.IsGenericType)
            return false;
        var def = t.GetGenericTypeDefinition();
        var arg = t.GetGenericArguments()[0];
        if (def == typeof(List<>) || def == typeof(IList<>) || def == typeof(ICollection<>) || def == typeof(IEnumerable<>)
            || def == typeof(IReadOnlyList<>) || def == typeof(IReadOnlyCollection<>))
        {
            elementType = arg;
            var concrete = typeof(List<>).MakeGenericType(arg);
            make = () => (IList)Activator.CreateInstance(concrete)!;
            return true;
        }

        return false;
    }

    private static bool TryMapType(Type t, [NotNullWhen(true)] out Type? valueType, [NotNullWhen(true)] out Func<IDictionary>? make)
    {
        valueType = null;
        make = null;
        if (!t.IsGenericType)
            return false;
        var def = t.GetGenericTypeDefinition();
        var args = t.GetGenericArguments();
        // Only string keys qualify, because a JSON property name is the only place a key can go.
        if ((def == typeof(Dictionary<,>) || def == typeof(IDictionary<,>) || def == typeof(IReadOnlyDictionary<,>)) && args[0] == typeof(string))
        {
            valueType = args[1];
            var concrete = typeof(Dictionary<,>).MakeGenericType(args);
            // Ordinal comparison keeps keys that differ only in case, such as "Low" and "low", as
            // two entries.
            make = () => (IDictionary)Activator.CreateInstance(concrete, StringComparer.Ordinal)!;
            return true;
        }

        return false;
    }

    // ---------------------------------------------------------------- writing

    public void WriteMembers(Utf8JsonWriter w, object source, Type type, string? prefix)
    {
        w.WriteStartObject();
        foreach (var slot in SerializedMembers.Get(type))
        {
            object? value;
            try
            {
                // Runs the property's getter, which may throw anything. Such a member is left out
                // with a warning, so one failing getter does not stop the whole file.
                value = slot.Get(source);
            }
            catch (Exception e)
            {
                WriteWarnings.Add(Where(prefix == null ? slot.Name : prefix + "." + slot.Name) + "could not be read: " + (e.InnerException ?? e).Message);
                continue;
            }

            if (!CanWrite(slot.Type))
                continue;
            // An interface field holding a plain object has no file form (only components are referenced).
            if (slot.Type.IsInterface && value is not null and not EngineObject)
                continue;
            // The name is written only after both checks have passed; a property name with no
            // value after it would break the JSON.
            w.WritePropertyName(slot.Name);
            Write(w, value, slot.Type, prefix == null ? slot.Name : prefix + "." + slot.Name);
        }

        w.WriteEndObject();
    }

    /// <summary>Whether values of <paramref name="t"/> have a file form (others are left out when writing).</summary>
    internal static bool CanWrite(Type t)
    {
        t = Nullable.GetUnderlyingType(t) ?? t;
        if (t == typeof(object) || t.IsPointer || typeof(Delegate).IsAssignableFrom(t) || t == typeof(IntPtr))
            return false;
        // A container has a file form only if its elements do, so List<Action> is left out just
        // like a bare Action field.
        if (t.IsArray)
            return CanWrite(t.GetElementType()!);
        if (TryListType(t, out var et, out _))
            return CanWrite(et);
        if (TryMapType(t, out var vt, out _))
            return CanWrite(vt);
        // Lists and string-keyed maps were answered above, so this leaves out the remaining
        // generic types, among them sets and maps with other keys.
        if (t.IsGenericType && !typeof(EngineObject).IsAssignableFrom(t))
            return false;
        // An abstract record is left out because reading could not create it. An interface passes
        // here on its type alone, and WriteMembers then skips a field whose value turns out to be
        // a plain object.
        if ((t.IsInterface || t.IsAbstract) && !typeof(EngineObject).IsAssignableFrom(t))
            return t.IsInterface; // interfaces may hold components
        return true;
    }

    public void Write(Utf8JsonWriter w, object? value, Type t, string member)
    {
        // Two records that point at each other would be written inside one another without end;
        // this count stops that with an exception instead of a stack overflow.
        if (++depth > MaxDepth)
        {
            depth = 0;
            throw Fail(member, "values nested too deeply (a loop of records?)");
        }

        try
        {
            WriteCore(w, value, t, member);
        }
        finally
        {
            depth--;
        }
    }

    private void WriteCore(Utf8JsonWriter w, object? value, Type t, string member)
    {
        // An engine object that IsAlive rejects is written as a plain null, without a warning,
        // even though the reference itself is not null.
        if (value == null || (value is EngineObject eo && !IsAlive(eo)))
        {
            w.WriteNullValue();
            return;
        }

        t = Nullable.GetUnderlyingType(t) ?? t;
        // A declared interface, abstract type or object says nothing about the layout, so the
        // value's own type replaces it. The map and list cases below test this type.
        if (t == typeof(object) || t.IsInterface || t.IsAbstract)
            t = value.GetType();

        // The order of the cases matters: string must come before the IEnumerable case, or a text
        // would be written as a list of characters, and AssetObject has its own case ahead of
        // EngineObject because it can fall back on its own path.
        switch (value)
        {
            case string s:
                w.WriteStringValue(s);
                return;
            case bool b:
                w.WriteBooleanValue(b);
                return;
            case char c:
                w.WriteStringValue(c.ToString());
                return;
            case Enum en:
                // ToString gives names, joined by ", " for flags, which ReadEnum splits again. A
                // value without a name comes out as digits, perhaps with a minus sign; no C# name
                // starts that way, so the first character tells the two apart.
                var text = en.ToString();
                if (text.Length > 0 && (char.IsDigit(text[0]) || text[0] == '-'))
                    w.WriteNumberValue(EnumBits(en));
                else
                    w.WriteStringValue(text);
                return;
            case float f:
                WriteFloat(w, f);
                return;
            case double d:
                if (double.IsFinite(d))
                    w.WriteNumberValue(d);
                else
                    w.WriteStringValue(d.ToString(CultureInfo.InvariantCulture));
                return;
            case decimal m:
                w.WriteNumberValue(m);
                return;
            case ulong ul:
                w.WriteNumberValue(ul);
                return;
            // All of these types fit in a long without loss; ulong does not, and has its own case
            // above.
            case int or long or short or byte or sbyte or ushort or uint:
                w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                return;
            case Vector2 v2:
                WriteFloats(w, v2.X, v2.Y);
                return;
            case Vector3 v3:
                WriteFloats(w, v3.X, v3.Y, v3.Z);
                return;
            case Vector4 v4:
                WriteFloats(w, v4.X, v4.Y, v4.Z, v4.W);
                return;
            case Quaternion q:
                WriteFloats(w, q.X, q.Y, q.Z, q.W);
                return;
            // Written as four numbers and not as hex, because hex has only 256 steps per channel
            // and would round the values. Color32 already holds bytes, so hex keeps it exactly.
            case Color col:
                WriteFloats(w, col.r, col.g, col.b, col.a);
                return;
            case Color32 c32:
                w.WriteStringValue("#" + c32.r.ToString("X2", CultureInfo.InvariantCulture) + c32.g.ToString("X2", CultureInfo.InvariantCulture)
                                   + c32.b.ToString("X2", CultureInfo.InvariantCulture) + c32.a.ToString("X2", CultureInfo.InvariantCulture));
                return;
            case AssetObject asset:
                WriteAsset(w, asset, member);
                return;
            case EngineObject obj:
                // A target inside the file is tried first, so objects written together point at
                // each other by path. Only when that fails is the object looked up as a loaded
                // asset.
                if (Writer != null && Writer.TryWriteObject(w, obj))
                    return;
                // A prefab (or a component of a prefab's root) or another loaded asset object.
                EngineObject assetOwner = obj is Component { gameObject: var owner } && owner.transform.parent is null ? owner : obj;
                // A component whose object has no parent is looked up by that object, since the
                // path belongs to the whole prefab. This matches ReadReference, which searches the
                // prefab's root for the component. Any other object is looked up as itself.
                if (Writer != null && Writer.AssetPathOf(assetOwner) is { } loadedPath)
                {
                    w.WriteStartObject();
                    w.WriteString("asset", loadedPath);
                    w.WriteEndObject();
                    return;
                }

                WriteWarnings.Add(Where(member) + "refers to \"" + obj.name + "\" outside the written objects; written as null");
                w.WriteNullValue();
                return;
            case IDictionary map when TryMapType(t, out var vt, out _):
                w.WriteStartObject();
                foreach (DictionaryEntry entry in map)
                {
                    // The cast holds because the case guard admits only maps with string keys.
                    w.WritePropertyName((string)entry.Key);
                    Write(w, entry.Value, vt, member + "." + entry.Key);
                }

                w.WriteEndObject();
                return;
            case IEnumerable items when t.IsArray || TryListType(t, out _, out _):
                var et = t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];
                w.WriteStartArray();
                int i = 0;
                foreach (var item in items)
                    Write(w, item, et, member + "[" + (i++).ToString(CultureInfo.InvariantCulture) + "]");
                w.WriteEndArray();
                return;
        }

        // A record that came from a data asset is stored as its path, so the file keeps pointing
        // at the shared asset and does not take a copy of its fields. ReadCore recognises the same
        // form.
        if (Writer != null && Writer.AssetPathOf(value) is { } recordPath)
        {
            w.WriteStartObject();
            w.WriteString("asset", recordPath);
            w.WriteEndObject();
            return;
        }

        WriteMembers(w, value, value.GetType(), member);
    }

    private void WriteAsset(Utf8JsonWriter w, AssetObject asset, string member)
    {
        // The writer's answer comes first, and the asset's own path is used if there is no writer
        // or it knows none. If both are missing the field becomes null with a warning.
        var path = Writer?.AssetPathOf(asset) ?? asset.path;
        if (string.IsNullOrEmpty(path))
        {
            WriteWarnings.Add(Where(member) + "holds an asset made in code (no path); written as null");
            w.WriteNullValue();
            return;
        }

        w.WriteStartObject();
        w.WriteString("asset", path);
        w.WriteEndObject();
    }

    private static void WriteFloat(Utf8JsonWriter w, float f)
    {
        // Negative zero compares equal to zero, so this assignment replaces it and leaves other
        // values alone.
        if (f == 0f)
            f = 0f; // no "-0" in files
        // JSON numbers cannot express NaN or the infinities. The invariant culture spells them
        // "NaN", "Infinity" and "-Infinity", exactly the texts ReadNumber accepts; another culture
        // might use symbols it would refuse.
        if (float.IsFinite(f))
            w.WriteNumberValue(f);
        else
            w.WriteStringValue(f.ToString(CultureInfo.InvariantCulture));
    }

    private static void WriteFloats(Utf8JsonWriter w, params float[] values)
    {
        w.WriteStartArray();
        foreach (var v in values)
            WriteFloat(w, v);
        w.WriteEndArray();
    }

    /// <summary>
    /// Start of a warning, ending in a space so the caller's text follows directly. Unlike Fail it
    /// includes ObjectPath, because warnings are plain strings with no exception to add it.
    /// </summary>
    private string Where(string? member) =>
        (ObjectPath == null ? "" : "object \"" + ObjectPath + "\": ") + (string.IsNullOrEmpty(Owner) ? "" : Owner + ": ") + "field \"" + member + "\" ";

    /// <summary>
    /// The second test uses the conversion of EngineObject to bool, which can be false for a
    /// reference that is not null; a null check alone would not be enough.
    /// </summary>
    private static bool IsAlive(EngineObject o) => o is not null && o;
}
