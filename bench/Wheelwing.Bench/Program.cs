using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Wheelwing.Bench -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
