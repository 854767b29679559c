using System.Globalization;

namespace Wheelwing.Packages.Device;

/// <summary>
/// What the machine is: processor, memory and graphics device, with the quality levels and display
/// mode. Processor and memory come from /proc; the graphics device and display are filled in by the
/// windowed host (the GL renderer string); headless runs keep the defaults.
/// </summary>
public static class DeviceInfo
{
    private static string? processorType;
    private static int? systemMemoryMB;

    /// <summary>The processor's model name ("model name" in /proc/cpuinfo).</summary>
    public static string ProcessorType => processorType ??= ReadProcessorType("/proc/cpuinfo");

    public static int ProcessorCount => Environment.ProcessorCount;

    /// <summary>Installed memory in MB (MemTotal in /proc/meminfo).</summary>
    public static int SystemMemoryMB => systemMemoryMB ??= ReadMemoryMB("/proc/meminfo");

    /// <summary>The GL renderer string; set by the windowed host.</summary>
    public static string GraphicsDeviceName { get; set; } = "none (headless)";

    /// <summary>Video memory in MB where the driver tells it; 0 when unknown.</summary>
    public static int GraphicsMemoryMB { get; set; }

    /// <summary>The names of the quality levels, lowest first.</summary>
    public static IReadOnlyList<string> QualityLevels { get; set; } = ["Low", "Medium", "High"];

    /// <summary>Index into <see cref="QualityLevels"/>.</summary>
    public static int QualityLevel { get; set; } = 2;

    public static string QualityLevelName =>
        QualityLevel >= 0 && QualityLevel < QualityLevels.Count ? QualityLevels[QualityLevel] : "Custom";

    /// <summary>The display's refresh rate in Hz; set by the windowed host.</summary>
    public static int RefreshRate { get; set; } = 60;

    /// <summary>The processor's model name in a cpuinfo text; "unknown" when it has none.</summary>
    public static string ReadProcessorType(string path)
    {
        try
        {
            foreach (string line in File.ReadLines(path))
            {
                int colon = line.IndexOf(':', StringComparison.Ordinal);
                if (colon < 0) continue;
                string key = line[..colon].Trim();
                // x86 names it "model name"; some ARM kernels give only "Hardware" or "Processor".
                if (key is "model name" or "Processor" or "Hardware" or "cpu model")
                {
                    string v = line[(colon + 1)..].Trim();
                    if (v.Length > 0) return v;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return "unknown";
    }

    /// <summary>MemTotal of a meminfo text in MB; 0 when it has none.</summary>
    public static int ReadMemoryMB(string path)
    {
        try
        {
            foreach (string line in File.ReadLines(path))
            {
                if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                string v = line["MemTotal:".Length..].Trim();
                int space = v.IndexOf(' ', StringComparison.Ordinal);
                if (space > 0) v = v[..space];
                return long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out long kb) ? (int)(kb / 1024) : 0;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return 0;
    }
}
