/*
 * Drives the MQTT link from the test thread: requests go in through the config and redeem services
 * or through Link.Public, frames are pumped until the callback has run, and then the broker's
 * recorded requests and the captured log are checked. Resends and time-outs follow the scripted
 * Clock, which stands still until a test moves it. UntilIdle at the end of a test also checks that
 * the link closes by itself once nothing waits. The offline class starts no broker, so its tests
 * leave the address unset or point the link at a port of their own.
 */
using MQTTnet.Server;
using System.Text;
using System.Text.Json.Nodes;
using Nightward.Engine;
using Nightward.Framework.Data;
using Nightward.Platform;

namespace Nightward.Tests.Platform;

public class MqttLinkTests : MqttTestBase
{
    [Fact]
    public void Requests_are_numbered_across_services_and_reconnects_with_the_common_fields()
    {
        var answers = new List<string>();
        // Sent without AddCommonParam, so its payload below shows that StartTopic adds no fields
        // of its own.
        ConfigService.Instance.StartTopic("HD_GetConfig", new JsonObject { ["activity"] = 1 }, a => answers.Add("c:" + ErrorOf(a)));
        RedeemService.Instance.StartTopic("HD_Redeem", RedeemService.Instance.AddCommonParam(new JsonObject { ["code"] = "abc1234" }), a => answers.Add("r:" + ErrorOf(a)));
        Assert.True(Link.IsConnecting); // two requests, one connect routine
        Frames.Until(() => answers.Count == 2);
        // The link has to close here, or the third request would reuse the connection and there
        // would be only one client id to compare.
        UntilIdle();

        ConfigService.Instance.StartTopic("HD_GetConfig", ConfigService.Instance.AddCommonParam(new JsonObject { ["activity"] = 1 }), a => answers.Add("c:" + ErrorOf(a)));
        Frames.Until(() => answers.Count == 3);
        UntilIdle();

        List<BrokerPeer.Request> sent = Broker.Requests;
        // One counter serves both services and survives the reconnect: config takes 0, redeem 1,
        // and config 2 on the new connection. The number is the last part of the topic.
        Assert.Equal(new[] { "ActivityConfigHalvek2/HD_GetConfig/0", "RedeemCodeHalvek2/HD_Redeem/1", "ActivityConfigHalvek2/HD_GetConfig/2" },
            sent.Select(r => r.Topic));
        Assert.Equal("{\"activity\":1}", sent[0].Payload);
        // The user id goes out as PublicId of the player id, not as the raw value, and the common
        // fields follow the caller's own in a fixed order.
        Assert.Equal("{\"code\":\"abc1234\",\"game\":103,\"channel\":3,\"version\":\"" + Application.version + "\",\"user_id\":\"" + PlayerInfo.PublicId(Pid) + "\"}", sent[1].Payload);
        Assert.Equal(2, Broker.ClientIds.Count); // a new client id for each connect
        Assert.All(Broker.ClientIds, id => Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", id));
        Assert.All(sent, r => Assert.Equal(("game", "s3cret"), (r.UserName, r.Password)));
        Assert.Equal(new[] { "c:", "r:", "c:" }, answers);
    }

    [Fact]
    public void Nothing_is_published_while_connecting_and_a_request_queued_in_the_closing_frame_keeps_the_connection()
    {
        string first = null, second = null;
        ConfigService.Instance.StartTopic("HD_GetConfig", "{\"activity\":1}", a => first = ErrorOf(a));
        // Pumps only until the broker has counted the connection, so that the loop below still
        // catches the link in its connecting state.
        Frames.Until(() => Volatile.Read(ref Broker.Connections) == 1);
        while (Link.IsConnecting)
        {
            Assert.Empty(Broker.Requests); // the settle wait after the connect has not passed
            Frames.Frame();
            Thread.Sleep(1);
        }

        Frames.Until(() => first != null);
        // The frame that delivered the answer decided to close at its end; a request queued now keeps the link.
        ConfigService.Instance.StartTopic("HD_GetConfig", "{\"activity\":1}", a => second = ErrorOf(a));
        Frames.Until(() => second != null);
        Assert.Equal(("", ""), (first, second));
        // A single connection shows that the second request was carried by the link that was about
        // to close, not by a quick reconnect.
        Assert.Equal(1, Broker.Connections);
        UntilIdle();
        // A close that the link decides on itself must not be logged as a lost connection.
        Assert.DoesNotContain(Frames.Log.All, l => l == "CONNECTION LOST!");
    }

    [Fact]
    public void An_unanswered_request_is_published_again_after_its_interval_and_answered_once()
    {
        // The first publish gets no answer, so only the resend can complete the request.
        Broker.IgnoreFirst = 1;
        var answers = new List<JsonObject>();
        // The interval is looked up by the topic without its number. With 4 set here, a clock of
        // 3.9 must give no resend and 4.5 must give one.
        RedeemService.Instance.TopicRetryTime["RedeemCodeHalvek2/HD_Redeem"] = 4;
        RedeemService.Instance.StartTopic("HD_Redeem", "{\"code\":\"x\"}", answers.Add);
        Frames.Until(() => Broker.Requests.Count == 1);
        Clock = 3.9f;
        // Pumps frames for a while so that a resend made too early would have time to reach the
        // broker.
        Frames.For(0.1);
        Assert.Single(Broker.Requests);
        Clock = 4.5f;
        Frames.Until(() => answers.Count == 1);

        // The resend keeps number 0 instead of taking a new one, so an answer to either publish
        // matches the same waiting request.
        Assert.Equal(new[] { "RedeemCodeHalvek2/HD_Redeem/0", "RedeemCodeHalvek2/HD_Redeem/0" }, Broker.Requests.Select(r => r.Topic));
        Assert.Equal("", ErrorOf(answers[0]));
        UntilIdle();
    }

    [Fact]
    public async Task An_answer_removes_only_its_own_request_and_a_second_answer_reaches_nobody()
    {
        // The broker stays silent so that the test can publish the answers by hand, in the reverse
        // order of the requests.
        Broker.Answering = false;
        var answers = new List<string>();
        ConfigService.Instance.StartTopic("HD_GetConfig", "{}", a => answers.Add("first"));
        ConfigService.Instance.StartTopic("HD_GetConfig", "{}", a => answers.Add("second"));
        Frames.Until(() => Broker.Requests.Count == 2);

        // The number in the topic picks the request, not the order of waiting: 1 completes the
        // second request while 0 goes on waiting.
        await Broker.PublishAsync("ActivityConfigHalvek2/HD_GetConfig/1", "{\"Error\":\"\"}");
        Frames.Until(() => answers.Count == 1);
        Assert.Equal(new[] { "second" }, answers);
        Assert.Equal(1, Link.WaitingCount);

        // Request 1 is already gone, so this repeat finds nobody. The answer to 0 is sent after
        // it, which gives the test something to wait for.
        await Broker.PublishAsync("ActivityConfigHalvek2/HD_GetConfig/1", "{\"Error\":\"\"}");
        await Broker.PublishAsync("ActivityConfigHalvek2/HD_GetConfig/0", "{\"Error\":\"\"}");
        Frames.Until(() => answers.Count == 2);
        // A few more frames, in case the repeated answer would still cause a late third callback.
        Frames.For(0.05);
        Assert.Equal(new[] { "second", "first" }, answers);
        UntilIdle();
    }

    [Fact]
    public async Task Everything_waiting_fails_when_the_broker_stops_and_the_link_reconnects_later()
    {
        Broker.Answering = false;
        JsonObject lost = null;
        RedeemService.Instance.StartTopic("HD_Redeem", "{}", a => lost = a);
        Frames.Until(() => Broker.Requests.Count == 1);
        await Broker.StopAsync();
        Frames.Until(() => lost != null);
        // The link makes this answer itself: Error is "1" and there is no Result, so a caller can
        // treat a lost connection like any other failed request.
        Assert.Equal("1", ErrorOf(lost));
        Assert.Null(lost["Result"]);
        Assert.Contains(Frames.Log.All, l => l == "CONNECTION LOST!");

        await Broker.RestartAsync();
        Broker.Answering = true;
        JsonObject answer = null;
        RedeemService.Instance.StartTopic("HD_Redeem", "{\"code\":\"zzzzzzz\"}", a => answer = a);
        Frames.Until(() => answer != null);
        Assert.Equal("", ErrorOf(answer));
        // The lost request had number 0. Losing the connection does not restart the count, so the
        // next one is 1.
        Assert.EndsWith("/1", Broker.Requests.Last().Topic);
        UntilIdle();
    }

    [Fact]
    public void A_request_that_is_never_answered_fails_after_its_time_out()
    {
        Broker.Answering = false;
        Link.requestTimeout = 30;
        JsonObject answer = null;
        ConfigService.Instance.StartTopic("HD_GetConfig", "{}", a => answer = a);
        Frames.Until(() => Broker.Requests.Count == 1);
        // One past the limit of 30. Nothing times out before this, because the clock has stood at
        // 0 since the link was made.
        Clock = 31;
        Frames.Until(() => answer != null);
        Assert.Equal("1", ErrorOf(answer));
        UntilIdle();
    }

    [Fact]
    public void Payloads_are_logged_by_length_only_and_in_debug_with_the_player_id_and_code_masked()
    {
        bool done = false;
        // Both callbacks set the flag, because only the log matters here and not whether the code
        // was accepted.
        CDKey.TryGet("SECRET77", _ => done = true, _ => done = true);
        Frames.Until(() => done);
        Assert.DoesNotContain(Frames.Log.All, l => l.Contains(Pid) || l.Contains("SECRET77"));

        // Debug logging writes the payload text as well, so the fields must now appear masked. A
        // different code is used because the log still holds the lines of the first call.
        NetLog.DebugOverride = true;
        done = false;
        CDKey.TryGet("SECRET88", _ => done = true, _ => done = true);
        Frames.Until(() => done);
        Assert.DoesNotContain(Frames.Log.All, l => l.Contains(Pid) || l.Contains("SECRET88"));
        Assert.Contains(Frames.Log.All, l => l.Contains("\"user_id\":\"***\"") && l.Contains("\"code\":\"***\""));
        // The && binds tighter than the ||: a line is refused if it holds the password, or if it
        // holds both the broker's host and its port followed by dots.
        Assert.DoesNotContain(Frames.Log.All, l => l.Contains("s3cret") || l.Contains(Broker.Port + "...") && l.Contains("127.0.0.1"));
        UntilIdle();
    }

    [Fact]
    public void A_thousand_requests_go_through_the_link_and_none_is_lost()
    {
        const int count = 1000;
        var answered = new HashSet<int>();
        var errors = 0;
        for (int i = 0; i < count; i++)
        {
            // A copy for each pass. Capturing i itself would let the callbacks see its final
            // value, 1000, and the set would end with a single entry.
            int n = i;
            RedeemService.Instance.StartTopic("HD_Redeem", "{\"code\":\"c" + n + "\"}", a =>
            {
                if (ErrorOf(a) != "")
                    errors++;
                answered.Add(n);
            });
        }

        Frames.Until(() => answered.Count == count, seconds: 60, what: "a thousand answers");
        Assert.Equal(0, errors);
        // Distinct lets a resend repeat its topic without upsetting the count. A thousand
        // different topics mean that no two requests shared a number.
        Assert.Equal(count, Broker.Requests.Select(r => r.Topic).Distinct().Count());
        UntilIdle();
    }

    [Fact]
    public async Task Subscribers_get_pushes_and_one_that_is_done_is_removed()
    {
        var seen = new List<string>();
        // The return value decides what happens to the subscriber: true means it is done and is
        // removed, false keeps it for the next push.
        ConfigService.Instance.SubTopic("Push", m => { seen.Add("once:" + m["n"]); return true; });
        ConfigService.Instance.SubTopic("Push", m => { seen.Add("always:" + m["n"]); return false; });
        // Subscribing alone makes the link connect, with no request behind it. The pushes wait for
        // that, since a message published earlier could miss the subscriber.
        Frames.Until(() => Link.IsConnected);
        await Broker.PublishAsync("ActivityConfigHalvek2/Push", "{\"n\":1}");
        Frames.Until(() => seen.Count == 2);
        // Text that is not JSON reaches no callback and does not stop delivery: the push with n 2
        // behind it still arrives, so seen grows from 2 to 3 and not to 4.
        await Broker.PublishAsync("ActivityConfigHalvek2/Push", "not json");
        await Broker.PublishAsync("ActivityConfigHalvek2/Push", "{\"n\":2}");
        Frames.Until(() => seen.Count == 3);
        Assert.Equal(new[] { "once:1", "always:1", "always:2" }, seen);
        Link.CloseConnection();
    }

    [Fact]
    public async Task Delivery_goes_on_after_a_callback_throws_and_a_request_without_callback_still_publishes()
    {
        Broker.Answering = false;
        string second = null;
        // Link.Public appends the running number as well, so these two are answered on T/a/0 and
        // T/b/1, and the service request after them is number 2.
        Link.Public("T/a", "", _ => throw new InvalidOperationException("boom"), 10);
        Link.Public("T/b", "", t => second = t, 10);
        ConfigService.Instance.StartTopic("HD_GetConfig", null);
        Frames.Until(() => Broker.Requests.Count == 3);
        Assert.Equal("", Broker.Requests.Single(r => r.Topic.StartsWith("Activity")).Payload); // zero bytes, not "{}"
        await Broker.PublishAsync("T/a/0", "x");
        await Broker.PublishAsync("T/b/1", "y");
        // The clock stays at 0, so no time-out can help UntilIdle below: the answers have to empty
        // the waiting list.
        await Broker.PublishAsync("ActivityConfigHalvek2/HD_GetConfig/2", "z");
        Frames.Until(() => second != null);
        Assert.Equal("y", second);
        // The exception is caught and logged as an error, which is why the answer to T/b still got
        // through.
        Assert.Contains(Frames.Log.Errors, e => e.Contains("boom"));
        UntilIdle();
    }
}

/// <summary>
/// With no broker started, MakeLink is given an empty settings list, so the link has no address
/// until a test sets one.
/// </summary>
public class MqttOfflineTests : MqttTestBase
{
    protected override bool StartBroker => false;

