namespace vantor.sandbox.binding;

/// <summary>The engine library's plain (unmangled) entries.</summary>
/// <remarks>
/// Strings go as NUL-terminated UTF-8 copies freed when the call returns; a bool goes as a
/// 32-bit 0 or 1 and comes back true when any bit is set; callbacks are function addresses.
/// </remarks>
public static unsafe class PlainEntries
{
    // --- start-up and frame ---
    private const string native_initializeSandboxBinding = "initializeSandboxBinding";
    private static nint s_initializeSandboxBinding;

    /// <summary>Prepares the engine's binding in the given mode; before any callback is registered.</summary>
    public static void initializeSandboxBinding(eApplicationMode mode)
    {
        var entry = (delegate* unmanaged<int, void>)NativeEntry.Get(
            ref s_initializeSandboxBinding, NativeEntry.Binding, native_initializeSandboxBinding, "initializeSandboxBinding");
        entry((int)mode);
    }

    private const string native_updateSandboxes = "updateSandboxes";
    private static nint s_updateSandboxes;

    /// <summary>One engine frame; the engine makes its callbacks from within it, on this thread.</summary>
    public static void updateSandboxes()
    {
        var entry = (delegate* unmanaged<void>)NativeEntry.Get(
            ref s_updateSandboxes, NativeEntry.Binding, native_updateSandboxes, "updateSandboxes");
        entry();
    }

    private const string native_initPlayerSandbox = "initPlayerSandbox";
    private static nint s_initPlayerSandbox;

    /// <summary>Starts the player sandbox with the storage folder and the device string (model and brand, joined by a comma).</summary>
    public static void initPlayerSandbox(string? storagePath, string? deviceInfo)
    {
        var entry = (delegate* unmanaged<nint, nint, void>)NativeEntry.Get(
            ref s_initPlayerSandbox, NativeEntry.Binding, native_initPlayerSandbox, "initPlayerSandbox");
        using var storagePathText = new NativeText(storagePath);
        using var deviceInfoText = new NativeText(deviceInfo);
        entry(storagePathText.Address, deviceInfoText.Address);
    }

    private const string native_postInitPlayerSandbox = "postInitPlayerSandbox";
    private static nint s_postInitPlayerSandbox;

    /// <summary>Loads a local map (the start step without game ids).</summary>
    public static void postInitPlayerSandbox(string? mapPath, bool isEditor)
    {
        var entry = (delegate* unmanaged<nint, int, void>)NativeEntry.Get(
            ref s_postInitPlayerSandbox, NativeEntry.Binding, native_postInitPlayerSandbox, "postInitPlayerSandbox");
        using var mapPathText = new NativeText(mapPath);
        entry(mapPathText.Address, isEditor ? 1 : 0);
    }

    private const string native_startGameServer = "startGameServer";
    private static nint s_startGameServer;

    /// <summary>Starts the local game server after <see cref="postInitPlayerSandbox"/>.</summary>
    public static void startGameServer()
    {
        var entry = (delegate* unmanaged<void>)NativeEntry.Get(
            ref s_startGameServer, NativeEntry.Binding, native_startGameServer, "startGameServer");
        entry();
    }

    private const string native_quitPlayerSandbox = "quitPlayerSandbox";
    private static nint s_quitPlayerSandbox;

    /// <summary>Ends the player sandbox; only after <see cref="initPlayerSandbox"/>.</summary>
    public static void quitPlayerSandbox()
    {
        var entry = (delegate* unmanaged<void>)NativeEntry.Get(
            ref s_quitPlayerSandbox, NativeEntry.Binding, native_quitPlayerSandbox, "quitPlayerSandbox");
        entry();
    }

    private const string native_OnGamePause = "OnGamePause";
    private static nint s_OnGamePause;

