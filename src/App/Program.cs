using App;
using Engine;

// The client's process: under a virtual display when the machine has none, then the session.
try
{
    if (VirtualDisplay.ShouldRelaunch())
        return VirtualDisplay.Relaunch(args);
    return ClientSession.Run(UnattendedRun.FromEnvironment());
}
catch (Exception exception)
{
    Log.Exception(exception);
    return 1;
}
