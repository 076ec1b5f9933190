/*
 * Drives the HttpCache ranking client against a live RankingPeer and checks signing, decoding,
 * window gating, address choice and failure codes. InitializeAsync starts the peer and points
 * HttpCache's static hooks at this test; DisposeAsync resets them. A test builds a BackendFrames
 * with settings, calls HttpCache, then advances frames until the callback has stored a reply. What
 * the client sent is read back from the peer's recorded requests.
 */
using System.Net;
using System.Net.Sockets;
using Nightward.Framework.Core;
using Nightward.Platform;
using Nightward.Tests.Framework;

namespace Nightward.Tests.Platform;

public class RankingTests : IAsyncLifetime
{
    private readonly OpenWindows windows = new();
    private RankingPeer peer;
    /// <summary>
    /// Counts network error notices. xUnit creates a new instance per test case, so it starts at
    /// zero for each theory row too.
    /// </summary>
    private int netErrors;

    public async Task InitializeAsync()
    {
        peer = await RankingPeer.StartAsync();
        // These hooks are static and outlive the test, so whatever is set here has to be put back
        // in DisposeAsync.
        HttpCache.NetError = () => netErrors++;
        HttpCache.IsChinaChannel = () => false;
        HttpCache.Windows = windows;
    }

    public async Task DisposeAsync()
    {
        // Replaces the lambdas that capture this instance, so later tests neither count into it
        // nor see its windows.
        HttpCache.NetError = () => { };
        HttpCache.IsChinaChannel = () => false;
        HttpCache.Windows = WindowVisibility.Shared;
        await peer.DisposeAsync();
    }

    /// <summary>
    /// Built per test because the peer's port is known only after InitializeAsync. Leaving out the
    /// word uses "vigils", the peer's own default, so signatures match.
    /// </summary>
    private BackendFrames Frames(string word = null) => new(BackendFrames.Settings(
        ("rankingAddress", peer.BaseAddress), ("rankingSignWord", word ?? "vigils")));

    [Fact]
    public void Signed_requests_are_accepted_and_names_are_escaped_by_the_json_writer()
    {
        using BackendFrames frames = Frames();
        // German formatting writes dates with dots, so a timestamp made with the current culture
        // would fail the check below.
        using var culture = new CultureScope("de-DE");
        frames.Time.Now = new DateTime(2026, 12, 18, 3, 40, 35);
        // Quotes, a backslash, angle brackets, an ampersand and a non-ASCII character need care in
        // JSON or in form encoding. The name has to come back unchanged after the round trip.
        const string name = "Ann \"the\" <b>&夜\\";
        var replies = new List<int>();
        HttpCache.Instance.SubmitRank("0123456789abcdef0123456789abcdef", name, 61234, "", r => replies.Add(r.code));
        HttpCache.Instance.SubmitRank("ffff", "Bo", 59000, "", r => replies.Add(r.code));
        // Callbacks are delivered while frames run, so the test has to advance them. Waiting for
        // both replies also guarantees that both runs are stored before the list is fetched.
        frames.Until(() => replies.Count == 2);
        Assert.Equal(new[] { 200, 200 }, replies);

        ReturnValue<SpeedRank> top = null;
        // A list reply is delivered only while its named window is shown, so without this line the
        // wait below would not end.
        windows.Set("SpeedLobby", true);
        HttpCache.Instance.GetRanks("SpeedLobby", r => top = r);
        frames.Until(() => top != null);

        Assert.Equal(200, top.code);
        // Bo was submitted second but is listed first, since 59000 is less than 61234.
        Assert.Equal(new[] { "Bo", name }, top.data.ranks.Select(r => r.name));
        Assert.Equal(61234, top.data.ranks[1].score);
        Assert.Equal(new DateTime(2026, 12, 18, 3, 40, 35), top.data.ranks[1].time);

        RankingPeer.Received first = peer.Requests[0];
        Assert.Equal(new[] { "timestamp", "content", "sign" }, first.Fields);
        Assert.Equal("12/18/2026 03:40:35", first.Timestamp); // invariant, whatever the player's locale
        Assert.StartsWith("application/x-www-form-urlencoded", first.ContentType);
        Assert.True(first.SignOk);
        // Index 2 is the list request, as the two submissions had already been answered. It has no
        // content, so two bars stand side by side in the signed text below.
        Assert.Equal(string.Empty, peer.Requests[2].Content);
        Assert.Equal(RankingPeer.Md5("vigils|12/18/2026 03:40:35||vigils"), peer.Requests[2].Sign);
        Assert.Equal(0, netErrors);
        // Neither the signing word nor the service address may appear in the log.
        Assert.DoesNotContain(frames.Log.All, l => l.Contains("vigils") || l.Contains(peer.BaseAddress));
    }

