using System.Diagnostics;

namespace Valtorin.Platform.Diagnostics;

/// <summary>Facts about this process that the reports quote. Each call allocates; call them outside frames.</summary>
public static class ProcessFacts
{
    /// <summary>Milliseconds since the operating system started the process (runtime start-up included).
    /// Linux counts the start in clock ticks, so this is good to about 10 ms.</summary>
    public static double MillisecondsSinceStart()
    {
        using Process p = Process.GetCurrentProcess();
        return (DateTime.Now - p.StartTime).TotalMilliseconds;
    }

    public static double PeakWorkingSetMb()
    {
        using Process p = Process.GetCurrentProcess();
        return p.PeakWorkingSet64 / (1024.0 * 1024.0);
    }

    public static double WorkingSetMb()
    {
        using Process p = Process.GetCurrentProcess();
        return p.WorkingSet64 / (1024.0 * 1024.0);
    }
}
