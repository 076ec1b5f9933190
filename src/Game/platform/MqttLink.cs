/*
 * Carries requests and their answers between the game and an MQTT broker. Public and
 * SubscribeTopics record callbacks in mTopics and mSubTopics and call Connect when the link is not
 * ready; Update then drives FrameRoutine, which delivers, expires, publishes and closes. The
 * client's callbacks only add to the front queue and set the connection flags, under handOver; the
 * two topic tables have no lock and must be used from the main thread only. Awake has to run
 * before the first frame's work, as it assigns both queues. Lost or expired requests get a fixed
 * JSON failure text instead of an answer.
 */
using System.Buffers;
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Net;
using System.Security.Authentication;
using System.Text;
using MQTTnet;
using MQTTnet.Formatter;
using MQTTnet.Protocol;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;

namespace Nightward.Platform;

/// <summary>One request waiting for its answer.</summary>
public class TopicInfo
{
    /// <summary>
    /// The caller's topic with a number appended, such as "login/4". It is both the key in mTopics
    /// and the topic published on, so an answer is matched by its exact text.
    /// </summary>
    public required string TopicID;
    public required string Data;
    /// <summary>
    /// May be null; the request still waits in mTopics and is resent until an answer, its deadline
    /// or a connection failure removes it.
    /// </summary>
    public Action<string>? CB;
    public bool IsSend;
    /// <summary>
    /// A point in time on the Now clock, whereas timeRetry is a length in seconds.
    /// </summary>
    public float timeResend;
    public float timeRetry;

    /// <summary>When the request gives up and fails; the backend may never answer.</summary>
    public float timeDeadline;

    /// <summary>
    /// Sent at 10 with a retry of 3, the request is due again once the clock has passed 13.
    /// </summary>
    public void SetTime(float time) => timeResend = time + timeRetry;
}

/// <summary>One subscriber of a topic; <see cref="CB"/> answers true when it wants no more.</summary>
public class SubTopicInfo
{
    public required string TopicID;
    public Func<string, bool>? CB;
    /// <summary>
    /// Holds the last callback's result until DecodeMessage has called all subscribers and sweeps
    /// the list.
    /// </summary>
    public bool NeedRemove;
}

/// <summary>Broker settings record; the link reads its own fields instead.</summary>
public class BrokerSettings
{
    public string host = "localhost";
    public int port = 1883;
    public bool encrypted;
    public List<string> alternateAddress = new();
}

/// <summary>
/// The game's single MQTT connection to its backend. Connects on demand (the blocking connect runs on a worker
/// task that a frame-polled routine watches), publishes waiting requests at QoS 2 and again at their retry
/// interval, hands received messages from the client's thread to the main thread, and fails everything waiting
/// when the connection cannot be made, is lost or a request outlives its time-out. The link never subscribes:
/// the backend publishes each answer on the request's own topic.
/// </summary>
public class MqttLink : Behaviour
{
    /// <summary>
    /// Requests get this text when no connection could be made; subscribers get LostAnswer in that
    /// case too.
    /// </summary>
    public const string ConnectFailedAnswer = "{\"Error\": \"1\", \"result\":{\"msg\":\"1\"}}";
    public const string LostAnswer = "{\"Error\": \"1\"}";
    private const string ClientName = "[MqttLink]";

    private static readonly Stopwatch sinceStart = Stopwatch.StartNew();

    public string? brokerAddress;
    public int brokerPort = AppConfig.DefaultBrokerPort;
    public bool isEncrypted;
    /// <summary>
    /// Milliseconds to wait before each connection attempt; 500 becomes 0.5 seconds in DoConnect.
    /// </summary>
    public int connectionDelay = 500;
    /// <summary>
    /// Milliseconds; it limits the client's own operations, and DoConnect cancels the attempt one
    /// second later.
    /// </summary>
    public int timeoutOnConnection = 30000;
    public string? mqttUserName;
    public string? mqttPassword;

    /// <summary>Seconds a request may wait for its answer before it fails with the failure text.</summary>
    public float requestTimeout = AppConfig.DefaultMqttRequestTimeout;