    /// <summary>Application pause (true) and resume (false).</summary>
    public static void OnGamePause(bool state)
    {
        var entry = (delegate* unmanaged<int, void>)NativeEntry.Get(
            ref s_OnGamePause, NativeEntry.Binding, native_OnGamePause, "OnGamePause");
        entry(state ? 1 : 0);
    }

    private const string native_sandboxSetLuaDebugPath = "sandboxSetLuaDebugPath";
    private static nint s_sandboxSetLuaDebugPath;

    /// <summary>Hands the engine a local script folder.</summary>
    public static void sandboxSetLuaDebugPath(string? path)
    {
        var entry = (delegate* unmanaged<nint, void>)NativeEntry.Get(
            ref s_sandboxSetLuaDebugPath, NativeEntry.Binding, native_sandboxSetLuaDebugPath, "sandboxSetLuaDebugPath");
        using var pathText = new NativeText(path);
        entry(pathText.Address);
    }

    private const string native_setStatistics = "setStatistics";
    private static nint s_setStatistics;

    /// <summary>Hands the engine a JSON object of client statistics.</summary>
    public static void setStatistics(string? json)
    {
        var entry = (delegate* unmanaged<nint, void>)NativeEntry.Get(
            ref s_setStatistics, NativeEntry.Binding, native_setStatistics, "setStatistics");
        using var jsonText = new NativeText(json);
        entry(jsonText.Address);
    }


    // --- sign-in and server configuration ---
    private const string native_setLoginCallback = "setLoginCallback";
    private static nint s_setLoginCallback;

    /// <summary>The login result callback: (int result, UTF-8 info).</summary>
    public static void setLoginCallback(delegate* unmanaged<int, nint, void> callback)
    {
        var entry = (delegate* unmanaged<delegate* unmanaged<int, nint, void>, void>)NativeEntry.Get(
            ref s_setLoginCallback, NativeEntry.Binding, native_setLoginCallback, "setLoginCallback");
        entry(callback);
    }

    private const string native_setServerConfigCallback = "setServerConfigCallback";
    private static nint s_setServerConfigCallback;

    /// <summary>The server-configuration callback: (UTF-8 serverConfig).</summary>
    public static void setServerConfigCallback(delegate* unmanaged<nint, void> callback)
    {
        var entry = (delegate* unmanaged<delegate* unmanaged<nint, void>, void>)NativeEntry.Get(
            ref s_setServerConfigCallback, NativeEntry.Binding, native_setServerConfigCallback, "setServerConfigCallback");
        entry(callback);
    }

    private const string native_chooseServerConfig = "chooseServerConfig";
    private static nint s_chooseServerConfig;

    /// <summary>Selects the named server configuration.</summary>
    public static void chooseServerConfig(string? name)
    {
        var entry = (delegate* unmanaged<nint, void>)NativeEntry.Get(
            ref s_chooseServerConfig, NativeEntry.Binding, native_chooseServerConfig, "chooseServerConfig");
        using var nameText = new NativeText(name);
        entry(nameText.Address);
    }

    private const string native_checkServerConfig = "checkServerConfig";
    private static nint s_checkServerConfig;

    /// <summary>Asks for the server configuration; it arrives through the server-configuration callback.</summary>
    public static void checkServerConfig()
    {
        var entry = (delegate* unmanaged<void>)NativeEntry.Get(
            ref s_checkServerConfig, NativeEntry.Binding, native_checkServerConfig, "checkServerConfig");
        entry();
    }

    private const string native_login = "login";
    private static nint s_login;

    /// <summary>Signs the user in; the answer arrives through the login callback.</summary>
    public static void login(string? jwtToken, string? userId, string? account, string? name, string? avatar, int gender)
    {
        var entry = (delegate* unmanaged<nint, nint, nint, nint, nint, int, void>)NativeEntry.Get(
            ref s_login, NativeEntry.Binding, native_login, "login");
        using var jwtTokenText = new NativeText(jwtToken);
        using var userIdText = new NativeText(userId);
        using var accountText = new NativeText(account);
        using var nameText = new NativeText(name);
        using var avatarText = new NativeText(avatar);
        entry(jwtTokenText.Address, userIdText.Address, accountText.Address, nameText.Address, avatarText.Address, gender);
    }

