using Client.Host.Editor;
using Client.Platform;
using vantor.sandbox.binding;
using Client.Core;

namespace Client.Host;

/// <summary>
/// Game steps other code requests. Nothing starts, prepares, plays or loads a game directly: a request
/// stores its identifiers and raises a flag, and at most one step runs inside each engine update.
/// </summary>
public sealed partial class SandboxManager
{
    private readonly Action _cancelPlayGame = PlainEntries.cancelPlayGame;

    public bool m_postStartGame { get; private set; }
    public bool m_postPrepareGame { get; private set; }
    public bool m_postPrepareMainCity { get; private set; }
    public bool m_postPlayGameWithRoom { get; private set; }
    public bool m_postLoadGame { get; private set; }
    public bool m_postCheckServer { get; private set; }

    /// <summary>The start step ran and no stop was reported since; the game steps wait while it is set.</summary>
    public bool m_gameStarted { get; private set; }

    public string? m_gameID { get; private set; }
    public string? m_assetID { get; private set; }
    public string? m_assetHash { get; private set; }
    public string? m_roomID { get; private set; }
    public string? m_roomAddr { get; private set; }
    public int m_roomPort { get; private set; }
    public string? m_roomToken { get; private set; }

    public bool isPrepareMainCity { get; set; }
    public bool isPlayMainCity { get; set; }
    public bool isPlayGame { get; set; }

    public void PostStartGame() => m_postStartGame = true;

    public void PostStartGame(string? game, string? asset, string? assetHash)
    {
        StoreGame(game, asset, assetHash);
        m_postStartGame = true;
    }

    public void PostPrepareGame(string? game, string? asset, string? assetHash)
    {
        StoreGame(game, asset, assetHash);
        m_postPrepareGame = true;
    }

    public void PostPrepareMainCity(string? gameID, string? assetID, string? assetHash)
    {
        mainCityGameID = gameID;
        StoreGame(gameID, assetID, assetHash);
        m_postPrepareMainCity = true;
        isPrepareMainCity = true;
    }

    /// <summary>Entering a game from the hub stops the hub at once; the game is joined at the next update.</summary>
    public void PostPlayGame(string? game, string? asset, string? assetHash, string? roomId, string? roomAddr, int roomPort, string? roomToken)
    {
        if (isPlayMainCity)
            PlainEntries.stopGame();
        StoreGame(game, asset, assetHash);
        StoreRoom(roomId, roomAddr, roomPort, roomToken);
        m_postPlayGameWithRoom = true;
    }

    public void PostPlayMainCity(TeamGameInfo game, TeamRoomInfo room)
    {
        StoreGame(game.gameID, game.assetID, game.assetHash);
        StoreRoom(room.roomID, room.roomAddr, room.roomPort, room.roomToken);
        m_postPlayGameWithRoom = true;
    }

    public void PostLoadMainCity(TeamGameInfo game)
    {
        StoreGame(game.gameID, game.assetID, game.assetHash);
        m_postLoadGame = true;
    }

    /// <summary>Drops the pending game requests (a hub prepare stays) and tells the engine at the next update.</summary>
    public void CancelPlayGame()
    {
        m_postStartGame = false;
        m_postPrepareGame = false;
        m_postPlayGameWithRoom = false;
        m_postLoadGame = false;
        AddAction(_cancelPlayGame);
    }

    /// <summary>A stop report: the waiting play and load requests may now run.</summary>
    public void GameStopped()
    {
        m_gameStarted = false;
        m_postStartGame = false;
        m_postPrepareGame = false;
        m_postPrepareMainCity = false;
        isPrepareMainCity = false;
        isPlayMainCity = false;
        isPlayGame = false;
    }

    public void MainCityStopped()
    {
        m_postPrepareMainCity = false;
        isPlayMainCity = false;
    }

    public void QuitToPlayerHub()
    {
        m_gameID = null;
        m_assetID = null;
        PlainEntries.stopGame();
        m_gameStarted = false;
    }

    /// <summary>Asks the engine for the server configuration at the next update; the answer raises <see cref="serverConfigEvent"/>.</summary>
    public void CheckServerConfig() => m_postCheckServer = true;

    /// <summary>Runs the start step at once, without a request flag.</summary>
    public void AfterLoginSuccess() => StartStep();

    private void StoreGame(string? game, string? asset, string? assetHash)
    {
        m_gameID = game;
        m_assetID = asset;
        m_assetHash = assetHash;
    }

    private void StoreRoom(string? roomId, string? roomAddr, int roomPort, string? roomToken)
    {
        m_roomID = roomId;
        m_roomAddr = roomAddr;
        m_roomPort = roomPort;
        m_roomToken = roomToken;
    }

    /// <summary>The first request whose condition holds, in priority order; its flag is cleared just before it runs.</summary>
    private void RunOneDeferredStep()
    {
        if (m_postStartGame && !m_gameStarted)
        {
            m_postStartGame = false;
            StartStep();
        }
        else if (m_postPrepareGame && !m_gameStarted)
        {
            m_postPrepareGame = false;
            PrepareStep();
        }
        else if (m_postPrepareMainCity && !isPlayMainCity)
        {
            m_postPrepareMainCity = false;
            PrepareStep();
        }
        else if (m_postPlayGameWithRoom && !m_gameStarted)
        {
            m_postPlayGameWithRoom = false;
            PlainEntries.postPlayGameInRoom(m_gameID, m_assetID, m_assetHash, m_roomID, m_roomAddr, m_roomPort, m_roomToken, Setting.isClientEditor);
        }
        else if (m_postLoadGame && !m_gameStarted)
        {
            m_postLoadGame = false;
            PlainEntries.postLoadGame(m_gameID, m_assetID, m_assetHash);
        }
    }

    /// <summary>
    /// Without a game the local map is loaded; the player build then starts the game server, an editor start
    /// brings its desktop editor up around that load (made once per host) and, in local test, starts its play.
    /// </summary>
    private void StartStep()
    {
        m_gameStarted = true;
        if (!Setting.OnlyPlayer && m_ideManager is null)
        {
            m_ideManager = new IdeObject(onlyPlayer: false);
            m_ideManager.initialize();
        }
        if (string.IsNullOrEmpty(m_gameID) || string.IsNullOrEmpty(m_assetID))
            PlainEntries.postInitPlayerSandbox(localTestMap ?? "", Setting.isClientEditor);
        if (!Setting.OnlyPlayer && m_ideManager is { } editor)
        {
            editor.postInitialize();
            if (Setting.isLocalTest)
                editor.playLocalTest(localTestServerAddr ?? "");
        }
        if (Setting.OnlyPlayer && string.IsNullOrEmpty(m_gameID))
            PlainEntries.startGameServer();
    }

    private void PrepareStep() => PlainEntries.postPrepareGame(m_gameID, m_assetID, m_assetHash, Setting.isClientEditor);
}
