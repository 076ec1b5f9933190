/*
 * Turns JSON text into row objects and collects problems in a list the caller owns, rather than
 * throwing for bad content. ReadFile loads the text and hands it to Read, which parses it, lets
 * ReadTop sort out an object root, and has ReadRow build each row through TryConvert. Read then
 * checks for duplicate IDs and passes clean rows to TableChecks. Growth of the shared error list
 * marks a row as faulty, so whatever finds a fault in a row must add an error.
 */
using System.Text.Json;
using Nightward.Framework.Data;

namespace Nightward.ContentBuild;

/// <summary>One problem in a table source: where it is and what is wrong.</summary>
public sealed record ContentError(string File, int Row, string Column, string Message)
{
    public const string Code = "NW001";

    /// <summary>MSBuild's error form, so the line shows up as a build error.</summary>
    public override string ToString()
    {
        // Row 0 stands for a problem with no row of its own, and an empty column is left out. Row
        // 3 with column ID gives "(row 3, column ID)", while row 0 with no column gives the file
        // alone.
        string where = File ?? "";
        if (Row > 0 && !string.IsNullOrEmpty(Column))
            where += $"(row {Row}, column {Column})";
        else if (Row > 0)
            where += $"(row {Row})";
        else if (!string.IsNullOrEmpty(Column))
            where += $"(column {Column})";
        return $"error {Code}: {where}: {Message}";
    }
}

/// <summary>
/// Reads the readable source of one config table: a JSON array of rows, or an object with "rows" and optional
/// "defaults" (values every row takes unless it gives its own). A row names columns by their exact names and may
/// leave out any column but the required ones, which then keep the row class's default.
/// </summary>
public static class TableSource
{
    /// <summary>
    /// The parser refuses comments and trailing commas by default; these options let table sources
    /// contain both.
    /// </summary>
    private static readonly JsonDocumentOptions jsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The columns of a row class's table, as the SQL layer maps them.</summary>
    public static IReadOnlyList<SqlColumn> ColumnsOf(Type rowType) => SqlMapper.GetMapping(rowType).Columns;