    private int msgId;
    private IMqttClient? client;
    private bool handlersAttached;
    /// <summary>
    /// Stays true until shortly after a successful connect, which keeps IsConnected false and holds
    /// publishing back.
    /// </summary>
    private bool mIsConnecting;
    private bool disconnectPending;
    /// <summary>
    /// Guards the queue swap and the two mqttClient flags, which the client's thread and the main
    /// thread both use.
    /// </summary>
    private readonly object handOver = new();
    private List<(string Topic, byte[] Payload)> messageQueue1 = new(), messageQueue2 = new();
    /// <summary>
    /// The client's thread adds to the front list while the main thread works through the back one;
    /// ProcessMqttEvents exchanges them.
    /// </summary>
    private List<(string Topic, byte[] Payload)> frontMessageQueue = null!, backMessageQueue = null!; // set in Awake
    /// <summary>
    /// A loss the main thread has not yet handled.
    /// </summary>
    private bool mqttClientConnectionClosed;
    /// <summary>
    /// Tells a real loss from a close made here: CloseConnection clears it first, and only a close
    /// that finds it true is recorded as a loss.
    /// </summary>
    private bool mqttClientConnected;

    /// <summary>
    /// Kept in insertion order, so waiting requests are published oldest first.
    /// </summary>
    private readonly OrderedDictionary<string, TopicInfo> mTopics = new();
    private readonly Dictionary<string, List<SubTopicInfo>> mSubTopics = new();

    public event Action? ConnectionSucceeded;

    public event Action? ConnectionFailed;

    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public MqttLink? Instance;
        public Func<bool> NetworkReachable = () => Application.internetReachability != NetworkReachability.NotReachable;
        public Func<float> Now = DefaultNow;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    public static MqttLink? Instance { get => Session.Instance; private set => Session.Instance = value; }

    /// <summary>Whether the device has a network; a broker on this machine needs none.</summary>
    public static Func<bool> NetworkReachable { get => Session.NetworkReachable; set => Session.NetworkReachable = value; }

    /// <summary>Unscaled seconds since start, for resends and time-outs; tests script it.</summary>
    public static Func<float> Now { get => Session.Now; set => Session.Now = value; }

    [MemberNotNullWhen(true, nameof(client))]
    public bool IsConnected => client != null && client.IsConnected && !mIsConnecting;

    public bool IsConnecting => mIsConnecting;

    /// <summary>Requests waiting for an answer.</summary>
    public int WaitingCount => mTopics.Count;

    /// <summary>
    /// Each read uses up a number, so read it once per request and keep the result.
    /// </summary>
    public int MsgId => msgId++;

    /// <summary>The link, made on a kept object when the scenes hold none; null without a running engine.</summary>
    public static MqttLink? EnsureInstance()
    {
        if (Instance != null || Nightward.Engine.EngineHost.Current == null)
            return Instance;
        var holder = new GameObject("MqttLink");
        DontDestroyOnLoad(holder);
        return holder.AddComponent<MqttLink>();
    }

    public static float DefaultNow() => (float)sinceStart.Elapsed.TotalSeconds;

    protected override void Awake()
    {
        // A second link removes its whole object and returns before its queues are assigned.
        if (Instance != null && Instance != this)
        {
            Destroy(gameObject);
            return;
        }

        Instance = this;
        frontMessageQueue = messageQueue1;
        backMessageQueue = messageQueue2;
        // The settings replace the values these fields had before, so a different value must be
        // set after Awake; brokerAddress is left alone.
        AppConfig config = AppConfig.Current;
        brokerPort = config.BrokerPort;
        isEncrypted = config.BrokerEncrypted;
        mqttUserName = config.BrokerUserName;
        mqttPassword = config.BrokerPassword;
        requestTimeout = config.MqttRequestTimeout;
    }

    protected override void Update() => FrameRoutine();

    protected override void OnApplicationQuit() => CloseConnection();

    /// <summary>
    /// The check on Instance keeps a duplicate removed by Awake from clearing the link in use.
    /// </summary>
    protected override void OnDestroy()
    {
        Async.StopAsync(this);
        CloseConnection();
        if (Instance == this)
            Instance = null;
    }

    public virtual void Public(string topicId, string? data, Action<string>? cb, float retryTime)
    {
        Log.Info(string.Format("{0}][retry={1}]", topicId, retryTime));
        if (cb != null && mTopics.ContainsKey(topicId))
        {
            cb("error: Already Have Topic:" + topicId);
            return;
        }

        // The number gives each request a topic of its own, so two requests for the same topicId
        // wait and are answered separately.
        int n = MsgId;
        float now = Now();
        // The deadline counts from queuing, so connecting uses it up and resends do not extend it:
        // queued at 100 with a time-out of 15, the request fails once the clock passes 115.
        var info = new TopicInfo
        {
            TopicID = topicId + "/" + n,
            Data = data ?? "",
            CB = cb,
            IsSend = false,
            timeRetry = retryTime,
            timeDeadline = now + requestTimeout,
        };
        info.SetTime(now);
        // Must come before Connect, which can fail at once without a network; FailAll then finds
        // this request and runs its callback before Public returns.
        mTopics[info.TopicID] = info;
        if (client == null || !client.IsConnected || mIsConnecting)
            Connect();
    }

