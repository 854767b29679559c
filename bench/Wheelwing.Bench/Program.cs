using BenchmarkDotNet.Running;

namespace Wheelwing.Bench;

public static class Program
{
    /// <summary>Run with: dotnet run -c Release --project bench/Wheelwing.Bench -- --filter '*'</summary>
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
