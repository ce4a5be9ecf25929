/*
 * Checks that a write through AtomicFileWriter replaces its file whole or fails without leaving
 * debris, using a real temporary folder for each test. One test runs two writer threads against a
 * reader thread; they share a locked list of failures, and the test thread joins them before it
 * asserts. The other aims a writer at a path it cannot replace.
 */
using System.Text;
using Valtorin.Engine.Settings;

namespace Valtorin.Engine.Tests.Settings;

public sealed class AtomicFileWriterTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("atomic-writer").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>Two writers on one file (two copies of a service, a download and a save) each write whole
    /// files; a reader meanwhile only ever sees one of them whole, and no temporary file is left.</summary>
    [Fact]
    public void Two_writers_on_one_file_never_tear_it()
    {
        string path = Path.Combine(dir, "shared.json");
        byte[] a = Encoding.ASCII.GetBytes(new string('a', 6000));
        // The two contents differ in length and in letter, so a mix, a cut-off file or an empty
        // one equals neither.
        byte[] b = Encoding.ASCII.GetBytes(new string('b', 11000));
        // The file has to exist before the reader starts, or its first ReadAllBytes would throw.
        new AtomicFileWriter(path).Write(a);
        var failures = new List<string>();
        using var done = new CancellationTokenSource();
        Thread Writer(byte[] bytes) => new(() =>
        {
            var w = new AtomicFileWriter(path);
            for (int i = 0; i < 300; i++)
            {
                // An exception that escapes a thread ends the test process, so a refused write is
                // recorded here and asserted after the joins.
                try
                {
                    w.Write(bytes);
                }
                catch (IOException e)
                {
                    lock (failures)
                    {
                        failures.Add("write: " + e.Message);
                    }
                }
            }
        });
        var reader = new Thread(() =>
        {
            while (!done.IsCancellationRequested)
            {
                byte[] seen = File.ReadAllBytes(path);
                if (!seen.AsSpan().SequenceEqual(a) && !seen.AsSpan().SequenceEqual(b))
                {
                    lock (failures)
                    {
                        failures.Add($"torn: {seen.Length} bytes");
                    }
                }
            }
        });
        Thread first = Writer(a), second = Writer(b);
        reader.Start();
        first.Start();
        second.Start();
        first.Join();
        second.Join();
        // Cancelled only after both writers have ended, so the reader covers the whole contest.
        done.Cancel();
        reader.Join();

        Assert.True(failures.Count == 0, string.Join("; ", failures.Take(5)));
        Assert.Equal(new[] { path }, Directory.GetFiles(dir));
    }

    [Fact]
    public void A_refused_write_leaves_the_file_as_it_was_and_no_temporary_file()
    {
        string path = Path.Combine(dir, "kept.json");
        File.WriteAllText(path, "old");
        Directory.CreateDirectory(Path.Combine(dir, "in-the-way"));
        // A folder already holds the target name, so the finished file cannot take its place.
        var w = new AtomicFileWriter(Path.Combine(dir, "in-the-way"));

        Assert.ThrowsAny<IOException>(() => w.Write("new"u8));

        Assert.Equal("old", File.ReadAllText(path));
        // GetFiles does not list folders, so a second entry could only be a leftover file.
        Assert.Equal(new[] { path }, Directory.GetFiles(dir));
    }
}
