using System.Text;
using Engine.Services;

namespace Engine.UI;

/// <summary>
/// The field's editing from the keyboard. Backspace and enter arrive in the frame's typed text (as '\b' and '\n',
/// repeated while held, as the input sources report them); the other keys are read as they go down.
/// </summary>
public sealed partial class InputField
{
    private static bool CommandHeld =>
        Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl) || Input.GetKey(KeyCode.LeftCommand) || Input.GetKey(KeyCode.RightCommand);

    /// <summary>The frame's keys; true when one of them ends the edit.</summary>
    private bool ProcessKeys()
    {
        if (CommandHeld)
        {
            if (Input.GetKeyDown(KeyCode.A)) SelectAll();
            if (Input.GetKeyDown(KeyCode.C)) Copy();
            if (Input.GetKeyDown(KeyCode.X)) Cut();
            if (Input.GetKeyDown(KeyCode.V)) Paste();
        }
        // Vertical text reads down its columns, and its columns left to right.
        var vertical = verticalText;
        if (Input.GetKeyDown(vertical ? KeyCode.UpArrow : KeyCode.LeftArrow)) MoveTo(PreviousPosition(_focus), collapseTo: SelectionStart);
        if (Input.GetKeyDown(vertical ? KeyCode.DownArrow : KeyCode.RightArrow)) MoveTo(NextPosition(_focus), collapseTo: SelectionEnd);
        if (multiLine && Input.GetKeyDown(vertical ? KeyCode.LeftArrow : KeyCode.UpArrow)) MoveTo(IndexOnNextLine(-1), collapseTo: SelectionStart);
        if (multiLine && Input.GetKeyDown(vertical ? KeyCode.RightArrow : KeyCode.DownArrow)) MoveTo(IndexOnNextLine(1), collapseTo: SelectionEnd);
        if (Input.GetKeyDown(KeyCode.Home)) MoveTo(0, collapseTo: 0);
        if (Input.GetKeyDown(KeyCode.End)) MoveTo(_text.Length, collapseTo: _text.Length);
        if (Input.GetKeyDown(KeyCode.Delete)) DeleteForward();
        return Input.GetKeyDown(KeyCode.KeypadEnter) && Enter();
    }

    /// <summary>The frame's typed text, code point by code point; true when an enter in it ends the edit.</summary>
    private bool ProcessTyped(string typed)
    {
        if (typed.Length == 0) return false;
        var run = new StringBuilder();
        foreach (var rune in typed.EnumerateRunes())
        {
            if (rune.Value is '\b' or '\n' or '\r' && run.Length > 0)
            {
                ReplaceSelection(run.ToString());
                run.Clear();
            }
            switch (rune.Value)
            {
                case '\b':
                    Backspace();
                    break;
                case '\n' or '\r':
                    if (Enter()) return true;
                    break;
                default:
                    run.Append(rune.ToString());
                    break;
            }
        }
        if (run.Length > 0) ReplaceSelection(run.ToString());
        return false;
    }

    /// <summary>A new line in a many-line field; true in a single-line one, where enter ends the edit.</summary>
    private bool Enter()
    {
        if (!multiLine) return true;
        ReplaceSelection("\n");
        return false;
    }

    private void SelectAll()
    {
        _anchor = 0;
        _focus = _text.Length;
        CaretMoved();
    }

    private void Copy()
    {
        if (_contentType != ContentType.Password && hasSelectedText) Backend.clipboard.text = selectedText;
    }

    private void Cut()
    {
        if (readOnly || _contentType == ContentType.Password || !hasSelectedText) return;
        Backend.clipboard.text = selectedText;
        ReplaceSelection("");
    }

    private void Paste()
    {
        var pasted = Backend.clipboard.text;
        if (pasted.Length == 0) return;
        // A single line takes the pasted lines joined, rather than losing all after the first break.
        ReplaceSelection(multiLine ? pasted.Replace("\r\n", "\n") : pasted.Replace("\r\n", " ").Replace('\n', ' ').Replace('\r', ' '));
    }

    private void Backspace()
    {
        if (readOnly) return;
        if (!hasSelectedText) _anchor = PreviousPosition(_focus);
        ReplaceSelection("");
    }

    private void DeleteForward()
    {
        if (readOnly) return;
        if (!hasSelectedText) _anchor = NextPosition(_focus);
        ReplaceSelection("");
    }

    /// <summary>With shift, extends the selection; without, a selection collapses to its side, or the caret moves.</summary>
    private void MoveTo(int position, int collapseTo)
    {
        if (ShiftHeld) _focus = position;
        else _anchor = _focus = hasSelectedText ? collapseTo : position;
        CaretMoved();
    }

    /// <summary>
    /// Puts what the field admits of <paramref name="insert"/> in place of the selection. Typing that admits nothing
    /// leaves the selection as it was.
    /// </summary>
    private void ReplaceSelection(string insert)
    {
        if (readOnly) return;
        var start = SelectionStart;
        var rest = _text.Remove(start, SelectionEnd - start);
        var next = Admit(rest, start, insert, out var end);
        if (insert.Length > 0 && end == start) return;
        _text = next;
        _anchor = _focus = end;
        CaretMoved();
    }

    private int PreviousPosition(int index)
    {
        if (index <= 0) return 0;
        Rune.DecodeLastFromUtf16(_text.AsSpan(0, index), out _, out var length);
        return index - length;
    }

    private int NextPosition(int index)
    {
        if (index >= _text.Length) return _text.Length;
        Rune.DecodeFromUtf16(_text.AsSpan(index), out _, out var length);
        return index + length;
    }

    /// <summary>Selects the run of letters and digits around the index; between words, nothing.</summary>
    private void SelectWordAt(int index)
    {
        var start = index;
        while (start > 0 && IsWordRune(PreviousPosition(start))) start = PreviousPosition(start);
        var end = index;
        while (end < _text.Length && IsWordRune(end)) end = NextPosition(end);
        _anchor = start;
        _focus = end;
        CaretMoved();
    }

    private bool IsWordRune(int index)
    {
        Rune.DecodeFromUtf16(_text.AsSpan(index), out var rune, out _);
        return Rune.IsLetterOrDigit(rune) || rune.Value == '_';
    }
}
