using System.Text.Json;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Deskrunner.Bench.Micro;

/// <summary>
/// Runs the small benchmarks and writes their medians, spreads and allocations as JSON to the file given as the
/// first argument (bench/run.sh hands it to the runner's report). "--quick" runs fewer iterations, for a check.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var output = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? "micro.json";
        var quick = args.Contains("--quick");
        var job = Job.Default
            .WithWarmupCount(quick ? 1 : 5)
            .WithIterationCount(quick ? 3 : 20);
        var config = DefaultConfig.Instance.AddJob(job.AsDefault()).WithOptions(ConfigOptions.DisableLogFile);
        var summaries = BenchmarkRunner.Run(new[] { typeof(ClassroomBenchmarks), typeof(BusyRoomBenchmarks), typeof(HitTestBenchmarks) }, config);

        var rows = summaries.SelectMany(s => s.Reports).Select(Row).Where(r => r != null).ToList();
        File.WriteAllText(output, JsonSerializer.Serialize(rows, new JsonSerializerOptions { WriteIndented = true }));
        Console.WriteLine($"written to {output}");
        return rows.Count == summaries.Sum(s => s.BenchmarksCases.Length) ? 0 : 1;
    }

    private static object? Row(BenchmarkReport report)
    {
        var stats = report.ResultStatistics;
        if (stats == null) return null;
        return new
        {
            Name = report.BenchmarkCase.Descriptor.WorkloadMethodDisplayInfo.Trim('\''),
            MedianNs = stats.Median,
            MinNs = stats.Min,
            MaxNs = stats.Max,
            Q1Ns = stats.Q1,
            Q3Ns = stats.Q3,
            N = stats.N,
            AllocatedBytesPerOp = report.GcStats.GetBytesAllocatedPerOperation(report.BenchmarkCase) ?? -1,
        };
    }
}
