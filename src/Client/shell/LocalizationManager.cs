/*
 * Maps string keys to fixed English messages held in one in-memory dictionary. OnInitialize fills
 * the dictionary, and until it has run each lookup misses. Callers that must tell a missing text
 * apart use getValue, which gives null; labels use the static TextOf, which finds or creates the
 * singleton and turns a miss into an empty string. A new message needs both a constant and an
 * entry in OnInitialize, since a constant alone resolves to nothing.
 */
using Client.Core;

namespace Client.Shell;

/// <summary>
/// The built-in English texts of the client's own messages (network errors, dialog labels, hub and game
/// loading texts), by key. One language, built in: nothing is read from files. Keys match exactly, case
/// included.
/// </summary>
public sealed class LocalizationManager : BehaviourSingleton<LocalizationManager>
{
    /// <summary>
    /// The one key here that OnInitialize gives no text: getValue returns null for it and TextOf
    /// returns "", so a caller wanting a visible message has to supply its own.
    /// </summary>
    public const string KEY_NETWORK_CLOSE_UNKNOWN = "key_network_close_unknown";
    public const string KEY_NETWORK_CLOSE_SERVER_UNKNOWN = "key_network_close_server_unknown";
    public const string KEY_NETWORK_CLOSE_SERVER_STOP = "key_network_close_server_stop";
    public const string KEY_NETWORK_CLOSE_SERVER_HEART_BEAT = "key_network_close_server_heart_beat";
    public const string KEY_NETWORK_CLOSE_SERVER_RECV_ERROR = "key_network_close_server_recv_error";
    public const string KEY_NETWORK_CLOSE_REPLACE = "key_network_close_replace";
    public const string KEY_NETWORK_CLOSE_AUTH_ERROR = "key_network_close_auth_error";
    public const string KEY_NETWORK_CLOSE_CLIENT_TIMEOUT = "key_network_close_client_timeout";
    public const string KEY_NETWORK_CLOSE_CLIENT_HEART_BEAT = "key_network_close_client_heart_beat";
    public const string KEY_NETWORK_CLOSE_CLIENT_RECV_ERROR = "key_network_close_client_recv_error";
    /// <summary>
    /// The string differs from the constant's name. Code that passes a raw string must use
    /// "key_network_lost_connection"; "key_network_close_reconnect" finds nothing.
    /// </summary>
    public const string KEY_NETWORK_CLOSE_RECONNECT = "key_network_lost_connection";
    public const string KEY_NETWORK_CLOSE_SERVER_ERROR = "key_network_close_server_error";
    public const string KEY_NETWORK_ERROR = "key_network_error";
    public const string KEY_NETWORK_HTTP_ERROR = "key_network_http_error";
    public const string KEY_REPLACE_GAME = "key_replace_game";
    public const string KEY_UPLOAD_AVATAR_FAILED = "key_upload_avatar_failed";
    public const string KEY_NETWORK_CLIENT_ERROR = "key_network_client_error";
    /// <summary>
    /// From here some keys are upper case and others lower case, and the case is part of the key:
    /// "key_web_load_failed" misses while "KEY_WEB_LOAD_FAILED" hits. Using the constants avoids
    /// the difference.
    /// </summary>
    public const string KEY_WEB_LOAD_FAILED = "KEY_WEB_LOAD_FAILED";
    public const string KEY_LOGOUT_FAILED = "KEY_LOGOUT_FAILED";
    /// <summary>
    /// This and the short button keys below carry no "key_" prefix, so a new key must not reuse a
    /// plain word such as "retry" or "ok", or the two would share one entry.
    /// </summary>
    public const string KEY_NETWORK_RECONNCT = "reconnect";
    public const string KEY_NETWORK_RETRY = "retry";
    public const string KEY_YES = "yes";
    public const string KEY_NO = "no";
    public const string KEY_CANCEL = "cancel";
    public const string KEY_OK = "ok";
    public const string KEY_REJOIN = "key_rejoin";
    public const string KEY_NOPE = "key_nope";
    /// <summary>
    /// The voice keys' strings do not mirror their constant names either; this one ends in "_error"
    /// and the next three start with "key_get_voice".
    /// </summary>
    public const string KEY_VOICE_GET_LOGIN_TOKEN = "key_get_voice_token_error";
    public const string KEY_VOICE_LOGIN = "key_get_voice_login";
    public const string KEY_VOICE_JOIN_CHANNEL_TOKEN = "key_get_voice_join_channel_token";
    public const string KEY_VOICE_LOGOUT = "key_get_voice_logout";
    public const string KEY_MAIN_CITY = "key_main_city";
    public const string KEY_MAIN_CITY_GET_ROOM_FAILED = "KEY_MAIN_CITY_GET_ROOM_FAILED";
    public const string KEY_MAIN_CITY_CLOSE = "KEY_MAIN_CITY_CLOSE";
    public const string KEY_GAME_DOWNLOAD_FAILED = "KEY_GAME_DOWNLOAD_FAILED";
    public const string KEY_RECONNECT_GAME_FAILED_1006 = "KEY_RECONNECT_GAME_FAILED_1006";
    public const string KEY_GAME_LOADING = "KEY_GAME_LOADING";