    private const string native_setNickname = "setNickname";
    private static nint s_setNickname;

    /// <summary>Sets the player's nickname.</summary>
    public static void setNickname(string? name)
    {
        var entry = (delegate* unmanaged<nint, void>)NativeEntry.Get(
            ref s_setNickname, NativeEntry.Binding, native_setNickname, "setNickname");
        using var nameText = new NativeText(name);
        entry(nameText.Address);
    }

    private const string native_logout = "logout";
    private static nint s_logout;

    /// <summary>Signs the user out.</summary>
    public static void logout()
    {
        var entry = (delegate* unmanaged<void>)NativeEntry.Get(
            ref s_logout, NativeEntry.Binding, native_logout, "logout");
        entry();
    }

    private const string native_shouldShowGender = "shouldShowGender";
    private static nint s_shouldShowGender;

    /// <summary>Whether the sign-in flow asks for a gender.</summary>
    public static bool shouldShowGender()
    {
        var entry = (delegate* unmanaged<int>)NativeEntry.Get(
            ref s_shouldShowGender, NativeEntry.Binding, native_shouldShowGender, "shouldShowGender");
        return entry() != 0;
    }

    private const string native_getRoomID = "getRoomID";
    private static nint s_getRoomID;

    /// <summary>Asks for the current room's id; the engine answers through <paramref name="callback"/> (UTF-8 room id).</summary>
    public static void getRoomID(delegate* unmanaged<nint, void> callback)
    {
        var entry = (delegate* unmanaged<delegate* unmanaged<nint, void>, void>)NativeEntry.Get(
            ref s_getRoomID, NativeEntry.Binding, native_getRoomID, "getRoomID");
        entry(callback);
    }


    // --- games ---
    private const string native_setPlayGameCallback = "setPlayGameCallback";
    private static nint s_setPlayGameCallback;

    /// <summary>The play-game result callback: (int code, int arg, UTF-8 gameId).</summary>
    public static void setPlayGameCallback(delegate* unmanaged<int, int, nint, void> callback)
    {
        var entry = (delegate* unmanaged<delegate* unmanaged<int, int, nint, void>, void>)NativeEntry.Get(
            ref s_setPlayGameCallback, NativeEntry.Binding, native_setPlayGameCallback, "setPlayGameCallback");
        entry(callback);
    }

    private const string native_postPlayGameInRoom = "postPlayGameInRoom";
    private static nint s_postPlayGameInRoom;

    /// <summary>Joins a game room; results arrive as play-game codes.</summary>
    public static void postPlayGameInRoom(string? gameID, string? assetID, string? assetHash, string? roomID, string? roomAddr, int roomPort, string? roomToken, bool isEditor)
    {
        var entry = (delegate* unmanaged<nint, nint, nint, nint, nint, int, nint, int, void>)NativeEntry.Get(
            ref s_postPlayGameInRoom, NativeEntry.Binding, native_postPlayGameInRoom, "postPlayGameInRoom");
        using var gameIDText = new NativeText(gameID);
        using var assetIDText = new NativeText(assetID);
        using var assetHashText = new NativeText(assetHash);
        using var roomIDText = new NativeText(roomID);
        using var roomAddrText = new NativeText(roomAddr);
        using var roomTokenText = new NativeText(roomToken);
        entry(gameIDText.Address, assetIDText.Address, assetHashText.Address, roomIDText.Address, roomAddrText.Address, roomPort, roomTokenText.Address, isEditor ? 1 : 0);
    }

    private const string native_postPrepareGame = "postPrepareGame";
    private static nint s_postPrepareGame;

