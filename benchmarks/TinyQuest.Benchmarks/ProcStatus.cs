using System.Globalization;

namespace TinyQuest.Benchmarks;

/// <summary>The process's memory as Linux reports it in /proc/self/status.</summary>
public static class ProcStatus
{
    /// <summary>Peak resident set size (VmHWM) in MiB, or NaN where /proc is missing.</summary>
    public static double PeakMiB => Read("VmHWM:");
    /// <summary>Current resident set size (VmRSS) in MiB.</summary>
    public static double RssMiB => Read("VmRSS:");

    static double Read(string key)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith(key, StringComparison.Ordinal))
                {
                    var kb = line[key.Length..].Trim().Split(' ')[0];
                    return double.Parse(kb, CultureInfo.InvariantCulture) / 1024;
                }
        }
        catch (IOException) { }
        return double.NaN;
    }
}
