namespace Valtorin.Platform;

/// <summary>What a successful review request hands back: leave to show the rating sheet once, by the client that
/// gave it.</summary>
public sealed class ReviewTicket
{
    internal ReviewTicket(object issuer)
    {
        Issuer = issuer;
    }

    internal object Issuer { get; }

    /// <summary>Set when a launch has taken it; a ticket serves one launch.</summary>
    internal bool Used { get; set; }
}