    /// <summary>Downloads a game's content; results arrive as play-game codes.</summary>
    public static void postPrepareGame(string? gameID, string? assetID, string? assetHash, bool isEditor)
    {
        var entry = (delegate* unmanaged<nint, nint, nint, int, void>)NativeEntry.Get(
            ref s_postPrepareGame, NativeEntry.Binding, native_postPrepareGame, "postPrepareGame");
        using var gameIDText = new NativeText(gameID);
        using var assetIDText = new NativeText(assetID);
        using var assetHashText = new NativeText(assetHash);
        entry(gameIDText.Address, assetIDText.Address, assetHashText.Address, isEditor ? 1 : 0);
    }

    private const string native_postLoadGame = "postLoadGame";
    private static nint s_postLoadGame;

    /// <summary>Loads a downloaded game's map; results arrive as play-game codes.</summary>
    public static void postLoadGame(string? gameID, string? assetID, string? assetHash)
    {
        var entry = (delegate* unmanaged<nint, nint, nint, void>)NativeEntry.Get(
            ref s_postLoadGame, NativeEntry.Binding, native_postLoadGame, "postLoadGame");
        using var gameIDText = new NativeText(gameID);
        using var assetIDText = new NativeText(assetID);
        using var assetHashText = new NativeText(assetHash);
        entry(gameIDText.Address, assetIDText.Address, assetHashText.Address);
    }

    private const string native_cancelPlayGame = "cancelPlayGame";
    private static nint s_cancelPlayGame;

    /// <summary>Cancels the game being prepared or joined.</summary>
    public static void cancelPlayGame()
    {
        var entry = (delegate* unmanaged<void>)NativeEntry.Get(
            ref s_cancelPlayGame, NativeEntry.Binding, native_cancelPlayGame, "cancelPlayGame");
        entry();
    }

    private const string native_stopGame = "stopGame";
    private static nint s_stopGame;

    /// <summary>Stops the running game.</summary>
    public static void stopGame()
    {
        var entry = (delegate* unmanaged<void>)NativeEntry.Get(
            ref s_stopGame, NativeEntry.Binding, native_stopGame, "stopGame");
        entry();
    }


    // --- avatars ---
    private const string native_UploadSuitList = "UploadSuitList";
    private static nint s_UploadSuitList;

    /// <summary>Uploads the outfit list; the engine answers through <paramref name="callback"/> (32-bit success).</summary>
    public static void UploadSuitList(string? jsonData, delegate* unmanaged<int, void> callback)
    {
        var entry = (delegate* unmanaged<nint, delegate* unmanaged<int, void>, void>)NativeEntry.Get(
            ref s_UploadSuitList, NativeEntry.Binding, native_UploadSuitList, "UploadSuitList");
        using var jsonDataText = new NativeText(jsonData);
        entry(jsonDataText.Address, callback);
    }

    private const string native_GetSuitListFromServer = "GetSuitListFromServer";
    private static nint s_GetSuitListFromServer;

    /// <summary>Asks for the player's outfits; the engine answers through <paramref name="callback"/> (UTF-8 json, call type).</summary>
    public static void GetSuitListFromServer(delegate* unmanaged<nint, int, void> callback, int callType, bool force)
    {
        var entry = (delegate* unmanaged<delegate* unmanaged<nint, int, void>, int, int, void>)NativeEntry.Get(
            ref s_GetSuitListFromServer, NativeEntry.Binding, native_GetSuitListFromServer, "GetSuitListFromServer");
        entry(callback, callType, force ? 1 : 0);
    }

    private const string native_GetAvatarItemsListFromServer = "GetAvatarItemsListFromServer";
    private static nint s_GetAvatarItemsListFromServer;

    /// <summary>Asks for the player's avatar item box; the engine answers through <paramref name="callback"/>.</summary>
    public static void GetAvatarItemsListFromServer(delegate* unmanaged<nint, int, void> callback, int callType)
    {
        var entry = (delegate* unmanaged<delegate* unmanaged<nint, int, void>, int, void>)NativeEntry.Get(
            ref s_GetAvatarItemsListFromServer, NativeEntry.Binding, native_GetAvatarItemsListFromServer, "GetAvatarItemsListFromServer");
        entry(callback, callType);
    }

