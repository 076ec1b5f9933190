namespace Nightward.Engine;

/// <summary>
/// A scene, prefab or data file that cannot be read as written. The message names the file, the object inside it
/// (its path from the file's top) and the type, field or value at fault.
/// </summary>
public sealed class ObjectFileException : Exception
{
    public ObjectFileException(string? file, string? objectPath, string? name, string problem, Exception? inner = null)
        : base(Compose(file, objectPath, problem), inner)
    {
        FilePath = file;
        ObjectPath = objectPath;
        Name = name;
        Problem = problem;
    }

    /// <summary>The file, as it was asked for.</summary>
    public string? FilePath { get; }

    /// <summary>Path of the object inside the file ("Root/Child"), or null for file-level faults.</summary>
    public string? ObjectPath { get; }

    /// <summary>The type, field or reference at fault.</summary>
    public string? Name { get; }

    public string Problem { get; }

    private static string Compose(string? file, string? objectPath, string problem)
    {
        var where = string.IsNullOrEmpty(file) ? "<memory>" : file;
        return objectPath == null ? where + ": " + problem : where + ": object \"" + objectPath + "\": " + problem;
    }
}
