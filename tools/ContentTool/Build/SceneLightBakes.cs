using Nightward.Engine;

namespace Nightward.ContentBuild;

/// <summary>
/// Bakes the static light of a scene that asks for it: a <c>BakedLighting</c> in the scene whose <c>bake</c> is true
/// names the trees that never move (<c>staticRoots</c>). Their mesh renderers get the light of the lamps among them
/// (<see cref="StaticLightBake"/>), written beside the scene as "{scene}.light", which the component names:
/// <c>{"asset": "Scenes/Ward.light"}</c>. The scene is loaded once for this and its navigation bake
/// (<see cref="SceneNavMeshes"/>).
/// </summary>
public static class SceneLightBakes
{
    public const string Suffix = ".light";

    /// <summary>The baked light of every scene file under Bundles/Scenes, as asset paths: the lint counts them as made.</summary>
    public static IEnumerable<string> MadeAssets(string contentDir)
    {
        var folder = Path.Combine(contentDir, "Bundles", "Scenes");
        if (!Directory.Exists(folder))
            return Array.Empty<string>();
        return Directory.EnumerateFiles(folder, "*.scene", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Path.Combine(contentDir, "Bundles"), Path.ChangeExtension(f, null) + Suffix).Replace('\\', '/'))
            .ToList();
    }

    /// <summary>An empty file where none is yet, so the scene's reference to it holds while the scene loads for its bake.</summary>
    public static void Placeholder(string file)
    {
        var target = Beside(file);
        if (!File.Exists(target))
            File.WriteAllBytes(target, Array.Empty<byte>());
    }

    private static string Beside(string file) => Path.Combine(Path.GetDirectoryName(file)!, Path.GetFileNameWithoutExtension(file) + Suffix);

    /// <summary>Bakes the loaded scene's light into the file beside <paramref name="file"/> when it asks; false when it did not.</summary>
    public static bool BakeOne(string file, IReadOnlyList<GameObject> roots, List<ContentError> errors)
    {
        var asking = roots.SelectMany(r => r.GetComponentsInChildren<BakedLighting>(true)).FirstOrDefault(b => b.bake);
        if (asking == null)
            return false;
        if (asking.staticRoots.Count == 0 || asking.staticRoots.Any(r => r == null || !r))
        {
            errors.Add(new ContentError(file, 0, null, "BakedLighting names no static roots, or one that is not in the scene"));
            return false;
        }
        StaticLightData data;
        try
        {
            data = StaticLightBake.Bake(asking.staticRoots, asking.stillRoots.Where(r => r != null && r));
        }
        catch (InvalidOperationException e)
        {
            errors.Add(new ContentError(file, 0, null, "the light bake failed: " + e.Message));
            return false;
        }
        var target = Beside(file);
        var bytes = StaticLightBake.Write(data);
        if (File.Exists(target) && File.ReadAllBytes(target).AsSpan().SequenceEqual(bytes))
            return true;
        var temp = target + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, target, overwrite: true);
        return true;
    }
}