    private const string native_getAvatarStringCallBack = "getAvatarStringCallBack";
    private static nint s_getAvatarStringCallBack;

    /// <summary>Answers an avatar query the engine made through a render callback; call before that callback returns.</summary>
    public static void getAvatarStringCallBack(string? json)
    {
        var entry = (delegate* unmanaged<nint, void>)NativeEntry.Get(
            ref s_getAvatarStringCallBack, NativeEntry.Binding, native_getAvatarStringCallBack, "getAvatarStringCallBack");
        using var jsonText = new NativeText(json);
        entry(jsonText.Address);
    }

    private const string native_getParticleCollectionCallback = "getParticleCollectionCallback";
    private static nint s_getParticleCollectionCallback;

    /// <summary>Answers the engine's particle-collection query.</summary>
    public static void getParticleCollectionCallback(string? json)
    {
        var entry = (delegate* unmanaged<nint, void>)NativeEntry.Get(
            ref s_getParticleCollectionCallback, NativeEntry.Binding, native_getParticleCollectionCallback, "getParticleCollectionCallback");
        using var jsonText = new NativeText(json);
        entry(jsonText.Address);
    }

    private const string native_UploadAvatarHeadSnapshot = "UploadAvatarHeadSnapshot";
    private static nint s_UploadAvatarHeadSnapshot;

    /// <summary>Uploads a PNG of the avatar's head; the engine copies the bytes during the call.</summary>
    public static void UploadAvatarHeadSnapshot(byte* data, int size)
    {
        var entry = (delegate* unmanaged<byte*, int, void>)NativeEntry.Get(
            ref s_UploadAvatarHeadSnapshot, NativeEntry.Binding, native_UploadAvatarHeadSnapshot, "UploadAvatarHeadSnapshot");
        entry(data, size);
    }

    private const string native_UploadAvatarBodySnapshot = "UploadAvatarBodySnapshot";
    private static nint s_UploadAvatarBodySnapshot;

    /// <summary>Uploads a PNG of the avatar's body; the engine copies the bytes during the call.</summary>
    public static void UploadAvatarBodySnapshot(byte* data, int size)
    {
        var entry = (delegate* unmanaged<byte*, int, void>)NativeEntry.Get(
            ref s_UploadAvatarBodySnapshot, NativeEntry.Binding, native_UploadAvatarBodySnapshot, "UploadAvatarBodySnapshot");
        entry(data, size);
    }


    // --- environment strings ---
    private const string native_getVersion = "getVersion";
    private static nint s_getVersion;

    /// <summary>The engine's version string.</summary>
    public static string? getVersion()
    {
        var entry = (delegate* unmanaged<nint>)NativeEntry.Get(
            ref s_getVersion, NativeEntry.Binding, native_getVersion, "getVersion");
        return UTF8Marshaler.PtrToStringUtf8(entry());
    }

    private const string native_getClientEnv = "getClientEnv";
    private static nint s_getClientEnv;

    /// <summary>The client environment the engine was built for ("CLIENT_ENV_…", or empty).</summary>
    public static string? getClientEnv()
    {
        var entry = (delegate* unmanaged<nint>)NativeEntry.Get(
            ref s_getClientEnv, NativeEntry.Binding, native_getClientEnv, "getClientEnv");
        return UTF8Marshaler.PtrToStringUtf8(entry());
    }

    /// <summary>A string argument's UTF-8 copy, freed when the call returns.</summary>
    private readonly ref struct NativeText(string? text)
    {
        public nint Address { get; } = UTF8Marshaler.StringToNative(text);

        public void Dispose() => UTF8Marshaler.Free(Address);
    }
}
