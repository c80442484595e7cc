using App;
using Engine;
using Engine.Backends.Raylib;

// The client's process: the session in a window (a virtual display is brought up when the machine has none).
StorageFolder.KeepNewFilesPrivate();
if (StorageFolder.Problem(Application.persistentDataPath) is { } problem)
{
    Log.Error(problem);
    return 1;
}
// Before the window library, which ends the process on a display it cannot open.
if (!RaylibBackend.displayAvailable)
{
    Log.Error(VirtualDisplay.problem ?? "No display.");
    return 1;
}
try
{
    return ClientSession.Run(UnattendedRun.FromEnvironment());
}
catch (Exception exception)
{
    Log.Exception(exception);
    return 1;
}
