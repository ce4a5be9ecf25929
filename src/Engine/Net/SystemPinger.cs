using System.Net;
using System.Net.NetworkInformation;

namespace Valtorin.Engine.Net;

/// <summary>The desktop's pinger: <see cref="System.Net.NetworkInformation.Ping"/> (without the raw-socket right,
/// .NET runs the system's ping for it). Only an answer of <see cref="IPStatus.Success"/> counts as a reply.</summary>
public sealed class SystemPinger : IPinger
{
    /// <summary>The system's own limit; longer than the game's wait, so the game clock normally decides.</summary>
    public static readonly TimeSpan SystemLimit = TimeSpan.FromSeconds(5);

    public async Task<bool> Ping(string address, CancellationToken cancel = default)
    {
        if (!IPAddress.TryParse(address, out IPAddress? ip) || ip.AddressFamily != System.Net.Sockets.AddressFamily.InterNetwork)
        {
            return false;
        }
        try
        {
            using var ping = new Ping();
            PingReply reply = await ping.SendPingAsync(ip, SystemLimit, null, null, cancel).ConfigureAwait(false);
            return reply.Status == IPStatus.Success;
        }
        catch (Exception e) when (e is PingException or InvalidOperationException or OperationCanceledException
            or System.ComponentModel.Win32Exception or PlatformNotSupportedException)
        {
            return false;
        }
    }
}
