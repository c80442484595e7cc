namespace Client.Core;

/// <summary>Play-game result codes; plain ints on the wire, and codes outside this list are passed on too.</summary>
public enum ePlayGameCode
{
    kPlayFailed = 11,
    kStopped = 12,
    kJoined = 14,
    /// <summary>Argument: the close reason, 0 to 9.</summary>
    kNetworkClosed = 18,
    /// <summary>Argument: percent, 0 to 100.</summary>
    kDownloadProgress = 19,
    kDownloadFailed = 20,
    kDownloadSucceeded = 21,
    kLoadSucceeded = 22,
    kLoadFailed = 23,
}

/// <summary>What a suit-list answer carries.</summary>
public enum EStringCallbackType
{
    EGetSuitList = 0,
    EGetAvatarItemList = 1,
}
