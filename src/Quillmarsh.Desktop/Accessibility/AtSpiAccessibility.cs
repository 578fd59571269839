using Quillmarsh.Engine.Accessibility;
using Quillmarsh.Engine.Services;
using Tmds.DBus.Protocol;

namespace Quillmarsh.Desktop.Accessibility;

/// <summary>
/// The game on the Linux desktop's accessibility bus (AT-SPI 2 over D-Bus), for Orca and every other client.
/// <para>
/// Made with the window, it asks the session bus, on a task of its own, whether assistive technology is on
/// (org.a11y.Status on org.a11y.Bus), and follows the answer as it changes. Only while it is on does it connect to
/// the accessibility bus, serve the game's objects there and register with the registry; until then it costs a
/// single call. No session bus, no accessibility bus, or one that does not answer in time: one log line, and the
/// game goes on without it.
/// </para>
/// <para>
/// The main loop only swaps in the newest frame and queues its events (<see cref="Publish"/>); clients' questions
/// are answered from that frame on the connection's thread, and the events are sent from a thread of this bridge.
/// Nothing here ever waits on the bus on the main loop.
/// </para>
/// </summary>
public sealed class AtSpiAccessibility : IAccessibility, IDisposable
{
    /// <summary>How long any one answer of the bus is waited for, off the main loop.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(5);

    private readonly ILog log;
    private readonly string? sessionBus;
    private readonly TimeSpan timeout;
    private readonly string version;
    private readonly CancellationTokenSource closing = new();
    private readonly SemaphoreSlim registering = new(1, 1);
    private DBusConnection? session;
    private DBusConnection? bus;
    private AtSpiServer? server;
    private EventSender? sender;
    private volatile RegistryKeys? keys;
    private volatile AccessibleFrame? latest;
    private volatile IAccessibleRequests? requests;
    private volatile bool isEnabled;
    private volatile bool screenReader;
    private volatile bool registered;
    private volatile bool closed;
    private readonly HashSet<(string Bus, string Event)> listeners = [];
    private int announcementListeners;

    /// <param name="sessionBus">The session bus's address (DBUS_SESSION_BUS_ADDRESS); null or empty where there is none.</param>
    /// <param name="timeout">How long an answer of the bus is waited for; <see cref="DefaultTimeout"/> when null.</param>
    public AtSpiAccessibility(ILog log, string? sessionBus, string version, TimeSpan? timeout = null)
    {
        this.log = log;
        this.sessionBus = sessionBus;
        this.version = version;
        this.timeout = timeout ?? DefaultTimeout;
        Discovery = Task.Run(DiscoverAsync);
    }

    /// <summary>The discovery: done once the status is known (or known to be out of reach) and, if on, the game is registered.</summary>
    public Task Discovery { get; }

    /// <summary>
    /// The desktop says a screen reader runs, and the game is on the bus it reads: not before (a message the game says
    /// for it would find no one to take it), and not where the bus cannot be joined, so the game's own voice stays
    /// the player's there.
    /// </summary>
    public bool ScreenReaderOn => screenReader && registered;

    public bool Active => registered && (isEnabled || screenReader);

    /// <summary>The name the game is known by on the accessibility bus, once registered.</summary>
    public string? BusName => server?.BusName;

    /// <summary>Calls from clients answered so far.</summary>
    public long Answered => server?.Answered ?? 0;

    public void Start(IAccessibleRequests requests)
    {
        this.requests = requests;
        if (server != null) server.Requests = requests;
    }

    public void Publish(AccessibleFrame frame)
    {
        latest = frame;
        if (Active) sender?.Queue(frame);
    }

