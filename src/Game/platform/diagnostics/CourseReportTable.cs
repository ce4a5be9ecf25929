/*
 * Aggregates tab-separated course records in memory and turns them into a Markdown table and
 * summary lines. Add parses one line at a time: run records go to a list of distances, block
 * records to a row keyed by pool, block number and rise. The figures and print methods only read
 * that state, so they reflect whatever has been added up to the call. Pool 1 is the Middle blocks,
 * pool 2 the Hard ones, and pool 0 takes every other name, which the printed table leaves out.
 */
using System.Globalization;
using System.Text;

namespace Valtorin.Platform.Diagnostics;

/// <summary>
/// Adds up the course report's records (<see cref="CourseTally"/>'s lines and <c>run SEED DISTANCE</c>) and prints
/// them: per block name and rise the entries, the crossings, the failure rate per entry and the deaths by cause; for
/// whole runs the distance distribution.
/// </summary>
public sealed class CourseReportTable
{
    /// <summary>
    /// Sorted by the numeric key, so within a pool block 10 prints after block 9 and each block's
    /// rises run in ascending order.
    /// </summary>
    private readonly SortedDictionary<(int Pool, int Number, float Rise), Row> rows = new();
    private readonly List<float> distances = new();
    private int runsSeeingHard;

    /// <summary>Takes one record line; other lines are left alone.</summary>
    public void Add(string line)
    {
        // A run line has the distance in its third field and may carry "hard" as a fourth. An
        // unreadable distance throws, while a block line with an unreadable rise is dropped.
        string[] f = line.Split('\t');
        if (f.Length >= 3 && f[0] == "run")
        {
            distances.Add(float.Parse(f[2], CultureInfo.InvariantCulture));
            if (f.Length >= 4 && f[3] == "hard")
            {
                runsSeeingHard++;
            }
            return;
        }
        if (f.Length < 3 || f[0] is not ("entry" or "cross" or "death") || !TryKey(f[1], f[2], out var key))
        {
            return;
        }
        if (!rows.TryGetValue(key, out Row? row))
        {
            row = new Row(f[1]);
            rows[key] = row;
        }
        switch (f[0])
        {
            case "entry": row.Entries++; break;
            case "cross": row.Crossings++; break;
            default:
                row.Deaths++;
                // A death without a fourth field is still counted, under "?".
                string cause = f.Length >= 4 ? f[3] : "?";
                row.Causes[cause] = row.Causes.GetValueOrDefault(cause) + 1;
                break;
        }
    }

    public int Runs => distances.Count;

    /// <summary>Failure rate per entry of one block at one rise (NaN when never entered).</summary>
    public float FailureRate(string block, float rise)
    {
        // The rise is compared exactly, so pass the value as it parses from the record, such as
        // 0.5f for "0.5". A missing row also gives NaN.
        foreach (KeyValuePair<(int Pool, int Number, float Rise), Row> kv in rows)
        {
            if (kv.Value.Name == block && kv.Key.Rise == rise)
            {
                return kv.Value.Rate;
            }
        }
        return float.NaN;
    }

    public void PrintBlocks(TextWriter o)
    {
        o.WriteLine("| block | rise | entries | crossings | failure | deaths by cause |");
        o.WriteLine("|---|---|---|---|---|---|");
        foreach (KeyValuePair<(int Pool, int Number, float Rise), Row> kv in rows)
        {
            Row r = kv.Value;
            if (kv.Key.Pool == 0)
            {
                continue;
            }
            var causes = new StringBuilder();
            // Most frequent cause first; ties go by ordinal name, so equal input prints
            // identically.
            foreach (KeyValuePair<string, int> c in r.Causes.OrderByDescending(c => c.Value).ThenBy(c => c.Key, StringComparer.Ordinal))
            {
                causes.Append(causes.Length == 0 ? "" : ", ").Append(c.Key).Append(' ').Append(c.Value);
            }
            o.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {r.Name} | {kv.Key.Rise:0.0} | {r.Entries} | {r.Crossings} | {Percent(r.Rate)} | {causes} |"));
        }
        foreach ((int pool, string label) in new[] { (1, "Middle"), (2, "Hard") })
        {
            (float mean, float worst, string? worstName) = PoolFigures(pool);
            // A pool with no entered block has no worst name, and its summary line is left out.
            if (worstName != null)
            {
                o.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{label}: mean failure {Percent(mean)} over its blocks and rises; worst {worstName} {Percent(worst)}"));
            }
        }
    }

