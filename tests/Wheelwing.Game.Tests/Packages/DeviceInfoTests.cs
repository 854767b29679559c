/*
 * Writes small text files laid out like the system's processor and memory listings and hands their
 * paths to DeviceInfo's two readers, so no result depends on the machine running the tests.
 */
using Wheelwing.Packages.Device;

namespace Wheelwing.Game.Tests.Packages;

public sealed class DeviceInfoTests
{
    private static string File(string text)
    {
        // Each call gets its own new directory, so cases never share a file.
        string path = Path.Combine(Directory.CreateTempSubdirectory("wheelwing-proc-").FullName, "info");
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// The third case has an empty model name, which must be passed over for the cpu model below
    /// it.
    /// </summary>
    [Theory]
    [InlineData("processor\t: 0\nvendor_id\t: AuthenticAMD\nmodel name\t: AMD EPYC 7763 64-Core Processor\nflags\t: fpu\n", "AMD EPYC 7763 64-Core Processor")]
    [InlineData("processor\t: 0\nBogoMIPS\t: 108.00\nHardware\t: BCM2835\n", "BCM2835")]
    [InlineData("processor\t: 0\nmodel name\t:\ncpu model\t: Loongson-3A5000\n", "Loongson-3A5000")]
    [InlineData("processor\t: 0\n", "unknown")]
    public void The_processor_is_the_first_model_name_in_cpuinfo(string cpuinfo, string expected) =>
        Assert.Equal(expected, DeviceInfo.ReadProcessorType(File(cpuinfo)));

    /// <summary>
    /// 16315412 kB / 1024 is 15933.02, expected as 15933; a missing or unreadable number gives 0.
    /// </summary>
    [Theory]
    [InlineData("MemTotal:       16315412 kB\nMemFree:         1183060 kB\n", 15933)]
    [InlineData("MemFree:         1183060 kB\n", 0)]
    [InlineData("MemTotal:       lots kB\n", 0)]
    public void The_memory_is_MemTotal_in_megabytes(string meminfo, int expected) =>
        Assert.Equal(expected, DeviceInfo.ReadMemoryMB(File(meminfo)));

    [Fact]
    public void A_missing_file_gives_the_unknown_values()
    {
        Assert.Equal("unknown", DeviceInfo.ReadProcessorType("/nonexistent/cpuinfo"));
        Assert.Equal(0, DeviceInfo.ReadMemoryMB("/nonexistent/meminfo"));
    }
}
