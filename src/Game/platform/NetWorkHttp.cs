/*
 * Sends form posts, GETs, picture downloads and file uploads over one shared client and hands each
 * result to a callback. A public method builds its input, gets a NetWorkRequest back from Send or
 * ReadFile, starts a matching routine without awaiting it, and returns the request. Transfer or
 * the file read completes that request in the background; the routine waits on it with
 * Async.WaitForWWW, runs the callback, then calls Release. Failures also complete the request, so
 * waiting routines go on and callbacks run. The decoder, overlay and cache folder live in the game
 * session, while the HTTP client is static and shared across sessions.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text.Json;
using Nightward.Engine;
using Nightward.Framework.Core;

namespace Nightward.Platform;

/// <summary>
/// HTTP toolkit: form posts and GET requests whose reply text goes to a callback on the main thread, query
/// strings, opening an address in the browser, cached picture downloads and file uploads. Certificates are
/// always checked; every request has a bounded time-out and a bounded reply size.
/// </summary>
public class NetWorkHttp : Singleton<NetWorkHttp>
{
    /// <summary>Applied when the caller gives no time-out, so a silent server never holds a routine for good.</summary>
    public const int DefaultTimeoutSeconds = 100;

    /// <summary>Largest reply body read; a bigger one counts as a failed transfer.</summary>
    public const int MaxReplyBytes = 16 * 1024 * 1024;

    /// <summary>
    /// Used only while ImageCachePath is null; a path set there replaces the whole folder, not just
    /// this last part.
    /// </summary>
    public const string ImageCacheFolder = "ImageCache";

    /// <summary>
    /// Built on first use and then shared, so requests reuse pooled connections. The client's own
    /// time-out is switched off because Transfer applies a limit per request; a client-wide value
    /// would cut short callers that ask for longer. Replacing pooled connections after five minutes
    /// lets a changed DNS entry take effect.
    /// </summary>
    private static readonly Lazy<HttpClient> client = new(() => new HttpClient(new SocketsHttpHandler
    {
        ConnectTimeout = TimeSpan.FromSeconds(15),
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 5,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    { Timeout = Timeout.InfiniteTimeSpan });

    private static readonly byte[] pngSignature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public Func<byte[], Texture2D?>? TextureDecoder;
        public ILoadingOverlay? LoadingOverlay;
        public string? ImageCachePath;
    }

    /// <summary>
    /// Looked up at each access instead of being kept in a static field, so the values follow the
    /// session that is running.
    /// </summary>
    private static SessionState Session => GameSession.Of<SessionState>();

    /// <summary>
    /// Turns downloaded picture bytes into a texture; null until the drawing side provides a decoder, and then
    /// the picture callbacks receive a null sprite.
    /// </summary>
    public static Func<byte[], Texture2D?>? TextureDecoder { get => Session.TextureDecoder; set => Session.TextureDecoder = value; }

    /// <summary>The loading overlay that foreground uploads hold while they run (the UI provides it).</summary>
    public static ILoadingOverlay? LoadingOverlay { get => Session.LoadingOverlay; set => Session.LoadingOverlay = value; }

    /// <summary>Folder of cached pictures; the persistent data folder's "ImageCache" unless set (tests).</summary>
    public static string? ImageCachePath { get => Session.ImageCachePath; set => Session.ImageCachePath = value; }

    /// <summary>
    /// Turns one form field value into text, for Post and UploadFile. Simple values are written
    /// bare, so the string abc goes out without quotes; other types, bool and float among them, go
    /// through the JSON serializer, so true becomes "true".
    /// </summary>
    public static string GetJson(object? value)
    {
        switch (value)
        {
            case null:
                return "";
            // These follow the current culture: the double 1.5 gives "1.5" under en-US but "1,5"
            // under de-DE.
            case string or int or long or uint or ulong or short or ushort or double or char or decimal:
                return Convert.ToString(value, CultureInfo.CurrentCulture) ?? "";
            case DateTime date:
                return date.ToString("G", CultureInfo.CurrentCulture);
            default:
                // A value that cannot be serialized is logged by type name only, and its field is
                // sent empty so that the rest of the form still goes out.
                try
                {
                    return JsonSerializer.Serialize(value, value.GetType(), JsonReplies.Options);
                }
                catch (Exception e) when (e is NotSupportedException or JsonException or InvalidOperationException)
                {
                    GameDebug.LogError("field value cannot be written as JSON: " + value.GetType().Name);
                    return "";
                }
        }
    }

    /// <summary>The address with the fields as a query string; names and values are escaped.</summary>
    public static string CombineGetUrl(string url, HttpArgs? args)
    {
        if (args == null || args.Length == 0)
            return url;
        // Values are converted with plain ToString rules, not GetJson, so an object without its
        // own ToString shows up as its type name. A field q holding "a b" becomes q=a%20b.
        var parts = args.Paramaters.Select(p =>
            Uri.EscapeDataString(p.Key) + "=" + Uri.EscapeDataString(Convert.ToString(p.Value, CultureInfo.CurrentCulture) ?? ""));
        // The question mark is added whatever the address holds, so pass an address that has no
        // query of its own.
        return url + "?" + string.Join("&", parts);
    }

    /// <summary>
    /// A timeOut of zero or less means DefaultTimeoutSeconds. The callback also runs after a failed
    /// transfer, so it must cope with a text that is not the expected reply.
    /// </summary>
    public NetWorkRequest Post(string url, HttpArgs? args, Action<string>? callBack, int timeOut = 0, Dictionary<string, string>? header = null)
    {
        var fields = new List<KeyValuePair<string, string>>();
        if (args != null)
        {
            foreach (KeyValuePair<string, object> field in args.Paramaters)
                fields.Add(new KeyValuePair<string, string>(field.Key, GetJson(field.Value)));
        }

        // The field texts are already fixed at this point; the body itself is built inside Send,
        // once the address has been accepted.
        NetWorkRequest request = Send(HttpMethod.Post, url, () => new FormUrlEncodedContent(fields), timeOut, header);
        _ = PostRequest(request, callBack);
        return request;
    }

    public NetWorkRequest Get(string url, Action<string>? callBack, int timeOut = 0, Dictionary<string, string>? header = null)
    {
        NetWorkRequest request = Send(HttpMethod.Get, url, null, timeOut, header);
        _ = GetRequest(request, callBack);
        return request;
    }

    /// <summary>A request that is never sent (no address configured): the callback gets the empty text on a later frame.</summary>
    internal NetWorkRequest Unsent(string url, Action<string>? callBack)
    {
        var request = new NetWorkRequest("POST", url);
        // Completing before the routine starts lets PostRequest treat this like any finished
        // request, callback and Release included.
        request.Complete(0, null, "not sent: no address configured");
        _ = PostRequest(request, callBack);
        return request;
    }

    /// <summary>Opens an http or https address in the user's browser.</summary>
    public void OpenWeb(string url) => Application.OpenURL(url);

    /// <summary>
    /// The id is handed back unchanged to the callback, so a caller can tell which of several
    /// downloads has finished.
    /// </summary>
    public NetWorkRequest DownloadPic<T>(string url, Dictionary<string, string>? header, T id, Action<T, Sprite?>? callBack)
    {
        string folder = ImageCachePath ?? Path.Combine(Application.persistentDataPath, ImageCacheFolder);
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, CacheName(url));
        // A file with this name counts as a valid copy whatever its age, so a picture replaced
        // under the same address shows up only after its cached file is deleted.
        if (File.Exists(file))
        {
            NetWorkRequest local = ReadFile(file);
            _ = LoadLocalImage(local, id, callBack);
            return local;
        }

        NetWorkRequest request = Send(HttpMethod.Get, url, null, 0, header);
        _ = DownloadImage(request, file, id, callBack);
        return request;
    }

    /// <summary>
    /// A "file:" address is read from disk through its unescaped local path; anything else goes to
    /// Send as a web request, and its picture is not written to the cache. A null path also reaches
    /// Send, which rejects it and completes the request as failed.
    /// </summary>
    public NetWorkRequest LoadLocalPic<T>(string? path, T arg, Action<T, Sprite?>? callBack)
    {
        NetWorkRequest request = path != null && path.StartsWith("file:", StringComparison.OrdinalIgnoreCase)
            ? ReadFile(new Uri(path).LocalPath)
            : Send(HttpMethod.Get, path, null, 0, null);
        _ = LoadLocalImage(request, arg, callBack);
        return request;
    }

    public NetWorkRequest UploadFile<T>(string url, List<string>? filesPath, HttpArgs? args, Dictionary<string, string>? header,
        Action<ReturnValueArray<T>>? callBack, bool RunInBackGround)
    {
        // Paired with the Close in UploadData, which tests the same flag; changing one side alone
        // would leave the overlay's holds unbalanced.
        if (!RunInBackGround)
            LoadingOverlay?.Open();
        var files = new List<(string Name, byte[] Bytes)>();
        foreach (string path in filesPath ?? new List<string>())
        {
            // A missing file is logged and left out, and the upload goes on with the remaining
            // files and fields.
            if (!File.Exists(path))
            {
                GameDebug.LogError(string.Format("无法找到{0}下的文件", path));
                continue;
            }

            // Keeps what follows the last forward slash: in "a/b/c.png" it is at index 3, leaving
            // "c.png". A path without one is used whole.
            int slash = path.LastIndexOf('/');
            files.Add((slash >= 0 ? path.Substring(slash + 1) : path, File.ReadAllBytes(path)));
        }

        var fields = new List<KeyValuePair<string, string>>();
        if (args != null)
        {
            foreach (KeyValuePair<string, object> field in args.Paramaters)
                fields.Add(new KeyValuePair<string, string>(field.Key, GetJson(field.Value)));
        }

        HttpContent MakeBody()
        {
            // Without files, also when each listed one was missing, the body has the same form
            // encoding as Post.
            if (files.Count == 0)
                return new FormUrlEncodedContent(fields);
            var form = new MultipartFormDataContent();
            foreach ((string name, byte[] bytes) in files)
            {
                var part = new ByteArrayContent(bytes);
                part.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
                // The file name serves both as the form field name and as the file name of the
                // part.
                form.Add(part, name, name);
            }

            foreach (KeyValuePair<string, string> field in fields)
                form.Add(new StringContent(field.Value), field.Key);
            return form;
        }

        // Zero selects the default limit, which covers sending the files as well as waiting for
        // the reply.
        NetWorkRequest request = Send(HttpMethod.Post, url, MakeBody, 0, header);
        _ = UploadData(request, callBack, RunInBackGround);
        return request;
    }

    /// <summary>Name of a cached picture: the SHA-256 of the address, stable across runs and free of collisions in practice.</summary>
    public static string CacheName(string? url) => Convert.ToHexStringLower(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(url ?? "")));

    /// <summary>
    /// The task is discarded by its callers, so a callback exception is logged here, where it would
    /// otherwise go unseen. Release sits in the finally block to run whether or not the callback
    /// throws.
    /// </summary>
    private static async AsyncTask PostRequest(NetWorkRequest request, Action<string>? callBack)
    {
        await Async.WaitForWWW(request);
        try
        {
            callBack?.Invoke(request.text);
        }
        catch (Exception e)
        {
            GameDebug.LogError(string.Format("Post访问{0} \n回调出现错误:{1}", request.url, e.Message));
        }
        finally
        {
            request.Release();
        }
    }

    private static async AsyncTask GetRequest(NetWorkRequest request, Action<string>? callBack)
    {
        await Async.WaitForWWW(request);
        try
        {
            callBack?.Invoke(request.text);
        }
        catch (Exception e)
        {
            GameDebug.LogError(string.Format("Get: {0} \n回调出现错误:{1}", request.url, e.Message));
        }
        finally
        {
            request.Release();
        }
    }

    private static async AsyncTask DownloadImage<T>(NetWorkRequest request, string file, T id, Action<T, Sprite?>? callBack)
    {
        await Async.WaitForWWW(request);
        try
        {
            byte[]? bytes = request.data;
            // The bytes decide, not the HTTP status: an HTML error page fails the signature test
            // and so never gets into the cache.
            if (bytes == null || !IsPng(bytes))
            {
                GameDebug.LogError(string.Format("Get: {0}图片为null", request.url));
                callBack?.Invoke(id, null);
                return;
            }

            // Caching is optional: a full disk or a denied folder is logged, and the caller still
            // gets the picture.
            try
            {
                WriteCacheFile(file, bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                GameDebug.LogError("picture not cached: " + e.Message);
            }

            callBack?.Invoke(id, MakeSprite(bytes));
        }
        finally
        {
            request.Release();
        }
    }

    /// <summary>
    /// Serves cache hits, "file:" addresses and the web addresses given to LoadLocalPic. It differs
    /// from DownloadImage in writing nothing to disk.
    /// </summary>
    private static async AsyncTask LoadLocalImage<T>(NetWorkRequest request, T id, Action<T, Sprite?>? callBack)
    {
        await Async.WaitForWWW(request);
        try
        {
            byte[]? bytes = request.data;
            if (bytes == null || !IsPng(bytes))
            {
                GameDebug.LogError(string.Format("Get: {0}图片为null", request.url));
                callBack?.Invoke(id, null);
                return;
            }

            callBack?.Invoke(id, MakeSprite(bytes));
        }
        finally
        {
            request.Release();
        }
    }

    private static async AsyncTask UploadData<T>(NetWorkRequest request, Action<ReturnValueArray<T>>? callBack, bool runInBackground)
    {
        await Async.WaitForWWW(request);
        try
        {
            // When ReadReply gives null, a reply object with the Unreadable code takes its place,
            // so the callback can test code without a null check.
            ReturnValueArray<T> reply = JsonReplies.ReadReply<ReturnValueArray<T>>(request.text)
                ?? new ReturnValueArray<T> { code = ReturnValueBase.Unreadable };
            try
            {
                callBack?.Invoke(reply);
            }
            catch (Exception e)
            {
                GameDebug.LogError(string.Format("回调出现错误：{0}", e.Message));
            }
        }
        finally
        {
            request.Release();
            // The hold this upload took on the overlay is given back once it is over.
            if (!runInBackground)
                LoadingOverlay?.Close();
        }
    }

    /// <summary>
    /// Gives null when no decoder is set or the decoder returns null; otherwise the sprite covers
    /// the whole texture.
    /// </summary>
    private static Sprite? MakeSprite(byte[] bytes)
    {
        Texture2D? texture = TextureDecoder?.Invoke(bytes);
        return texture == null ? null : Sprite.Create(texture, new SpriteRect(0, 0, texture.width, texture.height), System.Numerics.Vector2.Zero);
    }

    /// <summary>
    /// The length test comes first because slicing eight bytes from a shorter array would throw. It
    /// also turns down data that is nothing but the signature.
    /// </summary>
    private static bool IsPng(byte[] bytes) => bytes.Length > 8 && bytes.AsSpan(0, 8).SequenceEqual(pngSignature);

    /// <summary>
    /// Writes under a temporary name and then renames, because DownloadPic takes the mere existence
    /// of the final name as a complete picture. An interrupted write leaves only a ".tmp" file,
    /// which the lookup ignores.
    /// </summary>
    private static void WriteCacheFile(string file, byte[] bytes)
    {
        string temp = file + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, file, overwrite: true);
    }

    /// <summary>
    /// Reads on a pool thread to keep the caller from blocking on the disk. Success is reported as
    /// status 200 and failure as 0 with a message, so the waiting routine handles it like a web
    /// reply.
    /// </summary>
    private static NetWorkRequest ReadFile(string path)
    {
        var request = new NetWorkRequest("GET", "file://" + path);
        _ = Task.Run(() =>
        {
            try
            {
                request.Complete(200, File.ReadAllBytes(path), null);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                request.Complete(0, null, e.Message);
            }
        });
        return request;
    }

    /// <summary>
    /// Prepares the message and starts the transfer without waiting. A bad address or an unusable
    /// body is logged and completes the request at once with status 0, so callers get a request to
    /// wait on in that case too.
    /// </summary>
    private static NetWorkRequest Send(HttpMethod method, string? url, Func<HttpContent>? body, int timeOut, Dictionary<string, string>? header)
    {
        var request = new NetWorkRequest(method.Method, url);
        // A timeOut of 5 gives five seconds; 0 or -1 gives the default of 100.
        TimeSpan limit = TimeSpan.FromSeconds(timeOut > 0 ? timeOut : DefaultTimeoutSeconds);
        HttpRequestMessage message;
        try
        {
            message = new HttpRequestMessage(method, url);
            // Null, relative and non-web addresses such as "ftp:" are refused here; the exception
            // is caught below and becomes a failed request.
            if (message.RequestUri is not { IsAbsoluteUri: true } uri || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                throw new ArgumentException("only http and https addresses are requested");
            if (body != null)
                message.Content = body();
            if (header != null)
            {
                foreach (KeyValuePair<string, string> entry in header)
                {
                    // Headers that describe the body, such as Content-Language, are refused by the
                    // request's header collection and are tried on the content instead. A GET has
                    // no content, so there they are dropped.
                    if (!message.Headers.TryAddWithoutValidation(entry.Key, entry.Value))
                        message.Content?.Headers.TryAddWithoutValidation(entry.Key, entry.Value);
                }
            }
        }
        catch (Exception e) when (e is ArgumentException or UriFormatException or InvalidOperationException)
        {
            GameDebug.LogError("request not sent: " + e.Message);
            request.Complete(0, null, e.Message);
            return request;
        }

        _ = Transfer(request, message, limit);
        return request;
    }

    /// <summary>
    /// Catches its own exceptions and turns them into a completed request, which matters because
    /// Send discards the task and a routine is waiting. It continues on pool threads, so Complete
    /// is not tied to the main thread.
    /// </summary>
    private static async Task Transfer(NetWorkRequest request, HttpRequestMessage message, TimeSpan limit)
    {
        // One clock for the whole exchange: connecting, sending, waiting for headers and reading
        // the body.
        using var timeout = new CancellationTokenSource(limit);
        // Stays 0 until headers arrive. If the body then fails, the request keeps the real status,
        // for instance 200, together with a null body and an error text.
        int status = 0;
        try
        {
            // Returning at the headers leaves the body unread, so ReadLimited can enforce the size
            // limit before it is all in memory.
            using (message)
            using (HttpResponseMessage reply = await client.Value.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false))
            {
                status = (int)reply.StatusCode;
                byte[] body = await ReadLimited(reply.Content, timeout.Token).ConfigureAwait(false);
                // Error statuses such as 404 or 500 also end here, with their body and no error
                // text; only a broken transfer takes the catch path.
                request.Complete(status, body, null);
            }
        }
        catch (Exception e)
        {
            string why = e is OperationCanceledException ? "timed out" : e.Message;
            request.Complete(status, null, why);
        }
    }

    private static async Task<byte[]> ReadLimited(HttpContent content, CancellationToken token)
    {
        // A declared length that is too big is refused before any reading. A missing length is
        // null, compares as false, and leaves the check to the loop.
        if (content.Headers.ContentLength > MaxReplyBytes)
            throw new HttpRequestException("reply too large");
        await using Stream stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16384];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            // Tested before the chunk is stored, so the buffer stays within the limit even when
            // the declared length is absent. Exactly 16,777,216 bytes pass; one more throws.
            if (buffer.Length + read > MaxReplyBytes)
                throw new HttpRequestException("reply too large");
            buffer.Write(chunk, 0, read);
        }

        return buffer.ToArray();
    }
}

/// <summary>The loading overlay a foreground upload holds: one <see cref="Open"/> per upload, one <see cref="Close"/> when it ends.</summary>
public interface ILoadingOverlay
{
    /// <summary>
    /// Uploads may overlap, giving Open, Open, Close, Close, so an implementation should count its
    /// holds and stay up until the last is returned.
    /// </summary>
    void Open();

    /// <summary>
    /// Called after the upload's callback has run, also when the transfer failed or the callback
    /// threw.
    /// </summary>
    void Close();
}