    /// <summary>
    /// Ordinal comparison matches keys by exact characters, independent of the device's culture.
    /// The field is readonly but its contents are filled later, in OnInitialize.
    /// </summary>
    private readonly Dictionary<string, string> m_localizations = new(StringComparer.Ordinal);

    /// <summary>The text of the key, or none for a key without one.</summary>
    public string? getValue(string key) => m_localizations.GetValueOrDefault(key);

    /// <summary>The text of the key from the table (made when there is none yet), empty for a key without one: what a label shows.</summary>
    public static string TextOf(string key) => (Instance ?? Create()).getValue(key) ?? "";

    // An unknown close reason has no text of its own.
    protected override void OnInitialize()
    {
        // Assigning through the indexer overwrites instead of throwing, so running this again
        // leaves the same table, and two constants with equal strings would silently keep only the
        // later text.
        m_localizations[KEY_NETWORK_CLOSE_SERVER_UNKNOWN] = "Server unexpected error.";
        m_localizations[KEY_NETWORK_CLOSE_SERVER_STOP] = "Server room close.";
        m_localizations[KEY_NETWORK_CLOSE_SERVER_HEART_BEAT] = "No response from client.";
        m_localizations[KEY_NETWORK_CLOSE_SERVER_RECV_ERROR] = "Server transport protocol error.";
        m_localizations[KEY_NETWORK_CLOSE_REPLACE] = "Joined game on another device.";
        m_localizations[KEY_NETWORK_CLOSE_AUTH_ERROR] = "Auth error.";
        m_localizations[KEY_NETWORK_CLOSE_CLIENT_TIMEOUT] = "Network connect timeout.";
        m_localizations[KEY_NETWORK_CLOSE_CLIENT_HEART_BEAT] = "Network lost connection.";
        m_localizations[KEY_NETWORK_CLOSE_CLIENT_RECV_ERROR] = "Network transport protocol error.";
        m_localizations[KEY_NETWORK_CLOSE_RECONNECT] = "Reconnect network.";
        m_localizations[KEY_NETWORK_CLOSE_SERVER_ERROR] = "Server error.";
        // Same wording as the client heart-beat close, under a separate key, so either text can
        // change without the other.
        m_localizations[KEY_NETWORK_ERROR] = "Network lost connection.";
        m_localizations[KEY_NETWORK_HTTP_ERROR] = "Http error.";
        m_localizations[KEY_REPLACE_GAME] = "Rejoin the last game?";
        m_localizations[KEY_UPLOAD_AVATAR_FAILED] = "upload suit failed.";
        // The number is part of the fixed text. No entry in this table has a placeholder, so
        // callers show the texts as they are and must add any details themselves.
        m_localizations[KEY_NETWORK_CLIENT_ERROR] = "Network error 202.";
        m_localizations[KEY_WEB_LOAD_FAILED] = "Loading error";
        m_localizations[KEY_LOGOUT_FAILED] = "Login failed. Try again?";
        m_localizations[KEY_NETWORK_RECONNCT] = "Reconnect";
        m_localizations[KEY_NETWORK_RETRY] = "Retry";
        m_localizations[KEY_YES] = "Yes";
        m_localizations[KEY_NO] = "Nope";
        m_localizations[KEY_CANCEL] = "Cancel";
        m_localizations[KEY_OK] = "ok";
        m_localizations[KEY_REJOIN] = "Rejoin";
        // Kept apart from the "no" key although both show the same word, so changing one label
        // leaves the other as it is.
        m_localizations[KEY_NOPE] = "Nope";
        m_localizations[KEY_VOICE_GET_LOGIN_TOKEN] = "Login token request fail.";
        m_localizations[KEY_VOICE_LOGIN] = "Fail to login voice system, request canceled.";
        m_localizations[KEY_VOICE_JOIN_CHANNEL_TOKEN] = "Channel token request fail.";
        m_localizations[KEY_VOICE_LOGOUT] = "Fail to logout voice system, request canceled.";
        m_localizations[KEY_MAIN_CITY] = "Voroda Rurozu";
        m_localizations[KEY_MAIN_CITY_GET_ROOM_FAILED] = "Failed to enter Home Town";
        // Failing to get a room and the closing of the main city read the same to the player; only
        // the key tells the two cases apart.
        m_localizations[KEY_MAIN_CITY_CLOSE] = "Failed to enter Home Town";
        m_localizations[KEY_GAME_DOWNLOAD_FAILED] = "Downloading failed";
        m_localizations[KEY_RECONNECT_GAME_FAILED_1006] = "Failed to enter game";
        m_localizations[KEY_GAME_LOADING] = "First-time setup may take a little while";
    }
}
