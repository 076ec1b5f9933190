/*
 * Runs an in-process Kestrel server that plays the ranking service for the tests, plus small
 * upload, echo, slow and picture endpoints. The three ranking POST paths meet in Handle, which
 * checks the signature, records the request, waits out Delay, and then gives the canned Reply, a
 * 401 or the real answer, in that order. Handlers run on server threads while a test reads the
 * results, so the run list and the request list are locked. StartAsync must have finished before
 * BaseAddress holds a value, and DisposeAsync shuts the server down.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Nightward.Tests.Platform;

/// <summary>
/// A ranking service on 127.0.0.1: checks each request's signature, keeps the submitted runs and answers the
/// three paths in the service's reply shape. <see cref="Reply"/> replaces the answer for the next requests.
/// </summary>
internal sealed class RankingPeer : IAsyncDisposable
{
    private readonly WebApplication app;
    /// <summary>
    /// Locked on itself, because requests may be handled in parallel.
    /// </summary>
    private readonly List<(string Name, string Id, long Score)> runs = new();
    private readonly List<Received> received = new();

    /// <summary>
    /// Path holds the short kind passed to Handle ("ranks", "rank" or "query"), not the URL path.
    /// Fields lists the form keys as received, so a test can check their names and order.
    /// </summary>
    public sealed record Received(string Path, IReadOnlyList<string> Fields, string Timestamp, string Content, string Sign, bool SignOk, string ContentType);

    private RankingPeer(WebApplication app) => this.app = app;

    /// <summary>
    /// Must equal the client's rankingSignWord, or the signatures differ and requests get code 401.
    /// </summary>
    public string Word { get; set; } = "vigils";

    public string BaseAddress { get; private set; }

    /// <summary>When set, answers every request with this body (status 200) instead of the service logic.</summary>
    public string Reply { get; set; }

    /// <summary>Seconds each answer is held back.</summary>
    public double Delay { get; set; }

    /// <summary>
    /// A field rather than a property, because Interlocked.Increment needs a reference to it.
    /// </summary>
    public int PictureRequests;

    /// <summary>
    /// Returns a copy made under the lock, so a test can enumerate it while handlers still add
    /// requests.
    /// </summary>
    public List<Received> Requests
    {
        get
        {
            lock (received)
                return received.ToList();
        }
    }

    public static async Task<RankingPeer> StartAsync()
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so peers in parallel test runs do not collide.
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        WebApplication app = builder.Build();
        var peer = new RankingPeer(app);
        app.MapPost("/api/v1/ranks", (HttpRequest r) => peer.Handle(r, "ranks"));
        app.MapPost("/api/v1/rank", (HttpRequest r) => peer.Handle(r, "rank"));
        app.MapPost("/api/v1/rank/query", (HttpRequest r) => peer.Handle(r, "query"));
        app.MapPost("/upload", async (HttpRequest r) =>
        {
            IFormCollection form = await r.ReadFormAsync();
            // Lists the files first as name:length, then the plain fields as key=value, so a test
            // can compare the whole upload in the data array.
            var names = form.Files.Select(f => f.FileName + ":" + f.Length).Concat(form.Keys.Select(k => k + "=" + form[k]));
            return Results.Text("{\"code\":200,\"msg\":\"ok\",\"data\":[" + string.Join(",", names.Select(n => JsonSerializer.Serialize(n))) + "]}", "application/json");
        });
        app.MapGet("/echo", (HttpRequest r) => Results.Text(r.QueryString.Value ?? "", "text/plain"));
        // Late past any client's time-out; a client that gave up ends the wait, so the peer's stop does not sit it out.
        app.MapGet("/slow", async (CancellationToken aborted) =>
        {
            try
            {
                await Task.Delay(5000, aborted);
            }
            catch (OperationCanceledException)
            {
            }
            return Results.Text("late");
        });
        app.MapGet("/pic.png", () =>
        {
            Interlocked.Increment(ref peer.PictureRequests);
            return Results.Bytes(TinyPng, "image/png");
        });
        await app.StartAsync();
        // The chosen port is known once the server has started, so this cannot move above
        // StartAsync. The trailing slash is cut so that a path can be appended directly.
        peer.BaseAddress = app.Urls.First().TrimEnd('/');
        return peer;
    }

    /// <summary>A 1x1 PNG.</summary>
    public static readonly byte[] TinyPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNk+M9QDwADhgGAWjR9awAAAABJRU5ErkJggg==");

    public static string Md5(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    private async Task<IResult> Handle(HttpRequest request, string kind)
    {
        IFormCollection form = await request.ReadFormAsync();
        string timestamp = form["timestamp"], content = form["content"], sign = form["sign"];
        // With the word "vigils" and empty content the signed text is
        // "vigils|<timestamp>||vigils". A missing field joins as empty text, and a missing sign
        // compares unequal, so such a request is refused instead of throwing.
        bool ok = sign == Md5(Word + "|" + timestamp + "|" + content + "|" + Word);
        // Recorded before the delay and before any refusal, so tests also see requests that are
        // held back, badly signed or answered from Reply.
        lock (received)
            received.Add(new Received(kind, form.Keys.ToList(), timestamp, content, sign, ok, request.ContentType));
        if (Delay > 0)
            await Task.Delay(TimeSpan.FromSeconds(Delay));
        // Comes before the signature check, so a canned body is returned even for a wrongly signed
        // request.
        if (Reply != null)
            return Results.Text(Reply, "application/json");
        if (!ok)
            return Results.Json(new { code = 401, msg = "bad sign" });
        switch (kind)
        {
            case "ranks":
                lock (runs)
                {
                    // The lowest score comes first, because scores are run times: 59000 is listed
                    // before 61234.
                    var ranks = runs.OrderBy(r => r.Score).Select(r => new { id = r.Id, name = r.Name, time = "12/18/2026 03:40:35", score = r.Score });
                    return Results.Json(new { code = 200, msg = "ok", data = new { ranks } });
                }
            case "rank":
                JsonNode run = JsonNode.Parse(content);
                lock (runs)
                    runs.Add(((string)run["name"], (string)run["id"], (long)run["score"]));
                return Results.Json(new { code = 200, msg = "ok" });
            default:
                long time = (long)JsonNode.Parse(content)["time"];
                // The place is one more than the number of strictly faster runs. With 1000, 2000
                // and 3000 stored, 2500 gets 3. An equal time is not counted, so a tie shares the
                // better place.
                lock (runs)
                    return Results.Json(new { code = 200, msg = "ok", data = new { rank = runs.Count(r => r.Score < time) + 1 } });
        }
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