    [Fact]
    public void With_no_broker_address_every_request_fails_without_any_traffic()
    {
        string failure = null;
        // The failure callback receives the Error text of the answer, the same "1" that a lost
        // connection gives.
        RedeemService.Instance.Redeem(new Dictionary<string, object> { ["code"] = "abc1234" }, _ => { }, e => failure = e);
        Frames.Until(() => failure != null);
        Assert.Equal("1", failure);
        Assert.Contains(Frames.Log.All, l => l.Contains("no broker address"));
        Assert.False(Link.IsConnecting);
    }

    [Fact]
    public void A_broker_that_is_down_fails_the_request_with_the_connect_failure_answer()
    {
        Link.brokerAddress = "127.0.0.1";
        // A free port has no listener, so the connection attempt is refused.
        Link.brokerPort = BrokerPeer.FreePort();
        string answer = null;
        bool failedEvent = false;
        Link.ConnectionFailed += () => failedEvent = true;
        Link.Public("X/y", "", t => answer = t, 10);
        Frames.Until(() => answer != null);
        // Link.Public hands its callback the raw answer text, so the whole constant is compared
        // here and not just its Error field.
        Assert.Equal(MqttLink.ConnectFailedAnswer, answer);
        Assert.True(failedEvent);
        Assert.Contains(Frames.Log.Errors, e => e.StartsWith("Failed to connect to (broker)"));
    }

