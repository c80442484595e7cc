using System.Runtime.InteropServices;
using DevPlatform;
using DevPlatform.Data;

// Runs the platform on its own until interrupted or terminated:
// `dotnet run --project src/DevPlatform -- [port] [data folder] [--guest-starts] [--test-controls]`.
PlatformServer started;
try
{
    started = await StandalonePlatform.StartAsync(args);
}
catch (DamagedDatabaseException damaged)
{
    Console.Error.WriteLine(StandalonePlatform.DamagedDatabaseLine(damaged));
    return StandalonePlatform.DamagedDatabaseExitCode;
}
await using var platform = started;
Console.WriteLine("Platform listening on " + platform.BaseAddress);
// The key stays in its private file; a client started with CLIENT_PLATFORM reads it from there into CLIENT_VOICE_KEY.
Console.WriteLine($"Voice service on {platform.VoiceEndpoint} (issuer {platform.Voice.Options.Issuer}, domain {platform.Voice.Options.Domain})");
Console.WriteLine("Voice signing key file: " + platform.Voice.KeyFile);
Console.WriteLine("Game rooms on " + platform.Rooms.Endpoint);
var stopped = new TaskCompletionSource();
void Stop(PosixSignalContext context)
{
    context.Cancel = true;
    stopped.TrySetResult();
}
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
await stopped.Task;
return 0;
