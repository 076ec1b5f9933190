/*
 * Checks the HTTP helper against a local peer, from field bags and query strings to time-outs,
 * uploads and cached pictures. Replies come through callbacks while BackendFrames is pumped, so
 * the tests keep results in locals and pump until those are set. The texture decoder, cache path
 * and overlay are static on NetWorkHttp and would outlive a test, so DisposeAsync sets them back
 * to null.
 */
using System.Globalization;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Platform;
using Nightward.Tests.Framework;

namespace Nightward.Tests.Platform;

public class NetWorkHttpTests : IAsyncLifetime
{
    private RankingPeer peer;

    public async Task InitializeAsync() => peer = await RankingPeer.StartAsync();

    public async Task DisposeAsync()
    {
        NetWorkHttp.TextureDecoder = null;
        NetWorkHttp.ImageCachePath = null;
        NetWorkHttp.LoadingOverlay = null;
        await peer.DisposeAsync();
    }

    [Fact]
    public void Field_bag_keeps_the_first_value_and_the_order_of_addition()
    {
        var args = new HttpArgs();
        args.AddArgs("b", 1);
        args.AddArgs("a", 2);
        // The repeated key is ignored, neither overwriting nor throwing: the length stays 2 and b
        // stays 1.
        args.AddArgs("b", 3);
        Assert.Equal(2, args.Length);
        Assert.Equal(new[] { "b", "a" }, args.Paramaters.Keys);
        Assert.Equal(1, args.Paramaters["b"]);
        args.RemoveArgs("b");
        args.RemoveArgs("missing");
        Assert.Equal(new[] { "a" }, args.Paramaters.Keys);
    }

    [Fact]
    public void Field_values_are_sent_as_their_text_or_as_json()
    {
        // The date below is formatted by the current culture, so the culture is fixed for the
        // test.
        using var culture = new CultureScope("en-US");
        Assert.Equal("42", NetWorkHttp.GetJson(42));
        Assert.Equal("text", NetWorkHttp.GetJson("text"));
        // Lower case as in JSON, where bool.ToString would give "True".
        Assert.Equal("true", NetWorkHttp.GetJson(true));
        Assert.Equal("1.5", NetWorkHttp.GetJson(1.5f));
        Assert.Equal("[1,2]", NetWorkHttp.GetJson(new List<int> { 1, 2 }));
        Assert.Equal("", NetWorkHttp.GetJson(null));
        var date = new DateTime(2026, 12, 18, 15, 40, 35);
        Assert.Equal(date.ToString("G", CultureInfo.CurrentCulture), NetWorkHttp.GetJson(date));
    }

    [Fact]
    public void Query_strings_are_escaped()
    {
        var args = new HttpArgs();
        args.AddArgs("x", 1);
        args.AddArgs("y", "b c&d=e#f");
        args.AddArgs("z&", "夜");
        // Keys are escaped as well as values: z& becomes z%26, and the one Chinese character
        // becomes its three UTF-8 bytes.
        Assert.Equal("a?x=1&y=b%20c%26d%3De%23f&z%26=%E5%A4%9C", NetWorkHttp.CombineGetUrl("a", args));
        // A null or empty bag adds no question mark.
        Assert.Equal("a", NetWorkHttp.CombineGetUrl("a", null));
        Assert.Equal("a", NetWorkHttp.CombineGetUrl("a", new HttpArgs()));

        using var frames = new BackendFrames();
        string echo = null;
        NetWorkHttp.Instance.Get(NetWorkHttp.CombineGetUrl(peer.BaseAddress + "/echo", args), t => echo = t, 5);
        frames.Until(() => echo != null);
        Assert.Equal("?x=1&y=b%20c%26d%3De%23f&z%26=%E5%A4%9C", echo);
    }

    [Fact]
    public void A_slow_server_times_out_into_the_empty_text_and_a_throwing_callback_is_logged()
    {
        using var frames = new BackendFrames();
        string slow = null;
        // A failure arrives as the empty text and not as null, so waiting for a value other than
        // null ends in that case too.
        NetWorkHttp.Instance.Get(peer.BaseAddress + "/slow", t => slow = t, timeOut: 1);
        // This callback throws and cannot report anything, so the released flag tells the test
        // that the request is finished.
        NetWorkRequest posted = NetWorkHttp.Instance.Post(peer.BaseAddress + "/api/v1/ranks", null, _ => throw new InvalidOperationException("boom"), 5);
        frames.Until(() => slow != null && posted.isReleased);
        Assert.Equal("", slow);
        Assert.Contains(frames.Log.Errors, e => e.StartsWith("Post访问" + peer.BaseAddress) && e.Contains("回调出现错误:boom"));
    }

