using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text;
using Microsoft.Data.Sqlite;
using Nightward.Framework.Core;

namespace Nightward.Framework.Data;

/// <summary>One column of a row class: the property it comes from and its declared type.</summary>
public sealed class SqlColumn
{
    internal SqlColumn(PropertyInfo property)
    {
        Property = property;
        Name = property.Name;
        SqlType = SqlMapper.ColumnType(property.PropertyType)
                  ?? throw new NotSupportedException($"column {property.DeclaringType?.Name}.{property.Name}: type {property.PropertyType.Name} has no column type");
        IsPrimaryKey = property.IsDefined(typeof(PrimaryKeyAttribute));
        IsAutoIncrement = IsPrimaryKey && property.IsDefined(typeof(AutoIncrementAttribute));
    }

    public PropertyInfo Property { get; }
    public string Name { get; }

    private Action<object, object?>? setter;

    /// <summary>
    /// Sets the column's property on a row to a value of exactly its type. A typed delegate: reflection's setter
    /// builds a stub per property on its second use, which for every column of every table is most of the start-up's
    /// table reading.
    /// </summary>
    internal void Set(object row, object? value) => (setter ??= MakeSetter(Property))(row, value);

    /// <summary>Makes the setter now (any thread: two made at once are alike and either is kept).</summary>
    internal void Warm() => setter ??= MakeSetter(Property);

    private static Action<object, object?> MakeSetter(PropertyInfo property)
    {
        var typed = typeof(SqlColumn).GetMethod(nameof(Typed), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(property.DeclaringType!, property.PropertyType);
        return (Action<object, object?>)typed.Invoke(null, new object[] { property.GetSetMethod()! })!;
    }

    private static Action<object, object?> Typed<TRow, TValue>(MethodInfo set)
    {
        var assign = set.CreateDelegate<Action<TRow, TValue?>>();
        return (row, value) => assign((TRow)row, (TValue?)value);
    }

    /// <summary>"integer", "bigint", "float" or "varchar".</summary>
    public string SqlType { get; }

    public bool IsPrimaryKey { get; }
    public bool IsAutoIncrement { get; }

    /// <summary>The column as it appears in "create table".</summary>
    public string Declaration =>
        SqlMapper.Quote(Name) + " " + SqlType + (IsPrimaryKey ? " primary key " + (IsAutoIncrement ? "autoincrement " : "") + "not null " : "");
}

/// <summary>How one row class maps to its table: the class name, and one column per public read-write property.</summary>
public sealed class SqlTableMapping
{
    internal SqlTableMapping(Type type)
    {
        Type = type;
        TableName = type.Name;
        var columns = new List<SqlColumn>();
        // Base classes first, then each class's properties in the order it declares them.
        var chain = new List<Type>();
        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
            chain.Insert(0, t);
        foreach (Type t in chain)
        {
            foreach (PropertyInfo p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                         .OrderBy(p => p.MetadataToken))
            {
                if (p.GetIndexParameters().Length != 0 || p.GetGetMethod() == null || p.GetSetMethod() == null)
                    continue;
                // SQLite column names ignore case: a later property that differs only in case has no column of its own.
                if (p.IsDefined(typeof(SqlIgnoreAttribute)) || columns.Any(c => string.Equals(c.Name, p.Name, StringComparison.OrdinalIgnoreCase)))
                    continue;
                columns.Add(new SqlColumn(p));
            }
        }

        Columns = columns;
        PrimaryKey = columns.FirstOrDefault(c => c.IsPrimaryKey);
    }

    public Type Type { get; }
    public string TableName { get; }
    public IReadOnlyList<SqlColumn> Columns { get; }

    /// <summary>The key column; null for tables without one (the config tables).</summary>
    public SqlColumn? PrimaryKey { get; }

    public string CreateStatement =>
        "create table if not exists " + SqlMapper.Quote(TableName) + "(" + string.Join(",", Columns.Select(c => c.Declaration)) + ")";
}

/// <summary>
/// The small object-relational layer over an open (encrypted) connection. A row class maps to the table of its
/// name; its public read-write properties are the columns in declaration order. Values are always bound as
/// parameters. Column types: int32, bool and enums "integer" (bool 0/1), int64 "bigint", float and double "float",
/// string and date-times "varchar" (date-times as invariant text, never ticks).
/// </summary>
public static class SqlMapper
{
    private static readonly ConcurrentDictionary<Type, SqlTableMapping> mappings = new();

    public static SqlTableMapping GetMapping(Type type) => mappings.GetOrAdd(type, t => new SqlTableMapping(t));