    public virtual void SubscribeTopics(string topic, Func<string, bool>? cb)
    {
        if (!mSubTopics.TryGetValue(topic, out List<SubTopicInfo>? list))
            mSubTopics[topic] = list = new List<SubTopicInfo>();
        // Delegates are equal when method and target are, so the same method of the same object is
        // refused, with a log line and no call to cb.
        if (list.Exists(s => s.CB == cb))
        {
            Log.Error(string.Format("Already Sub Topic[{0}][{1}]", topic, cb?.Method.Name));
            return;
        }

        list.Add(new SubTopicInfo { TopicID = topic, CB = cb });
        if (client == null || !client.IsConnected || mIsConnecting)
            Connect();
    }

    public virtual void Connect()
    {
        // A broker on this machine is reachable without a network, so only other hosts need the
        // check.
        if (!IsLocalBroker(BrokerHost()) && !NetworkReachable())
        {
            Log.Warning("no network");
            OnConnectionFailed();
            return;
        }

        if (mIsConnecting)
            return;
        if (client == null || !client.IsConnected)
        {
            // Set before DoConnect begins its waits, so that further calls do not start a second
            // attempt.
            mIsConnecting = true;
            _ = DoConnect();
        }
    }

    /// <summary>
    /// Only schedules the close for the end of the frame; disconnectPending keeps repeated calls
    /// from scheduling another.
    /// </summary>
    public virtual void Disconnect()
    {
        if (client == null || disconnectPending)
            return;
        disconnectPending = true;
        _ = DisconnectAtEndOfFrame();
    }

    /// <summary>The per-frame work: hand over received messages, fail expired requests, publish what is due, close when idle.</summary>
    public void FrameRoutine()
    {
        // Messages come first so that an answer already received beats its deadline, and expiry
        // precedes publishing so that a request past its deadline is not sent again.
        ProcessMqttEvents();
        ExpireRequests();
        PublicTopics();
        if (IsConnected && mSubTopics.Count == 0 && mTopics.Count == 0 && !disconnectPending)
        {
            Log.Info(ClientName + " No Topic");
            Disconnect();
        }
    }

    public virtual void ProcessMqttEvents()
    {
        // The second pass picks up messages that arrived while the first batch was being decoded;
        // later ones wait for the next frame.
        for (int pass = 0; pass < 2; pass++)
        {
            // Only the swap is locked; decoding runs callbacks, and the client's thread should not
            // wait for them.
            lock (handOver)
                (frontMessageQueue, backMessageQueue) = (backMessageQueue, frontMessageQueue);
            foreach ((string topic, byte[] payload) in backMessageQueue)
                DecodeMessage(topic, payload);
            // Without this the next swap would put handled messages back in front, and they would
            // be delivered again.
            backMessageQueue.Clear();
        }

        bool lost;
        lock (handOver)
        {
            // Read after the messages, so answers that arrived before the loss are still
            // delivered, and reset under the same lock so that one loss is reported once.
            lost = mqttClientConnectionClosed;
            mqttClientConnectionClosed = false;
        }

        if (lost)
            OnConnectionLost();
    }

    public virtual void PublicTopics()
    {
        if (!IsConnected)
            return;
        float now = Now();
        IMqttClient target = client;
        foreach (TopicInfo info in mTopics.Values)
        {
            // A new request goes out at once whatever its timeResend; a sent one waits until that
            // time has passed.
            if (info.IsSend && !(info.timeResend < now))
                continue;
            info.IsSend = true;
            info.SetTime(now);
            Log.Info(ClientName + " Send Topic:" + info.TopicID);
            // Exactly-once holds for one publish only. A resend is a new message, so the backend
            // can receive the same request more than once.
            MqttApplicationMessage message = new MqttApplicationMessageBuilder()
                .WithTopic(info.TopicID)
                .WithPayload(Encoding.UTF8.GetBytes(info.Data))
                .WithQualityOfServiceLevel(MqttQualityOfServiceLevel.ExactlyOnce)
                .WithRetainFlag(false)
                .Build();
            string topic = info.TopicID;
            // Not awaited: a failed publish is only logged, and the request stays in mTopics for
            // its next retry or its deadline.
            _ = target.PublishAsync(message).ContinueWith(
                t => Log.Warning(ClientName + " publish failed on " + topic + ": " + t.Exception?.GetBaseException().Message),
                TaskContinuationOptions.OnlyOnFaulted);
        }
    }

