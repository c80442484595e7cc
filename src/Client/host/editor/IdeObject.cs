using Client.Terrain;
using Client.Core;

namespace Client.Host.Editor;

/// <summary>
/// Host of the desktop editor library beside the engine: initialised by the sandbox host's start step,
/// ticked by its late callback, told when terrain work ends, and disposed with the host. The player build
/// never makes one, so it runs without the library.
/// </summary>
public sealed class IdeObject : IDisposable
{
    private readonly bool _onlyPlayer;
    private bool _disposed;

    public IdeObject() : this(Setting.OnlyPlayer)
    {
    }

    /// <param name="onlyPlayer">The player-only switch, read once: a player build neither ticks nor quits the library.</param>
    public IdeObject(bool onlyPlayer) => _onlyPlayer = onlyPlayer;

    ~IdeObject() => Dispose();

    /// <summary>True once an editor host was disposed, false again when one is initialised.</summary>
    public static bool ideQuited { get; private set; }

    public bool isDisposed => _disposed;

    public void initialize()
    {
        ideQuited = false;
        TerrainManager.Create();
        IdeEntries.ideInitializeApp(RuntimeValue.StoragePath);
        IdeEntries.ideInitializeGUI(RuntimeValue.InstallDataPath + "/..", Setting.EmbeddedWindow, Setting.isClientEditor);
        IdeEntries.ideInitializeUIScreen("", Setting.isClientEditor, RuntimeValue.ScreenSize);
    }

    public void postInitialize() => IdeEntries.idePostInitializeApp();

    /// <summary>In local test the start step hands the editor the command line's server address.</summary>
    public void playLocalTest(string? serverAddress) => IdeEntries.idePlayLocalTest(serverAddress);

    public void update(float deltaTime)
    {
        if (!_onlyPlayer)
            IdeEntries.ideLoopUpate(deltaTime);
    }

    public void terrainBusyEnd() => IdeEntries.ideTerrainBusyEnd();

    /// <summary>Disposes once: the editor's window and then the editor itself are shut down.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        GC.SuppressFinalize(this);
        if (_onlyPlayer)
            return;
        IdeEntries.ideQuitGUI();
        IdeEntries.ideQuitApp();
        ideQuited = true;
    }
}
