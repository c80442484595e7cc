namespace Client.Core;

/// <summary>The events the engine's result callbacks raise, and the routing of play-game results.</summary>
public sealed class HostEvents
{
    public LoginClientEvent loginClientEvent { get; } = new();

    public ServerConfigEvent serverConfigEvent { get; } = new();

    /// <summary>Play-game results of every game but the hub world.</summary>
    public PlayGameEvent playGameEvent { get; } = new();

    /// <summary>Play-game results of the hub world (<see cref="mainCityGameID"/>).</summary>
    public PlayGameEvent mainCityEvent { get; } = new();

    public SuitListEvent suitListEvent { get; } = new();

    public UploadAvatarResultEvent uploadAvatarResultEvent { get; } = new();

    /// <summary>The player's avatar item box as the engine delivered it (JSON); the avatar state keeps it.</summary>
    public SuitListEvent avatarItemsListEvent { get; } = new();

    /// <summary>Raised by the hub-world manager when a hub connection closes, never by the host.</summary>
    public HostEvent onNetworkCloseEvent { get; set; } = new();

    /// <summary>The hub world's game id; while unset or empty every play-game result goes to <see cref="playGameEvent"/>.</summary>
    public string? mainCityGameID { get; set; }

    public void RaiseLogin(int result, string? info) => loginClientEvent.Invoke(result, info);

    public void RaiseServerConfig(string? serverConfig) => serverConfigEvent.Invoke(serverConfig);

    public void RaisePlayGame(int code, int arg, string? gameId)
    {
        var hub = !string.IsNullOrEmpty(mainCityGameID) && mainCityGameID == gameId;
        (hub ? mainCityEvent : playGameEvent).Invoke(code, arg, gameId);
    }

    /// <summary>Outfits raise <see cref="suitListEvent"/>, an item box <see cref="avatarItemsListEvent"/>; other types are ignored.</summary>
    public void RaiseSuitList(string? json, int callType)
    {
        switch ((EStringCallbackType)callType)
        {
            case EStringCallbackType.EGetSuitList:
                suitListEvent.Invoke(json);
                break;
            case EStringCallbackType.EGetAvatarItemList:
                avatarItemsListEvent.Invoke(json);
                break;
        }
    }

    public void RaiseUploadResult(bool success) => uploadAvatarResultEvent.Invoke(success);
}
