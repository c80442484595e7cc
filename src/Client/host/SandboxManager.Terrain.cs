using Client.Core;
using Client.Host.Editor;

namespace Client.Host;

public sealed partial class SandboxManager
{
    /// <summary>The desktop editor this host runs beside the engine; none in the player build.</summary>
    public IdeObject? ideObject { get; set; }

    /// <summary>Tells the desktop editor, at the next engine update, that the terrain's mesh work ended; nothing without one.</summary>
    public static void OnTerrainBusyEnd()
    {
        if (instance?.ideObject is { } editor)
            instance.AddAction(editor.terrainBusyEnd);
    }

    void ISandboxHost.TerrainBusyEnd() => OnTerrainBusyEnd();
}