    public static SqlTableMapping GetMapping<T>() => GetMapping(typeof(T));

    /// <summary>
    /// Works out the mapping and every column's setter of each row class in <paramref name="assembly"/>: the
    /// reflection the data step's first read of each table pays (about 20 ms of a start-up), done on a worker as
    /// the game starts.
    /// </summary>
    public static void Warm(System.Reflection.Assembly assembly)
    {
        foreach (var type in Nightward.Engine.AssemblyTypes.Loadable(assembly, out _))
        {
            if (!type.IsClass || type.IsAbstract || type.ContainsGenericParameters || !typeof(ISqlData).IsAssignableFrom(type))
                continue;
            try
            {
                foreach (var column in GetMapping(type).Columns)
                    column.Warm();
            }
            catch (NotSupportedException)
            {
                // The table's own read reports a property that cannot be a column.
            }
        }
    }

    /// <summary>The column type a property type is created with; null when it cannot be a column.</summary>
    public static string? ColumnType(Type type)
    {
        if (type.IsEnum || type == typeof(int) || type == typeof(bool) || type == typeof(short) || type == typeof(byte))
            return "integer";
        if (type == typeof(long))
            return "bigint";
        if (type == typeof(float) || type == typeof(double))
            return "float";
        if (type == typeof(string) || type == typeof(DateTime))
            return "varchar";
        return null;
    }

    /// <summary>Creates the table of T when it does not exist.</summary>
    public static void CreateTable<T>(SqliteConnection connection) => CreateTable(connection, typeof(T));

    public static void CreateTable(SqliteConnection connection, Type type)
    {
        using var command = connection.CreateCommand();
        command.CommandText = GetMapping(type).CreateStatement;
        command.ExecuteNonQuery();
    }

    /// <summary>Row count of T's table; throws <see cref="SqliteException"/> when the table is missing.</summary>
    public static int Count<T>(SqliteConnection connection) => Count(connection, typeof(T));

    public static int Count(SqliteConnection connection, Type type)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "select count(*) from " + Quote(GetMapping(type).TableName);
        return Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>Every row of T's table in the order the database returns them.</summary>
    public static List<T> QueryAll<T>(SqliteConnection connection) where T : new()
    {
        var mapping = GetMapping<T>();
        var rows = new List<T>();
        using var command = connection.CreateCommand();
        command.CommandText = "select * from " + Quote(mapping.TableName);
        using var reader = command.ExecuteReader();
        var columns = new SqlColumn?[reader.FieldCount];
        for (int i = 0; i < reader.FieldCount; i++)
        {
            string name = reader.GetName(i);
            columns[i] = mapping.Columns.FirstOrDefault(c => c.Name == name)
                         ?? mapping.Columns.FirstOrDefault(c => string.Equals(c.Name, name, StringComparison.OrdinalIgnoreCase));
        }

        while (reader.Read())
        {
            var row = new T();
            for (int i = 0; i < columns.Length; i++)
            {
                // Unknown columns are skipped; a null column leaves the property at its constructor value.
                if (columns[i] is not { } column || reader.IsDBNull(i))
                    continue;
                column.Set(row, FromDb(reader.GetValue(i), column.Property.PropertyType));
            }

            rows.Add(row);
        }

        return rows;
    }

    /// <summary>Inserts one row; an auto-numbered key is left to the database and then set on the row. Returns 1.</summary>
    public static int Insert(SqliteConnection connection, object row)
    {
        ArgumentNullException.ThrowIfNull(row);
        return InsertRow(connection, GetMapping(row.GetType()), row);
    }

    /// <summary>Inserts the rows in one transaction, mapped as <paramref name="rowType"/> (or each row's own type when null).</summary>
    public static int InsertAll(SqliteConnection connection, IEnumerable rows, Type? rowType = null)
    {
        ArgumentNullException.ThrowIfNull(rows);
        return InTransaction(connection, () =>
        {
            int count = 0;
            foreach (object? row in rows)
            {
                if (row != null)
                    count += InsertRow(connection, GetMapping(rowType ?? row.GetType()), row);
            }

            return count;
        });
    }

    /// <summary>Writes every column of the row to the table row with the same key; returns the rows changed.</summary>
    public static int Update(SqliteConnection connection, object row)
    {
        ArgumentNullException.ThrowIfNull(row);
        return UpdateRow(connection, GetMapping(row.GetType()), row);
    }

    /// <summary>Updates the rows by key in one transaction; returns the rows changed.</summary>
    public static int UpdateAll(SqliteConnection connection, IEnumerable rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        return InTransaction(connection, () =>
        {
            int count = 0;
            foreach (object? row in rows)
            {
                if (row != null)
                    count += UpdateRow(connection, GetMapping(row.GetType()), row);
            }

            return count;
        });
    }

