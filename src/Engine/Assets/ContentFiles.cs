using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Nightward.Engine;

/// <summary>
/// The text content files (prefabs, scenes, records) as every engine of the process reads them: a file unchanged
/// since it was read (the same length and write time) is not read again, and its text and parsed JSON are made once
/// and shared. A test run starts hundreds of engines on the same content, and the game reads a level's files again
/// at each mission. What is shared is never changed: the bytes are the file's, the text a string, the JSON read-only.
/// </summary>
internal static class ContentFiles
{
    // A file written less than this long ago is read afresh each time and not kept: a rewrite within the file
    // system's clock step could leave it the length and write time of the bytes kept.
    private static readonly TimeSpan Settled = TimeSpan.FromSeconds(2);

    private sealed record Kept(long Length, DateTime Written, byte[] Bytes);

    private sealed class Made
    {
        public string? Text;
        public JsonDocument? Json;
    }

    private static readonly ConcurrentDictionary<string, Kept> kept = new(StringComparer.Ordinal);

    // Keyed by the kept bytes themselves, so only bytes read here have a text and a document made once.
    private static readonly ConditionalWeakTable<byte[], Made> made = new();

    /// <summary>The file's bytes, which the caller must not change (every engine may be reading the same ones).</summary>
    public static byte[] ReadAllBytes(string file)
    {
        string full = Path.GetFullPath(file);
        var info = new FileInfo(full);
        if (kept.TryGetValue(full, out var k) && info.Exists && info.Length == k.Length && info.LastWriteTimeUtc == k.Written)
            return k.Bytes;

        var bytes = File.ReadAllBytes(full);
        info.Refresh();
        if (info.Exists && info.Length == bytes.Length && DateTime.UtcNow - info.LastWriteTimeUtc > Settled)
        {
            made.AddOrUpdate(bytes, new Made());
            kept[full] = new Kept(bytes.Length, info.LastWriteTimeUtc, bytes);
        }
        else
        {
            kept.TryRemove(full, out _);
        }

        return bytes;
    }

    /// <summary>The bytes as UTF-8 text without a byte order mark, decoded once for kept bytes.</summary>
    public static string Text(byte[] bytes)
    {
        if (!made.TryGetValue(bytes, out var m))
            return TextAsset.DecodeUtf8(bytes);
        return Volatile.Read(ref m.Text) ?? Interlocked.CompareExchange(ref m.Text, TextAsset.DecodeUtf8(bytes), null) ?? m.Text!;
    }

    /// <summary>
    /// The JSON of <paramref name="json"/> (comments and trailing commas allowed, a byte order mark skipped):
    /// <paramref name="shared"/> when the whole of kept bytes, parsed once and never to be disposed; otherwise
    /// parsed now and the caller's to dispose. Invalid JSON throws <see cref="JsonException"/> and is not kept.
    /// </summary>
    public static JsonDocument Json(ReadOnlyMemory<byte> json, out bool shared)
    {
        shared = false;
        if (!MemoryMarshal.TryGetArray(json, out var segment) || segment.Array is not { } array || segment.Offset != 0
            || segment.Count != array.Length || !made.TryGetValue(array, out var m))
            return Parse(json);

        var doc = Volatile.Read(ref m.Json);
        if (doc == null)
        {
            var mine = Parse(json);
            doc = Interlocked.CompareExchange(ref m.Json, mine, null);
            if (doc == null)
                doc = mine;
            else
                mine.Dispose();
        }

        shared = true;
        return doc;
    }

    private static JsonDocument Parse(ReadOnlyMemory<byte> json)
    {
        var span = json.Span;
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF)
            json = json.Slice(3);
        return JsonDocument.Parse(json, DataAsset.Options);
    }
}
