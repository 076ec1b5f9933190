/*
 * Loads assets from the content folder and keeps one entry per normalized path and kind, so
 * repeated loads share one object and raise its count. A LoadAsync handle waits in the engine's IO
 * queue until Complete runs Acquire, which finds the entry or has Read build it; files that name
 * other assets come back into Acquire through the resolve methods. References taken while reading
 * are listed on the owning entry and given back when it is dropped. Releases by handle, asset or
 * list end in Drop, which destroys engine objects at zero. No locks are taken, so calls must not
 * overlap between threads.
 */
using System.Text.Json;

namespace Nightward.Engine;

/// <summary>
/// One engine's loaded assets, shared by path and kind and counted by reference: every successful handle and every
/// scene or prefab that names an asset holds one reference; the asset is dropped when the last one is released.
/// </summary>
internal sealed class AssetDatabase
{
    /// <summary>
    /// One loaded asset with its count. The same file can have several entries, one per kind: a
    /// sprite and its texture share a Key but not a Kind.
    /// </summary>
    internal sealed class Entry
    {
        public required string Key;
        /// <summary>
        /// The kind chosen by KindFor, not the type asked for: an object load of a .png is stored
        /// under Texture2D and so shares the texture's entry.
        /// </summary>
        public required Type Kind;

        /// <summary>Null only while reading: entries that are kept and handed out hold their asset.</summary>
        public object? Asset;
        public int References;

        /// <summary>Assets this one holds (a prefab's asset fields, a sprite's texture).</summary>
        public List<Entry>? Dependencies;
    }

    private readonly EngineIo io;
    private readonly Dictionary<(string Key, Type Kind), Entry> entries = new();
    /// <summary>
    /// Finds the entry from the asset itself. It compares by reference, because two record objects
    /// may be equal by value and still be separate assets with separate counts.
    /// </summary>
    private readonly Dictionary<object, Entry> byAsset = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Kind and key of the reads now on the call stack; an entry is stored only after its read
    /// ends, so this is what reveals a cycle.
    /// </summary>
    private readonly HashSet<string> loading = new(StringComparer.Ordinal);

    public AssetDatabase(EngineIo io)
    {
        this.io = io;
    }

    public int LoadedCount => entries.Count;

    /// <summary>References held on the asset at <paramref name="path"/> of kind <paramref name="kind"/> (tests).</summary>
    public int ReferencesOf(string path, Type kind)
    {
        // A bad path, a kind that cannot be loaded and an asset that is not loaded all give 0,
        // without logging.
        if (!AssetPath.TryNormalize(path, out var key, out _))
            return 0;
        var found = KindFor(kind, key);
        return found != null && entries.TryGetValue((key, found), out var e) ? e.References : 0;
    }

    /// <summary>
    /// With an engine, the handle comes back unfinished and the file is read when the queue
    /// completes it, so a missing file shows up as a Failed status and not as an exception here.
    /// </summary>
    public AssetHandle<T> LoadAsync<T>(string path) where T : class
    {
        var engine = io.Engine;
        var handle = new AssetHandle<T>(path, engine, engine != null ? Time.frameCount : 0);
        if (engine == null)
        {
            // Without a frame loop there is no later frame; answer now rather than never.
            Complete(handle);
            return handle;
        }

        io.Enqueue(new PendingAsset(this, handle));
        return handle;
    }

    private sealed class PendingAsset : EngineIo.IPending
    {
        private readonly AssetDatabase db;
        private readonly AssetHandle handle;

        public PendingAsset(AssetDatabase db, AssetHandle handle)
        {
            this.db = db;
            this.handle = handle;
        }

        public int RequestFrame => handle.requestFrame;

        public bool TryComplete()
        {
            db.Complete(handle);
            return true;
        }

        /// <summary>
        /// Ends the handle as Failed without reading, so no reference is taken that someone would
        /// have to release.
        /// </summary>
        public void Abandon() => handle.Finish(null, AssetStatus.Failed);
    }

