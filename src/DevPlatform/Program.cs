using System.Runtime.InteropServices;
using DevPlatform;

// Runs the platform on its own until interrupted or terminated:
// `dotnet run --project src/DevPlatform -- [port] [data folder]`.
var port = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 0;
var dataFolder = args.Length > 1 ? args[1] : Path.Combine(Path.GetTempPath(), "devplatform");
await using var platform = await PlatformServer.StartAsync(new PlatformOptions { Port = port, DataFolder = dataFolder });
Console.WriteLine("Platform listening on " + platform.BaseAddress);
var stopped = new TaskCompletionSource();
void Stop(PosixSignalContext context)
{
    context.Cancel = true;
    stopped.TrySetResult();
}
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
await stopped.Task;
