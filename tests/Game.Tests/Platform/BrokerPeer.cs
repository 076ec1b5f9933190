/*
 * Runs a real MQTT broker on loopback and plays the backend inside its publish interceptor. A
 * client's publish is recorded, kept from normal routing, and answered through RawAnswer or
 * Backend; AnswerAsync then injects the answer on the same topic once the client's server-side
 * subscription is in place. Tests set the switches and Codes before the game sends, and read
 * Requests and Connections afterwards. Handlers may run on several threads, hence the concurrent
 * collections and the interlocked counter.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using MQTTnet;
using MQTTnet.Protocol;
using MQTTnet.Server;

namespace Nightward.Tests.Platform;

/// <summary>
/// An MQTT broker on 127.0.0.1 with the backend behind it: it answers "HD_GetConfig" and "HD_Redeem" requests
/// by publishing on the request's own topic. The game's link never subscribes, so the broker subscribes each
/// connected client from the server side, and requests are not routed back to their sender.
/// </summary>
internal sealed class BrokerPeer : IAsyncDisposable
{
    /// <summary>
    /// The running or finished subscribe call by client id; AnswerAsync waits on it before
    /// publishing.
    /// </summary>
    private readonly ConcurrentDictionary<string, Task> subscriptions = new();
    private readonly ConcurrentQueue<Request> requests = new();
    /// <summary>
    /// Counts per topic, so a resend on the same topic raises the number that IgnoreFirst is
    /// compared with.
    /// </summary>
    private readonly ConcurrentDictionary<string, int> publishCounts = new();
    /// <summary>
    /// Null before the start and after StopAsync.
    /// </summary>
    private MqttServer server;

    public sealed record Request(string Topic, string Payload, string ClientId, string UserName, string Password);

    public int Port { get; private set; }

    /// <summary>
    /// A field and not a property, because Interlocked.Increment needs a reference to it.
    /// Reconnects count as well.
    /// </summary>
    public int Connections;

    /// <summary>Whether the remote redeem switch is on.</summary>
    public bool RedeemOpen { get; set; } = true;

    /// <summary>Code to (result, reward text).</summary>
    public Dictionary<string, (int Result, string Context)> Codes { get; } = new();

    /// <summary>How many publishes of one topic go unanswered before the backend answers (resend tests).</summary>
    public int IgnoreFirst { get; set; }

    /// <summary>When false the backend never answers.</summary>
    public bool Answering { get; set; } = true;

    /// <summary>When set, the raw answer for every request.</summary>
    public Func<Request, string> RawAnswer { get; set; }

    public List<Request> Requests => requests.ToList();

    public HashSet<string> ClientIds => requests.Select(r => r.ClientId).ToHashSet();

    public static int FreePort()
    {
        // Port 0 lets the system pick an unused port, and leaving the method releases it so that
        // the broker can bind it.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public static async Task<BrokerPeer> StartAsync(int port = 0)
    {
        var peer = new BrokerPeer();
        await peer.StartOn(port == 0 ? FreePort() : port);
        return peer;
    }

    private async Task StartOn(int port)
    {
        // Kept so that RestartAsync comes back where the game's link expects the broker.
        Port = port;
        MqttServerOptions options = new MqttServerOptionsBuilder()
            .WithDefaultEndpoint()
            .WithDefaultEndpointBoundIPAddress(IPAddress.Loopback)
            .WithDefaultEndpointPort(port)
            .Build();
        server = new MqttServerFactory().CreateMqttServer(options);
        // Logins belong to one run of the broker and start empty after a restart, while requests,
        // publishCounts and Connections carry on.
        var connected = new ConcurrentDictionary<string, (string User, string Password)>();
        server.ClientConnectedAsync += e =>
        {
            connected[e.ClientId] = (e.UserName, e.Password);
            Interlocked.Increment(ref Connections);
            string id = e.ClientId;
            // The subscribe call is started but not awaited here, so the connect event can finish
            // first. Its task is stored for AnswerAsync.
            subscriptions[id] = Task.Run(() => server.SubscribeAsync(id, new List<MQTTnet.Packets.MqttTopicFilter>
            {
                new MqttTopicFilterBuilder().WithTopic("#").WithQualityOfServiceLevel(MqttQualityOfServiceLevel.ExactlyOnce).Build(),
            }));
            return Task.CompletedTask;
        };
        server.InterceptingPublishAsync += e =>
        {
            // Injected messages carry the sender id "backend", which has no login here, so they go
            // on to the subscribers. A game client must therefore not connect under that id.
            if (e.ClientId == null || !connected.TryGetValue(e.ClientId, out var login))
                return Task.CompletedTask; // an injected answer
            // Stops the broker from routing the request; with the "#" subscription the sender
            // would otherwise get its own request back.
            e.ProcessPublish = false;
            string payload = Encoding.UTF8.GetString(e.ApplicationMessage.Payload);
            var request = new Request(e.ApplicationMessage.Topic, payload, e.ClientId, login.User, login.Password);
            requests.Enqueue(request);
            int count = publishCounts.AddOrUpdate(request.Topic, 1, (_, n) => n + 1);
            // With IgnoreFirst at 2, publishes 1 and 2 of a topic stay unanswered and the third
            // gets an answer.
            if (Answering && count > IgnoreFirst)
            {
                string answer = RawAnswer != null ? RawAnswer(request) : Backend(request);
                // RawAnswer may return null to leave a single request unanswered. The publish is
                // not awaited, so the interceptor returns without waiting for it.
                if (answer != null)
                    _ = AnswerAsync(request, answer);
            }

            return Task.CompletedTask;
        };
        await server.StartAsync();
    }

    /// <summary>Publishes on a topic as the backend would (pushes, late or duplicate answers).</summary>
    public Task PublishAsync(string topic, string payload) =>
        server.InjectApplicationMessage(new InjectedMqttApplicationMessage(new MqttApplicationMessageBuilder()
            .WithTopic(topic).WithPayload(payload).WithQualityOfServiceLevel(MqttQualityOfServiceLevel.ExactlyOnce).Build())
        { SenderClientId = "backend" });

    private async Task AnswerAsync(Request request, string answer)
    {
        // A message published before the subscription exists would not reach the client, so an
        // early request has to wait here.
        if (subscriptions.TryGetValue(request.ClientId, out Task subscribed))
            await subscribed;
        await PublishAsync(request.Topic, answer);
    }

    private string Backend(Request request)
    {
        JsonObject body;
        try
        {
            // Valid JSON that is not an object, such as an array or the literal null, gives null
            // here and is refused below.
            body = JsonNode.Parse(request.Payload) as JsonObject;
        }
        catch (System.Text.Json.JsonException)
        {
            return "{\"Error\":\"bad request\"}";
        }

        if (body == null)
            return "{\"Error\":\"bad request\"}";
        if (request.Topic.StartsWith("ActivityConfigHalvek2/HD_GetConfig/"))
        {
            if ((int)body["activity"] != 1)
                return "{\"Error\":\"no such activity\"}";
            // The param value is a string that itself holds JSON, not a nested object, so the
            // reader has to parse it a second time.
            return new JsonObject
            {
                ["Error"] = "",
                ["Result"] = new JsonObject { ["open"] = RedeemOpen, ["param"] = "{\"limit\":3}" },
            }.ToJsonString();
        }

        if (request.Topic.StartsWith("RedeemCodeHalvek2/HD_Redeem/"))
        {
            // A code missing from Codes gets result 2 and an empty reward text, still with an
            // empty Error.
            string code = (string)body["code"];
            (int result, string context) = Codes.TryGetValue(code, out var known) ? known : (2, "");
            return new JsonObject
            {
                ["Error"] = "",
                ["Result"] = new JsonObject { ["result"] = result, ["context"] = context },
            }.ToJsonString();
        }

        return "{\"Error\":\"unknown service\"}";
    }

    public async Task StopAsync()
    {
        // Makes a second stop harmless, for instance when a test stops the broker and DisposeAsync
        // follows. A restart needs the stop first, because the running broker holds the port.
        if (server == null)
            return;
        await server.StopAsync();
        server.Dispose();
        server = null;
    }

    /// <summary>Starts the broker again on the same port.</summary>
    public Task RestartAsync() => StartOn(Port);

    public async ValueTask DisposeAsync() => await StopAsync();
}