    [Fact]
    public void A_wrong_signing_word_is_refused_by_the_service_and_raises_the_network_error_notice()
    {
        using BackendFrames frames = Frames(word: "wrongs");
        ReturnValue<NowRank> reply = null;
        HttpCache.Instance.QueryRank(5000, r => reply = r);
        frames.Until(() => reply != null);
        Assert.False(peer.Requests.Single().SignOk);
        Assert.Equal(401, reply.code);
        Assert.Equal("bad sign", reply.msg);
        // A refusal decoded from the service raises one notice, unlike the local 502 failures
        // tested further down.
        Assert.Equal(1, netErrors);
    }

    [Fact]
    public void Query_answers_the_place_a_time_would_take()
    {
        using BackendFrames frames = Frames();
        int done = 0;
        foreach (long score in new long[] { 1000, 2000, 3000 })
            HttpCache.Instance.SubmitRank("id", "n", score, "", _ => done++);
        // The place depends on the stored runs, so the query has to wait until all three
        // submissions are answered.
        frames.Until(() => done == 3);
        ReturnValue<NowRank> reply = null;
        HttpCache.Instance.QueryRank(2500, r => reply = r);
        frames.Until(() => reply != null);
        // 1000 and 2000 are below 2500, so the place is 2 + 1 = 3.
        Assert.Equal(3, reply.data.rank);
        Assert.Equal("{\"time\":2500}", peer.Requests.Last().Content);
    }

    /// <summary>
    /// Columns are the body, the resulting code and the number of notices. A body that is no JSON
    /// object, or whose code is not a number, becomes 502 without a notice. A decoded code other
    /// than 200 raises one notice, including the 0 that "{}" leaves. Unusable msg or data values do
    /// not change the code.
    /// </summary>
    [Theory]
    [InlineData("", 502, 0)]
    [InlineData("not json at all", 502, 0)]
    [InlineData("[1,2]", 502, 0)]
    [InlineData("{\"code\":\"many\"}", 502, 0)]
    [InlineData("{}", 0, 1)]
    [InlineData("{\"code\":500,\"msg\":\"busy\"}", 500, 1)]
    [InlineData("{\"code\":200,\"msg\":\"ok\"}", 200, 0)]
    [InlineData("{\"code\":401,\"msg\":\"bad sign\",\"data\":null}", 401, 1)]
    [InlineData("{\"code\":200,\"data\":null}", 200, 0)]
    [InlineData("{\"code\":403,\"msg\":7,\"data\":\"none\"}", 403, 1)]
    [InlineData("{\"code\":200,\"data\":{\"ranks\":{}}}", 200, 0)]
    public void Replies_are_decoded_or_become_the_failure_record(string body, int code, int notices)
    {
        using BackendFrames frames = Frames();
        peer.Reply = body;
        ReturnValue<SpeedRank> reply = null;
        HttpCache.Instance.Post<SpeedRank>(HttpCache.RanksPath, null, "", r => reply = r);
        frames.Until(() => reply != null);
        Assert.Equal(code, reply.code);
        // Reads through data without a null check, so data has to be usable even in the failure
        // record; just its ranks stay null.
        Assert.Null(reply.data.ranks);
        Assert.Equal(notices, netErrors);
    }

