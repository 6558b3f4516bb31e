/*
 * Builds the text that heads a benchmark report, from runtime properties and, where they exist,
 * the Linux /proc files. A file that is missing or may not be read yields an "unknown" text, so a
 * report never fails for want of it.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace Kestrano.Bench;

/// <summary>The machine a figure was measured on: cores, processor model and memory.</summary>
public static class MachineInfo
{
    public static string Describe() =>
        string.Create(CultureInfo.InvariantCulture, $"{Environment.ProcessorCount} cores ({CpuModel()}), {MemoryGiB():0.#} GiB memory, {RuntimeInformation.OSDescription}");

    public static string Runtime() => $"{RuntimeInformation.FrameworkDescription} {RuntimeInformation.ProcessArchitecture}";

    /// <summary>The 1, 5 and 15 minute load averages: figures taken on a busy machine are noisier.</summary>
    public static string LoadAverage()
    {
        // "0.52 0.40 0.33 2/310 4121" becomes "0.52 0.40 0.33".
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }

    private static string CpuModel()
    {
        try
        {
            // The model repeats for each core, so the first match is enough, and the lazy read
            // stops there.
            foreach (var line in File.ReadLines("/proc/cpuinfo"))
                if (line.StartsWith("model name", StringComparison.Ordinal)) return line[(line.IndexOf(':') + 1)..].Trim();
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return "unknown processor";
    }

    /// <summary>
    /// Memory available to the garbage collector, so a container's limit counts here.
    /// </summary>
    private static double MemoryGiB() => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024.0 * 1024 * 1024);
}
