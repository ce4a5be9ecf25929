/*
 * Hands event subscribers one registration token, set at construction and read-only afterwards.
 */
namespace Valtorin.Platform;

public sealed class TokenReceivedEventArgs : EventArgs
{
    public TokenReceivedEventArgs(string token)
    {
        Token = token;
    }

    /// <summary>This install's registration token.</summary>
    public string Token { get; }
}
