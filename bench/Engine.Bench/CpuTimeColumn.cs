using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Engine.Bench;

/// <summary>Adds the "CPU/op" column to a drawn benchmark's summary.</summary>
public sealed class CpuTimeColumnAttribute() : ColumnConfigBaseAttribute(new CpuTimeColumn());

/// <summary>
/// Not a timing: the process's CPU time per invocation (every thread's user and system time, the software GL
/// renderer's own threads included), which wall time hides. The benchmark's process counts its invocations with
/// <see cref="ProcessCpu"/> and leaves the figure in a file the host's summary reads.
/// </summary>
public sealed class CpuTimeColumn : IColumn
{
    public string Id => nameof(CpuTimeColumn);
    public string ColumnName => "CPU/op";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Time;
    public string Legend => "CPU time of every thread of the process per invocation, over all its invocations (pilot and warm-up included)";

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var path = ProcessCpu.FileFor(benchmarkCase.Descriptor.Type, benchmarkCase.Descriptor.WorkloadMethod.Name);
        return File.Exists(path) ? File.ReadAllText(path) : "?";
    }
}

/// <summary>The benchmark process's side of <see cref="CpuTimeColumn"/>: start, count invocations, write the figure.</summary>
public sealed class ProcessCpu
{
    private TimeSpan _start;
    private long _invocations;

    public static string FileFor(Type benchmark, string method) =>
        Path.Combine(Path.GetTempPath(), "engine-bench-cpu", $"{benchmark.FullName}.{method}.txt");

    public void Start()
    {
        _start = Process.GetCurrentProcess().TotalProcessorTime;
        _invocations = 0;
    }

    public void Count() => _invocations++;

    public void Write(Type benchmark, string method)
    {
        if (_invocations == 0) return;
        var perInvocation = (Process.GetCurrentProcess().TotalProcessorTime - _start).TotalMilliseconds / _invocations;
        var path = FileFor(benchmark, method);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, perInvocation.ToString("0.00", CultureInfo.InvariantCulture) + " ms");
    }
}
