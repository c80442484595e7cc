using DevPlatform;

// Runs the platform on its own: `dotnet run --project src/DevPlatform -- [port] [data folder]`.
var port = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 0;
var dataFolder = args.Length > 1 ? args[1] : Path.Combine(Path.GetTempPath(), "devplatform");
await using var platform = await PlatformServer.StartAsync(new PlatformOptions { Port = port, DataFolder = dataFolder });
Console.WriteLine("Platform listening on " + platform.BaseAddress);
var stopped = new TaskCompletionSource();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stopped.TrySetResult();
};
await stopped.Task;
