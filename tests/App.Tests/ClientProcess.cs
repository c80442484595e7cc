using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Xunit.Sdk;

namespace App.Tests;

/// <summary>The client started as its own process, as a person starts it, with what it wrote to its console.</summary>
internal static class ClientProcess
{
    // Only a safety net for a client that never ends: the run itself is bounded by what the client logs.
    private static readonly TimeSpan s_clientClock = TimeSpan.FromMinutes(10);

    private const int SigTerm = 15;

    public static (int ExitCode, string Output) Run(params (string Name, string Value)[] environment) => Run(null, environment);

    /// <param name="onLine">Told every line the client writes, with the client's process, as it comes.</param>
    public static (int ExitCode, string Output) Run(Action<Process, string>? onLine, params (string Name, string Value)[] environment) =>
        Run([], onLine, environment);

    /// <param name="arguments">The client's command line.</param>
    /// <param name="onLine">Told every line the client writes, with the client's process, as it comes.</param>
    public static (int ExitCode, string Output) Run(string[] arguments, Action<Process, string>? onLine, params (string Name, string Value)[] environment) =>
        Run(null, arguments, onLine, environment);

    /// <summary>The client started from <paramref name="workingFolder"/>, as a person starts it from wherever their shell is.</summary>
    public static (int ExitCode, string Output) RunFrom(string workingFolder, params (string Name, string Value)[] environment) =>
        Run(workingFolder, [], null, environment);

    private static (int ExitCode, string Output) Run(string? workingFolder, string[] arguments, Action<Process, string>? onLine, (string Name, string Value)[] environment)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (workingFolder is not null)
            start.WorkingDirectory = workingFolder;
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Client.App.dll"));
        // Started as a person starts it on a machine without a display: it brings a virtual display of its own
        // rather than lean on the one this test process started for itself.
        if (Engine.Backends.Raylib.VirtualDisplay.startedHere)
            start.Environment.Remove("DISPLAY");
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        foreach (var (name, value) in environment)
            start.Environment[name] = value;
        using var client = new Process { StartInfo = start };
        // Read as it comes, so what the client said is at hand however the run ends.
        var output = new StringBuilder();
        DataReceivedEventHandler append = (_, line) =>
        {
            if (line.Data is null)
                return;
            lock (output)
                output.AppendLine(line.Data);
            onLine?.Invoke(client, line.Data);
        };
        client.OutputDataReceived += append;
        client.ErrorDataReceived += append;
        client.Start();
        client.BeginOutputReadLine();
        client.BeginErrorReadLine();
        if (!client.WaitForExit(s_clientClock))
        {
            client.Kill(entireProcessTree: true);
            client.WaitForExit(TimeSpan.FromSeconds(30));
            Assert.Fail($"The client did not exit within {s_clientClock.TotalMinutes} minutes; its output so far:\n{Text(output)}");
        }
        client.WaitForExit();
        return (client.ExitCode, Text(output));
    }

    /// <summary>Sends the client the termination signal, which it answers as a window close.</summary>
    public static void Terminate(Process client) => kill(client.Id, SigTerm);

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private static string Text(StringBuilder output)
    {
        lock (output)
            return output.ToString();
    }

    /// <summary>A failed assertion carries the client's whole output, which says how far the run got.</summary>
    public static void ShowingOutput(string output, Action assertions)
    {
        try
        {
            assertions();
        }
        catch (XunitException failure)
        {
            throw new XunitException($"{failure.Message}\nThe client's output:\n{output}", failure);
        }
    }
}
