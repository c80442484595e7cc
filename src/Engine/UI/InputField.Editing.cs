using System.Text;
using Engine.Services;

namespace Engine.UI;

/// <summary>
/// The field's editing from the keyboard, an event at a time in the order they came. Backspace and enter arrive as
/// typed characters ('\b' and '\n', repeated while held, as the input sources report them); the other keys act as
/// they go down, with the modifiers held then.
/// </summary>
public sealed partial class InputField
{
    private readonly StringBuilder _typedRun = new();

    /// <summary>Applies the events; the index of the one that ends the edit (an enter in a single line), or −1.</summary>
    private int Edit(ReadOnlySpan<InputEvent> events)
    {
        for (var i = 0; i < events.Length; i++)
        {
            var inputEvent = events[i];
            if (inputEvent.kind == InputEventKind.Character && !IsEditCharacter(inputEvent.codePoint))
            {
                if (Rune.IsValid(inputEvent.codePoint)) _typedRun.Append(new Rune(inputEvent.codePoint).ToString());
                continue;
            }
            FlushTyped();
            if (inputEvent.kind == InputEventKind.Character && Typed(inputEvent.codePoint)) return i;
            if (inputEvent.kind == InputEventKind.KeyDown && Key(inputEvent)) return i;
        }
        FlushTyped();
        return -1;
    }

    private static bool IsEditCharacter(int codePoint) => codePoint is '\b' or '\n' or '\r';

    /// <summary>A run of typed text goes in at once, so what the field admits is judged on the whole of it.</summary>
    private void FlushTyped()
    {
        if (_typedRun.Length == 0) return;
        ReplaceSelection(_typedRun.ToString());
        _typedRun.Clear();
    }

    /// <summary>Backspace or enter; true when the enter ends the edit.</summary>
    private bool Typed(int codePoint)
    {
        if (codePoint != '\b') return Enter();
        Backspace();
        return false;
    }

    /// <summary>A key going down (or repeating); true when it ends the edit.</summary>
    private bool Key(in InputEvent key)
    {
        var command = (key.modifiers & (KeyModifiers.Control | KeyModifiers.Command)) != 0;
        var shift = (key.modifiers & KeyModifiers.Shift) != 0;
        if (command && !key.repeat)
        {
            switch (key.key)
            {
                case KeyCode.A: SelectAll(); return false;
                case KeyCode.C: Copy(); return false;
                case KeyCode.X: Cut(); return false;
                case KeyCode.V: Paste(); return false;
            }
        }
        // Vertical text reads down its columns, and its columns left to right.
        var vertical = verticalText;
        var code = key.key;
        if (code == (vertical ? KeyCode.UpArrow : KeyCode.LeftArrow)) MoveTo(PreviousPosition(_focus), collapseTo: SelectionStart, shift);
        else if (code == (vertical ? KeyCode.DownArrow : KeyCode.RightArrow)) MoveTo(NextPosition(_focus), collapseTo: SelectionEnd, shift);
        else if (multiLine && code == (vertical ? KeyCode.LeftArrow : KeyCode.UpArrow)) MoveTo(IndexOnNextLine(-1), collapseTo: SelectionStart, shift);
        else if (multiLine && code == (vertical ? KeyCode.RightArrow : KeyCode.DownArrow)) MoveTo(IndexOnNextLine(1), collapseTo: SelectionEnd, shift);
        else if (code == KeyCode.Home) MoveTo(0, collapseTo: 0, shift);
        else if (code == KeyCode.End) MoveTo(_text.Length, collapseTo: _text.Length, shift);
        else if (code == KeyCode.Delete) DeleteForward();
        else if (code == KeyCode.KeypadEnter) return Enter();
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
    private void MoveTo(int position, int collapseTo, bool shift)
    {
        if (shift) _focus = position;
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