    public virtual void DecodeMessage(string topic, byte[] message)
    {
        string text = Encoding.UTF8.GetString(message ?? Array.Empty<byte>());
        Log.Info(string.Format("Message DecodeMessage on topic: {0}:{1}", topic, NetLog.Payload(text)));
        // Removed before the callback runs, so a repeated answer finds no request and the callback
        // may queue new ones. Subscribers of the same topic still get the message below.
        if (mTopics.Remove(topic, out TopicInfo? info) && info.CB != null)
            Call(info.CB, text);

        if (!mSubTopics.TryGetValue(topic, out List<SubTopicInfo>? subscribers))
            return;
        bool anyDone = false;
        // Works on a copy because a callback may subscribe to this topic and so change the list.
        foreach (SubTopicInfo sub in subscribers.ToArray())
        {
            try
            {
                sub.NeedRemove = sub.CB != null && sub.CB(text);
            }
            catch (Exception e)
            {
                Log.Exception(e);
                // A subscriber that throws is kept, and the remaining ones are still called.
                sub.NeedRemove = false;
            }

            anyDone |= sub.NeedRemove;
        }

        if (!anyDone)
            return;
        subscribers.RemoveAll(s => s.NeedRemove);
        // An empty list left here would keep mSubTopics.Count above zero, and FrameRoutine would
        // not see the link as idle.
        if (subscribers.Count == 0)
            mSubTopics.Remove(topic);
    }

    public virtual void OnConnecting() => Log.Info(string.Format("Connecting to broker on {0}:{1}...\n", "(broker)", brokerPort));

    public virtual void OnConnected()
    {
        Log.Warning(string.Format("Connected to {0}:{1}...\n", "(broker)", brokerPort));
        // mIsConnecting is still true here, so listeners see IsConnected as false and requests
        // they queue go out a little later.
        ConnectionSucceeded?.Invoke();
    }

    public virtual void OnConnectionFailed()
    {
        Log.Warning("Connection failed.");
        // Cleared before the event and the callbacks, so that a request queued by one of them can
        // start a new attempt.
        mIsConnecting = false;
        ConnectionFailed?.Invoke();
        FailAll(ConnectFailedAnswer, LostAnswer);
    }

    public virtual void OnDisconnected()
    {
        Log.Info("Disconnected.");
        FailAll(LostAnswer, LostAnswer);
    }

    /// <summary>
    /// The client object is kept for the next DoConnect, but subscribers are told once and dropped;
    /// they must call SubscribeTopics again.
    /// </summary>
    public virtual void OnConnectionLost()
    {
        Log.Warning("CONNECTION LOST!");
        FailAll(LostAnswer, LostAnswer);
    }

    /// <summary>
    /// A hook that CloseConnection calls while the connection is still up; the link itself has no
    /// broker subscriptions to withdraw.
    /// </summary>
    public virtual void UnsubscribeTopics()
    {
    }

    /// <summary>Drops the connection at once; a close made here is not a loss.</summary>
    public void CloseConnection()
    {
        lock (handOver)
            mqttClientConnected = false;
        IMqttClient? closing = client;
        if (closing == null)
            return;
        // Cleared before the disconnect starts, so a second call, as from OnApplicationQuit and
        // then OnDestroy, returns early.
        client = null;
        DetachHandlers(closing);
        if (closing.IsConnected)
        {
            UnsubscribeTopics();
            // Not awaited: a broker that does not answer must not hold the main thread.
            _ = closing.DisconnectAsync(new MqttClientDisconnectOptionsBuilder().Build(), new CancellationTokenSource(5000).Token)
                .ContinueWith(_ => closing.Dispose());
        }
        else
        {
            closing.Dispose();
        }
    }

    /// <summary>
    /// A brokerAddress set on the link wins over the platform's server address.
    /// </summary>
    private string BrokerHost() => string.IsNullOrEmpty(brokerAddress) ? Platform.Instance.Server_Ip : brokerAddress;

