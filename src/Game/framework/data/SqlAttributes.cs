namespace Nightward.Framework.Data;

/// <summary>SQLite's own open-flag values, as the databases are opened with them.</summary>
[Flags]
public enum SQLiteOpenFlags
{
    ReadOnly = 1,
    ReadWrite = 2,
    Create = 4,
}

/// <summary>Marks the table's primary key column (updates and deletes find rows by it).</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class PrimaryKeyAttribute : Attribute
{
}

/// <summary>With <see cref="PrimaryKeyAttribute"/>: the database numbers new rows; inserts leave the column out.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class AutoIncrementAttribute : Attribute
{
}

/// <summary>A public read-write property that is not a column.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class SqlIgnoreAttribute : Attribute
{
}
