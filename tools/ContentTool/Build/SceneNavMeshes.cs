using Nightward.Engine;

namespace Nightward.ContentBuild;

/// <summary>
/// Bakes the navigation mesh of every scene under Bundles/Scenes that asks for one: a scene asks with a
/// <c>NavMeshSurface</c>, written in the scene file itself (not inside a placed prefab), whose <c>bake</c> is true, its <c>settings</c> giving the agent (radius, height, climb,
/// slope, voxel size). The scene is loaded in a headless engine (prefab instances expanded), its enabled solid
/// colliders and <c>NavMeshLink</c>s are baked, and the mesh goes beside the scene as "{scene}.navmesh.json", which the
/// surface names: <c>{"asset": "Scenes/Ward.navmesh.json"}</c>. The scenes the surface's <c>bakeWith</c> lists are
/// loaded beside it and baked into the same mesh. A scene that fails to load or bakes to nothing is an error and keeps
/// the mesh file it had.
/// </summary>
public static class SceneNavMeshes
{
    public const string Suffix = ".navmesh.json";

    /// <summary>Bakes every scene that asks, its light too (<see cref="SceneLightBakes"/>); returns how many meshes were written.</summary>
    public static int BakeAll(string contentDir, List<ContentError> errors)
    {
        var folder = Path.Combine(contentDir, "Bundles", "Scenes");
        if (!Directory.Exists(folder))
            return 0;
        int written = 0;
        foreach (var file in Directory.EnumerateFiles(folder, "*.scene", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
        {
            // Only scenes that ask for a bake are loaded at all: loading wakes the scene's components.
            var text = File.ReadAllText(file);
            bool nav = text.Contains("\"NavMeshSurface\"", StringComparison.Ordinal);
            bool light = text.Contains("\"" + nameof(BakedLighting) + "\"", StringComparison.Ordinal);
            if ((nav || light) && BakeOne(contentDir, file, errors, nav, light))
                written++;
        }

        return written;
    }

    private static bool BakeOne(string contentDir, string file, List<ContentError> errors, bool nav, bool light)
    {
        var key = Path.GetRelativePath(Path.Combine(contentDir, "Bundles"), file).Replace('\\', '/');
        var dataDir = Path.Combine(Path.GetTempPath(), "nightward-bake-" + Guid.NewGuid().ToString("N"));
        var problems = new List<string>();
        Action<LogLevel, string> capture = (level, text) =>
        {
            if (level == LogLevel.Error)
                problems.Add(text);
        };
        // Level scenes name the game's components (surfaces, triggers); the builder is a tool of its own.
        ComponentRegistry.RegisterAssembly(typeof(Nightward.Platform.GameLaunch).Assembly);
        ComponentRegistry.RegisterAssembly(typeof(SceneNavMeshes).Assembly);
        Log.MessageLogged += capture;
        if (light)
            SceneLightBakes.Placeholder(file);
        var engine = EngineHost.CreateHeadless(new EngineOptions { ContentRoot = contentDir, DataPath = dataDir, Clock = new ManualFrameClock(0.02f) });
        try
        {
            var op = (SceneOperation)SceneManager.LoadSceneAsync(AssetPathPrefix + key, LoadSceneMode.Single);
            engine.RunFrame();
            if (!op.isDone || !op.scene.IsValid())
            {
                errors.Add(new ContentError(file, 0, null, "scene could not be loaded to bake its navigation mesh" + (problems.Count > 0 ? ": " + problems[0] : "")));
                return false;
            }

            var roots = op.scene.GetRootGameObjects();
            if (light)
                SceneLightBakes.BakeOne(file, roots, errors);
            if (!nav)
                return false;
            var surface = roots.SelectMany(r => r.GetComponentsInChildren<NavMeshSurface>(true)).FirstOrDefault(s => s.bake);
            if (surface == null)
                return false;
            foreach (var other in surface.bakeWith)
            {
                var with = (SceneOperation)SceneManager.LoadSceneAsync(AssetPathPrefix + other, LoadSceneMode.Additive);
                engine.RunFrame();
                if (!with.isDone || !with.scene.IsValid())
                {
                    errors.Add(new ContentError(file, 0, null, "the scene " + other + " to bake with could not be loaded" + (problems.Count > 0 ? ": " + problems[0] : "")));
                    return false;
                }

                roots = roots.Concat(with.scene.GetRootGameObjects()).ToArray();
            }

            var colliders = roots.SelectMany(r => r.GetComponentsInChildren<Collider>(true)).ToList();
            var links = roots.SelectMany(r => r.GetComponentsInChildren<NavMeshLink>(true)).ToList();
            var data = NavMeshBaker.Bake(colliders, links, surface.settings);
            if (!data.isBaked)
            {
                errors.Add(new ContentError(file, 0, null, "the navigation bake found no walkable surface (" + colliders.Count + " colliders)"));
                return false;
            }

            var target = Path.Combine(Path.GetDirectoryName(file)!, Path.GetFileNameWithoutExtension(file) + Suffix);
            var temp = target + ".tmp";
            File.WriteAllText(temp, data.ToJson());
            File.Move(temp, target, overwrite: true);
            return true;
        }
        finally
        {
            engine.Dispose();
            Log.MessageLogged -= capture;
            try
            {
                if (Directory.Exists(dataDir))
                    Directory.Delete(dataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private const string AssetPathPrefix = "Assets/Bundles/";
}
