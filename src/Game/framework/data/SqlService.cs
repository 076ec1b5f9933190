using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;
using Microsoft.Data.Sqlite;
using Nightward.Framework.Core;

namespace Nightward.Framework.Data;

/// <summary>Marker of every table service.</summary>
public interface ISqlService : IDisposable
{
}

/// <summary>
/// The service of one table: the whole table in memory, every read answered from the cache, every write applied to
/// the cache and to the database at once. Callers share the cached row objects.
/// </summary>
public class SqlService<T> : ISqlService where T : class, ISqlData, new()
{
    public readonly List<T> tableList = new();

    private readonly SqliteConnection? connection;

    /// <summary>Builds the service and fills its cache from the table; a missing table is created when the flags hold Create.</summary>
    public SqlService(string dbName, string? password, SQLiteOpenFlags flags, SqliteConnection? connection)
    {
        DbName = dbName;
        openFlag = flags;
        this.connection = connection;
        tableName = SqlMapper.GetMapping<T>().TableName;
        if (connection == null)
            return;

        try
        {
            SqlMapper.Count<T>(connection);
        }
        catch (SqliteException) when ((flags & SQLiteOpenFlags.Create) != 0)
        {
            SqlMapper.CreateTable<T>(connection);
            if (DefineDefaultRows() is { Length: > 0 } defaults)
                SqlMapper.InsertAll(connection, defaults, typeof(T));
        }
        catch (SqliteException)
        {
            // Without Create the read below reports the missing table.
        }

        tableList.AddRange(SqlMapper.QueryAll<T>(connection));
    }

    /// <summary>A service with no database behind it: an empty cache; writes are refused as for an empty name.</summary>
    internal static SqlService<T> Detached(string dbName, SQLiteOpenFlags flags) => new(dbName, null, flags, null) { detached = true };

    private bool detached;

    public string tableName { get; }

    /// <summary>The database file name; an empty name disables the writes.</summary>
    public string DbName { get; }

    public SQLiteOpenFlags openFlag { get; }

    [MemberNotNullWhen(true, nameof(connection))]
    private bool CanWrite => connection != null && !string.IsNullOrEmpty(DbName) && !detached;

    /// <summary>The first cached row with this id; null for id 0 or no match.</summary>
    public T? WhereID(int id)
    {
        if (id == 0)
            return null;
        foreach (T row in tableList)
        {
            if (row.ID == id)
                return row;
        }

        return null;
    }

    public T? Where(Func<T, bool> predicate)
    {
        foreach (T row in tableList)
        {
            if (predicate(row))
                return row;
        }

        return null;
    }

    /// <summary>As <see cref="Where(Func{T, bool})"/> with what the test compares passed in: a static test makes no closure.</summary>
    public T? Where<TState>(TState state, Func<T, TState, bool> predicate)
    {
        foreach (T row in tableList)
        {
            if (predicate(row, state))
                return row;
        }

        return null;
    }

    /// <summary>The matching rows in cache order; a null predicate gives the cache list itself.</summary>
    public List<T> WhereList(Func<T, bool>? predicate)
    {
        if (predicate == null)
            return tableList;
        return tableList.Where(predicate).ToList();
    }

    /// <summary>The first matching row and the rows after it, <paramref name="count"/> in all (at least one); null when none matches.</summary>
    public List<T>? WhereList(Func<T, bool> predicate, int count)
    {
        int start = tableList.FindIndex(row => predicate(row));
        if (start < 0)
            return null;
        int take = Math.Min(Math.Max(1, count), tableList.Count - start);
        return tableList.GetRange(start, take);
    }

    /// <summary>
    /// Inserts the row (it then carries its new key) and caches it; -1 when writes are disabled or the database
    /// refused the row (logged; the row is not cached, so a later write of it inserts it again).
    /// </summary>
    public int Insert(T row)
    {
        if (!CanWrite)
            return -1;
        // The database first: a failed insert must not leave a keyless row in the cache.
        if (!Write(() => SqlMapper.Insert(connection, row), out int result))
            return -1;
        tableList.Add(row);
        return result;
    }

    public void InsertAll(IEnumerable<T> rows)
    {
        if (!CanWrite)
            return;
        var list = rows.ToList();
        if (Write(() => SqlMapper.InsertAll(connection, list, typeof(T))))
            tableList.AddRange(list);
    }

