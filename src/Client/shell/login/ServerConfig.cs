using System.Globalization;
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using Client.Shell.Web;

namespace Client.Shell;

public sealed partial class UiLogin
{
    public sealed class ServerJSON
    {
        public string? ip { get; set; }
        public int port { get; set; }
    }

    public sealed class WebJSON
    {
        public string? domain { get; set; }
        public string? s { get; set; }
        public string? login_editor { get; set; }
        public string? login_play { get; set; }
        public string? login_google { get; set; }
        public string? hub_games { get; set; }
        public string? user_friends { get; set; }
    }

    /// <summary>The accepted server configuration: what the engine sent, and what the shell derived from it.</summary>
    public sealed class ServerConfig
    {
        public string? name { get; set; }
        public ServerJSON? server { get; set; }
        public WebJSON? web { get; set; }
        public string? apiSvr { get; set; }

        // Derived by the shell; never read from the engine's text.
        public string serverApi = "";
        public string serverIp = "";
        public int serverPort;
        public string token = "";
        public string account = "";
        public string vertion = "";
        public string defaultParams = "";
        public string playerHubURL = "";
        public string hubGamesURL = "";

        public string? editorLogin => string.IsNullOrEmpty(web?.login_editor) ? null : web.domain + web.login_editor;
    }
}

/// <summary>What one server configuration text from the engine holds.</summary>
public abstract record ServerConfigText
{
    /// <summary>One configuration to sign in to.</summary>
    public sealed record One(UiLogin.ServerConfig config) : ServerConfigText;

    /// <summary>Server names for the player to choose from, in the engine's order.</summary>
    public sealed record Choice(IReadOnlyList<string> names) : ServerConfigText;

    /// <summary>Not a configuration; the text is what the retry dialog's log line names.</summary>
    public sealed record Invalid(string error) : ServerConfigText;

    public static ServerConfigText Read(string? text)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text ?? "");
        }
        catch (JsonException)
        {
            return new Invalid("exception");
        }
        try
        {
            return root switch
            {
                null => new Invalid("json is null."),
                JsonObject one => ReadOne(one),
                JsonArray { Count: > 0 } list => new Choice(Names(list)),
                _ => new Invalid("json neither object nor array."),
            };
        }
        catch (ArgumentException)
        {
            // An object that names one member twice.
            return new Invalid("exception");
        }
    }

    private static ServerConfigText ReadOne(JsonObject one)
    {
        var config = ServerConfigReader.Record(one);
        return config.server is null ? new Invalid("") : new One(config);
    }

    private static List<string> Names(JsonArray list) =>
        [.. list.OfType<JsonObject>().Select(static item => ServerConfigReader.Text(item, "name")).OfType<string>().Where(static name => name.Length > 0)];
}

/// <summary>Reads a configuration object by field name, member by member when the whole record does not fit.</summary>
public static class ServerConfigReader
{
    public static UiLogin.ServerConfig Record(JsonObject one)
    {
        try
        {
            return one.Deserialize<UiLogin.ServerConfig>() ?? new UiLogin.ServerConfig();
        }
        catch (Exception error) when (error is JsonException or InvalidOperationException or FormatException)
        {
            Engine.Log.Warning("server config does not fit the record, read by member: " + error.Message);
            var config = MemberByMember(one);
            Engine.Log.Info("json deserialize." + LogRedaction.Redact(JsonSerializer.Serialize(config)));
            return config;
        }
    }

    public static string? Text(JsonObject item, string name) =>
        item[name] is JsonValue value && value.TryGetValue<string>(out var text) ? text : null;

    private static UiLogin.ServerConfig MemberByMember(JsonObject one)
    {
        var config = new UiLogin.ServerConfig { name = Text(one, "name"), apiSvr = Text(one, "apiSvr") };
        if (one["server"] is JsonObject server)
            config.server = new UiLogin.ServerJSON { ip = Text(server, "ip"), port = Number(server["port"]) };
        if (one["web"] is JsonObject web)
        {
            config.web = new UiLogin.WebJSON
            {
                domain = Text(web, "domain"),
                s = Text(web, "s"),
                login_editor = Text(web, "login_editor"),
                login_play = Text(web, "login_play"),
                login_google = Text(web, "login_google"),
                hub_games = Text(web, "hub_games"),
                user_friends = Text(web, "user_friends"),
            };
        }
        return config;
    }

    private static int Number(JsonNode? node) =>
        node is JsonValue value && value.TryGetValue<double>(out var number) && number is >= int.MinValue and <= int.MaxValue ? (int)number : 0;
}

/// <summary>The login page's query, each value escaped as a URL query value (UTF-8, percent escapes, a blank as a plus sign).</summary>
public static class LoginQuery
{
    public const string Format = "ip={0}&port={1:d}&api={2}&token={3}&account={4}&playerhub={5}&sn={6}&v={7}&s={8}";

    public static string Escape(string? value) => WebUtility.UrlEncode(value ?? "");

    /// <param name="token">The login token, unescaped.</param>
    /// <param name="account">The account, unescaped.</param>
    public static string For(UiLogin.ServerConfig config, string token, string account, string version, bool playerBuild = true) =>
        string.Format(CultureInfo.InvariantCulture, Format,
            Escape(config.server?.ip), config.server?.port ?? 0, Escape(config.apiSvr), Escape(token), Escape(account),
            playerBuild ? "true" : "false", Escape(config.name), Escape(version), Escape(config.web?.s));
}