    [Fact]
    public void Without_a_network_a_remote_broker_fails_at_once()
    {
        Link.brokerAddress = "192.0.2.1";
        // Replaces the check that MakeLink set to report a reachable network.
        MqttLink.NetworkReachable = () => false;
        string answer = null;
        Link.Public("X/y", "", t => answer = t, 10);
        // No frame has been pumped: the callback already ran inside Link.Public, which is what
        // failing at once means here.
        Assert.Equal(MqttLink.ConnectFailedAnswer, answer);
    }

    [Fact]
    public void Tls_to_a_broker_that_does_not_speak_it_fails_instead_of_falling_back()
    {
        // The listener lets the TCP connection open but never answers the TLS handshake, so the
        // attempt ends through the connection limit set below. Port 0 lets the system choose a
        // free port.
        var tcp = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        tcp.Start();
        try
        {
            Link.brokerAddress = "127.0.0.1";
            Link.brokerPort = ((System.Net.IPEndPoint)tcp.LocalEndpoint).Port;
            Link.isEncrypted = true;
            Link.timeoutOnConnection = 1000;
            string answer = null;
            Link.Public("X/y", "", t => answer = t, 10);
            Frames.Until(() => answer != null);
            Assert.Equal(MqttLink.ConnectFailedAnswer, answer);
        }
        finally
        {
            tcp.Stop();
        }
    }