    /// <summary>
    /// A missing, locked or forbidden file becomes an error on row 0 and an empty list. Exceptions
    /// of other kinds still reach the caller.
    /// </summary>
    public static List<object> ReadFile(Type rowType, string path, IReadOnlyCollection<string> required, List<ContentError> errors)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(new ContentError(path, 0, null, "cannot read the file: " + e.Message));
            return new List<object>();
        }

        return Read(rowType, text, path, required, errors);
    }

    /// <summary>The rows of a source text, in source order; problems are added to <paramref name="errors"/> and their rows left out.</summary>
    public static List<object> Read(Type rowType, string text, string file, IReadOnlyCollection<string> required, List<ContentError> errors)
    {
        var rows = new List<object>();
        JsonDocument document;
        try
        {
            // Blank text is a table with no rows, not an error; the parser would throw on it.
            document = JsonDocument.Parse(string.IsNullOrWhiteSpace(text) ? "[]" : text, jsonOptions);
        }
        catch (JsonException e)
        {
            // The exception counts lines from zero, hence the added one.
            errors.Add(new ContentError(file, 0, null, $"not readable JSON (line {(e.LineNumber ?? 0) + 1}): {e.Message}"));
            return rows;
        }

        // The elements, including those kept in defaults, read from the document's memory, so all
        // rows must be built before it is disposed. The finished rows hold only converted values.
        using (document)
        {
            // Names match by exact case, so "id" does not find the column ID.
            var byName = ColumnsOf(rowType).ToDictionary(c => c.Name, StringComparer.Ordinal);
            JsonElement root = document.RootElement;
            JsonElement rowArray;
            var defaults = new Dictionary<string, JsonElement>(StringComparer.Ordinal);

            if (root.ValueKind == JsonValueKind.Array)
            {
                rowArray = root;
            }
            else if (root.ValueKind == JsonValueKind.Object)
            {
                // False means there is no usable row array. Faults in single defaults still return
                // true, so the rows are read and their own errors reported in the same run.
                if (!ReadTop(root, file, byName, defaults, errors, out rowArray))
                    return rows;
            }
            else
            {
                errors.Add(new ContentError(file, 0, null, "expected an array of rows or an object with \"rows\""));
                return rows;
            }

            // Maps each ID to the row that first claimed it, for the duplicate message.
            var ids = new Dictionary<int, int>();
            int rowNumber = 0;
            foreach (JsonElement element in rowArray.EnumerateArray())
            {
                // Counted from 1 and raised for rejected rows too, so the number in an error
                // matches the row's place in the source.
                rowNumber++;
                // The list may already hold errors from defaults, earlier rows or the caller, so a
                // row is judged by whether the count grows past this mark.
                int before = errors.Count;
                object row = ReadRow(rowType, element, file, rowNumber, byName, defaults, required, errors);
                if (row == null)
                    continue;

                // A row with other faults still claims its ID, so a later copy is reported too.
                if (!errors.Skip(before).Any(e => e.Column == "ID"))
                {
                    // Row classes must implement ISqlData. If ID is not among the required
                    // columns, a row without one claims the class's default ID, and a second such
                    // row is reported as a duplicate.
                    int id = ((ISqlData)row).ID;
                    if (ids.TryGetValue(id, out int first))
                        errors.Add(new ContentError(file, rowNumber, "ID", $"duplicate ID {id} (first at row {first})"));
                    else
                        ids.Add(id, rowNumber);
                }

                // List checks run only on a row with no faults so far, which avoids follow-on
                // errors from columns that kept a default after a failed conversion.
                if (errors.Count == before)
                    TableChecks.CheckRow(row, file, rowNumber, errors);
                // Tested again because CheckRow may have just added errors. Of two rows sharing an
                // ID, only the first can be kept.
                if (errors.Count == before)
                    rows.Add(row);
            }
        }

        return rows;
    }

    /// <summary>
    /// Gathers the row array and the defaults without reading any row, so "rows" and "defaults" may
    /// come in either order.
    /// </summary>
    private static bool ReadTop(JsonElement root, string file, Dictionary<string, SqlColumn> byName,
        Dictionary<string, JsonElement> defaults, List<ContentError> errors, out JsonElement rowArray)
    {
        rowArray = default;
        bool hasRows = false;
        foreach (JsonProperty property in root.EnumerateObject())
        {
            switch (property.Name)
            {
                case "rows":
                    if (property.Value.ValueKind != JsonValueKind.Array)
                    {
                        errors.Add(new ContentError(file, 0, null, "\"rows\" must be an array"));
                        return false;
                    }

                    rowArray = property.Value;
                    hasRows = true;
                    break;
                case "defaults":
                    if (property.Value.ValueKind != JsonValueKind.Object)
                    {
                        errors.Add(new ContentError(file, 0, null, "\"defaults\" must be an object"));
                        return false;
                    }

                    foreach (JsonProperty d in property.Value.EnumerateObject())
                    {
                        // The order of these tests matters. A default is stored before its value
                        // is tried, so a bad one is reported once here; ReadRow then skips it
                        // silently and does not call the column missing in every row.
                        if (!byName.TryGetValue(d.Name, out SqlColumn column))
                            errors.Add(new ContentError(file, 0, d.Name, "unknown column in defaults"));
                        else if (d.Name == "ID")
                            errors.Add(new ContentError(file, 0, d.Name, "ID cannot have a default"));
                        else if (!defaults.TryAdd(d.Name, d.Value))
                            errors.Add(new ContentError(file, 0, d.Name, "column given twice in defaults"));
                        else if (!TryConvert(d.Value, column.Property.PropertyType, out _, out string problem))
                            errors.Add(new ContentError(file, 0, d.Name, "default " + problem));
                    }

                    break;
                default:
                    // An unknown entry stops the whole table, so a misspelt "defaults" cannot
                    // leave rows quietly without their values.
                    errors.Add(new ContentError(file, 0, null, $"unknown entry \"{property.Name}\" (expected \"rows\" and \"defaults\")"));
                    return false;
            }
        }

        if (!hasRows)
            errors.Add(new ContentError(file, 0, null, "no \"rows\" array"));
        return hasRows;
    }

    private static object ReadRow(Type rowType, JsonElement element, string file, int rowNumber,
        Dictionary<string, SqlColumn> byName, Dictionary<string, JsonElement> defaults,
        IReadOnlyCollection<string> required, List<ContentError> errors)
    {
        // Null is returned only here. A row with faulty columns is still returned, so that Read
        // can check its ID.
        if (element.ValueKind != JsonValueKind.Object)
        {
            errors.Add(new ContentError(file, rowNumber, null, "a row must be an object of column values"));
            return null;
        }

        // Values are laid down in layers: the class's own defaults, then the table's defaults,
        // then the row's columns. Row classes need a public parameterless constructor.
        object row = Activator.CreateInstance(rowType);
        var given = new HashSet<string>(StringComparer.Ordinal);

        foreach (var (name, value) in defaults)
        {
            // ReadTop admits only known names, so the lookup finds each one. The value is
            // converted afresh for every row.
            if (TryConvert(value, byName[name].Property.PropertyType, out object converted, out _))
                byName[name].Property.SetValue(row, converted);
        }

        foreach (JsonProperty property in element.EnumerateObject())
        {
            if (!byName.TryGetValue(property.Name, out SqlColumn column))
            {
                // Looks again ignoring case, only to improve the message: "id" is still refused,
                // but the error suggests ID.
                string hint = byName.Keys.FirstOrDefault(k => string.Equals(k, property.Name, StringComparison.OrdinalIgnoreCase));
                errors.Add(new ContentError(file, rowNumber, property.Name,
                    hint != null ? $"unknown column (column names are exact: did you mean {hint}?)" : "unknown column"));
                continue;
            }

            // The parser keeps repeated names, so they are caught here and the first value stands.
            // The name is recorded before conversion, so a required column with a bad value gives
            // one error, not a second one for being missing.
            if (!given.Add(property.Name))
            {
                errors.Add(new ContentError(file, rowNumber, property.Name, "column given twice"));
                continue;
            }

            if (!TryConvert(property.Value, column.Property.PropertyType, out object value, out string problem))
            {
                errors.Add(new ContentError(file, rowNumber, property.Name, problem));
                continue;
            }

            column.Property.SetValue(row, value);
        }

        foreach (string name in required)
        {
            // A table default satisfies a required column; the class's own default does not.
            if (!given.Contains(name) && !defaults.ContainsKey(name))
                errors.Add(new ContentError(file, rowNumber, name, "missing column (it has no default)"));
        }

        return row;
    }

    /// <summary>A JSON value as a column value of the given type, or a description of why it is not one.</summary>
    public static bool TryConvert(JsonElement value, Type type, out object result, out string problem)
    {
        // On success result is set and problem is null; on failure it is the other way round. JSON
        // null is refused for every type, so a row takes a default by leaving the column out.
        result = null;
        problem = null;
        if (type == typeof(string))
        {
            if (value.ValueKind == JsonValueKind.String)
            {
                result = value.GetString();
                return true;
            }

            problem = "wrong type: expected text, found " + Describe(value);
            return false;
        }

        if (type == typeof(bool))
        {
            if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                result = value.GetBoolean();
                return true;
            }

            // Accepts the numbers 0 and 1 as flags; 2 is refused, and so is the text "1".
            if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int flag) && flag is 0 or 1)
            {
                result = flag == 1;
                return true;
            }

            problem = "wrong type: expected true, false, 0 or 1, found " + Describe(value);
            return false;
        }

        if (value.ValueKind != JsonValueKind.Number)
        {
            problem = $"wrong type: expected a number ({TypeName(type)}), found " + Describe(value);
            return false;
        }

        if (type == typeof(int))
        {
            // The number must be written as an integer: 5 passes, while 5.0 and 2147483648 are
            // refused.
            if (value.TryGetInt32(out int i))
            {
                result = i;
                return true;
            }

            problem = "wrong type: expected a whole number in 32-bit range, found " + value.GetRawText();
            return false;
        }

        if (type == typeof(long))
        {
            if (value.TryGetInt64(out long l))
            {
                result = l;
                return true;
            }

            problem = "wrong type: expected a whole number in 64-bit range, found " + value.GetRawText();
            return false;
        }

        if (type == typeof(float))
        {
            // Read as a double first so the range can be tested before narrowing. 1e39 is a finite
            // double but would become infinity as a float, so it is refused.
            double d = value.GetDouble();
            if (double.IsFinite(d) && Math.Abs(d) <= float.MaxValue)
            {
                result = (float)d;
                return true;
            }

            problem = "wrong type: number out of float range: " + value.GetRawText();
            return false;
        }

        if (type == typeof(double))
        {
            result = value.GetDouble();
            return true;
        }

        // Types are compared exactly, so an enum, a short or a nullable int ends here even when
        // the value is a number. A new column type needs its own branch above.
        problem = "column type " + type.Name + " is not supported by the tables";
        return false;
    }

    private static string TypeName(Type type) =>
        type == typeof(int) ? "int32" : type == typeof(long) ? "int64" : type == typeof(float) ? "float" : type.Name;

    /// <summary>
    /// Raw text keeps the quotes, so a message tells the text "5" from the number 5. Lists and
    /// objects are named only by kind, which keeps the message short.
    /// </summary>
    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => "text " + value.GetRawText(),
        JsonValueKind.Number => "number " + value.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => value.ValueKind.ToString(),
    };
}