    // A full disk or a read-only folder refuses a write: the game goes on with what it has in memory and the
    // database keeps what it held (a refused statement changes nothing).
    private bool Write(Action write) => Write(() =>
    {
        write();
        return 0;
    }, out _);

    private bool Write(Func<int> write, out int result)
    {
        try
        {
            result = write();
            SaveTrouble.Recovered(Kind);
            return true;
        }
        catch (SqliteException e)
        {
            SaveTrouble.Failed(Kind, e.Message);
            result = -1;
            return false;
        }
    }

    private string Kind => "save database " + DbName;

    /// <summary>Sets the property <paramref name="argName"/> of the first matching row and writes that row.</summary>
    public void Update(Func<T, bool> predicate, string? argName, object? value)
    {
        if (!CanWrite)
            return;
        T? row = Where(predicate);
        if (row == null)
        {
            GameDebug.LogError("更新表出错");
            return;
        }

        if (!SetProperty(row, argName, value))
            return;
        Write(() => SqlMapper.Update(connection, row));
    }

    /// <summary>Puts each given row in place of the cached row with its id, then writes them all.</summary>
    public void Update(T[] rows)
    {
        if (rows == null)
            return;
        foreach (T row in rows)
        {
            int index = tableList.FindIndex(r => r.ID == row.ID);
            if (index >= 0)
                tableList[index] = row;
        }

        if (connection != null && !detached)
            Write(() => SqlMapper.UpdateAll(connection, rows));
    }

    /// <summary>Sets the named properties on every matching row (all rows for a null predicate) and writes them.</summary>
    public void UpdateAll(Func<T, bool> predicate, string[] argName, object[] value)
    {
        if (!CanWrite)
            return;
        if (argName == null || value == null || argName.Length != value.Length)
        {
            GameDebug.LogError("更新表出错: " + tableName);
            return;
        }

        var rows = WhereList(predicate).ToList();
        foreach (T row in rows)
        {
            for (int j = 0; j < argName.Length; j++)
                SetProperty(row, argName[j], value[j]);
        }

        Write(() => SqlMapper.UpdateAll(connection, rows));
    }

    public void UpdateOrAdd(T row)
    {
        if (tableList.Exists(r => r.ID == row.ID))
            Update(new[] { row });
        else
            Insert(row);
    }

    /// <summary>Deletes the first matching row from the table and the cache.</summary>
    public void Delete(Func<T, bool> predicate)
    {
        if (!CanWrite)
            return;
        T? row = Where(predicate);
        if (row == null)
            return;
        if (Write(() => SqlMapper.Delete(connection, row)))
            tableList.Remove(row);
    }

    public virtual void Dispose()
    {
    }

    /// <summary>The group of <paramref name="offset"/> decimal digits of an id ending pos − offset digits from the right.</summary>
    public static int SpiteID(int id, int pos, int offset) => id / Pow(pos - offset) % Pow(offset);

    /// <summary>10 to the power count; 1 for a count of 0 or less.</summary>
    public static int Pow(int count)
    {
        int result = 1;
        for (int i = 0; i < count; i++)
            result *= 10;
        return result;
    }

    private bool SetProperty(T row, string? argName, object? value)
    {
        PropertyInfo? property = argName == null ? null : typeof(T).GetProperty(argName, BindingFlags.Public | BindingFlags.Instance);
        if (property == null || !property.CanWrite)
        {
            GameDebug.LogError("更新表出错: " + tableName + "." + argName);
            return false;
        }

        try
        {
            property.SetValue(row, ConvertTo(value, property.PropertyType));
            return true;
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException or ArgumentException)
        {
            GameDebug.LogError("更新表出错: " + tableName + "." + argName + " " + e.Message);
            return false;
        }
    }

    private static object? ConvertTo(object? value, Type type)
    {
        if (value == null)
            return type.IsValueType ? Activator.CreateInstance(type) : null;
        if (type.IsInstanceOfType(value))
            return value;
        if (type.IsEnum)
            return Enum.ToObject(type, Convert.ToInt64(value, CultureInfo.InvariantCulture));
        return Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
    }

    private static T[]? DefineDefaultRows()
    {
        MethodInfo? method = typeof(T).GetMethod("DefineDefault", BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes);
        return method?.Invoke(null, null) as T[];
    }
}