    [Fact]
    public async Task Tls_refuses_a_broker_whose_certificate_is_not_trusted()
    {
        using var key = System.Security.Cryptography.RSA.Create(2048);
        var request = new System.Security.Cryptography.X509Certificates.CertificateRequest("CN=127.0.0.1", key,
            System.Security.Cryptography.HashAlgorithmName.SHA256, System.Security.Cryptography.RSASignaturePadding.Pkcs1);
        // Self-signed, so no trusted root stands behind it. It is valid from yesterday to
        // tomorrow, which rules out its dates as the reason for the refusal.
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        using var certificate = System.Security.Cryptography.X509Certificates.X509CertificateLoader.LoadPkcs12(made.Export(System.Security.Cryptography.X509Certificates.X509ContentType.Pfx), null);
        int port = BrokerPeer.FreePort();
        // Only the encrypted endpoint is opened, so a client that gave up on TLS would find no
        // plain port to fall back to.
        var options = new MQTTnet.Server.MqttServerOptionsBuilder()
            .WithoutDefaultEndpoint()
            .WithEncryptedEndpoint()
            .WithEncryptedEndpointBoundIPAddress(System.Net.IPAddress.Loopback)
            .WithEncryptedEndpointPort(port)
            .WithEncryptionCertificate(certificate)
            .WithEncryptionSslProtocol(System.Security.Authentication.SslProtocols.Tls12)
            .Build();
        using var server = new MQTTnet.Server.MqttServerFactory().CreateMqttServer(options);
        int connected = 0;
        // Raised when a client has completed its MQTT connect. It runs on the server's threads,
        // hence the interlocked count, and a count of 0 shows that the client stopped during the
        // handshake.
        server.ClientConnectedAsync += _ =>
        {
            Interlocked.Increment(ref connected);
            return Task.CompletedTask;
        };
        await server.StartAsync();
        try
        {
            Link.brokerAddress = "127.0.0.1";
            Link.brokerPort = port;
            Link.isEncrypted = true;
            // The certificate is refused at once; the limit only has to outlast a loaded machine's handshake.
            Link.timeoutOnConnection = 30000;
            string answer = null;
            Link.Public("X/y", "", t => answer = t, 10);
            Frames.Until(() => answer != null);
            Assert.Equal(MqttLink.ConnectFailedAnswer, answer);
            Assert.Equal(0, connected);
            // Ties the failure to the certificate, since the same answer text would also come from
            // a time-out or a refused port.
            Assert.Contains(Frames.Log.Errors, e => e.Contains("certificate", StringComparison.OrdinalIgnoreCase));
        }
        finally
        {
            await server.StopAsync();
        }
    }

    [Fact]
    public void Messages_are_delivered_to_the_waiting_request_by_exact_topic()
    {
        string got = null;
        Link.brokerAddress = "127.0.0.1";
        Link.brokerPort = BrokerPeer.FreePort();
        // Nothing listens on the port and no frame is pumped, so the request stays queued as
        // number 0 while the test feeds messages in by hand.
        Link.Public("S/t", "", t => got = t, 10);
        // The bare topic without the number must not match. Only S/t/0 completes the request and
        // takes it off the waiting list.
        Link.DecodeMessage("S/t", Encoding.UTF8.GetBytes("wrong"));
        Assert.Null(got);
        Link.DecodeMessage("S/t/0", Encoding.UTF8.GetBytes("{\"Error\":\"\"}"));
        Assert.Equal("{\"Error\":\"\"}", got);
        Assert.Equal(0, Link.WaitingCount);
    }
}
