using System.IO.Compression;
using System.Text;
using Valtorin.Engine.Net;

namespace Valtorin.Engine.Tests.Net;

/// <summary>The fetcher against servers this test starts on 127.0.0.1: each way an answer can go wrong ends in
/// its own status, never in an exception, and a broken download leaves the old file alone.</summary>
public sealed class WebFetcherTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("fetcher").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public async Task A_plain_answer_and_a_compressed_one_arrive_whole()
    {
        using var plain = LoopbackServer.Answering(200, "{\"a\":\"1\"}");
        FetchResult r = await WebFetcher.Shared.GetBytes(new FetchRequest(plain.Url("/rc.json")));
        Assert.True(r.IsOk, r.ToString());
        Assert.Equal("{\"a\":\"1\"}", Encoding.UTF8.GetString(r.Bytes!));

        byte[] text = Encoding.UTF8.GetBytes(new string('x', 5000));
        using var gz = new LoopbackServer((_, s, t) => LoopbackServer.Respond(s, 200, Gzip(text), "Content-Encoding: gzip\r\n", t));
        FetchResult z = await WebFetcher.Shared.GetBytes(new FetchRequest(gz.Url()));
        Assert.True(z.IsOk, z.ToString());
        Assert.Equal(text, z.Bytes);
    }

    [Fact]
    public async Task A_server_that_answers_too_slowly_hits_the_time_limit_and_an_owner_cancels()
    {
        using var slow = new LoopbackServer(async (_, s, t) =>
        {
            await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 10\r\n\r\nabc"), t);
            await s.FlushAsync(t);
            await Task.Delay(Timeout.Infinite, t);
        });
        FetchResult r = await WebFetcher.Shared.GetBytes(new FetchRequest(slow.Url()) { TimeLimit = TimeSpan.FromMilliseconds(300) });
        Assert.Equal(FetchStatus.TimedOut, r.Status);

        using var owner = new CancellationTokenSource();
        Task<FetchResult> pending = WebFetcher.Shared.GetBytes(new FetchRequest(slow.Url()), owner.Token);
        owner.Cancel();
        Assert.Equal(FetchStatus.Canceled, (await pending).Status);
    }

    [Fact]
    public async Task Answer_429_carries_its_retry_after_in_seconds_or_as_a_date()
    {
        using var seconds = LoopbackServer.Answering(429, "slow down", "Retry-After: 120\r\n");
        DateTimeOffset before = DateTimeOffset.UtcNow;
        FetchResult r = await WebFetcher.Shared.GetBytes(new FetchRequest(seconds.Url()));
        Assert.Equal(FetchStatus.HttpError, r.Status);
        Assert.Equal(429, r.HttpCode);
        Assert.InRange(r.RetryAt!.Value, before.AddSeconds(119), DateTimeOffset.UtcNow.AddSeconds(121));

        using var date = LoopbackServer.Answering(429, "", "Retry-After: Wed, 21 Oct 2037 07:28:00 GMT\r\n");
        FetchResult d = await WebFetcher.Shared.GetBytes(new FetchRequest(date.Url()));
        Assert.Equal(new DateTimeOffset(2037, 10, 21, 7, 28, 0, TimeSpan.Zero), d.RetryAt);

        using var none = LoopbackServer.Answering(503, "");
        FetchResult n = await WebFetcher.Shared.GetBytes(new FetchRequest(none.Url()));
        Assert.Equal((FetchStatus.HttpError, 503), (n.Status, n.HttpCode));
        Assert.Null(n.RetryAt);
    }

    [Fact]
    public async Task A_body_over_the_cap_is_refused_whether_declared_chunked_or_inflated()
    {
        var request = (LoopbackServer s) => new FetchRequest(s.Url()) { MaxBytes = 1000 };
        using var declared = LoopbackServer.Answering(200, new string('a', 1001));
        Assert.Equal(FetchStatus.TooLarge, (await WebFetcher.Shared.GetBytes(request(declared))).Status);

        // No length said, and the body never ends: the count stops it just past the cap.
        using var chunked = new LoopbackServer(async (_, s, t) =>
        {
            await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n"), t);
            byte[] chunk = Encoding.ASCII.GetBytes("100\r\n" + new string('b', 256) + "\r\n");
            while (!t.IsCancellationRequested)
            {
                await s.WriteAsync(chunk, t);
            }
        });
        FetchResult c = await WebFetcher.Shared.GetBytes(request(chunked));
        Assert.Equal(FetchStatus.TooLarge, c.Status);

        // 300 bytes on the wire that inflate to 100 KB.
        using var bomb = new LoopbackServer((_, s, t) => LoopbackServer.Respond(s, 200, Gzip(new byte[100_000]), "Content-Encoding: gzip\r\n", t));
        Assert.Equal(FetchStatus.TooLarge, (await WebFetcher.Shared.GetBytes(request(bomb))).Status);

        using var exact = LoopbackServer.Answering(200, new string('a', 1000));
        Assert.True((await WebFetcher.Shared.GetBytes(request(exact))).IsOk);
    }

    [Fact]
    public async Task Redirects_are_followed_on_loopback_refused_off_it_and_limited_to_five()
    {
        using var target = LoopbackServer.Answering(200, "here");
        using var hop = LoopbackServer.Answering(302, "", $"Location: {target.Url("/end")}\r\n");
        FetchResult ok = await WebFetcher.Shared.GetBytes(new FetchRequest(hop.Url()));
        Assert.True(ok.IsOk, ok.ToString());
        Assert.Equal(target.Url("/end"), ok.Url);

        using var away = LoopbackServer.Answering(301, "", "Location: http://example.com/rc.json\r\n");
        FetchResult off = await WebFetcher.Shared.GetBytes(new FetchRequest(away.Url()));
        Assert.Equal(FetchStatus.Refused, off.Status);
        Assert.Contains("example.com", off.Error);

        using var toFile = LoopbackServer.Answering(302, "", "Location: file:///etc/passwd\r\n");
        Assert.Equal(FetchStatus.Refused, (await WebFetcher.Shared.GetBytes(new FetchRequest(toFile.Url()) { AllowFile = true })).Status);

        using var loop = new LoopbackServer((r, s, t) => LoopbackServer.Respond(s, 307, Array.Empty<byte>(), $"Location: {r.Path}x\r\n", t));
        FetchResult endless = await WebFetcher.Shared.GetBytes(new FetchRequest(loop.Url("/a")));
        Assert.Equal(FetchStatus.TooManyRedirects, endless.Status);
        Assert.Equal(WebFetcher.MaxRedirects + 1, loop.Requests);
    }

    [Fact]
    public async Task A_download_dropped_mid_body_leaves_no_file_behind_and_the_old_one_intact()
    {
        string path = Path.Combine(dir, "icons", "icon.png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "old picture");
        using var dropping = new LoopbackServer(async (_, s, t) =>
        {
            await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 1000\r\n\r\n" + new string('n', 400)), t);
            await s.FlushAsync(t);
        });

        FetchResult r = await WebFetcher.Shared.DownloadToFile(new FetchRequest(dropping.Url()), path);

        Assert.Equal(FetchStatus.Broken, r.Status);
        Assert.Equal("old picture", File.ReadAllText(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(Path.GetDirectoryName(path)!));

        using var whole = LoopbackServer.Answering(200, "new picture");
        FetchResult ok = await WebFetcher.Shared.DownloadToFile(new FetchRequest(whole.Url()), path);
        Assert.True(ok.IsOk, ok.ToString());
        Assert.Equal("new picture", File.ReadAllText(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public async Task An_https_server_with_a_self_signed_certificate_is_refused()
    {
        using var cert = LoopbackServer.SelfSigned();
        using var server = new LoopbackServer((_, s, t) => LoopbackServer.Respond(s, 200, "secret"u8.ToArray(), "", t), cert);

        FetchResult r = await WebFetcher.Shared.GetBytes(new FetchRequest(server.Url()));

        Assert.Equal(FetchStatus.TlsFailed, r.Status);
        Assert.Null(r.Bytes);
    }

    [Fact]
    public async Task A_file_address_is_read_only_where_allowed_and_within_the_cap()
    {
        string file = Path.Combine(dir, "rc.json");
        File.WriteAllText(file, "{}");
        Assert.Equal(FetchStatus.Refused, (await WebFetcher.Shared.GetBytes(new FetchRequest("file:" + file))).Status);
        FetchResult ok = await WebFetcher.Shared.GetBytes(new FetchRequest("file:" + file) { AllowFile = true });
        Assert.Equal("{}", Encoding.UTF8.GetString(ok.Bytes!));
        Assert.Equal(FetchStatus.TooLarge, (await WebFetcher.Shared.GetBytes(new FetchRequest("file://" + file) { AllowFile = true, MaxBytes = 1 })).Status);
        Assert.Equal(FetchStatus.FileError, (await WebFetcher.Shared.GetBytes(new FetchRequest("file:" + file + ".missing") { AllowFile = true })).Status);
    }

    [Fact]
    public async Task The_connectivity_test_is_true_only_for_a_success_answer_and_reads_no_body()
    {
        var check = new WebConnectivityCheck();
        using var up = LoopbackServer.Answering(200, new string('z', 5_000_000));
        using var down = LoopbackServer.Answering(500, "");
        Assert.True(await check.Request(up.Url()));
        Assert.False(await check.Request(down.Url()));
        Assert.False(await check.Request("http://example.com/"));
    }

    private static byte[] Gzip(byte[] data)
    {
        using var output = new MemoryStream();
        using (var gz = new GZipStream(output, CompressionLevel.SmallestSize))
        {
            gz.Write(data);
        }
        return output.ToArray();
    }
}
