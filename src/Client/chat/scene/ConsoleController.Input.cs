using System.Text;
using System.Text.RegularExpressions;

namespace Client.Chat;

// The input field and the console's buttons: the emoji filter, send, open and close.
public sealed partial class ConsoleController
{
    /// <summary>What the filter writes in place of an emoji.</summary>
    public const string EmojiMark = "(emoji)";

    /// <summary>The variation selector that asks for the emoji form of the character before it.</summary>
    public const char EmojiVariationSelector = '\uFE0F';

    /// <summary>Surrogates, private use, unassigned code points, and the dingbats.</summary>
    public static readonly string[] EmojiPatterns = [@"\p{Cs}", @"\p{Co}", @"\p{Cn}", "[\u2702-\u27B0]"];

    /// <summary>The send button, and Enter in the input field: sends a text that is not blank, and always empties the field.</summary>
    public void SubmitText() => OnSendText();

    /// <summary>Sends, empties the field and gives it the keyboard again, so the next line can be typed straight away.</summary>
    public void OnSendText()
    {
        if (m_inField is not { } field)
            return;
        var text = field.text;
        if (!string.IsNullOrWhiteSpace(text))
            Voice.TeamTextChat(text, true);
        field.text = "";
        FocusInput();
    }

    /// <summary>
    /// The open button: shows the window scrolled to its bottom with the keyboard in its input field, holds the
    /// world's input, and checks the voice state.
    /// </summary>
    public void OnLobbyTextButtonClicked()
    {
        StartRoutine(SetScrollValue());
        m_consoleObject?.SetActive(true);
        PreventGuiPenetrate(true);
        FocusInput();
        Voice.CheckVoiceState();
    }

    /// <summary>The close button.</summary>
    public void CloseConsole()
    {
        EndEditing();
        m_consoleObject?.SetActive(false);
        PreventGuiPenetrate(false);
    }

    /// <summary>Whether any emoji pattern matches in <paramref name="s"/>.</summary>
    public bool IsEmoji(string s)
    {
        foreach (var pattern in m_patterns)
            if (Regex.IsMatch(s, pattern))
                return true;
        return false;
    }

    /// <summary>
    /// The text with every emoji written as "(emoji)": walked by code point, so a character outside the basic plane
    /// (a surrogate pair) is one emoji and the character after a single-unit emoji is kept; an emoji variation
    /// selector right after an emoji belongs to it.
    /// </summary>
    public string ConvertUnicodeToString(string text)
    {
        if (!IsEmoji(text))
            return text;
        var result = new StringBuilder(text.Length + EmojiMark.Length);
        var i = 0;
        while (i < text.Length)
        {
            var length = char.IsSurrogatePair(text, i) ? 2 : 1;
            if (IsEmoji(text.Substring(i, length)))
            {
                result.Append(EmojiMark);
                i += length;
                if (i < text.Length && text[i] == EmojiVariationSelector)
                    i++;
            }
            else
            {
                result.Append(text, i, length);
                i += length;
            }
        }
        return result.ToString();
    }

    /// <summary>Selects the input field while the window shows it.</summary>
    private void FocusInput()
    {
        if (m_inField is { } field && Objects.IsAlive(field.sceneObject) && field.sceneObject.activeInHierarchy)
            EventSystem.SetSelectedGameObject(field.sceneObject);
    }

    private void FilterInput(string value)
    {
        if (m_inField is not { } field)
            return;
        var text = field.text;
        var filtered = ConvertUnicodeToString(text);
        if (filtered == text)
            return;
        // The emoji was typed or pasted before the caret: the caret keeps its place after it.
        var afterCaret = text.Length - field.caretPosition;
        field.SetTextWithoutNotify(filtered);
        field.caretPosition = Math.Max(0, filtered.Length - afterCaret);
    }
}
