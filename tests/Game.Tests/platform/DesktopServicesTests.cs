/*
 * Exercises the desktop remote-configuration and messaging clients directly, without a game scene.
 * Remote configuration is tested as a sequence: a fetch brings in a set, activation makes its
 * values readable and stores them, and a later client over the same folder starts from what was
 * stored. Messaging is tested through its token file and its inbox file, with events that can
 * arrive on another thread. Every test has its own temporary folder and a log sink, because
 * several rules are about how many lines a bad input may log.
 */
using System.Text;
using Valtorin.Engine.Logging;
using Valtorin.Engine.Tests.Net;
using Valtorin.Platform;

namespace Valtorin.Game.Tests.Platform;

/// <summary>The desktop remote-configuration and messaging clients over a temporary data folder, with files and
/// with servers this test starts on 127.0.0.1.</summary>
public sealed class DesktopServicesTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("desktop-services").FullName;
    private readonly MemoryLogSink sink = new();

    /// <summary>
    /// xUnit constructs the class anew for every test case, so lines counted in the sink come from
    /// that case's clients, provided no other test logs at the same time.
    /// </summary>
    public DesktopServicesTests()
    {
        Log.AddSink(sink);
    }

    public void Dispose()
    {
        Log.RemoveSink(sink);
        Directory.Delete(dir, recursive: true);
    }

    private string Write(string name, string content)
    {
        string path = Path.Combine(dir, name);
        File.WriteAllText(path, content);
        return path;
    }

    /// <summary>
    /// Null and blank count as not configured, while http to another host and ftp are configured
    /// but invalid. The file row passes although the test writes no rc.json, so the check judges
    /// the form of the address and not whether the set can be read.
    /// </summary>
    [Theory]
    [InlineData(null, DependencyStatus.UnavailableNotConfigured)]
    [InlineData("  ", DependencyStatus.UnavailableNotConfigured)]
    [InlineData("http://example.com/rc.json", DependencyStatus.UnavailableInvalid)]
    [InlineData("ftp://example.com/rc.json", DependencyStatus.UnavailableInvalid)]
    [InlineData("https://example.com/rc.json", DependencyStatus.Available)]
    [InlineData("file:rc.json", DependencyStatus.Available)]
    public async Task The_dependency_check_follows_the_configured_address(string? address, DependencyStatus expected)
    {
        using var client = new DesktopRemoteConfig(address, dir);
        Assert.Equal(expected, await client.CheckAndFixDependenciesAsync());
    }

    [Fact]
    public async Task A_fetched_set_becomes_active_on_activation_and_is_kept_on_disk_for_the_next_launch()
    {
        // The spaces in " 2 " are deliberate: values must come back exactly as sent, both after
        // activation and after the reload from disk.
        string rc = Write("rc.json", "{\"launchad\":\" 2 \",\"rateus_panel\":\"1\"}");
        using (var client = new DesktopRemoteConfig("file:" + rc, dir))
        {
            await client.FetchAsync(TimeSpan.Zero);
            Assert.Equal(LastFetchStatus.Success, client.Info.Status);
            Assert.Equal("", client.GetValue("launchad")); // fetched, not active yet
            Assert.True(await client.ActivateAsync());
            Assert.Equal(" 2 ", client.GetValue("launchad"));
            // Nothing was fetched since the last activation, so there is no new set to activate
            // and the result is false.
            Assert.False(await client.ActivateAsync());
        }
        // With the source gone, the next client can take its values only from the data folder, and
        // its own fetch has to fail.
        File.Delete(rc);
        using var next = new DesktopRemoteConfig("file:" + rc, dir);
        Assert.Equal(" 2 ", next.GetValue("launchad"));
        Assert.Equal("1", next.GetValue("rateus_panel"));
        await Assert.ThrowsAsync<RemoteConfigFetchException>(() => next.FetchAsync(TimeSpan.Zero));
        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Error), (next.Info.Status, next.Info.Reason));
        // A failed fetch must not disturb the active values, so the game keeps its last good set
        // while the service is away.
        Assert.Equal(" 2 ", next.GetValue("launchad"));
        Assert.Empty(Directory.GetFiles(Path.Combine(dir, "remote-config"), "*.part"));
    }

    /// <summary>
    /// The rows cover a wrong root, two wrong value types, a missing closing brace, a second object
    /// after the first and a file that is too large. The second string is the reason expected in
    /// the log line.
    /// </summary>
    [Theory]
    [InlineData("[\"launchad\",\"1\"]", "not a JSON object")]
    [InlineData("{\"launchad\":0}", "\"launchad\" is a number")]
    [InlineData("{\"launchad\":{\"a\":\"1\"}}", "\"launchad\" is an object")]
    [InlineData("{\"launchad\":\"1\"", "not valid JSON")]
    [InlineData("{\"a\":\"1\"} {\"b\":\"2\"}", "not valid JSON")]
    [InlineData("huge", "over the cap")]
    public async Task A_hostile_answer_faults_the_fetch_with_one_line_and_leaves_both_sets_alone(string content, string why)
    {
        if (content == "huge")
        {
            // The wrapper adds 8 characters to MaxBytes letters, so the file is 8 bytes over the
            // cap while still being valid JSON; size alone must reject it.
            content = "{\"k\":\"" + new string('x', (int)DesktopRemoteConfig.MaxBytes) + "\"}";
        }
        string good = Write("good.json", "{\"launchad\":\"1\"}");
        // The first client activates a good set and is disposed, which leaves active.json on disk
        // for the second client to start from.
        using (var first = new DesktopRemoteConfig("file:" + good, dir))
        {
            await first.FetchAsync(TimeSpan.Zero);
            await first.ActivateAsync();
        }
        byte[] activeBefore = File.ReadAllBytes(Path.Combine(dir, "remote-config", "active.json"));
        string bad = Write("bad.json", content);
        using var client = new DesktopRemoteConfig("file:" + bad, dir);

        await Assert.ThrowsAsync<RemoteConfigFetchException>(() => client.FetchAsync(TimeSpan.Zero));

        // The sink also heard the good fetch, so a single line with this prefix means that the
        // success logged none and the failure exactly one.
        Assert.Contains(why, Assert.Single(sink.Lines, l => l.Text.StartsWith("remote config:", StringComparison.Ordinal)).Text);
        Assert.Equal(FetchFailureReason.Error, client.Info.Reason);
        // False shows that the failed fetch left nothing waiting for activation; the next two
        // checks show the active set unchanged in memory and, byte for byte, on disk.
        Assert.False(await client.ActivateAsync());
        Assert.Equal("1", client.GetValue("launchad"));
        Assert.Equal(activeBefore, File.ReadAllBytes(Path.Combine(dir, "remote-config", "active.json")));
    }

    [Fact]
    public async Task Answer_429_throttles_until_its_retry_after_without_asking_again()
    {
        // Retry-After is in seconds, so 3600 puts the end of the throttling 60 minutes ahead. The
        // range below allows a minute on either side, measured from before the fetch and from
        // after it.
        using var server = LoopbackServer.Answering(429, "", "Retry-After: 3600\r\n");
        using var client = new DesktopRemoteConfig(server.Url("/rc.json"), dir);
        DateTime before = DateTime.Now;

        await client.FetchAsync(TimeSpan.Zero); // completes: the service did answer
        RemoteFetchInfo info = client.Info;
        // This call falls inside the throttled hour, so it must complete without a second request
        // and leave Info as it was.
        await client.FetchAsync(TimeSpan.Zero);

        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Throttled), (info.Status, info.Reason));
        Assert.InRange(info.ThrottledEndTime, before.AddMinutes(59), DateTime.Now.AddMinutes(61));
        Assert.Equal(1, server.Requests);
        Assert.Equal(info, client.Info);
    }

    [Fact]
    public async Task A_server_with_a_self_signed_certificate_faults_the_fetch()
    {
        using var cert = LoopbackServer.SelfSigned();
        // The body is a valid set, so the certificate is the one thing that can fail this fetch.
        using var server = new LoopbackServer((_, s, t) => LoopbackServer.Respond(s, 200, "{\"launchad\":\"1\"}"u8.ToArray(), "", t), cert);
        using var client = new DesktopRemoteConfig(server.Url(), dir);

        var e = await Assert.ThrowsAsync<RemoteConfigFetchException>(() => client.FetchAsync(TimeSpan.Zero));

        Assert.Contains("TlsFailed", e.Message);
        Assert.Equal("", client.GetValue("launchad"));
    }

    [Fact]
    public void The_registration_token_is_made_once_per_install_and_handed_to_a_subscriber()
    {
        string first;
        using (var messaging = new DesktopMessaging(dir))
        {
            // The token can be raised on another thread. It is stored before the event is set, so
            // once Wait returns true the test reads the finished value.
            using var got = new ManualResetEventSlim();
            string? received = null;
            messaging.TokenReceived += (_, e) =>
            {
                received = e.Token;
                got.Set();
            };
            Assert.True(got.Wait(TimeSpan.FromSeconds(20)));
            first = received!;
        }
        Assert.Matches("^[0-9a-f]{64}$", first);
        using var again = new DesktopMessaging(dir);
        Assert.Equal(first, again.Token());

        // The replaced text does not have the form of 64 lowercase hex digits, so the next client
        // must make a new token and log one line about it.
        File.WriteAllText(Path.Combine(dir, "messaging", "token.txt"), "../../etc");
        using var mended = new DesktopMessaging(dir);
        Assert.NotEqual(first, mended.Token());
        Assert.Single(sink.Lines, l => l.Text.Contains("does not hold a token"));
    }

    [Fact]
    public void Inbox_messages_are_delivered_once_and_bad_lines_skipped_with_one_line()
    {
        using var messaging = new DesktopMessaging(dir);
        var from = new List<string>();
        messaging.MessageReceived += (_, e) =>
        {
            // The handler runs on the listener's thread while the test reads the list below, so
            // both sides take the same lock.
            lock (from)
            {
                from.Add(e.Message.From + ":" + string.Join(",", e.Message.Data.Select(kv => kv.Key + "=" + kv.Value)));
            }
        };
        Directory.CreateDirectory(Path.GetDirectoryName(messaging.InboxPath)!);
        // Of the five lines the first and last are messages, "not json" and the numeric sender are
        // bad, and the blank one is passed over without being counted; hence two deliveries and "2
        // line(s)".
        File.WriteAllText(messaging.InboxPath, "{\"from\":\"/topics/news\",\"data\":{\"k\":\"v\"}}\nnot json\n{\"from\":7}\n\n{\"from\":\"studio\"}\n");

        // The file is taken and deleted once it has been dealt with; the listener's poll does it on a timer thread.
        string folder = Path.GetDirectoryName(messaging.InboxPath)!;
        Assert.True(SpinWait.SpinUntil(() => Directory.GetFiles(folder).Length == 0, TimeSpan.FromSeconds(20)));
        lock (from)
        {
            // Delivery keeps the order of the file. The second message has no data, so nothing
            // follows its colon.
            Assert.Equal(new[] { "/topics/news:k=v", "studio:" }, from);
        }
        Assert.Contains("2 line(s)", Assert.Single(sink.Lines, l => l.Text.StartsWith("messaging:", StringComparison.Ordinal)).Text);
    }
}
