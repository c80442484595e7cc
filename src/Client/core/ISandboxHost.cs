namespace Client.Core;

/// <summary>
/// The running sandbox host as the subsystems below it reach it: the terrain, the UI and the orientation
/// gizmo hand it work and read its edit camera without knowing the host itself.
/// </summary>
public interface ISandboxHost
{
    /// <summary>The camera the editor and the snapshots look through; null when the scene has none.</summary>
    Camera? EditCamera { get; }

    /// <summary>Runs the action at the host's next engine update, on the main thread.</summary>
    void AddAction(Action action);

    /// <summary>Sends the camera rotation to the engine at the host's next update.</summary>
    void SetTargetCameraRotation(float x, float y, float z, float w);

    /// <summary>Tells the editor the terrain has finished building; nothing without an editor.</summary>
    void TerrainBusyEnd();
}

/// <summary>Where the running host is found; set while a host is awake.</summary>
public static class SandboxHost
{
    public static ISandboxHost? Current { get; set; }
}