    public bool OfferKey(RawKey key, Action<bool> answered)
    {
        if (!Active || keys is not { } registry) return false;
        registry.Offer(key, answered);
        return true;
    }

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        closing.Cancel();
        sender?.Dispose();
        bus?.Dispose();
        session?.Dispose();
    }

    private async Task DiscoverAsync()
    {
        if (string.IsNullOrEmpty(sessionBus))
        {
            log.Info("accessibility: no session bus (DBUS_SESSION_BUS_ADDRESS is not set); screen readers cannot reach the game");
            return;
        }
        string step = "the session bus";
        try
        {
            session = new DBusConnection(sessionBus);
            await Answer(session.ConnectAsync().AsTask());
            step = AtSpi.StatusBusName;
            // Watched before it is read, so a change in between is not missed.
            await Answer(session.WatchSignalAsync(AtSpi.StatusBusName, AtSpi.StatusPath, AtSpi.Properties, "PropertiesChanged",
                static (m, _) => ReadStatusChange(m), OnStatusChanged, ObserverFlags.None, emitOnCapturedContext: false).AsTask());
            // A launcher started again (after a crash, or a new session's) may come up with the status already on.
            await Answer(session.AddMatchAsync(new MatchRule
            {
                Type = MessageType.Signal,
                Sender = "org.freedesktop.DBus",
                Interface = "org.freedesktop.DBus",
                Member = "NameOwnerChanged",
                Arg0 = AtSpi.StatusBusName,
            }, static (m, _) => ReadNewOwner(m), OnStatusOwnerChanged, emitOnCapturedContext: false, ObserverFlags.None).AsTask());
            var (enabled, reader) = await Answer(session.CallMethodAsync(StatusCall(session), static (m, _) => ReadStatus(m)));
            await ApplyStatus(enabled, reader);
        }
        catch (Exception e) when (!closed && e is DBusExceptionBase or TimeoutException or IOException or ObjectDisposedException
            or System.Net.Sockets.SocketException or NotSupportedException or ArgumentException)
        {
            var why = e is TimeoutException ? $"did not answer in {timeout.TotalSeconds:0.#} s"
                : e is DBusErrorReplyException reply ? $"is not there ({reply.ErrorName})"
                : $"cannot be reached ({e.Message})";
            log.Info($"accessibility: {step} {why}; screen readers cannot reach the game");
        }
        catch (OperationCanceledException) when (closed) { }
    }

    private static MessageBuffer StatusCall(DBusConnection connection)
    {
        using var w = connection.GetMessageWriter();
        w.WriteMethodCallHeader(AtSpi.StatusBusName, AtSpi.StatusPath, AtSpi.Properties, "GetAll", "s");
        w.WriteString(AtSpi.StatusInterface);
        return w.CreateMessage();
    }

    private static (bool? Enabled, bool? ScreenReader) ReadStatus(Message message)
    {
        var reader = message.GetBodyReader();
        return ReadStatusProperties(ref reader);
    }

    private static (bool? Enabled, bool? ScreenReader)? ReadStatusChange(Message message)
    {
        var reader = message.GetBodyReader();
        if (reader.ReadString() != AtSpi.StatusInterface) return null;
        return ReadStatusProperties(ref reader);
    }

    private static (bool? Enabled, bool? ScreenReader) ReadStatusProperties(ref Reader reader)
    {
        bool? enabled = null, screenReader = null;
        var end = reader.ReadDictionaryStart();
        while (reader.HasNext(end))
        {
            var name = reader.ReadString();
            var value = reader.ReadVariantValue();
            if (value.Type != VariantValueType.Bool) continue;
            if (name == "IsEnabled") enabled = value.GetBool();
            else if (name == "ScreenReaderEnabled") screenReader = value.GetBool();
        }
        return (enabled, screenReader);
    }

    private void OnStatusChanged(Notification<(bool? Enabled, bool? ScreenReader)?> change)
    {
        if (!change.HasValue || change.Value is not { } status) return;
        _ = ApplyStatus(status.Enabled, status.ScreenReader);
    }

    private static string ReadNewOwner(Message message)
    {
        var reader = message.GetBodyReader();
        _ = reader.ReadString();
        _ = reader.ReadString();
        return reader.ReadString();
    }

    private void OnStatusOwnerChanged(Notification<string> change)
    {
        if (change.HasValue && change.Value.Length > 0 && !closed) _ = ReadStatusAgain();
    }

    private async Task ReadStatusAgain()
    {
        try
        {
            var (enabled, reader) = await Answer(session!.CallMethodAsync(StatusCall(session), static (m, _) => ReadStatus(m)));
            await ApplyStatus(enabled, reader);
        }
        catch (Exception e) when (e is DBusExceptionBase or TimeoutException or OperationCanceledException)
        {
            // A launcher that does not answer is treated as one with the status off; the next change says more.
        }
    }

    private async Task ApplyStatus(bool? enabled, bool? reader)
    {
        var was = Active;
        if (enabled is { } e) isEnabled = e;
        if (reader is { } r) screenReader = r;
        if (registered && !was && Active && sender is { } resumed)
        {
            // Back after a pause (the screen reader quit, another started): nothing was sent meanwhile, and the
            // engine publishes only what changes, so the clients meet the window afresh with the newest frame.
            resumed.Restart();
            if (latest is { } frame) resumed.Queue(frame with { Events = [] });
        }
        if (!(isEnabled || screenReader) || registered || closed) return;
        await registering.WaitAsync(closing.Token);
        try
        {
            if (!registered && !closed) await Register();
        }
        catch (Exception ex) when (!closed && ex is DBusExceptionBase or TimeoutException or IOException or ObjectDisposedException
            or System.Net.Sockets.SocketException or NotSupportedException or ArgumentException)
        {
            bus?.Dispose();
            bus = null;
            var why = ex is TimeoutException ? $"did not answer in {timeout.TotalSeconds:0.#} s" : ex.Message;
            log.Info($"accessibility: could not join the accessibility bus ({why}); screen readers cannot reach the game");
        }
        catch (OperationCanceledException) when (closed) { }
        finally
        {
            registering.Release();
        }
    }

    /// <summary>Joins the accessibility bus, serves the objects there and has the registry embed the application.</summary>
    private async Task Register()
    {
        var address = await Answer(session!.CallMethodAsync(AddressCall(session), static (m, _) => m.GetBodyReader().ReadString()));
        var connection = new DBusConnection(address);
        bus = connection;
        await Answer(connection.ConnectAsync().AsTask());
        var serving = new AtSpiServer(() => latest?.Tree, connection.UniqueName ?? "", version) { Requests = requests };
        connection.AddMethodHandler(serving);
        server = serving;
        var desktop = await Answer(connection.CallMethodAsync(EmbedCall(connection), static (m, _) =>
        {
            var reader = m.GetBodyReader();
            reader.AlignStruct();
            return (reader.ReadString(), reader.ReadObjectPathAsString());
        }));
        serving.Desktop = desktop;
        if (closed)
        {
            // Closed meanwhile, perhaps before Dispose could see this connection.
            connection.Dispose();
            return;
        }
        await Answer(FollowListeners(connection));
        sender = new EventSender(connection, serving.BusName, () => Volatile.Read(ref announcementListeners) > 0);
        keys = new RegistryKeys(connection);
        registered = true;
        _ = connection.DisconnectedAsync().ContinueWith(_ => Lost(connection), TaskScheduler.Default);
        log.Info($"accessibility: assistive technology is on; the game is on the accessibility bus as {serving.BusName}");
        // The window comes up for the client (and any frame published before this is its first).
        if (latest is { } frame) sender.Queue(frame with { Events = [] });
    }

    /// <summary>Keeps count of the clients listening for announcement events (the registry tells who listens for what).</summary>
    private async Task FollowListeners(DBusConnection connection)
    {
        foreach (var (member, on) in new[] { ("EventListenerRegistered", true), ("EventListenerDeregistered", false) })
        {
            await connection.WatchSignalAsync(AtSpi.RegistryName, AtSpi.RegistryPath, AtSpi.RegistryInterface, member,
                static (m, _) => ReadListener(m), n =>
                {
                    if (n.HasValue) Listen(n.Value, on);
                }, ObserverFlags.None, emitOnCapturedContext: false);
        }
        var registered = await connection.CallMethodAsync(RegisteredEventsCall(connection), static (m, _) =>
        {
            var reader = m.GetBodyReader();
            var all = new List<(string, string)>();
            var end = reader.ReadArrayStart(DBusType.Struct);
            while (reader.HasNext(end))
            {
                reader.AlignStruct();
                all.Add((reader.ReadString(), reader.ReadString()));
            }
            return all;
        });
        foreach (var listener in registered) Listen(listener, true);
    }

    private static (string Bus, string Event) ReadListener(Message message)
    {
        var reader = message.GetBodyReader();
        return (reader.ReadString(), reader.ReadString());
    }

    private void Listen((string Bus, string Event) listener, bool on)
    {
        lock (listeners)
        {
            if (on) listeners.Add(listener);
            else listeners.Remove(listener);
            Volatile.Write(ref announcementListeners, listeners.Count(l => AtSpi.HearsAnnouncements(l.Event)));
        }
    }

    private static MessageBuffer RegisteredEventsCall(DBusConnection connection)
    {
        using var w = connection.GetMessageWriter();
        w.WriteMethodCallHeader(AtSpi.RegistryName, AtSpi.RegistryPath, AtSpi.RegistryInterface, "GetRegisteredEvents");
        return w.CreateMessage();
    }

    /// <summary>The accessibility bus went away under the game: it is joined again when the status next says it is on.</summary>
    private void Lost(DBusConnection connection)
    {
        if (closed || !ReferenceEquals(connection, bus)) return;
        log.Info("accessibility: the accessibility bus closed; screen readers cannot reach the game until it is back");
        registered = false;
        sender?.Dispose();
        sender = null;
        server = null;
        bus = null;
        connection.Dispose();
    }

    private static MessageBuffer AddressCall(DBusConnection connection)
    {
        using var w = connection.GetMessageWriter();
        w.WriteMethodCallHeader(AtSpi.StatusBusName, AtSpi.StatusPath, AtSpi.BusInterface, "GetAddress");
        return w.CreateMessage();
    }

    private static MessageBuffer EmbedCall(DBusConnection connection)
    {
        var w = connection.GetMessageWriter();
        try
        {
            w.WriteMethodCallHeader(AtSpi.RegistryName, AtSpi.RootPath, AtSpi.Socket, "Embed", "(so)");
            AtSpiServer.WriteReference(ref w, connection.UniqueName ?? "", AtSpi.RootPath);
            return w.CreateMessage();
        }
        finally
        {
            w.Dispose();
        }
    }

    private Task<T> Answer<T>(Task<T> call) => call.WaitAsync(timeout, closing.Token);

    private Task Answer(Task call) => call.WaitAsync(timeout, closing.Token);
}
