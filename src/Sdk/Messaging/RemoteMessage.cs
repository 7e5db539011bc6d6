namespace Rollway.Sdk.Messaging;

/// <summary>A push message: who sent it, its identifier and its data.</summary>
public sealed record RemoteMessage(string From, string MessageId, IReadOnlyDictionary<string, string> Data);

/// <summary>A registration token arrived; it identifies this installation to the messaging service and is not to be shown or logged.</summary>
public sealed class TokenReceivedEventArgs(string token) : EventArgs
{
    public string Token { get; } = token;
}

public sealed class MessageReceivedEventArgs(RemoteMessage message) : EventArgs
{
    public RemoteMessage Message { get; } = message;
}
