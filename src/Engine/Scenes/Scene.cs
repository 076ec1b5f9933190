/*
 * Passes scenes around as a bare integer handle whose record is looked up in the current engine at
 * every read, so a copy kept after its scene is unloaded reads as null, false, 0 or -1 instead of
 * throwing.
 */
namespace Nightward.Engine;

public enum LoadSceneMode
{
    Single,
    Additive,
}

/// <summary>A handle to a scene of the current engine. The default value is an invalid scene.</summary>
public readonly struct Scene : IEquatable<Scene>
{
    private readonly int handleValue;

    internal Scene(int handle)
    {
        handleValue = handle;
    }

    public int handle => handleValue;

    /// <summary>
    /// Zero is the handle of a default Scene, so it skips the lookup.
    /// </summary>
    internal SceneRecord? Record => handleValue == 0 ? null : EngineHost.Current?.RecordOf(this);

    public bool IsValid() => Record != null;

    public string? name => Record?.name;

    public string? path => Record?.path;

    /// <summary>
    /// Turns false before IsValid does: UnloadScene clears the flag, runs the SceneUnloaded
    /// handlers, then drops the record.
    /// </summary>
    public bool isLoaded => Record?.isLoaded ?? false;

    public int buildIndex => Record?.buildIndex ?? -1;

    public int rootCount => Record?.roots.Count ?? 0;

    public GameObject[] GetRootGameObjects() => Record?.roots.ToArray() ?? Array.Empty<GameObject>();

    public void GetRootGameObjects(List<GameObject> results)
    {
        // Cleared before the lookup, so an invalid scene leaves the list empty.
        results.Clear();
        var r = Record;
        if (r != null)
            results.AddRange(r.roots);
    }

    /// <summary>
    /// Needs no record, so copies of an unloaded scene's handle still match.
    /// </summary>
    public bool Equals(Scene other) => handleValue == other.handleValue;

    public override bool Equals(object? obj) => obj is Scene s && Equals(s);

    public override int GetHashCode() => handleValue;

    public static bool operator ==(Scene a, Scene b) => a.handleValue == b.handleValue;

    public static bool operator !=(Scene a, Scene b) => a.handleValue != b.handleValue;

    public override string? ToString() => IsValid() ? name : "(invalid scene)";
}
