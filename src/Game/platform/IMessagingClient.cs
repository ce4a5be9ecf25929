namespace Valtorin.Platform;

/// <summary>The push-messaging client. Its events are raised on whatever thread the client delivers on (not the
/// frame thread): a handler that does more than log posts to the frame thread first.</summary>
public interface IMessagingClient
{
    /// <summary>This install's registration token; raised for a handler soon after it subscribes.</summary>
    event EventHandler<TokenReceivedEventArgs>? TokenReceived;

    event EventHandler<MessageReceivedEventArgs>? MessageReceived;
}
