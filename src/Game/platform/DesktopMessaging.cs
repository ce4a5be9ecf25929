/*
 * Hands subscribers an install token and feeds them messages that other programs drop into a file.
 * Subscribing to TokenReceived queues a worker that calls Token, which reads the stored token or
 * makes one; subscribing to MessageReceived starts a timer whose ticks run ReadInbox. ReadInbox
 * claims the file by moving it, turns lines into messages through ParseLine and raises the
 * handlers on its own thread. One lock, gate, guards the handler lists, the token, the timer and
 * the disposed flag. After Dispose a new subscription starts no timer.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Valtorin.Engine.Logging;
using Valtorin.Engine.Net;

namespace Valtorin.Platform;

/// <summary>
/// The messaging client of the desktop. The registration token is this install's own: random, made once and kept
/// in <c>messaging/token.txt</c> in the data folder; a handler gets it on a worker thread soon after it subscribes.
/// Messages arrive through <c>messaging/inbox.jsonl</c>: one JSON object a line, <c>{"from":"…","data":{"k":"v"}}</c>;
/// while anyone listens, the file is looked at every <see cref="PollInterval"/>, taken (renamed away first, so a
/// message written meanwhile waits for the next look), delivered line by line and deleted.
/// </summary>
public sealed class DesktopMessaging : IMessagingClient, IDisposable
{
    /// <summary>
    /// A limit on the whole file, not on a line. An inbox of exactly 65536 bytes is still read; one
    /// byte more and it is dropped.
    /// </summary>
    public const long MaxInboxBytes = 64 * 1024;

    public static readonly TimeSpan PollInterval = TimeSpan.FromSeconds(2);

    private readonly object gate = new();
    private readonly string tokenPath;
    private readonly string inboxPath;
    private EventHandler<TokenReceivedEventArgs>? tokenHandlers;
    private EventHandler<MessageReceivedEventArgs>? messageHandlers;
    private string? token;
    private Timer? poll;
    private bool disposed;

    public DesktopMessaging(string dataFolder)
    {
        string folder = Path.Combine(dataFolder, "messaging");
        tokenPath = Path.Combine(folder, "token.txt");
        inboxPath = Path.Combine(folder, "inbox.jsonl");
    }

    public string InboxPath => inboxPath;

    public event EventHandler<TokenReceivedEventArgs>? TokenReceived
    {
        add
        {
            if (value == null)
            {
                return;
            }
            lock (gate)
            {
                tokenHandlers += value;
            }
            // Calls just the handler being added, so earlier subscribers do not get the token
            // again. The worker also keeps Token's disk work off the subscribing thread.
            ThreadPool.QueueUserWorkItem(_ => value(this, new TokenReceivedEventArgs(Token())));
        }
        remove
        {
            lock (gate)
            {
                tokenHandlers -= value;
            }
        }
    }

    public event EventHandler<MessageReceivedEventArgs>? MessageReceived
    {
        add
        {
            lock (gate)
            {
                messageHandlers += value;
                if (!disposed)
                {
                    // The first look comes at once, and later subscribers share the same timer.
                    // The disposed check above keeps a late subscription from starting one that
                    // nobody would stop.
                    poll ??= new Timer(_ => ReadInbox(), null, TimeSpan.Zero, PollInterval);
                }
            }
        }
        remove
        {
            lock (gate)
            {
                messageHandlers -= value;
            }
        }
    }

    /// <summary>This install's token, made and stored the first time it is asked for.</summary>
    public string Token()
    {
        // Held across the file work too, so two threads asking at once cannot make two different
        // tokens.
        lock (gate)
        {
            if (token != null)
            {
                return token;
            }
            try
            {
                // Trim removes the newline written after the token. A missing file reads as empty
                // and so brings no warning below.
                string kept = File.Exists(tokenPath) ? File.ReadAllText(tokenPath).Trim() : "";
                if (IsToken(kept))
                {
                    return token = kept;
                }
                if (kept.Length > 0)
                {
                    Log.Warning($"messaging: {tokenPath} does not hold a token; a new one is made");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"messaging: {tokenPath} cannot be read ({e.Message}); a new token is made");
            }
            // 32 random bytes become 64 lowercase hex digits, the form IsToken accepts on the next
            // start.
            token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
            try
            {
                AtomicFile.Write(tokenPath, Encoding.ASCII.GetBytes(token + "\n"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"messaging: the token could not be kept in {tokenPath} ({e.Message}); this session's lasts until it ends");
            }
            return token;
        }
    }

    /// <summary>Takes the inbox now and delivers its messages on this thread (the timer's, or a test's).</summary>
    public void ReadInbox()
    {
        string taken = AtomicFile.TempPathFor(inboxPath);
        try
        {
            if (!File.Exists(inboxPath))
            {
                return;
            }
            // The move decides who owns the messages: if two looks overlap, one moves the file and
            // the other fails here and returns, so no line is delivered twice.
            File.Move(inboxPath, taken);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return; // gone meanwhile, or not ours to take: the next look tries again
        }
        try
        {
            long length = new FileInfo(taken).Length;
            if (length > MaxInboxBytes)
            {
                Log.Warning($"messaging: the inbox holds {length} bytes, over {MaxInboxBytes}; it is dropped unread");
                // The finally block still runs and deletes the taken file.
                return;
            }
            int bad = 0;
            foreach (string line in File.ReadAllLines(taken))
            {
                if (line.Trim().Length == 0)
                {
                    continue;
                }
                PushMessage? m = ParseLine(line);
                if (m == null)
                {
                    bad++;
                    continue;
                }
                EventHandler<MessageReceivedEventArgs>? handlers;
                lock (gate)
                {
                    // Copied under the lock but called outside it, so a slow handler does not
                    // block other threads at the gate. It is read again for each line, so a
                    // subscription change takes effect from the next message; with no handlers the
                    // message is lost.
                    handlers = messageHandlers;
                }
                handlers?.Invoke(this, new MessageReceivedEventArgs(m));
            }
            if (bad > 0)
            {
                Log.Warning($"messaging: {bad} line(s) of the inbox are not messages ({{\"from\":\"…\",\"data\":{{…}}}}); skipped");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"messaging: the inbox could not be read ({e.Message})");
        }
        finally
        {
            AtomicFile.Discard(taken);
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            // Stops further ticks but does not wait for a look already running, which may still
            // deliver messages.
            poll?.Dispose();
            poll = null;
        }
    }

    private static bool IsToken(string s) => s.Length == 64 && s.All(char.IsAsciiHexDigitLower);

    /// <summary>
    /// Gives null for anything malformed, so one bad line costs only itself. Nesting deeper than 4
    /// makes the parser throw, which also ends as null.
    /// </summary>
    private static PushMessage? ParseLine(string line)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(line, new JsonDocumentOptions { MaxDepth = 4 });
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("from", out JsonElement from) || from.ValueKind != JsonValueKind.String)
            {
                return null;
            }
            // Stays empty when the line has no "data"; that is still a valid message.
            var data = new Dictionary<string, string>(StringComparer.Ordinal);
            if (root.TryGetProperty("data", out JsonElement d))
            {
                if (d.ValueKind != JsonValueKind.Object)
                {
                    return null;
                }
                foreach (JsonProperty p in d.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.String)
                    {
                        // One value that is not a string refuses the whole line:
                        // {"from":"a","data":{"n":5}} gives no message.
                        return null;
                    }
                    // Assigning rather than adding lets a repeated key through, and the last value
                    // wins.
                    data[p.Name] = p.Value.GetString()!;
                }
            }
            return new PushMessage(from.GetString()!, data);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