    private static bool IsLocalBroker(string host) =>
        !string.IsNullOrEmpty(host) && (host == "localhost" || (IPAddress.TryParse(host, out IPAddress? ip) && IPAddress.IsLoopback(ip)));

    /// <summary>
    /// Each exit before success goes through OnConnectionFailed, which clears mIsConnecting; if it
    /// stayed set, Connect would refuse every later attempt.
    /// </summary>
    private async AsyncTask DoConnect()
    {
        try
        {
            Log.Warning("DoConnect");
            await Async.WaitforSecondsRealTime(connectionDelay / 1000f, this);
            await Async.WaitForEndOfFrame(this);
            string address = BrokerHost();
            if (string.IsNullOrEmpty(address))
            {
                // No broker configured: nothing is sent anywhere.
                Log.Warning("no broker address set; the backend is offline");
                OnConnectionFailed();
                return;
            }

            Log.Info("brokerAddress: (broker):" + brokerPort);
            MqttClientOptions options;
            try
            {
                // After a lost connection the same client is used again; a new one is made only
                // when the field is empty.
                client ??= new MqttClientFactory().CreateMqttClient();
                options = BuildOptions(address);
            }
            catch (Exception e)
            {
                DropClient();
                Log.Error(string.Format("CONNECTION FAILED! {0}", e));
                OnConnectionFailed();
                return;
            }

            OnConnecting();
            await Async.WaitForEndOfFrame(this);
            await Async.WaitForEndOfFrame(this);

            // CloseConnection may have cleared the field during the waits above; the local copy
            // also gives the worker a reference that does not change.
            IMqttClient? connecting = client;
            if (connecting == null)
            {
                OnConnectionFailed();
                return;
            }

            // The extra second lets the client's own time-out end the attempt first: 30000 gives a
            // cancel at 31 seconds.
            var limit = new CancellationTokenSource(timeoutOnConnection + 1000);
            Task worker = Task.Run(() => connecting.ConnectAsync(options, limit.Token));
            await Async.WaitUntil(() => worker.IsCompleted, this);
            // Disposed only now, because the worker was using its token until it completed.
            limit.Dispose();
            if (worker.IsFaulted || worker.IsCanceled)
            {
                // A cancelled task carries no exception, so a time-out error takes its place.
                Exception error = worker.Exception?.GetBaseException() ?? new TimeoutException("connect timed out");
                DropClient();
                Log.Error(string.Format("Failed to connect to {0}:{1}:\n{2}", "(broker)", brokerPort, error.Message));
                OnConnectionFailed();
                return;
            }

            // The field is read again because a close during the attempt may have emptied it; that
            // counts as a failed connection.
            if (client != null && client.IsConnected)
            {
                AttachHandlers(client);
                lock (handOver)
                {
                    mqttClientConnected = true;
                    // A loss left over from the previous connection must not be reported against
                    // this one.
                    mqttClientConnectionClosed = false;
                }

                OnConnected();
            }
            else
            {
                OnConnectionFailed();
                return;
            }

            // PublicTopics sends nothing during this pause, as mIsConnecting is still set.
            await Async.WaitforSeconds(0.2f, this);
            mIsConnecting = false;
            await Async.WaitForEndOfFrame(this);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            OnConnectionFailed();
        }
    }

    private MqttClientOptions BuildOptions(string address)
    {
        // Each attempt uses a fresh client id, as a broker drops an existing connection when
        // another arrives with the same id. Missing credentials are sent as empty texts.
        MqttClientOptionsBuilder builder = new MqttClientOptionsBuilder()
            .WithTcpServer(address, brokerPort)
            .WithProtocolVersion(MqttProtocolVersion.V310)
            .WithTimeout(TimeSpan.FromMilliseconds(timeoutOnConnection))
            .WithClientId(Guid.NewGuid().ToString("D"))
            .WithCredentials(mqttUserName ?? "", mqttPassword ?? "")
            .WithCleanSession(true)
            .WithKeepAlivePeriod(TimeSpan.FromSeconds(60));
        if (isEncrypted)
        {
            // The operating system picks TLS 1.2 or 1.3; the broker's certificate is always checked.
            builder.WithTlsOptions(tls => tls
                .UseTls(true)
                .WithSslProtocols(SslProtocols.None)
                .WithTargetHost(address)
                .WithAllowUntrustedCertificates(false)
                .WithIgnoreCertificateChainErrors(false)
                .WithIgnoreCertificateRevocationErrors(false));
        }

        return builder.Build();
    }

