using System.Numerics;

namespace Engine;

/// <summary>
/// Where the field's positions are on screen, from its text component's line records and laid-out characters,
/// and the caret and selection rectangles drawn from them. Positions map to the shown text, which for a password
/// has one asterisk per code point.
/// </summary>
public sealed partial class InputField
{
    /// <summary>Fills the caret graphic: the caret while it blinks on, or one selection rectangle per line the selection covers.</summary>
    internal void PopulateCaret(VertexHelper vh)
    {
        if (!isFocused || _textComponent is null) return;
        var generator = _textComponent.cachedTextGenerator;
        var lines = generator.lines;
        if (lines.Length == 0) return;
        var start = ShownIndex(SelectionStart);
        var end = ShownIndex(SelectionEnd);
        if (start == end)
        {
            if (!_caretShown) return;
            var (x, line) = Place(generator, start);
            var top = lines[line].topY;
            vh.AddRect(new Vector2(x, top - lines[line].height), new Vector2(x + caretWidth, top), Vector2.Zero, Vector2.One, caretColor);
            return;
        }
        for (var i = 0; i < lines.Length; i++)
        {
            var from = Math.Max(start, lines[i].startCharIndex);
            var to = Math.Min(end, LineEnd(generator, i));
            if (from >= to) continue;
            var x0 = Place(generator, from, i).x;
            var x1 = Place(generator, to, i).x;
            vh.AddRect(new Vector2(x0, lines[i].topY - lines[i].height), new Vector2(x1, lines[i].topY), Vector2.Zero, Vector2.One, selectionColor);
        }
    }

    /// <summary>
    /// Slides a single line sideways so the caret stays inside the text's rect: the text component moves left by
    /// <see cref="_scroll"/>, never further than its text is wider than the rect.
    /// </summary>
    private void KeepCaretVisible()
    {
        if (_textComponent is not { } shown) return;
        var generator = shown.cachedTextGenerator;
        if (generator.lines.Length == 0) return;
        var rect = shown.rectTransform.rect;
        var x = Place(generator, ShownIndex(_focus)).x;
        var scroll = _scroll;
        if (x - scroll < rect.xMin) scroll = x - rect.xMin;
        else if (x + caretWidth - scroll > rect.xMax) scroll = x + caretWidth - rect.xMax;
        ScrollTo(Math.Clamp(scroll, 0, Math.Max(0, generator.preferredWidth + caretWidth - rect.width)));
    }

    private void ScrollTo(float scroll)
    {
        if (scroll == _scroll || _textComponent is not { } shown) return;
        shown.rectTransform.anchoredPosition += new Vector2(_scroll - scroll, 0);
        _scroll = scroll;
        _caret?.SetVerticesDirty();
    }

    /// <summary>The text position nearest a screen point over the text, or -1 without a text component.</summary>
    private int IndexAt(Vector2 screenPoint)
    {
        if (_textComponent is not { } shown) return -1;
        var canvas = shown.canvas;
        var camera = canvas is null || canvas.renderMode == RenderMode.ScreenSpaceOverlay ? null : canvas.worldCamera ?? Camera.main;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(shown.rectTransform, screenPoint, camera, out var local)) return -1;
        return IndexAtLocal(shown.cachedTextGenerator, local);
    }

    /// <summary>The caret one line up or down at the same x; past the first or last line, the start or end of the text.</summary>
    private int IndexOnNextLine(int direction)
    {
        if (_textComponent is not { } shown) return _focus;
        var generator = shown.cachedTextGenerator;
        var lines = generator.lines;
        if (lines.Length == 0) return _focus;
        var (x, line) = Place(generator, ShownIndex(_focus));
        var target = line + direction;
        if (target < 0) return 0;
        if (target >= lines.Length) return _text.Length;
        return IndexAtLocal(generator, new Vector2(x, lines[target].topY - lines[target].height * 0.5f));
    }

    /// <summary>The text position nearest a point in the text's rect: on the line under it (the last below them all), at the nearer side of the glyph.</summary>
    private int IndexAtLocal(TextGenerator generator, Vector2 local)
    {
        var lines = generator.lines;
        if (lines.Length == 0) return 0;
        var line = lines.Length - 1;
        for (var i = 0; i < lines.Length; i++)
        {
            if (local.Y < lines[i].topY - lines[i].height) continue;
            line = i;
            break;
        }
        foreach (ref readonly var c in generator.characters)
            if (c.line == line && local.X < c.cursorX + c.advance * 0.5f) return TextIndex(c.charIndex);
        return TextIndex(LineEnd(generator, line));
    }

    /// <summary>The x of a shown position and the line it is drawn on (the given one, or the last that starts at or before it).</summary>
    private (float x, int line) Place(TextGenerator generator, int shownIndex, int line = -1)
    {
        var lines = generator.lines;
        if (line < 0)
        {
            line = 0;
            while (line + 1 < lines.Length && lines[line + 1].startCharIndex <= shownIndex) line++;
        }
        var found = false;
        var end = 0f;
        foreach (ref readonly var c in generator.characters)
        {
            if (c.line != line) continue;
            if (c.charIndex >= shownIndex) return (c.cursorX, line);
            found = true;
            end = c.cursorX + c.advance;
        }
        return (found ? end : EmptyLineX(), line);
    }

    /// <summary>The last position on a line: before its line feed, or where the next line starts.</summary>
    private int LineEnd(TextGenerator generator, int line)
    {
        var lines = generator.lines;
        var shown = _textComponent!.text;
        var end = line + 1 < lines.Length ? lines[line + 1].startCharIndex : shown.Length;
        return end > lines[line].startCharIndex && shown[end - 1] == '\n' ? end - 1 : end;
    }

    /// <summary>Where a line without characters starts: at the rect's left, centre or right by the alignment.</summary>
    private float EmptyLineX()
    {
        var rect = _textComponent!.rectTransform.rect;
        return rect.xMin + rect.width * ((int)_textComponent.alignment % 3) * 0.5f;
    }

    private int ShownIndex(int textIndex) =>
        _contentType == ContentType.Password ? CodePoints(_text.AsSpan(0, textIndex)) : textIndex;

    private int TextIndex(int shownIndex)
    {
        if (_contentType != ContentType.Password) return Snap(shownIndex);
        var index = 0;
        for (var i = 0; i < shownIndex && index < _text.Length; i++) index = NextPosition(index);
        return index;
    }
}

/// <summary>Draws an input field's caret and selection, placed over its text component's rect and drawn before it.</summary>
public sealed class InputFieldCaret : Graphic
{
    internal InputField? owner;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (owner is null || owner.textComponent is not { } shown) return;
        FollowText(shown.rectTransform);
        owner.PopulateCaret(vh);
    }

    /// <summary>Takes the text's rect, so the text's local positions are this graphic's.</summary>
    private void FollowText(RectTransform text)
    {
        var shape = rectTransform;
        shape.anchorMin = text.anchorMin;
        shape.anchorMax = text.anchorMax;
        shape.pivot = text.pivot;
        shape.sizeDelta = text.sizeDelta;
        shape.anchoredPosition = text.anchoredPosition;
    }
}