    [Fact]
    public void Uploads_skip_missing_files_post_the_fields_and_give_back_the_overlay_hold()
    {
        using var frames = new BackendFrames();
        var overlay = new Overlay();
        NetWorkHttp.LoadingOverlay = overlay;
        string folder = Directory.CreateTempSubdirectory("nw-upload").FullName;
        string file = Path.Combine(folder, "shot.bin");
        File.WriteAllBytes(file, new byte[] { 1, 2, 3 });
        var args = new HttpArgs();
        args.AddArgs("note", "hi");
        ReturnValueArray<string> withFile = null, noFile = null, unreadable = null;

        NetWorkHttp.Instance.UploadFile<string>(peer.BaseAddress + "/upload", new List<string> { file, folder + "/missing.bin" }, args, null, r => withFile = r, false);
        NetWorkHttp.Instance.UploadFile<string>(peer.BaseAddress + "/upload", new List<string> { folder + "/missing.bin" }, args, null, r => noFile = r, true);
        NetWorkHttp.Instance.UploadFile<string>(peer.BaseAddress + "/echo", null, null, null, r => unreadable = r, true);
        // Close has no lower limit, so the 0 expected at the end means that the hold was given
        // back exactly once; a second release would leave -1.
        Assert.Equal(1, overlay.Holds);
        frames.Until(() => withFile != null && noFile != null && unreadable != null);

        // The peer lists a file as its name and size, here three bytes. The missing file is left
        // out and the fields are still posted.
        Assert.Equal(new[] { "shot.bin:3", "note=hi" }, withFile.data);
        Assert.Equal(new[] { "note=hi" }, noFile.data);
        // The echo reply cannot be read as the expected array. The callback still runs, with code
        // 502.
        Assert.Equal(502, unreadable.code);
        Assert.Equal(0, overlay.Holds);
        // The missing path was given to two of the uploads, and each logs it once.
        Assert.Equal(2, frames.Log.Errors.Count(e => e.StartsWith("无法找到")));
        Directory.Delete(folder, true);
    }

    [Fact]
    public void A_second_picture_download_reads_the_cache_without_a_request()
    {
        using var frames = new BackendFrames();
        NetWorkHttp.ImageCachePath = Directory.CreateTempSubdirectory("nw-pics").FullName;
        // Accepts any bytes, so the empty sprite for the echo reply below has to come from a check
        // other than the decoder's.
        NetWorkHttp.TextureDecoder = bytes => new Texture2D(1, 1);
        var got = new List<(int Id, Sprite Sprite)>();
        string url = peer.BaseAddress + "/pic.png";

        NetWorkHttp.Instance.DownloadPic(url, null, 1, (id, s) => got.Add((id, s)));
        // The first download must finish before the second starts, or the cache would have nothing
        // to offer yet.
        frames.Until(() => got.Count == 1);
        NetWorkHttp.Instance.DownloadPic(url, null, 2, (id, s) => got.Add((id, s)));
        frames.Until(() => got.Count == 2);
        NetWorkHttp.Instance.DownloadPic(peer.BaseAddress + "/echo", null, 3, (id, s) => got.Add((id, s)));
        frames.Until(() => got.Count == 3);

        Assert.Equal(1, peer.PictureRequests);
        Assert.Equal(new[] { 1, 2, 3 }, got.Select(g => g.Id));
        Assert.NotNull(got[1].Sprite);
        Assert.Null(got[2].Sprite); // not a picture: called back with none
        // The cache keeps the bytes as they were received, under a name derived from the address.
        Assert.Equal(RankingPeer.TinyPng, File.ReadAllBytes(Path.Combine(NetWorkHttp.ImageCachePath, NetWorkHttp.CacheName(url))));
        Directory.Delete(NetWorkHttp.ImageCachePath, true);
    }

    /// <summary>
    /// Counts open holds instead of showing anything.
    /// </summary>
    private sealed class Overlay : ILoadingOverlay
    {
        public int Holds;

        public void Open() => Holds++;

        public void Close() => Holds--;
    }
}
