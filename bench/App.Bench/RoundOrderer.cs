using System.Collections.Immutable;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Order;
using BenchmarkDotNet.Running;

namespace App.Bench;

/// <summary>
/// Runs the cases round by round (job by job, each round a job of its own), every case once in a round, so that
/// the cases compared with each other alternate and a busy spell of the machine falls on them alike.
/// </summary>
internal sealed class RoundOrderer : DefaultOrderer
{
    public override IEnumerable<BenchmarkCase> GetExecutionOrder(ImmutableArray<BenchmarkCase> benchmarksCase, IEnumerable<BenchmarkLogicalGroupRule>? order = null) =>
        base.GetExecutionOrder(benchmarksCase, order).OrderBy(benchmark => benchmark.Job.Id, StringComparer.Ordinal);
}
