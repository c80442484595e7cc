using App;
using Engine;

// The client's process: the session in a window (a virtual display is brought up when the machine has none).
try
{
    return ClientSession.Run(UnattendedRun.FromEnvironment());
}
catch (Exception exception)
{
    Log.Exception(exception);
    return 1;
}