    [Fact]
    public void A_reply_for_a_closed_window_is_dropped_and_a_query_is_always_delivered()
    {
        using BackendFrames frames = Frames();
        // Holds the answers back for 0.2 s, so that the window can be closed while its request is
        // under way.
        peer.Delay = 0.2;
        bool lobbyCalled = false, openCalled = false;
        ReturnValue<NowRank> query = null;
        windows.Set("SpeedLobby", true);
        windows.Set("SpeedResult", true);
        HttpCache.Instance.GetRanks("SpeedLobby", _ => lobbyCalled = true);
        HttpCache.Instance.GetRanks("SpeedResult", _ => openCalled = true);
        HttpCache.Instance.QueryRank(1, r => query = r);
        windows.Set("SpeedLobby", false); // closed before the reply arrives
        frames.Until(() => openCalled && query != null);
        // Gives a wrongly delivered lobby reply time to show up before its absence is asserted.
        frames.For(0.1);
        Assert.False(lobbyCalled);
        // All three requests reached the service, so the lobby reply was dropped on delivery and
        // not by skipping the request.
        Assert.Equal(3, peer.Requests.Count);
    }

    [Fact]
    public void China_channels_use_their_own_base_address()
    {
        // Only the China address is configured below, so a client that used the ordinary one would
        // have no address and could not get the 200.
        HttpCache.IsChinaChannel = () => true;
        using var frames = new BackendFrames(BackendFrames.Settings(("rankingAddressChina", peer.BaseAddress)));
        ReturnValue<NowRank> reply = null;
        HttpCache.Instance.QueryRank(1, r => reply = r);
        frames.Until(() => reply != null);
        Assert.Equal(200, reply.code);
        Assert.Single(peer.Requests);
        Assert.StartsWith(peer.BaseAddress, HttpCache.rul);
    }

    [Fact]
    public void Without_an_address_the_ranking_is_offline_and_answers_502_on_a_later_frame()
    {
        // No settings are passed, so no ranking address is configured.
        using var frames = new BackendFrames();
        ReturnValue<NowRank> reply = null;
        HttpCache.Instance.QueryRank(1, r => reply = r);
        Assert.Null(reply); // never on the calling frame
        frames.Until(() => reply != null);
        Assert.Equal(502, reply.code);
        Assert.Equal(0, netErrors);
        // The peer is running but gets nothing: the 502 is produced locally.
        Assert.Empty(peer.Requests);
    }

    [Fact]
    public void A_service_that_is_down_answers_502()
    {
        int port;
        // Binds a port chosen by the system and releases it again, which gives an address where a
        // connection should be refused.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }

        using var frames = new BackendFrames(BackendFrames.Settings(("rankingAddress", "http://127.0.0.1:" + port)));
        ReturnValue<SpeedRank> reply = null;
        // An empty window name is not tied to a window: nothing is shown in this test, yet the
        // reply has to arrive.
        HttpCache.Instance.GetRanks("", r => reply = r);
        frames.Until(() => reply != null);
        Assert.Equal(502, reply.code);
        Assert.Equal(0, netErrors);
    }

    [Fact]
    public void The_signature_covers_the_fields_as_sent()
    {
        using BackendFrames frames = Frames();
        // The single-digit month and day and the late hour pin the format: month first,
        // zero-padded, on a 24-hour clock.
        frames.Time.Now = new DateTime(2026, 1, 2, 23, 59, 59);
        string content = HttpCache.RankContent("p", "x", 1);
        Assert.Equal("{\"id\":\"p\",\"name\":\"x\",\"score\":1}", content);
        // The peer's formula is applied to the exact content string, so any difference in field
        // order or spacing between the signed and the sent text would show.
        Assert.Equal(RankingPeer.Md5("vigils|01/02/2026 23:59:59|" + content + "|vigils"), HttpCache.sign(content));
    }
}

/// <summary>Windows the ranking tests declare shown, without a window manager.</summary>
internal sealed class OpenWindows : IWindowVisibility
{
    private readonly HashSet<string> shown = new();

    /// <summary>
    /// A null name counts as not shown.
    /// </summary>
    public bool IsVisible(string windowName) => windowName != null && shown.Contains(windowName);

    public void Set(string windowName, bool visible)
    {
        if (visible)
            shown.Add(windowName);
        else
            shown.Remove(windowName);
    }
}
