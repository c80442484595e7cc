using App;

namespace App.Bench;

/// <summary>
/// A picture of what a case shows once it has settled, as a person sees it, so a change to the renderer can be
/// compared by eye with the picture before it: the case starts as its benchmark does, outside the benchmark's host.
/// </summary>
internal static class CaseScreenshot
{
    /// <summary>The command line's first word that asks for a picture; then the case's name and the PNG's path.</summary>
    public const string Command = "--screenshot";

    public static void Take(string scenario, string path)
    {
        Environment.SetEnvironmentVariable(FrameFigures.JobVariable, "screenshot");
        var benchmark = new AppFrameBenchmarks { Scenario = Enum.Parse<AppScenario>(scenario) };
        benchmark.Setup();
        try
        {
            FrameCapture.SaveNextFrame(benchmark.backend, path);
            benchmark.Frame();
            Console.WriteLine($"{scenario}: {benchmark.backend.renderer.lastFrameCounts}");
        }
        finally
        {
            benchmark.Cleanup();
        }
    }
}
