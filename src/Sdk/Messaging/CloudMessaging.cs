namespace Rollway.Sdk.Messaging;

/// <summary>
/// Push messaging of the running game. A handler added to <see cref="TokenReceived"/> gets the
/// installation's registration token after the registration latency; message handlers get every
/// message the sandbox delivers. Handlers are called on worker threads.
/// </summary>
public static class CloudMessaging
{
    public static event EventHandler<TokenReceivedEventArgs>? TokenReceived
    {
        add
        {
            if (value is not null)
                ServiceSandbox.Current?.Messaging.AddTokenHandler(value);
        }
        remove
        {
            if (value is not null)
                ServiceSandbox.Current?.Messaging.RemoveTokenHandler(value);
        }
    }

    public static event EventHandler<MessageReceivedEventArgs>? MessageReceived
    {
        add
        {
            if (value is not null)
                ServiceSandbox.Current?.Messaging.AddMessageHandler(value);
        }
        remove
        {
            if (value is not null)
                ServiceSandbox.Current?.Messaging.RemoveMessageHandler(value);
        }
    }
}