    /// <summary>The mean of the blocks' failure rates (each block's entries at all rises together) and the worst
    /// block at one rise.</summary>
    public (float Mean, float Worst, string? WorstName) PoolFigures(int pool)
    {
        var byBlock = new Dictionary<int, (int Entries, int Deaths)>();
        // Starts below any possible rate, so a block that never failed (rate 0) can still be the
        // worst. On a tie the first in key order stays.
        float worst = -1f;
        string? worstName = null;
        foreach (KeyValuePair<(int Pool, int Number, float Rise), Row> kv in rows)
        {
            // Skipping rows without entries keeps the division below from meeting a zero.
            if (kv.Key.Pool != pool || kv.Value.Entries == 0)
            {
                continue;
            }
            (int e, int d) = byBlock.GetValueOrDefault(kv.Key.Number);
            byBlock[kv.Key.Number] = (e + kv.Value.Entries, d + kv.Value.Deaths);
            if (kv.Value.Rate > worst)
            {
                worst = kv.Value.Rate;
                worstName = string.Create(CultureInfo.InvariantCulture, $"{kv.Value.Name} at rise {kv.Key.Rise:0.0}");
            }
        }
        float sum = 0f;
        foreach ((int e, int d) in byBlock.Values)
        {
            // Each block weighs the same however often it was entered. With 1 death in 10 entries
            // at one rise and 7 in 30 at another, a block gives 8 / 40 = 0.2; beside a block at
            // 0.5 the mean is 0.35.
            sum += (float)d / e;
        }
        return (byBlock.Count == 0 ? float.NaN : sum / byBlock.Count, worst, worstName);
    }

    public void PrintRuns(TextWriter o)
    {
        if (distances.Count == 0)
        {
            return;
        }
        // Sorts a copy, so the recorded order stays as it was.
        float[] d = distances.ToArray();
        Array.Sort(d);
        o.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"whole runs: {d.Length}; median {Quantile(d, 0.5f):0.#} m, quartiles {Quantile(d, 0.25f):0.#} / {Quantile(d, 0.75f):0.#} m, "
            + $"best {d[^1]:0.#} m; saw a Hard block {Percent((float)runsSeeingHard / d.Length)}"));
        var line = new StringBuilder("past:");
        foreach (float mark in new[] { 50f, 100f, 150f, 200f, 300f, 500f, 1000f })
        {
            int past = 0;
            foreach (float x in d)
            {
                // A run that ends exactly on a mark counts as past it.
                if (x >= mark)
                {
                    past++;
                }
            }
            line.Append(CultureInfo.InvariantCulture, $" {mark:0} m {Percent((float)past / d.Length)};");
        }
        o.WriteLine(line.ToString().TrimEnd(';'));
    }

    /// <summary>
    /// Interpolates between neighbours; needs a non-empty, ascending array. For 10, 20, 30, 40 and
    /// q 0.25 the position is 0.75, giving 10 + 10 * 0.75 = 17.5.
    /// </summary>
    private static float Quantile(float[] sorted, float q)
    {
        float at = q * (sorted.Length - 1);
        int i = (int)MathF.Floor(at);
        // Clamped because q = 1 lands on the last element, which has no right neighbour.
        int j = Math.Min(sorted.Length - 1, i + 1);
        return sorted[i] + (sorted[j] - sorted[i]) * (at - i);
    }

    private static string Percent(float rate) =>
        float.IsNaN(rate) ? "–" : (rate * 100f).ToString("0.0", CultureInfo.InvariantCulture) + " %";

    /// <summary>
    /// Splits a name such as "BlockHard12" at rise "0.5" into (2, 12, 0.5).
    /// </summary>
    private static bool TryKey(string name, string rise, out (int Pool, int Number, float Rise) key)
    {
        key = default;
        if (!float.TryParse(rise, NumberStyles.Float, CultureInfo.InvariantCulture, out float r))
        {
            return false;
        }
        (string prefix, int pool) = name.StartsWith("BlockHard", StringComparison.Ordinal) ? ("BlockHard", 2)
            : name.StartsWith("BlockMiddle", StringComparison.Ordinal) ? ("BlockMiddle", 1) : ("", 0);
        int n = 0;
        // Only plain digits may follow the prefix; an empty or other suffix rejects the whole
        // record. Names outside both pools keep number 0.
        if (pool != 0 && !int.TryParse(name.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out n))
        {
            return false;
        }
        key = (pool, n, r);
        return true;
    }

    private sealed class Row(string name)
    {
        public string Name { get; } = name;
        public int Entries;
        public int Crossings;
        public int Deaths;
        public Dictionary<string, int> Causes { get; } = new(StringComparer.Ordinal);

        /// <summary>
        /// Deaths over entries, not entries minus crossings, so a run that stops inside a block
        /// without dying is no failure.
        /// </summary>
        public float Rate => Entries == 0 ? float.NaN : (float)Deaths / Entries;
    }
}
