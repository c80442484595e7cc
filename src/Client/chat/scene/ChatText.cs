namespace Client.Chat;

/// <summary>
/// How the console reads a chat line and makes what it shows of it: the split at the first "@", the length shown,
/// and the escaping that keeps a user's text from being read as markup by a rich text.
/// </summary>
public static class ChatText
{
    /// <summary>The most characters of one message shown; longer ones are cut and end in "…".</summary>
    public const int MaxShownLength = 500;

    /// <summary>The most characters of a nickname shown.</summary>
    public const int MaxNickNameLength = 40;

    /// <summary>
    /// A word joiner after every "&lt;": the rich text then reads no tag there and shows the bracket and what follows
    /// as written, while the joiner itself has no width.
    /// </summary>
    public const char TagBreaker = '\u2060';

    /// <summary>
    /// The sender and the message of a chat line (account name, "@", text); false for a line without "@" or with
    /// nothing before it, which is a system line without a sender.
    /// </summary>
    public static bool TrySplit(string line, out string name, out string message)
    {
        ArgumentNullException.ThrowIfNull(line);
        var at = line.IndexOf('@');
        if (at <= 0)
        {
            name = "";
            message = line;
            return false;
        }
        name = line[..at];
        message = line[(at + 1)..];
        return true;
    }

    /// <summary>The text cut to <paramref name="max"/> characters (never inside a surrogate pair), marked "…" when cut.</summary>
    public static string Shown(string text, int max = MaxShownLength)
    {
        if (text.Length <= max)
            return text;
        var cut = char.IsHighSurrogate(text[max - 1]) ? max - 1 : max;
        return string.Concat(text.AsSpan(0, cut), "…");
    }

    /// <summary>The text as a rich text shows it literally: no tag of it is read as markup.</summary>
    public static string Escape(string text) =>
        text.Contains('<') ? text.Replace("<", "<" + TagBreaker, StringComparison.Ordinal) : text;
}
