using System.Security.Cryptography;

namespace Rollway.Sdk.Messaging;

/// <summary>
/// How the messaging stand-in behaves for one game. Setting ("messaging" in the sandbox file):
/// "registrationLatencySeconds". The registration token is made once per installation and kept with
/// the outbox; <see cref="Deliver"/> sends a message to the game as the service would.
/// </summary>
public sealed class MessagingSandbox
{
    private const string TokenKey = "messaging.token";

    private readonly object _gate = new();
    private readonly ServiceSandbox _host;
    private EventHandler<TokenReceivedEventArgs>? _tokenHandlers;
    private EventHandler<MessageReceivedEventArgs>? _messageHandlers;
    private int _messageCount;

    internal MessagingSandbox(ServiceSandbox host, SandboxSection settings)
    {
        _host = host;
        RegistrationLatencySeconds = settings.Seconds("registrationLatencySeconds", 1.0);
    }

    /// <summary>Real seconds from subscribing to the token's arrival.</summary>
    public double RegistrationLatencySeconds { get; set; }

    /// <summary>This installation's registration token.</summary>
    public string Token => _host.Outbox.GetOrAddSetting(TokenKey, static () => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32)));

    /// <summary>Sends a message to every message handler, on a worker thread; the returned task ends when they have run.</summary>
    public Task Deliver(string from, IReadOnlyDictionary<string, string>? data = null)
    {
        var id = Interlocked.Increment(ref _messageCount).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var message = new RemoteMessage(from, id, data ?? new Dictionary<string, string>());
        EventHandler<MessageReceivedEventArgs>? handlers;
        lock (_gate)
            handlers = _messageHandlers;
        var delivery = Task.Run(() => Guard(() => handlers?.Invoke(null, new MessageReceivedEventArgs(message))));
        _host.Track(delivery);
        return delivery;
    }

    internal void AddTokenHandler(EventHandler<TokenReceivedEventArgs> handler)
    {
        lock (_gate)
            _tokenHandlers += handler;
        _host.Track(SendTokenAsync(handler));
    }

    internal void RemoveTokenHandler(EventHandler<TokenReceivedEventArgs> handler)
    {
        lock (_gate)
            _tokenHandlers -= handler;
    }

    internal void AddMessageHandler(EventHandler<MessageReceivedEventArgs> handler)
    {
        lock (_gate)
            _messageHandlers += handler;
    }

    internal void RemoveMessageHandler(EventHandler<MessageReceivedEventArgs> handler)
    {
        lock (_gate)
            _messageHandlers -= handler;
    }

    private async Task SendTokenAsync(EventHandler<TokenReceivedEventArgs> handler)
    {
        var latency = _host.Delay(RegistrationLatencySeconds);
        await latency.ConfigureAwait(ConfigureAwaitOptions.ForceYielding | ConfigureAwaitOptions.SuppressThrowing);
        if (!latency.IsCompletedSuccessfully)
            return;
        bool subscribed;
        lock (_gate)
            subscribed = _tokenHandlers?.GetInvocationList().Contains(handler) == true;
        if (subscribed)
            Guard(() => handler(null, new TokenReceivedEventArgs(Token)));
    }

    // A handler's failure is the game's error; it must not vanish with the worker's task.
    private void Guard(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            _host.Log.Error($"Messaging handler failed: {e}");
        }
    }
}
