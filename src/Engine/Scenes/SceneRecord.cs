namespace Nightward.Engine;

/// <summary>The engine's record of one scene: its roots and state. <see cref="Scene"/> is a handle to it.</summary>
internal sealed class SceneRecord
{
    private static int nextHandle;

    public readonly int handle = Interlocked.Increment(ref nextHandle);
    public string name;
    public string path;
    public bool isLoaded;
    public bool isDontDestroy;
    public int buildIndex = -1;
    public readonly List<GameObject> roots = new();

    public SceneRecord(string name, string path)
    {
        this.name = name ?? string.Empty;
        this.path = path ?? string.Empty;
    }

    public override string ToString() => "Scene " + name + " #" + handle;
}
