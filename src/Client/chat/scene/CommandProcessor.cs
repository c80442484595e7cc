using System.Globalization;
using Engine;
using Voice;

namespace Client.Chat;

/// <summary>
/// The chat root's slash commands: the command table, the parser that splits a line into the command word, its
/// fixed words and its free text, and the dispatch that runs a command's handler against the voice service and
/// writes every outcome into the chat log. The same component logs the player in and out of the voice service
/// and pumps it once a frame. Main thread only.
/// </summary>
public sealed partial class CommandProcessor : Behaviour
{
    /// <summary>One key of the table: the alias without "/", its handler, its help and how many words precede the free text (-1: no free text).</summary>
    public sealed record Command(string Name, Action<List<string>> Handler, string Help, int PreChatArgs);

    public const string NotInChannel = "Not in specified channel. Check /chatlist.";

    /// <summary>The player's voice account name: empty until the voice login token's answer names it.</summary>
    public string m_username = "";

    public string m_displayName = "";

    public VoiceManager? m_voiceManager;

    private VoiceSession? _session;
    private VoiceServer? m_voiceServer;
    private VoiceClient? m_client;
    private AccountId? m_account;
    private ILoginSession? m_currentUser;
    private AccountId? m_replyTarget;
    private List<(ChannelId Channel, AccountId Inviter)> m_invitedChannels = [];
    private readonly Dictionary<string, Command> m_commands = new(StringComparer.Ordinal);

    public CommandProcessor() => DeclareCommands();

    public IReadOnlyDictionary<string, Command> Commands => m_commands;

    /// <summary>Runs one line of chat input; with <paramref name="willLog"/> the line is echoed into the chat log first.</summary>
    public void ProcessCommand(string cmd, bool willLog)
    {
        ArgumentNullException.ThrowIfNull(cmd);
        var args = Parse(cmd);
        // A private message's text reaches the chat log only once sent, as its own line: the echo would also
        // carry it into the engine's log.
        if (willLog && !IsPrivate(args))
            VoiceLogManager.AppendLogLine("> " + cmd);
        if (args.Count == 0)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Unable to process input '{0}'", cmd));
            return;
        }
        if (args[0].StartsWith('/'))
            args[0] = args[0].ToLowerInvariant();
        HandleCommand(args[0], args);
    }

    /// <summary>
    /// The words of the line (split at spaces only); for a command with fixed words, those words and then the rest
    /// of the line after as many spaces, exactly as typed.
    /// </summary>
    public List<string> Parse(string commandString)
    {
        var words = commandString.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();
        if (words.Count < 2 || !m_commands.TryGetValue(words[0], out var command) || command.PreChatArgs < 0)
            return words;
        var fixedWords = command.PreChatArgs + 1;
        var result = words.Take(fixedWords).ToList();
        var space = NthIndexOf(commandString, ' ', fixedWords);
        if (space < commandString.Length)
            result.Add(commandString[(space + 1)..]);
        return result;
    }

    public void HandleCommand(string cmd, List<string> args)
    {
        if (!m_commands.TryGetValue(cmd, out var command))
        {
            VoiceLogManager.LogSystemError("Unknown command '{0}'", cmd);
            return;
        }
        var handlerArgs = Runs(command, channelnumber) ? args : args.Skip(1).ToList();
        try
        {
            command.Handler(handlerArgs);
        }
        catch (Exception error)
        {
            Log.Exception(error);
            VoiceLogManager.LogSystemError("Internal Error processing '{0}'", cmd);
        }
    }

    /// <summary>The index of the <paramref name="n"/>-th <paramref name="t"/> in <paramref name="s"/>, or the length of <paramref name="s"/> when it holds fewer.</summary>
    public static int NthIndexOf(string s, char t, int n)
    {
        var at = -1;
        for (var found = 0; found < n; found++)
        {
            at = s.IndexOf(t, at + 1);
            if (at < 0)
                return s.Length;
        }
        return n > 0 ? at : s.Length;
    }

    public void DeclareCommand(IEnumerable<string> aliases, Action<List<string>> handler, string help, int preChatArgs)
    {
        foreach (var alias in aliases)
            DeclareCommand(alias, handler, help, preChatArgs);
    }

    public void DeclareCommand(string command, Action<List<string>> handler, string help, int preChatArgs)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!m_commands.TryAdd("/" + command, new Command(command, handler, help, preChatArgs)))
            throw new ArgumentException("The command '/" + command + "' is declared twice.", nameof(command));
    }

    private bool IsPrivate(List<string> args) =>
        args.Count > 0 && m_commands.TryGetValue(args[0].ToLowerInvariant(), out var command) && (Runs(command, whisper) || Runs(command, reply));

    private static bool Runs(Command command, Action<List<string>> handler) => command.Handler.Method == handler.Method;

    private static bool TryInteger(string argument, out int value) =>
        int.TryParse(argument, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    private static string Join(IEnumerable<string> words) => string.Join(' ', words);

    /// <summary>The login session, for commands: before the login has made it, a command fails loudly.</summary>
    private ILoginSession CurrentUser =>
        m_currentUser ?? throw new InvalidOperationException("The voice login has not made its login session yet.");

    private AccountId Account => m_account ?? throw new InvalidOperationException("The voice login has not named the player's account yet.");

    // The slots and the channel maps are the run's; they are readable whether or not this login has started.
    private VoiceServer Voice => m_voiceServer ?? VoiceSession.Current.Instance;

    /// <summary>The session the login began with: its account signs the channel tokens, its tokens log in.</summary>
    private VoiceSession Session => _session ?? throw new InvalidOperationException("The voice login has not begun: no voice session to sign or log in with.");
}