    private async AsyncTask DisconnectAtEndOfFrame()
    {
        await Async.WaitForEndOfFrame(this);
        // Cleared before the check below, so that a disconnect called off now can be scheduled
        // again when the link is next idle.
        disconnectPending = false;
        // Something queued later in the closing frame keeps the connection.
        if (mTopics.Count > 0 || mSubTopics.Count > 0)
            return;
        CloseConnection();
        OnDisconnected();
    }

    private void ExpireRequests()
    {
        if (mTopics.Count == 0)
            return;
        float now = Now();
        // Collected first, because mTopics must not change while it is enumerated; the list is
        // made only when something has expired.
        List<TopicInfo>? expired = null;
        foreach (TopicInfo info in mTopics.Values)
        {
            if (info.timeDeadline < now)
                (expired ??= new List<TopicInfo>()).Add(info);
        }

        if (expired == null)
            return;
        // All expired requests leave the table before any callback runs, so callbacks see a
        // consistent table and a late answer finds nothing to call.
        foreach (TopicInfo info in expired)
        {
            mTopics.Remove(info.TopicID);
            Log.Warning(ClientName + " no answer in time on " + info.TopicID);
        }

        foreach (TopicInfo info in expired)
        {
            if (info.CB != null)
                Call(info.CB, LostAnswer);
        }
    }

    private void FailAll(string requestAnswer, string subscriberAnswer)
    {
        // Emptied first: a callback may queue a new request.
        List<TopicInfo> requests = mTopics.Values.ToList();
        List<SubTopicInfo> subscribers = mSubTopics.Values.SelectMany(s => s).ToList();
        mTopics.Clear();
        mSubTopics.Clear();
        foreach (TopicInfo info in requests)
        {
            if (info.CB != null)
                Call(info.CB, requestAnswer);
        }

        foreach (SubTopicInfo sub in subscribers)
        {
            try
            {
                // The result is ignored, since the subscription has already been removed.
                sub.CB?.Invoke(subscriberAnswer);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    /// <summary>
    /// Keeps an exception in one callback from stopping the remaining ones or the frame's work.
    /// </summary>
    private static void Call(Action<string> cb, string text)
    {
        try
        {
            cb(text);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>
    /// For a client that failed to connect: disposes it without a disconnect, so the next attempt
    /// starts with a new one.
    /// </summary>
    private void DropClient()
    {
        IMqttClient? dropped = client;
        client = null;
        if (dropped == null)
            return;
        DetachHandlers(dropped);
        dropped.Dispose();
    }

    private void AttachHandlers(IMqttClient target)
    {
        // A client reused after a loss still has its handlers; adding them again would deliver
        // each message twice.
        if (handlersAttached)
            return;
        target.ApplicationMessageReceivedAsync += OnMqttMessageReceived;
        target.DisconnectedAsync += OnMqttConnectionClosed;
        handlersAttached = true;
    }

    private void DetachHandlers(IMqttClient target)
    {
        if (!handlersAttached)
            return;
        target.ApplicationMessageReceivedAsync -= OnMqttMessageReceived;
        target.DisconnectedAsync -= OnMqttConnectionClosed;
        // Reset so that the next client gets handlers of its own.
        handlersAttached = false;
    }

    // The client's own thread.
    private Task OnMqttMessageReceived(MqttApplicationMessageReceivedEventArgs e)
    {
        string topic = e.ApplicationMessage.Topic;
        // Copied out, so the queued message does not depend on the event's buffer after this
        // handler returns.
        byte[] payload = e.ApplicationMessage.Payload.ToArray();
        Log.Info(string.Format("OnMqttMessageReceived [topic:{0}]", topic));
        lock (handOver)
            frontMessageQueue.Add((topic, payload));
        return Task.CompletedTask;
    }

    // The client's own thread.
    private Task OnMqttConnectionClosed(MqttClientDisconnectedEventArgs e)
    {
        lock (handOver)
        {
            Log.Error(string.Format("OnMqttConnectionClosed:{0}={1}", mqttClientConnected, mqttClientConnectionClosed));
            // A loss already recorded is kept. Otherwise it is one only if the link was up: true
            // gives a loss, while false, as after CloseConnection, gives none.
            if (!mqttClientConnectionClosed)
                mqttClientConnectionClosed = mqttClientConnected;
            mqttClientConnected = false;
        }

        return Task.CompletedTask;
    }
}
