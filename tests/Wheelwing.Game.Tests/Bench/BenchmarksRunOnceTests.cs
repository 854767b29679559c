/*
 * Finds the benchmarks by reflection and runs each as a test case of its own. All supplies type
 * and method names, and Runs_once creates the object, fills its parameters and calls the
 * attributed methods in order through Call. The cleanup runs even after a failure, so one broken
 * benchmark does not leave its runtime current for the next.
 */
using Wheelwing.Engine.Hosting;
using System.Reflection;
using BenchmarkDotNet.Attributes;

namespace Wheelwing.Game.Tests.Bench;

/// <summary>
/// Each benchmark once, as BenchmarkDotNet would call it (the first of its parameters, setup, one call,
/// cleanup), so a benchmark broken by a change fails here instead of on the day someone measures.
/// </summary>
public sealed class BenchmarksRunOnceTests
{
    private static readonly Assembly Benchmarks = typeof(Wheelwing.Bench.LevelFrameBenchmark).Assembly;

    public static TheoryData<string, string> All()
    {
        var data = new TheoryData<string, string>();
        foreach (var type in Benchmarks.GetTypes())
        {
            // Abstract types cannot be instantiated, and static classes count as abstract too.
            if (type.IsAbstract) continue;
            foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
                if (m.GetCustomAttribute<BenchmarkAttribute>() is not null) data.Add(type.FullName!, m.Name);
        }
        return data;
    }

    /// <summary>
    /// Guards the search itself: if it found too little, Runs_once would quietly cover less.
    /// </summary>
    [Fact]
    public void The_benchmarks_are_found() => Assert.True(All().Count >= 4);

    [Theory]
    [MemberData(nameof(All))]
    public void Runs_once(string typeName, string method)
    {
        var type = Benchmarks.GetType(typeName)!;
        object bench = Activator.CreateInstance(type)!;
        // Only the first value of each parameter is tried; with [Params(10, 100)] the benchmark
        // runs with 10.
        foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
            if (p.GetCustomAttribute<ParamsAttribute>() is { } values) p.SetValue(bench, values.Values[0]);
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
            if (f.GetCustomAttribute<ParamsAttribute>() is { } values) f.SetValue(bench, values.Values[0]);
        try
        {
            Call<GlobalSetupAttribute>(type, bench);
            Call<IterationSetupAttribute>(type, bench);
            type.GetMethod(method)!.Invoke(bench, null);
            Call<IterationCleanupAttribute>(type, bench);
        }
        finally
        {
            Call<GlobalCleanupAttribute>(type, bench);
            // Ends a runtime that the benchmark's own cleanup left current.
            if (Runtime.HasCurrent) Exit.End(Runtime.Current);
        }
    }

    /// <summary>
    /// Calls each public instance method that carries the attribute; a benchmark without one simply
    /// skips that stage.
    /// </summary>
    private static void Call<T>(Type type, object bench) where T : Attribute
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
            if (m.GetCustomAttribute<T>() is not null) m.Invoke(bench, null);
    }
}
