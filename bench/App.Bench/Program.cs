using BenchmarkDotNet.Running;

namespace App.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // Each case runs in a process of its own, which writes its main-thread figures where this one reads them.
        Environment.SetEnvironmentVariable(FrameFigures.FolderVariable, Directory.CreateTempSubdirectory("app-bench-figures-").FullName);
        if (args is [CaseScreenshot.Command, var scenario, var path, .. var rest] && rest.Length <= 1)
        {
            CaseScreenshot.Take(scenario, path, rest is [var frames] ? int.Parse(frames, System.Globalization.CultureInfo.InvariantCulture) : 0);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
