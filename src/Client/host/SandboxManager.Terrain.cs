using Client.Core;
using Client.Host.Editor;

namespace Client.Host;

public sealed partial class SandboxManager
{
    /// <summary>The desktop editor this host runs beside the engine, made by the start step; none in the player build.</summary>
    public IdeObject? m_ideManager { get; private set; }

    /// <summary>Tells the desktop editor, at the next engine update, that the terrain's mesh work ended; nothing without one.</summary>
    public static void OnTerrainBusyEnd()
    {
        if (instance?.m_ideManager is { } editor)
            instance.AddAction(editor.terrainBusyEnd);
    }

    void ISandboxHost.TerrainBusyEnd() => OnTerrainBusyEnd();
}
