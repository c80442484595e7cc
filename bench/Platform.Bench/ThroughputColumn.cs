/*
 * Adds a throughput column to a BenchmarkDotNet summary by dividing a fixed amount of data per run
 * by the measured mean time.
 */
using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Platform.Bench;

/// <summary>A column of how many MiB a second a benchmark that moves <paramref name="mebibytes"/> per run reaches, from its mean time.</summary>
public sealed class ThroughputColumn(double mebibytes) : IColumn
{
    public string Id => nameof(ThroughputColumn);

    public string ColumnName => "MiB/s";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Custom;

    public int PriorityInCategory => 0;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => $"{mebibytes} MiB over the mean time";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    /// <summary>
    /// The mean is in nanoseconds, so dividing by 1e9 gives seconds: 64 MiB at a mean of 50,000,000
    /// ns is 64 / 0.05 = 1280. A case without a report or statistics shows NA, and the style is not
    /// applied.
    /// </summary>
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) =>
        summary[benchmarkCase]?.ResultStatistics is { } statistics
            ? (mebibytes / (statistics.Mean / 1e9)).ToString("0", CultureInfo.InvariantCulture)
            : "NA";

    public bool IsAvailable(Summary summary) => true;

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
}
