using Valtorin.Engine.Net;

namespace Valtorin.Engine.Tests.Net;

/// <summary>The desktop pinger: only a reply counts.</summary>
public sealed class SystemPingerTests
{
    [PingFact]
    public async Task The_loopback_replies_and_an_address_that_never_answers_is_a_failure_not_a_success()
    {
        var pinger = new SystemPinger();
        Assert.True(await pinger.Ping("127.0.0.1"));
        // A documentation-only address (TEST-NET-3): nothing answers it, a timeout or an unreachable answer.
        // (TEST-NET-1 is no good: some sandboxes use it for their own gateway.)
        Assert.False(await pinger.Ping("203.0.113.1"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not an address")]
    [InlineData("::1")]
    [InlineData("127.0.0.1; rm -rf /")]
    public async Task Anything_but_an_IPv4_address_fails_without_a_ping(string address)
    {
        Assert.False(await new SystemPinger().Ping(address));
    }
}