    /// <summary>Deletes the table row with the row's key; returns the rows deleted.</summary>
    public static int Delete(SqliteConnection connection, object row)
    {
        ArgumentNullException.ThrowIfNull(row);
        var mapping = GetMapping(row.GetType());
        var key = KeyOf(mapping);
        using var command = connection.CreateCommand();
        command.CommandText = "delete from " + Quote(mapping.TableName) + " where " + Quote(key.Name) + " = @k";
        command.Parameters.AddWithValue("@k", ToDb(key.Property.GetValue(row)));
        return command.ExecuteNonQuery();
    }

    /// <summary>A quoted SQL identifier.</summary>
    public static string Quote(string name) => "\"" + name.Replace("\"", "\"\"") + "\"";

    private static int InsertRow(SqliteConnection connection, SqlTableMapping mapping, object row)
    {
        var columns = mapping.Columns.Where(c => !c.IsAutoIncrement).ToList();
        using var command = connection.CreateCommand();
        var sql = new StringBuilder("insert into ").Append(Quote(mapping.TableName));
        if (columns.Count == 0)
        {
            sql.Append(" default values");
        }
        else
        {
            sql.Append('(').Append(string.Join(",", columns.Select(c => Quote(c.Name)))).Append(") values (");
            sql.Append(string.Join(",", columns.Select((_, i) => "@p" + i))).Append(')');
            for (int i = 0; i < columns.Count; i++)
                command.Parameters.AddWithValue("@p" + i, ToDb(columns[i].Property.GetValue(row)));
        }

        command.CommandText = sql.ToString();
        int count = command.ExecuteNonQuery();
        var key = mapping.PrimaryKey;
        if (key is { IsAutoIncrement: true })
        {
            using var last = connection.CreateCommand();
            last.CommandText = "select last_insert_rowid()";
            long id = Convert.ToInt64(last.ExecuteScalar(), CultureInfo.InvariantCulture);
            key.Property.SetValue(row, FromDb(id, key.Property.PropertyType));
        }

        return count;
    }

    private static int UpdateRow(SqliteConnection connection, SqlTableMapping mapping, object row)
    {
        var key = KeyOf(mapping);
        var columns = mapping.Columns.Where(c => !c.IsPrimaryKey).ToList();
        if (columns.Count == 0)
            return 0;
        using var command = connection.CreateCommand();
        command.CommandText = "update " + Quote(mapping.TableName) + " set " +
                              string.Join(",", columns.Select((c, i) => Quote(c.Name) + " = @p" + i)) +
                              " where " + Quote(key.Name) + " = @k";
        for (int i = 0; i < columns.Count; i++)
            command.Parameters.AddWithValue("@p" + i, ToDb(columns[i].Property.GetValue(row)));
        command.Parameters.AddWithValue("@k", ToDb(key.Property.GetValue(row)));
        return command.ExecuteNonQuery();
    }

    private static SqlColumn KeyOf(SqlTableMapping mapping) =>
        mapping.PrimaryKey ?? throw new InvalidOperationException("table " + mapping.TableName + " has no primary key");

    private static int InTransaction(SqliteConnection connection, Func<int> work)
    {
        using var transaction = connection.BeginTransaction();
        int count = work();
        transaction.Commit();
        return count;
    }

    private static object ToDb(object? value) => value switch
    {
        null => DBNull.Value,
        bool b => b ? 1 : 0,
        float f => (double)f,
        Enum e => Convert.ToInt64(e, CultureInfo.InvariantCulture),
        DateTime d => d.ToDateText(),
        _ => value,
    };

    private static object? FromDb(object value, Type type)
    {
        if (type == typeof(string))
            return value as string ?? Convert.ToString(value, CultureInfo.InvariantCulture);
        if (type == typeof(int))
            return value.ToInt();
        if (type == typeof(long))
            return value.ToLong();
        if (type == typeof(float))
            return value.ToFloat();
        if (type == typeof(double))
            return value.ToDouble();
        if (type == typeof(bool))
            return value is string s ? s.ToBool() || s.Trim() == "1" : value.ToLong() != 0;
        if (type == typeof(short))
            return (short)value.ToInt();
        if (type == typeof(byte))
            return (byte)value.ToInt();
        if (type.IsEnum)
            return Enum.ToObject(type, value.ToLong());
        if (type == typeof(DateTime))
            return value.ToDateTime();
        throw new NotSupportedException("column type " + type.Name);
    }
}
