/*
 * Builds object trees from prefab and scene JSON, and writes live trees back to the same format.
 * Reading has two passes: CreateTree makes objects and components depth first, indexing each
 * object by path and queuing its components' JSON in fieldSets; then FillFields sets the fields,
 * when any reference can be resolved. A placed prefab goes through CreateInstance, which re-enters
 * CreateTree with its own Scope, so names in that file stay apart from those of the placing file.
 * The queue holds JsonElements, so the documents must stay open until FillFields returns. Scene
 * roots come back unfinished and go on to PlaceAndFinish, while a prefab is finished here. Writing
 * mirrors this: TreeWriter first gives each object its path, then writes the tree using those
 * paths for references.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Nightward.Engine;

/// <summary>
/// Reads and writes the one object-tree format of prefab (.prefab) and scene (.scene) files.
/// <code>
/// prefab: { "root": OBJECT }            scene: { "objects": [ OBJECT, ... ] }
/// OBJECT: { "name": "Door", "tag": "Untagged", "layer": 0, "active": true,
///           "transform": { "position": [0,0,0], "euler": [0,90,0], "scale": [1,1,1] },
///           "components": [ { "type": "Light", "enabled": true, "fields": { "range": 4, "color": "#FFE0C0FF" } } ],
///           "children": [ OBJECT, ... ] }
/// </code>
/// References inside the file name an object by its path from the top ("Door/Hinge"; a repeated sibling name takes
/// an index: "Door/Bolt[1]"): <c>{"ref": "Door/Hinge"}</c>, <c>{"ref": "Door", "component": "Light"}</c>; assets by
/// path: <c>{"asset": "UI/Sprites/x.png"}</c>. In place of an OBJECT a file may place a prefab:
/// <c>{ "prefab": "Kit/Bed.prefab", "name": "Bed2", "transform": {...}, "overrides": [...], "children": [...] }</c>
/// (see the README beside this file). The whole file is checked while it is built with nothing running, so a fault
/// leaves nothing behind.
/// </summary>
internal sealed class ObjectFile
{
    /// <summary>Reads the text of a prefab named by an instance: its normalised key and bytes, or an error.</summary>
    internal delegate bool PrefabSource(string path, [NotNullWhen(true)] out string? key, [NotNullWhen(true)] out byte[]? bytes, [NotNullWhen(false)] out string? error);

    /// <summary>
    /// Names of the file being read; each placed prefab gets a further Scope of its own in
    /// CreateInstance.
    /// </summary>
    private readonly Scope top;
    private readonly EngineHost? engine;
    private readonly Func<string, Type, object?>? loadAsset;
    private readonly PrefabSource? readPrefab;
    /// <summary>
    /// Filled in creation order by AddComponents and ReadOverrides, and applied in that order by
    /// FillFields. The order matters: when two entries set the same field of a component, the later
    /// one wins.
    /// </summary>
    private readonly List<FieldSet> fieldSets = new();
    /// <summary>
    /// Parsed prefab files by normalised key. They stay open until DisposePrefabs, because entries
    /// in fieldSets point into them.
    /// </summary>
    private readonly Dictionary<string, Parsed> prefabs = new(StringComparer.Ordinal);
    // The key each placed path was read under: a level places the same wall dozens of times, and its file is read once.
    private readonly Dictionary<string, string> placedKeys = new(StringComparer.Ordinal);
    /// <summary>
    /// Stack of the keys of prefabs now being built, outermost first. CreateInstance pushes and
    /// pops it, and refuses a key that is already on it.
    /// </summary>
    private readonly List<string> expanding = new();

    private ObjectFile(string file, EngineHost? engine, Func<string, Type, object?>? loadAsset, PrefabSource? readPrefab)
    {
        top = new Scope(this, file);
        this.engine = engine;
        this.loadAsset = loadAsset;
        this.readPrefab = readPrefab;
    }

    /// <summary>The names objects go by inside one file: the file being read, or a prefab placed as an instance.</summary>
    private sealed class Scope : IReferenceReader
    {
        public readonly ObjectFile Reader;
        public readonly string File;
        /// <summary>
        /// Holds each object under its path and, for the first of a name, also under the form with
        /// [0]. With two children named Bolt, the first answers to "Door/Bolt" and "Door/Bolt[0]",
        /// the second to "Door/Bolt[1]". The extra form covers only the last segment of a path.
        /// </summary>
        public readonly Dictionary<string, GameObject> ByPath = new(StringComparer.Ordinal);

        public Scope(ObjectFile reader, string file)
        {
            Reader = reader;
            File = file;
        }

        /// <summary>
        /// Called back by ValueCodec during FillFields, when ByPath is complete. With a component
        /// name it picks by type and index; without one, the type of the field decides what part of
        /// the object is returned. Failures are thrown through the codec, which knows the object
        /// and field being read.
        /// </summary>
        object IReferenceReader.ResolveObject(ValueCodec codec, string? member, string path, string? componentName, int index, Type fieldType)
        {
            if (!ByPath.TryGetValue(path ?? "", out var go))
                throw codec.Fail(member, "refers to \"" + path + "\", which is not an object in this file");
            if (componentName != null)
            {
                if (!ComponentRegistry.TryResolve(componentName, out var type, out var error))
                    throw codec.Fail(member, error);
                // Subclasses count as matches too. TryWriteObject in the writer counts the same
                // way, so the two must change together or a written index would pick another
                // component.
                var matches = go.components.Where(type.IsInstanceOfType).ToList();
                if (index >= matches.Count)
                    throw codec.Fail(member, "\"" + path + "\" has no " + componentName + (index > 0 ? " number " + index : ""));
                var c = matches[index];
                if (!fieldType.IsInstanceOfType(c))
                    throw codec.Fail(member, "a " + componentName + " does not fit a field of type " + ValueCodec.TypeLabel(fieldType));
                return c;
            }

            // A field of the base type EngineObject gets the GameObject itself; to put a component
            // there, the file must name it with "component".
            if (fieldType == typeof(GameObject) || fieldType == typeof(EngineObject))
                return go;
            if (fieldType == typeof(Transform))
                return go.transform;
            var found = go.GetComponent(fieldType);
            if (found is null)
                throw codec.Fail(member, "\"" + path + "\" has no " + ValueCodec.TypeLabel(fieldType));
            return found;
        }

        /// <summary>
        /// Scopes of placed prefabs share the reader, so their asset references go through the same
        /// loader as those of the outer file.
        /// </summary>
        object? IReferenceReader.ResolveAsset(ValueCodec codec, string? member, string assetPath, Type fieldType) =>
            Reader.loadAsset?.Invoke(assetPath, fieldType);
    }

    /// <summary>Fields and enabled state written for one component, read in the scope of the file that wrote them.</summary>
    private readonly record struct FieldSet(Component Component, string TypeName, JsonElement Entry, Scope Scope, string Path);

    /// <summary>Prefabs named by instances come from the content folder of <paramref name="io"/>.</summary>
    internal static PrefabSource FromContent(EngineIo io) => (string path, [NotNullWhen(true)] out string? key, [NotNullWhen(true)] out byte[]? bytes, [NotNullWhen(false)] out string? error) =>
    {
        bytes = null;
        // The normalised key, not the text in the file, identifies a prefab from here on: both the
        // cache of parsed files and the check for self-placement compare keys.
        if (!AssetPath.TryNormalize(path, out key, out error))
            return false;
        if (!key.EndsWith(".prefab", StringComparison.OrdinalIgnoreCase))
        {
            error = "an instance names a .prefab file";
            return false;
        }

        if (!AssetPath.TryGetFile(io.ContentPath, key, out var file, out error))
            return false;
        // Only I/O and access failures become an error text, which CreateInstance reports with the
        // file and object that placed the prefab. Other exceptions pass through.
        try
        {
            bytes = ContentFiles.ReadAllBytes(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e is FileNotFoundException or DirectoryNotFoundException ? "not found" : "could not be read: " + e.Message;
            return false;
        }
    };

    /// <summary>
    /// Builds a prefab file into a template: outside every scene, never ticking; clones made with Instantiate are
    /// live. <paramref name="loadAsset"/> resolves asset references (null or missing: the field stays empty);
    /// <paramref name="readPrefab"/> reads the prefabs its instances name (null: the current engine's content).
    /// </summary>
    public static GameObject BuildPrefab(ReadOnlyMemory<byte> json, string file, EngineHost? engine, Func<string, Type, object?>? loadAsset, PrefabSource? readPrefab = null)
    {
        // Must stay open until FillFields has run, since the queued field sets read from this
        // document.
        using var doc = Parse(json, file);
        var rootNode = PrefabRoot(doc.Doc, file);
        var reader = new ObjectFile(file, engine, loadAsset, readPrefab);
        GameObject? root = null;
        try
        {
            // If CreateTree throws, root is still null here and CreateTree has already destroyed
            // what it made. The catch below therefore only has work to do when FillFields fails.
            root = reader.CreateTree(rootNode, null, "", new Dictionary<string, int>(StringComparer.Ordinal), template: true, reader.top);
            reader.FillFields();
        }
        catch
        {
            if (root is not null)
                EngineObject.DestroyImmediate(root);
            throw;
        }
        finally
        {
            // Runs after FillFields on success and on failure alike; any earlier and the queued
            // entries of placed prefabs would point into disposed documents.
            reader.DisposePrefabs();
        }

        // Reached only when the whole file has been accepted, so a faulty file never gets as far
        // as finishing.
        root.FinishBuilding();
        return root;
    }

    /// <summary>
    /// Builds a scene file's top-level objects, checked and filled in but outside every scene and not yet live;
    /// the caller places them (<see cref="Engine.MoveRootToScene(GameObject, SceneRecord)"/>) and finishes them.
    /// </summary>
    public static List<GameObject> BuildSceneObjects(ReadOnlyMemory<byte> json, string file, EngineHost? engine, Func<string, Type, object?>? loadAsset, PrefabSource? readPrefab = null)
    {
        using var doc = Parse(json, file);
        var top = doc.RootElement;
        if (top.ValueKind != JsonValueKind.Object)
            throw new ObjectFileException(file, null, null, "a scene file holds an object with \"objects\"");
        JsonElement objects = default;
        bool haveObjects = false;
        // "format" is accepted without its value being read. Any other unknown name is an error,
        // so a misspelt "objects" is reported by its name.
        foreach (var p in top.EnumerateObject())
        {
            if (p.Name == "objects")
            {
                objects = p.Value;
                haveObjects = true;
            }
            else if (p.Name != "format")
                throw new ObjectFileException(file, null, p.Name, "unexpected \"" + p.Name + "\" at the top of a scene (expected \"objects\")");
        }

        if (!haveObjects || objects.ValueKind != JsonValueKind.Array)
            throw new ObjectFileException(file, null, "objects", "a scene file needs an \"objects\" list");

        var reader = new ObjectFile(file, engine, loadAsset, readPrefab);
        var roots = new List<GameObject>();
        // One counter for all top-level objects: a second root named "Lamp" gets the path
        // "Lamp[1]", just as repeated children do.
        var sibling = new Dictionary<string, int>(StringComparer.Ordinal);
        try
        {
            foreach (var node in objects.EnumerateArray())
                roots.Add(reader.CreateTree(node, null, "", sibling, template: false, reader.top));
            reader.FillFields();
        }
        catch
        {
            // Holds only the roots completed so far; the one that failed halfway was destroyed
            // inside CreateTree or CreateInstance.
            foreach (var r in roots)
                EngineObject.DestroyImmediate(r);
            throw;
        }
        finally
        {
            reader.DisposePrefabs();
        }

        return roots;
    }

    /// <summary>Places built objects at the end of a scene's roots and brings them to life (Awake, OnEnable).</summary>
    public static void PlaceAndFinish(EngineHost engine, List<GameObject> roots, SceneRecord target)
    {
        // Two passes on purpose: all roots are in the scene before the first is finished, so an
        // Awake that looks for another root of the same file finds it placed.
        foreach (var r in roots)
            engine.MoveRootToScene(r, target);
        foreach (var r in roots)
        {
            // Finishing an earlier root runs its components' code, which may have destroyed a
            // later root in this list.
            if (EngineObject.Alive(r))
                r.FinishBuilding();
        }
    }

    /// <summary>A file's parsed JSON; disposed with it unless it is the one kept with the file's bytes.</summary>
    private readonly struct Parsed(JsonDocument doc, bool shared) : IDisposable
    {
        public JsonDocument Doc => doc;

        public JsonElement RootElement => doc.RootElement;

        public void Dispose()
        {
            // A shared document can be handed out again for the same bytes, and a later reader
            // would then get a disposed one.
            if (!shared)
                doc.Dispose();
        }
    }

    private static Parsed Parse(ReadOnlyMemory<byte> json, string file)
    {
        try
        {
            var doc = ContentFiles.Json(json, out bool shared);
            return new Parsed(doc, shared);
        }
        catch (JsonException e)
        {
            // Turns a syntax error into the exception type used for the other faults in a file, so
            // callers learn which file it was.
            throw new ObjectFileException(file, null, null, "not valid JSON: " + e.Message, e);
        }
    }

    /// <summary>
    /// Used for the file being built and for each prefab placed in it. The returned element is
    /// valid only while the document is open. The root may itself be a placed prefab: it only has
    /// to be a JSON object here, and CreateTree tells the two apart.
    /// </summary>
    private static JsonElement PrefabRoot(JsonDocument doc, string file)
    {
        var top = doc.RootElement;
        if (top.ValueKind != JsonValueKind.Object)
            throw new ObjectFileException(file, null, null, "a prefab file holds an object with \"root\"");
        JsonElement rootNode = default;
        bool haveRoot = false;
        foreach (var p in top.EnumerateObject())
        {
            if (p.Name == "root")
            {
                rootNode = p.Value;
                haveRoot = true;
            }
            else if (p.Name != "format")
                throw new ObjectFileException(file, null, p.Name, "unexpected \"" + p.Name + "\" at the top of a prefab (expected \"root\")");
        }

        if (!haveRoot || rootNode.ValueKind != JsonValueKind.Object)
            throw new ObjectFileException(file, null, "root", "a prefab file needs one \"root\" object");
        return rootNode;
    }

    /// <summary>
    /// Field sets still queued can no longer be read after this, so it belongs at the very end of a
    /// build.
    /// </summary>
    private void DisposePrefabs()
    {
        foreach (var d in prefabs.Values)
            d.Dispose();
        prefabs.Clear();
        placedKeys.Clear();
    }

    /// <summary>Path segment of an object among its siblings: its name, with an index from the second of a name on.</summary>
    internal static string Segment(string name, Dictionary<string, int> siblings, out string alias)
    {
        // A name not seen yet leaves n at 0. Three siblings named Bolt get the segments "Bolt",
        // "Bolt[1]", "Bolt[2]" and the aliases "Bolt[0]", "Bolt[1]", "Bolt[2]". Reader and writer
        // both number through this method, so it must be called once per sibling, in child order,
        // for paths to agree.
        siblings.TryGetValue(name, out var n);
        siblings[name] = n + 1;
        alias = name + "[" + n.ToString(CultureInfo.InvariantCulture) + "]";
        return n == 0 ? name : alias;
    }

    /// <summary>
    /// An empty parent path means the top of the file, so top-level paths have no leading slash.
    /// </summary>
    private static string Join(string parentPath, string segment) => parentPath.Length == 0 ? segment : parentPath + "/" + segment;

    /// <summary>
    /// The fallback differs by caller: "GameObject" for a plain object, the prefab root's own name
    /// for an instance, and null where only an error label is wanted.
    /// </summary>
    [return: NotNullIfNotNull(nameof(fallback))]
    private string? ReadName(JsonElement node, Scope scope, string parentPath, string? fallback)
    {
        if (!node.TryGetProperty("name", out var nameElement))
            return fallback;
        if (nameElement.ValueKind != JsonValueKind.String)
            throw new ObjectFileException(scope.File, parentPath, "name", "an object's \"name\" must be a text");
        return nameElement.GetString()!;
    }

    /// <summary>
    /// Makes one object and, through AddChildren, everything below it. The path is fixed and
    /// indexed before the properties are read, so errors can name it and children can extend it.
    /// Properties are handled in file order; component fields are only queued.
    /// </summary>
    private GameObject CreateTree(JsonElement node, GameObject? parent, string parentPath, Dictionary<string, int> siblings, bool template, Scope scope)
    {
        if (node.ValueKind != JsonValueKind.Object)
            throw new ObjectFileException(scope.File, parentPath.Length == 0 ? null : parentPath, null, "expected an object, found " + node.ValueKind);
        // The mere presence of "prefab" selects this branch, whatever its value; CreateInstance
        // then checks that it is a text.
        if (node.TryGetProperty("prefab", out _))
            return CreateInstance(node, parent, parentPath, siblings, template, scope);

        var name = ReadName(node, scope, parentPath, "GameObject");
        var segment = Segment(name, siblings, out var alias);
        var path = Join(parentPath, segment);

        var go = template ? GameObject.CreateTemplate(name, engine) : GameObject.CreateUnbuilt(name, engine);
        // Children of a template are built like any unfinished object; FinishBuilding on the root settles them.
        if (template)
            go.building = true;
        try
        {
            if (parent is not null)
                go.transform.SetParent(parent.transform, false);
            // A real path overwrites, while an alias only fills a free slot. If one sibling is
            // literally named "Bolt[0]" and another "Bolt", the path "Bolt[0]" leads to the first
            // whichever comes first in the file.
            scope.ByPath[path] = go;
            scope.ByPath.TryAdd(Join(parentPath, alias), go);

            var childSiblings = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var p in node.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "name":
                        break;
                    case "components":
                        AddComponents(p.Value, go, path, scope);
                        break;
                    case "children":
                        AddChildren(p.Value, go, path, childSiblings, scope);
                        break;
                    default:
                        if (!ReadObjectState(p, go, path, scope))
                            throw new ObjectFileException(scope.File, path, p.Name, "unexpected \"" + p.Name + "\" in an object");
                        break;
                }
            }
        }
        catch
        {
            // Only the topmost object is destroyed, and its children go with it. A failing child
            // just rethrows, and each level above does the same until the one without a parent is
            // reached.
            if (parent is null)
                EngineObject.DestroyImmediate(go);
            throw;
        }

        return go;
    }

    /// <summary>Tag, layer, active and transform: what both an object and a placed instance may set.</summary>
    private bool ReadObjectState(JsonProperty p, GameObject go, string path, Scope scope)
    {
        // Returns false only for a name it does not know, so each caller can list the names
        // allowed in its own place. A known name with a bad value throws.
        switch (p.Name)
        {
            case "tag":
                if (p.Value.ValueKind != JsonValueKind.String)
                    throw new ObjectFileException(scope.File, path, "tag", "\"tag\" must be a text");
                go.tag = p.Value.GetString();
                return true;
            case "layer":
                // The kind is tested first because TryGetInt32 throws on a value that is not a
                // number. It returns false for 2.5 or a number too large for an int; 32 and -1
                // then fail the range test.
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var layer) || layer < 0 || layer > 31)
                    throw new ObjectFileException(scope.File, path, "layer", "\"layer\" must be a whole number from 0 to 31");
                go.layer = layer;
                return true;
            case "active":
                if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    throw new ObjectFileException(scope.File, path, "active", "\"active\" must be true or false");
                go.SetActive(p.Value.GetBoolean());
                return true;
            case "transform":
                ReadTransform(p.Value, go.transform, path, scope);
                return true;
            default:
                return false;
        }
    }

    private void AddComponents(JsonElement list, GameObject go, string path, Scope scope)
    {
        if (list.ValueKind != JsonValueKind.Array)
            throw new ObjectFileException(scope.File, path, "components", "\"components\" must be a list");
        foreach (var entry in list.EnumerateArray())
        {
            // The component is made now, but its fields wait for FillFields, because they may
            // refer to objects or components that come later in the file.
            var component = AddComponent(entry, go, path, scope, out var typeName);
            fieldSets.Add(new FieldSet(component, typeName, entry, scope, path));
        }
    }

    private void AddChildren(JsonElement list, GameObject go, string path, Dictionary<string, int> childSiblings, Scope scope)
    {
        if (list.ValueKind != JsonValueKind.Array)
            throw new ObjectFileException(scope.File, path, "children", "\"children\" must be a list");
        // Only the top object of a prefab is created as a template, so children pass false even
        // inside one. The counter comes from the caller, which lets an instance carry on from the
        // numbers its prefab's children already used.
        foreach (var child in list.EnumerateArray())
            CreateTree(child, go, path, childSiblings, template: false, scope);
    }

    /// <summary>
    /// A placed prefab: its tree is built from the prefab file (in that file's names), then the instance's own
    /// name, state, transform and overrides are laid over it, and its objects take paths in this file too.
    /// </summary>
    private GameObject CreateInstance(JsonElement node, GameObject? parent, string parentPath, Dictionary<string, int> siblings, bool template, Scope scope)
    {
        var prefabElement = node.GetProperty("prefab");
        // The real path depends on the name of the prefab's root, which is not known yet. Errors
        // up to that point use the instance's own name, or "(instance)" if it gives none.
        var label = Join(parentPath, ReadName(node, scope, parentPath, null) ?? "(instance)");
        if (prefabElement.ValueKind != JsonValueKind.String)
            throw new ObjectFileException(scope.File, label, "prefab", "\"prefab\" must be the path of a .prefab file");
        var prefabPath = prefabElement.GetString()!;
        byte[]? bytes = null;
        // On a hit, bytes stays null. That works because a path enters placedKeys only once
        // prefabs holds the document for its key, so the parse below is skipped. Keep that order
        // when changing either cache.
        if (!placedKeys.TryGetValue(prefabPath, out var key))
        {
            var source = readPrefab ?? FromContent(EngineIo.Current);
            if (!source(prefabPath, out key, out bytes, out var error))
                throw new ObjectFileException(scope.File, label, prefabPath, "prefab \"" + prefabPath + "\": " + error);
        }

        // Stops endless nesting. If A places B and B places A, building A pushes B, then A, and
        // the next B is refused with "B > A > B". The comparison with the placing file catches a
        // prefab that places itself directly, before it is expanded even once.
        if (expanding.Contains(key, StringComparer.Ordinal) || string.Equals(key, scope.File, StringComparison.Ordinal))
            throw new ObjectFileException(scope.File, label, prefabPath, "prefab \"" + prefabPath + "\" is placed inside itself (" + string.Join(" > ", expanding.Append(key)) + ")");
        // Two spellings of a path can normalise to one key; the second spelling is read again
        // through the source but not parsed again.
        if (!prefabs.TryGetValue(key, out var doc))
        {
            doc = Parse(bytes!, key);
            prefabs[key] = doc;
        }

        placedKeys[prefabPath] = key;

        var inner = new Scope(this, key);
        expanding.Add(key);
        GameObject root;
        try
        {
            // Starts again from an empty path and a fresh counter, so paths in the prefab do not
            // depend on where it is placed. The real parent is still passed, which attaches the
            // root and leaves clean-up after a failure to the outermost object.
            root = CreateTree(PrefabRoot(doc.Doc, key), parent, "", new Dictionary<string, int>(StringComparer.Ordinal), template, inner);
        }
        finally
        {
            // Popped before the instance's own children are built, so a prefab may be placed as an
            // added child of another instance of itself.
            expanding.RemoveAt(expanding.Count - 1);
        }

        // Must be read before the rename below: the inner scope knows the root under the name from
        // its own file, and ReadOverrides builds its lookups on that.
        var innerRootPath = root.name;
        try
        {
            root.name = ReadName(node, scope, parentPath, root.name);
            var path = Join(parentPath, Segment(root.name, siblings, out var alias));
            var childSiblings = new Dictionary<string, int>(StringComparer.Ordinal);
            // Done after the rename so that paths use the new name. It also counts the prefab's
            // children in childSiblings: if the prefab has a child Bolt and the instance "Bed2"
            // adds another, the new one becomes "Bed2/Bolt[1]".
            IndexTree(root, path, Join(parentPath, alias), scope, childSiblings);

            // What the instance gives is laid over the built tree in file order, and what it
            // leaves out keeps the prefab's value. A transform with only "position", for example,
            // leaves the prefab's scale alone.
            foreach (var p in node.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "prefab":
                    case "name":
                        break;
                    case "overrides":
                        // Looks objects up in the inner scope, so overrides reach the prefab's own
                        // objects but not children added by this instance.
                        ReadOverrides(p.Value, inner, innerRootPath, path, prefabPath, scope);
                        break;
                    case "components":
                        AddComponents(p.Value, root, path, scope);
                        break;
                    case "children":
                        AddChildren(p.Value, root, path, childSiblings, scope);
                        break;
                    default:
                        if (!ReadObjectState(p, root, path, scope))
                            throw new ObjectFileException(scope.File, path, p.Name, "unexpected \"" + p.Name + "\" in a prefab instance (prefab, name, tag, layer, active, transform, overrides, components, children)");
                        break;
                }
            }
        }
        catch
        {
            // The tree was complete when CreateTree returned it, so a fault in the overlay has to
            // be cleaned up here. With a parent, the outermost object takes care of it.
            if (parent is null)
                EngineObject.DestroyImmediate(root);
            throw;
        }

        return root;
    }

    /// <summary>Gives the objects of a placed prefab their paths in the placing file.</summary>
    private static void IndexTree(GameObject go, string path, string aliasPath, Scope scope, Dictionary<string, int> childSiblings)
    {
        // Walks the whole subtree, including objects from prefabs nested deeper, so one object can
        // have a path in each enclosing file's scope. Numbering follows child order, as in
        // CreateTree.
        scope.ByPath[path] = go;
        scope.ByPath.TryAdd(aliasPath, go);
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            var segment = Segment(child.name, childSiblings, out var alias);
            IndexTree(child, Join(path, segment), Join(path, alias), scope, new Dictionary<string, int>(StringComparer.Ordinal));
        }
    }

    /// <summary>
    /// Overrides: <c>{ "path": "Canvas/Title", "active": false, "transform": {...} }</c> or
    /// <c>{ "path": "Canvas/Title", "component": "Text", "index": 0, "enabled": true, "fields": {...} }</c>; the path is
    /// inside the instance ("" is its root) and references in the fields are in the placing file's names.
    /// </summary>
    private void ReadOverrides(JsonElement list, Scope inner, string innerRootPath, string instancePath, string prefabPath, Scope scope)
    {
        if (list.ValueKind != JsonValueKind.Array)
            throw new ObjectFileException(scope.File, instancePath, "overrides", "\"overrides\" must be a list");
        foreach (var entry in list.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.Object)
                throw new ObjectFileException(scope.File, instancePath, "overrides", "an override is an object with a \"path\"");
            // A missing path means the same as an empty one: the root of the instance.
            var relative = "";
            if (entry.TryGetProperty("path", out var pathElement))
            {
                if (pathElement.ValueKind != JsonValueKind.String)
                    throw new ObjectFileException(scope.File, instancePath, "path", "an override's \"path\" must be a text");
                relative = pathElement.GetString()!.Trim('/');
            }

            // The lookup uses the prefab's names, even if the instance renamed the root. For a
            // prefab root "Bed" placed as "Bed2", the path "Pillow" is looked up as "Bed/Pillow"
            // and reported in errors as "Bed2/Pillow".
            if (!inner.ByPath.TryGetValue(relative.Length == 0 ? innerRootPath : innerRootPath + "/" + relative, out var target))
                throw new ObjectFileException(scope.File, instancePath, relative, "prefab \"" + prefabPath + "\" has no object \"" + relative + "\"");
            var targetPath = relative.Length == 0 ? instancePath : instancePath + "/" + relative;

            string? componentName = null;
            int index = 0;
            // Object state is applied straight away; the component name and index are only
            // collected, since they may stand in any order. "fields" and "enabled" are checked
            // later by FillFields.
            foreach (var p in entry.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "path":
                    case "fields":
                    case "enabled":
                        break;
                    case "component":
                        if (p.Value.ValueKind != JsonValueKind.String)
                            throw new ObjectFileException(scope.File, targetPath, "component", "an override's \"component\" must be a type name");
                        componentName = p.Value.GetString();
                        break;
                    case "index":
                        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out index) || index < 0)
                            throw new ObjectFileException(scope.File, targetPath, "index", "an override's \"index\" must be a whole number from 0");
                        break;
                    default:
                        if (!ReadObjectState(p, target, targetPath, scope))
                            throw new ObjectFileException(scope.File, targetPath, p.Name, "unexpected \"" + p.Name + "\" in an override (path, tag, layer, active, transform, component, index, enabled, fields)");
                        break;
                }
            }

            bool touchesComponent = entry.TryGetProperty("fields", out _) || entry.TryGetProperty("enabled", out _);
            // Without a component, the entry could only change object state, and that is already
            // done.
            if (componentName == null)
            {
                if (touchesComponent)
                    throw new ObjectFileException(scope.File, targetPath, "component", "an override of fields names its \"component\"");
                continue;
            }

            if (!ComponentRegistry.TryResolve(componentName, out var type, out var typeError))
                throw new ObjectFileException(scope.File, targetPath, componentName, typeError);
            // The index counts from 0 among matching components, subclasses included. With two
            // Lights on the target, index 1 is the second and index 2 is an error.
            var matches = target.components.Where(type.IsInstanceOfType).ToList();
            if (index >= matches.Count)
                throw new ObjectFileException(scope.File, targetPath, componentName, "\"" + relative + "\" of prefab \"" + prefabPath + "\" has no " + componentName + (index > 0 ? " number " + index : ""));
            // Queued after the prefab's own entries for the same component, so the override is
            // applied last and wins. It carries the placing file's scope, in which its references
            // are resolved.
            fieldSets.Add(new FieldSet(matches[index], componentName, entry, scope, targetPath));
        }
    }

    /// <summary>
    /// Assigns only the parts that are given. "euler" and "rotation" both set the local rotation,
    /// so if a file has both, the later one counts.
    /// </summary>
    private static void ReadTransform(JsonElement e, Transform t, string path, Scope scope)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw new ObjectFileException(scope.File, path, "transform", "\"transform\" must be an object");
        var codec = new ValueCodec(scope.File) { ObjectPath = path, Owner = "transform" };
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "position":
                    t.localPosition = (Vector3)codec.Read(p.Value, typeof(Vector3), "position")!;
                    break;
                case "euler":
                    t.localEulerAngles = (Vector3)codec.Read(p.Value, typeof(Vector3), "euler")!;
                    break;
                case "rotation":
                    // Files may hold a quaternion that is not of unit length; one of length 2 is
                    // scaled to length 1 before it is used as a rotation.
                    t.localRotation = Quaternion.Normalize((Quaternion)codec.Read(p.Value, typeof(Quaternion), "rotation")!);
                    break;
                case "scale":
                    t.localScale = (Vector3)codec.Read(p.Value, typeof(Vector3), "scale")!;
                    break;
                default:
                    throw new ObjectFileException(scope.File, path, p.Name, "transform has no field \"" + p.Name + "\" (position, euler, rotation, scale)");
            }
        }
    }

    /// <summary>
    /// Checks the type and all property names before adding anything, and returns the component
    /// with its fields still unset. The name as written is handed back for later error messages.
    /// </summary>
    private static Component AddComponent(JsonElement entry, GameObject go, string path, Scope scope, out string typeName)
    {
        var file = scope.File;
        if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String)
            throw new ObjectFileException(file, path, null, "a component needs a \"type\" text");
        typeName = typeElement.GetString()!;
        if (!ComponentRegistry.TryResolve(typeName, out var type, out var error))
            throw new ObjectFileException(file, path, typeName, error);
        if (type == typeof(Transform))
            throw new ObjectFileException(file, path, typeName, "every object has its Transform; give it as \"transform\"");
        foreach (var p in entry.EnumerateObject())
        {
            if (p.Name is not ("type" or "enabled" or "fields"))
                throw new ObjectFileException(file, path, p.Name, "unexpected \"" + p.Name + "\" in component " + typeName + " (type, enabled, fields)");
        }

        try
        {
            // Adding a component can fail in its own code. Such a failure is wrapped to name the
            // file and object, showing the inner message where there is one, since an outer
            // wrapper often says little.
            return go.AddComponent(type);
        }
        catch (Exception e) when (e is not ObjectFileException)
        {
            throw new ObjectFileException(file, path, typeName, "component " + typeName + " could not be made: " + (e.InnerException ?? e).Message, e);
        }
    }

    // Inner files first: a prefab's own fields, then what each placing file lays over them, in creation order.
    private void FillFields()
    {
        foreach (var (component, typeName, entry, scope, path) in fieldSets)
        {
            var file = scope.File;
            // A new codec for each entry, because the scope can change from one to the next: a
            // prefab's fields use that prefab's names, an override's those of the placing file.
            var codec = new ValueCodec(file, scope) { ObjectPath = path, Owner = "component " + typeName };
            if (entry.TryGetProperty("fields", out var fields))
            {
                if (fields.ValueKind != JsonValueKind.Object)
                    throw new ObjectFileException(file, path, "fields", "component " + typeName + ": \"fields\" must be an object");
                // Checks the names of all fields before ReadMembers sets any, so an unknown name
                // is reported before this entry changes the component.
                foreach (var p in fields.EnumerateObject())
                {
                    if (SerializedMembers.Find(component.GetType(), p.Name) == null)
                        throw new ObjectFileException(file, path, p.Name, "component " + typeName + " has no field \"" + p.Name + "\"");
                }

                codec.ReadMembers(fields, component, component.GetType(), null);
            }

            if (entry.TryGetProperty("enabled", out var enabled))
            {
                if (enabled.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    throw new ObjectFileException(file, path, "enabled", "component " + typeName + ": \"enabled\" must be true or false");
                // Only a Behaviour can be switched off. For other components "enabled": true is
                // accepted and changes nothing, while false is an error.
                if (component is Behaviour b)
                    b.enabled = enabled.GetBoolean();
                else if (!enabled.GetBoolean())
                    throw new ObjectFileException(file, path, "enabled", "component " + typeName + " cannot be disabled");
            }
        }
    }

    // ---------------------------------------------------------------- writing

    /// <summary>Writes a prefab file for the tree under <paramref name="root"/>.</summary>
    public static string WritePrefab(GameObject root, Func<object, string?>? assetPathOf, List<string>? warnings)
    {
        // The constructor has indexed the whole tree before writing starts, so a reference can
        // point to an object that is written later.
        var writer = new TreeWriter(new[] { root }, assetPathOf);
        var text = writer.Write(w =>
        {
            w.WriteStartObject();
            w.WritePropertyName("root");
            writer.WriteObject(w, root);
            w.WriteEndObject();
        });
        // Warnings are collected during Write, so they can only be copied after it. A null list
        // drops them.
        warnings?.AddRange(writer.Warnings);
        return text;
    }

    /// <summary>Writes a scene file holding <paramref name="roots"/> in order.</summary>
    public static string WriteScene(IReadOnlyList<GameObject> roots, Func<object, string?>? assetPathOf, List<string>? warnings)
    {
        // Indexes all roots together, so objects may refer to each other across roots; an object
        // outside these trees has no path and cannot be written as a "ref".
        var writer = new TreeWriter(roots, assetPathOf);
        var text = writer.Write(w =>
        {
            w.WriteStartObject();
            w.WriteStartArray("objects");
            foreach (var r in roots)
                writer.WriteObject(w, r);
            w.WriteEndArray();
            w.WriteEndObject();
        });
        warnings?.AddRange(writer.Warnings);
        return text;
    }

    /// <summary>
    /// Writes trees whose paths were fixed in the constructor. The objects must not be renamed,
    /// added or moved between construction and writing, or references would no longer match the
    /// output.
    /// </summary>
    private sealed class TreeWriter : IReferenceWriter
    {
        /// <summary>
        /// Matches a list holding nothing but numbers, across line breaks. The indented lines of
        /// [0, 90, 0] are joined into one; an empty list, or one with texts or objects in it, does
        /// not match.
        /// </summary>
        private static readonly Regex numberList = new(@"\[\s*(-?[0-9][0-9.eE+\-]*(?:,\s*-?[0-9][0-9.eE+\-]*)*)\s*\]", RegexOptions.CultureInvariant);
        private static readonly Regex listSpacing = new(@",\s+", RegexOptions.CultureInvariant);

        /// <summary>
        /// Keyed by reference, so the lookup does not depend on how engine objects define equality.
        /// </summary>
        private readonly Dictionary<GameObject, string> paths = new(ReferenceEqualityComparer.Instance);
        private readonly Func<object, string?>? assetPathOf;

        public TreeWriter(IReadOnlyList<GameObject> roots, Func<object, string?>? assetPathOf)
        {
            this.assetPathOf = assetPathOf;
            var siblings = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var r in roots)
                Index(r, "", siblings);
        }

        public List<string> Warnings { get; } = new();

        /// <summary>
        /// Numbers siblings with the reader's own Segment, in the child order WriteObject uses, so
        /// that a written path leads back to the same object when the file is read.
        /// </summary>
        private void Index(GameObject go, string parentPath, Dictionary<string, int> siblings)
        {
            var seg = Segment(go.name, siblings, out _);
            var path = parentPath.Length == 0 ? seg : parentPath + "/" + seg;
            paths[go] = path;
            var childSiblings = new Dictionary<string, int>(StringComparer.Ordinal);
            var t = go.transform;
            for (int i = 0; i < t.childCount; i++)
                Index(t.GetChild(i).gameObject, path, childSiblings);
        }

        public string Write(Action<Utf8JsonWriter> body)
        {
            using var buffer = new MemoryStream();
            // The inner block disposes the writer, which flushes it, before the buffer is read;
            // otherwise the end of the text could be missing. The relaxed encoder keeps accented
            // letters and signs such as + readable instead of escaping them.
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
                body(w);
            var text = Encoding.UTF8.GetString(buffer.ToArray());
            // Vectors and colours on one line read far better than one number per line.
            text = numberList.Replace(text, m => "[" + listSpacing.Replace(m.Groups[1].Value, ", ") + "]");
            return text + "\n";
        }

        /// <summary>
        /// Writes one object and its subtree. Tag, layer and active are left out at the values
        /// compared here, which relies on a newly built object starting with the same ones.
        /// </summary>
        public void WriteObject(Utf8JsonWriter w, GameObject go)
        {
            var path = paths[go];
            w.WriteStartObject();
            w.WriteString("name", go.name);
            if (go.tag != "Untagged")
                w.WriteString("tag", go.tag);
            if (go.layer != 0)
                w.WriteNumber("layer", go.layer);
            if (!go.activeSelf)
                w.WriteBoolean("active", false);

            var t = go.transform;
            var codec = new ValueCodec(null, null, this) { ObjectPath = path };
            // Only what differs from the default placement, to keep files short.
            var position = t.localPosition;
            // Rotation is written only as "euler"; the reader's "rotation" is an alternative for
            // input and is not produced here.
            var euler = t.localEulerAngles;
            var scale = t.localScale;
            if (position != Vector3.Zero || euler != Vector3.Zero || scale != Vector3.One)
            {
                w.WriteStartObject("transform");
                if (position != Vector3.Zero)
                {
                    w.WritePropertyName("position");
                    codec.Write(w, position, typeof(Vector3), "position");
                }

                if (euler != Vector3.Zero)
                {
                    w.WritePropertyName("euler");
                    codec.Write(w, euler, typeof(Vector3), "euler");
                }

                if (scale != Vector3.One)
                {
                    w.WritePropertyName("scale");
                    codec.Write(w, scale, typeof(Vector3), "scale");
                }

                w.WriteEndObject();
            }

            // The Transform is written above as "transform", and AddComponent refuses it in this
            // list. Destroyed components still present in the list are skipped.
            var components = go.components.Where(c => c is not Transform && EngineObject.Alive(c)).ToList();
            if (components.Count > 0)
            {
                w.WriteStartArray("components");
                foreach (var c in components)
                {
                    var typeName = ComponentRegistry.NameOf(c.GetType());
                    // The file is written all the same; the warning tells the caller that
                    // AddComponent would not find the type when reading it.
                    if (!ComponentRegistry.Contains(c.GetType()))
                        Warnings.Add("object \"" + path + "\": component type " + c.GetType().FullName + " is not registered; the file will not load until it is");
                    w.WriteStartObject();
                    w.WriteString("type", typeName);
                    // Written only when false, so a file without "enabled" leaves the component as
                    // it was made.
                    if (c is Behaviour b && !b.enabled)
                        w.WriteBoolean("enabled", false);
                    var fieldCodec = new ValueCodec(null, null, this) { ObjectPath = path, Owner = "component " + typeName };
                    w.WritePropertyName("fields");
                    fieldCodec.WriteMembers(w, c, c.GetType(), null);
                    Warnings.AddRange(fieldCodec.WriteWarnings);
                    w.WriteEndObject();
                }

                w.WriteEndArray();
            }

            if (t.childCount > 0)
            {
                w.WriteStartArray("children");
                for (int i = 0; i < t.childCount; i++)
                    WriteObject(w, t.GetChild(i).gameObject);
                w.WriteEndArray();
            }

            w.WriteEndObject();
            // Warnings about the transform are added last, so they come after those of the
            // object's components and children.
            Warnings.AddRange(codec.WriteWarnings);
        }

        /// <summary>
        /// Returns false with nothing written if the value is neither an object nor a component, or
        /// belongs to an object outside the trees being written.
        /// </summary>
        bool IReferenceWriter.TryWriteObject(Utf8JsonWriter w, EngineObject o)
        {
            GameObject? go = o switch
            {
                GameObject g => g,
                Component c => c.gameObject,
                _ => null,
            };
            if (go is null || !paths.TryGetValue(go, out var path))
                return false;
            w.WriteStartObject();
            w.WriteString("ref", path);
            if (o is Component comp and not Transform)
            {
                var type = comp.GetType();
                w.WriteString("component", ComponentRegistry.NameOf(type));
                // Counts as ResolveObject does when reading. The first match is written without an
                // index; the second of two Lights gets "index": 1.
                int index = go.components.Where(type.IsInstanceOfType).ToList().IndexOf(comp);
                if (index > 0)
                    w.WriteNumber("index", index);
            }
            else if (o is Transform)
            {
                // The component is named so that a field of type EngineObject gets the Transform
                // back; a bare "ref" would give it the GameObject.
                w.WriteString("component", "Transform");
            }

            w.WriteEndObject();
            return true;
        }

        string? IReferenceWriter.AssetPathOf(object asset) => assetPathOf?.Invoke(asset);
    }
}
