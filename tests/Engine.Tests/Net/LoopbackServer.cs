using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Valtorin.Engine.Tests.Net;

/// <summary>
/// A raw HTTP/1.1 server on 127.0.0.1 for network tests: each connection's request head is read, then the test's
/// handler writes whatever bytes it wants (a slow answer, a broken body, a redirect) and the connection closes.
/// With a certificate it speaks TLS first. Shared by the engine's and the game's tests.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Func<Request, Stream, CancellationToken, Task> handler;
    private readonly X509Certificate2? certificate;
    private readonly CancellationTokenSource stop = new();
    private int requests;

    public LoopbackServer(Func<Request, Stream, CancellationToken, Task> handler, X509Certificate2? certificate = null)
    {
        this.handler = handler;
        this.certificate = certificate;
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = AcceptLoop();
    }

    public int Port { get; }

    /// <summary>Requests served so far.</summary>
    public int Requests => Volatile.Read(ref requests);

    /// <summary>Cancelled when the server is disposed, for a handler that waits.</summary>
    public CancellationToken Stopping => stop.Token;

    public string Url(string path = "/") => $"{(certificate != null ? "https" : "http")}://127.0.0.1:{Port}{path}";

    /// <summary>A server that answers every request with <paramref name="status"/> and <paramref name="body"/>.</summary>
    public static LoopbackServer Answering(int status, string body, string extraHeaders = "") =>
        new((_, s, t) => Respond(s, status, Encoding.UTF8.GetBytes(body), extraHeaders, t));

    public static async Task Respond(Stream s, int status, byte[] body, string extraHeaders = "", CancellationToken token = default)
    {
        string head = $"HTTP/1.1 {status} X\r\nContent-Length: {body.Length}\r\nConnection: close\r\n{extraHeaders}\r\n";
        await s.WriteAsync(Encoding.ASCII.GetBytes(head), token);
        await s.WriteAsync(body, token);
        await s.FlushAsync(token);
    }

    /// <summary>A self-signed certificate for 127.0.0.1, trusted by nobody.</summary>
    public static X509Certificate2 SelfSigned()
    {
        using var rsa = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", rsa, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        using X509Certificate2 made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                Stream stream = client.GetStream();
                if (certificate != null)
                {
                    var ssl = new SslStream(stream);
                    await ssl.AuthenticateAsServerAsync(certificate);
                    stream = ssl;
                }
                Request request = await ReadHead(stream);
                Interlocked.Increment(ref requests);
                await handler(request, stream, stop.Token);
            }
            catch (Exception)
            {
                // The client refused the certificate, gave up, or the test ended: the connection just closes.
            }
        }
    }

    private static async Task<Request> ReadHead(Stream s)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await s.ReadAsync(one) == 0)
            {
                break;
            }
            head.Append((char)one[0]);
        }
        string[] lines = head.ToString().Split("\r\n");
        string[] first = lines[0].Split(' ');
        return new Request(first.Length > 1 ? first[1] : "/", lines);
    }

    public sealed record Request(string Path, string[] HeadLines);
}
