namespace Valtorin.Platform;

/// <summary>The messaging client as a test scripts it: the events are raised when the test says, on the
/// test's thread.</summary>
public sealed class ScriptedMessaging : IMessagingClient
{
    public event EventHandler<TokenReceivedEventArgs>? TokenReceived;

    public event EventHandler<MessageReceivedEventArgs>? MessageReceived;

    public bool HasTokenHandlers => TokenReceived != null;

    public bool HasMessageHandlers => MessageReceived != null;

    public void RaiseToken(string token) => TokenReceived?.Invoke(this, new TokenReceivedEventArgs(token));

    public void RaiseMessage(PushMessage message) => MessageReceived?.Invoke(this, new MessageReceivedEventArgs(message));
}