    private void Complete(AssetHandle handle)
    {
        // Released while still queued: Release found no entry to drop then, so acquiring now would
        // take a reference that nobody gives back.
        if (handle.released)
        {
            handle.Finish(null, AssetStatus.Failed);
            return;
        }

        object? asset = null;
        Entry? entry = null;
        try
        {
            entry = Acquire(handle.Path, handle.AssetType);
            asset = entry?.Asset;
        }
        catch (Exception e)
        {
            // A failure that Acquire does not handle itself is logged here, and the handle still
            // finishes, as Failed.
            Log.Exception(e);
        }

        // Set before Finish, so that a release made from within Finish would find the entry to
        // drop.
        handle.entry = entry;
        handle.Finish(asset, asset != null ? AssetStatus.Succeeded : AssetStatus.Failed);
    }

    /// <summary>Loads now and takes a reference; null (logged) when missing or unreadable.</summary>
    public Entry? Acquire(string path, Type wanted)
    {
        if (!AssetPath.TryNormalize(path, out var key, out var error))
        {
            Log.Error(error);
            return null;
        }

        var kind = KindFor(wanted, key);
        if (kind == null)
        {
            Log.Error("asset type " + wanted.Name + " is not loadable: " + path);
            return null;
        }

        if (entries.TryGetValue((key, kind), out var found))
        {
            // Plain objects cannot be destroyed and are reused as they are; an engine object must
            // also still convert to true.
            if (found.Asset is not EngineObject alive || alive)
            {
                found.References++;
                return found;
            }

            // Destroyed by hand while still counted: forget it and load afresh.
            entries.Remove((key, kind));
            byAsset.Remove(found.Asset);
            ReleaseDependencies(found);
        }

        if (!AssetPath.TryGetFile(io.ContentPath, key, out var file, out error))
        {
            // The error is matched by its exact text, so this wording must stay the same as the
            // one AssetPath returns.
            Log.Error(error == "no content folder" ? "asset not found: " + path + " (no content folder)" : error);
            return null;
        }

        if (!File.Exists(file))
        {
            Log.Error("asset not found: " + path);
            return null;
        }

        // A prefab that names itself (directly or through others) would load forever.
        var loopKey = kind.FullName + "|" + key;
        // The kind is part of the loop key, so a sprite at a.png may load the texture at a.png
        // while it is being read, whereas a prefab that reaches itself again is stopped here.
        if (!loading.Add(loopKey))
        {
            Log.Error("asset refers to itself: " + path);
            return null;
        }

        var entry = new Entry { Key = key, Kind = kind };
        try
        {
            entry.Asset = Read(entry, key, file, kind, path);
        }
        catch (ObjectFileException e)
        {
            Log.Error(e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("asset could not be read: " + path + ": " + e.Message);
        }
        finally
        {
            loading.Remove(loopKey);
        }

        if (entry.Asset == null)
        {
            // A read can fail after some of its assets were acquired, for example a prefab with a
            // bad field after two textures; those two references are given back here.
            ReleaseDependencies(entry);
            return null;
        }

        if (entry.Asset is EngineObject eo && string.IsNullOrEmpty(eo.name))
            eo.name = Path.GetFileNameWithoutExtension(key);
        if (entry.Asset is AssetObject ao)
        {
            // Uses the normalized key, so the path reads the same however the caller spelled the
            // request.
            ao.path = key;
            ao.filePath = file;
        }

        // The first reference belongs to this caller. The entry becomes visible to other loads
        // only now, once its asset is complete.
        entry.References = 1;
        entries[(key, kind)] = entry;
        byAsset[entry.Asset] = entry;
        return entry;
    }

    /// <summary>The asset kind a load of <paramref name="wanted"/> at <paramref name="key"/> reads.</summary>
    internal static Type? KindFor(Type wanted, string key)
    {
        // These kinds are read as asked, whatever the extension; Read rejects content that does
        // not fit.
        if (wanted == typeof(GameObject) || wanted == typeof(TextAsset) || wanted == typeof(Texture2D) || wanted == typeof(Sprite)
            || wanted == typeof(AudioClip) || wanted == typeof(Font) || wanted == typeof(DataAsset) || wanted == typeof(VideoClip))
            return wanted;
        // A general type leaves the choice to the extension: object at "a.ogg" gives AudioClip,
        // and an unlisted extension gives TextAsset.
        if (wanted == typeof(object) || wanted == typeof(EngineObject) || wanted == typeof(AssetObject))
        {
            var inferred = Path.GetExtension(key).ToLowerInvariant() switch
            {
                ".prefab" => typeof(GameObject),
                ".png" or ".jpg" or ".jpeg" => typeof(Texture2D),
                ".wav" or ".ogg" => typeof(AudioClip),
                ".ttf" or ".otf" => typeof(Font),
                ".video" => typeof(VideoClip),
                ".asset" or ".json" => typeof(DataAsset),
                _ => typeof(TextAsset),
            };
            // Null when the inferred kind would not fit the type asked for, so the load fails
            // before the file is read.
            return wanted.IsAssignableFrom(inferred) ? inferred : null;
        }

        // A record of the game's own type (or an engine record object such as a material) kept as JSON.
        if (ValueCodec.IsRecordObject(wanted))
            return wanted;
        // Other concrete classes outside the engine's objects are taken as JSON records; what is
        // left gives null, which Acquire logs as not loadable.
        if (!typeof(EngineObject).IsAssignableFrom(wanted) && !wanted.IsAbstract && !wanted.IsInterface && !wanted.IsValueType)
            return wanted;
        return null;
    }

    /// <summary>
    /// Builds the asset for one kind. It returns null after logging, or throws for Acquire to log;
    /// assets acquired on the way go into the entry's Dependencies.
    /// </summary>
    private object? Read(Entry entry, string key, string file, Type kind, string requested)
    {
        if (kind == typeof(GameObject))
        {
            if (!key.EndsWith(".prefab", StringComparison.OrdinalIgnoreCase))
                throw new ObjectFileException(requested, null, null, "only .prefab files load as objects");
            var bytes = ContentFiles.ReadAllBytes(file);
            return ObjectFile.BuildPrefab(bytes, key, io.Engine, (p, t) => ResolveForFile(entry, p, t), ObjectFile.FromContent(io));
        }

        if (kind == typeof(TextAsset))
            return new TextAsset(File.ReadAllBytes(file));

        if (kind == typeof(Texture2D))
        {
            var bytes = File.ReadAllBytes(file);
            // PNG is tried first, then JPEG, by content and not by extension; only the size is
            // taken from the header here.
            if (!MediaHeaders.TryReadPngSize(bytes, out var w, out var h) && !MediaHeaders.TryReadJpegSize(bytes, out w, out h))
            {
                Log.Error("asset could not be read: " + requested + ": not a PNG or JPEG picture");
                return null;
            }

            return new Texture2D(w, h, bytes);
        }

        if (kind == typeof(Sprite))
        {
            // The sprite holds its own reference on the texture. Loading only the sprite leaves
            // both at 1; loading the texture too makes it 2, and dropping the sprite brings it
            // back to 1.
            var texture = Acquire(key, typeof(Texture2D));
            if (texture == null)
                return null;
            (entry.Dependencies ??= new List<Entry>()).Add(texture);
            return Sprite.WholeOf((Texture2D)texture.Asset!);
        }

        if (kind == typeof(AudioClip))
        {
            var bytes = File.ReadAllBytes(file);
            if (!MediaHeaders.TryReadAudio(bytes, out var info))
            {
                Log.Error("asset could not be read: " + requested + ": not a WAV or Ogg Vorbis sound");
                return null;
            }

            return new AudioClip(info.Length, info.Frequency, info.Channels, info.Samples, bytes) { format = info.Format };
        }

        if (kind == typeof(Font))
            return new Font(File.ReadAllBytes(file));

        if (kind == typeof(VideoClip))
        {
            return VideoClip.Read(TextAsset.DecodeUtf8(File.ReadAllBytes(file)), key, framePath =>
            {
                // Each frame picture takes a reference for the clip, so a picture named twice is
                // counted twice and later dropped twice.
                var picture = Acquire(framePath, typeof(Texture2D));
                if (picture == null)
                    return null;
                (entry.Dependencies ??= new List<Entry>()).Add(picture);
                return (Texture2D)picture.Asset!;
            });
        }

        // DataAsset or a record type: JSON.
        var json = ContentFiles.ReadAllBytes(file);
        JsonDocument doc;
        bool shared;
        try
        {
            doc = ContentFiles.Json(json, out shared);
        }
        catch (JsonException e)
        {
            Log.Error("asset could not be read: " + requested + ": not valid JSON: " + e.Message);
            return null;
        }

        // The check's parse is the one a record is read from.
        try
        {
            var data = new DataAsset(ContentFiles.Text(json)) { path = key, filePath = file };
            if (kind == typeof(DataAsset))
                return data;
            return data.Read(doc.RootElement, kind);
        }
        finally
        {
            // A shared document is left open, since its owner may hand it out again; an own one is
            // closed only after the record has been read from it.
            if (!shared)
                doc.Dispose();
        }
    }

    /// <summary>An asset named inside a prefab or scene file; the owner holds the reference.</summary>
    internal object? ResolveForFile(Entry owner, string path, Type fieldType) => ResolveInto(owner != null ? (owner.Dependencies ??= new List<Entry>()) : null, path, fieldType);

    internal object? ResolveInto(List<Entry>? holder, string path, Type fieldType)
    {
        var e = Acquire(path, fieldType);
        if (e == null)
            return null;
        // Added before the type check, so that on a mismatch the reference is still released
        // together with its holder.
        holder?.Add(e);
        if (!fieldType.IsInstanceOfType(e.Asset))
        {
            Log.Error("asset " + path + " is a " + e.Asset!.GetType().Name + ", not a " + fieldType.Name);
            return null;
        }

        return e.Asset;
    }

    public void Release(AssetHandle handle)
    {
        if (handle == null)
            return;
        // A second release must not lower the count again, as that would take away a reference
        // held by someone else.
        if (handle.released)
        {
            Log.Warning("asset handle released twice: " + handle.Path);
            return;
        }

        // Marked even when the load is still queued; Complete checks this and then skips the read.
        handle.released = true;
        var e = handle.entry;
        handle.entry = null;
        if (e != null)
            Drop(e);
    }

    /// <summary>Releases one reference by the asset itself.</summary>
    public bool ReleaseAsset(object asset)
    {
        // False for null or for an object that is not a kept asset, so the caller can tell that
        // nothing was released.
        if (asset == null || !byAsset.TryGetValue(asset, out var e))
            return false;
        Drop(e);
        return true;
    }

    internal void ReleaseAll(List<Entry> held)
    {
        if (held == null)
            return;
        foreach (var e in held)
            Drop(e);
        // Emptied so that calling again with the same list releases nothing twice.
        held.Clear();
    }

    private void Drop(Entry e)
    {
        // An entry already at zero has been dropped, so a further call does nothing.
        if (e.References <= 0)
            return;
        if (--e.References > 0)
            return;
        // Both lookups forget the entry before the object is destroyed, so a load made during
        // destruction cannot be given the dying asset.
        entries.Remove((e.Key, e.Kind));
        byAsset.Remove(e.Asset!);
        ReleaseDependencies(e);
        if (e.Asset is EngineObject o)
        {
            try
            {
                EngineObject.DestroyImmediate(o);
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }

    private void ReleaseDependencies(Entry e)
    {
        if (e.Dependencies == null)
            return;
        var deps = e.Dependencies;
        // Detached before the loop, so that coming back to this entry cannot release the same
        // dependencies twice.
        e.Dependencies = null;
        foreach (var d in deps)
            Drop(d);
    }

    /// <summary>
    /// Looks only at the path and the disk: it loads nothing, takes no reference and does not tell
    /// whether the content can be read.
    /// </summary>
    public bool Exists(string path)
    {
        if (!AssetPath.TryNormalize(path, out var key, out _))
            return false;
        return AssetPath.TryGetFile(io.ContentPath, key, out var file, out _) && File.Exists(file);
    }

    /// <summary>The asset path of a loaded asset (prefab templates included), or null.</summary>
    public string? PathOf(object asset) => asset != null && byAsset.TryGetValue(asset, out var e) ? e.Key : null;
}
