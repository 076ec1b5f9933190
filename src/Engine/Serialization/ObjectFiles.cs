using System.Text;

namespace Nightward.Engine;

/// <summary>Writes object trees in the prefab and scene file format and reads them back (tools and tests).</summary>
public static class ObjectFiles
{
    /// <summary>
    /// The prefab text for the tree under <paramref name="root"/>. References that leave the tree and assets made in
    /// code are written as null and listed in <paramref name="warnings"/>.
    /// </summary>
    public static string WritePrefab(GameObject root, List<string>? warnings = null)
    {
        if (!root)
            throw new ArgumentNullException(nameof(root));
        return ObjectFile.WritePrefab(root, Assets.GetPath, warnings);
    }

    /// <summary>The scene text for the given top-level objects, in order.</summary>
    public static string WriteScene(IReadOnlyList<GameObject> roots, List<string>? warnings = null)
    {
        if (roots == null)
            throw new ArgumentNullException(nameof(roots));
        return ObjectFile.WriteScene(roots, Assets.GetPath, warnings);
    }

    /// <summary>The scene text for a loaded scene.</summary>
    public static string WriteScene(Scene scene, List<string>? warnings = null) => WriteScene(scene.GetRootGameObjects(), warnings);

    /// <summary>
    /// Reads scene text into its top-level objects, built and filled in but outside every scene and never live (no
    /// Awake), for tools that change a scene and write it back. Throws <see cref="ObjectFileException"/> naming the fault.
    /// </summary>
    public static List<GameObject> ReadSceneObjects(string text, string fileName = "<memory>")
    {
        var engine = EngineHost.RequireCurrent();
        return ObjectFile.BuildSceneObjects(Encoding.UTF8.GetBytes(text ?? ""), fileName, engine, (p, t) => EngineIo.Current.Assets.ResolveInto(null, p, t));
    }

    /// <summary>
    /// Reads prefab text into a template (outside scenes; clone it with Instantiate). Asset references load at once
    /// through the asset system. Throws <see cref="ObjectFileException"/> naming the fault.
    /// </summary>
    public static GameObject ReadPrefab(string text, string fileName = "<memory>")
    {
        var engine = EngineHost.RequireCurrent();
        return ObjectFile.BuildPrefab(Encoding.UTF8.GetBytes(text ?? ""), fileName, engine, (p, t) => EngineIo.Current.Assets.ResolveInto(null, p, t));
    }
}
