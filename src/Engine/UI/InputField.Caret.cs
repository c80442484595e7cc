using System.Numerics;
using Engine.Rendering;
using Engine.Typography;

namespace Engine.UI;

/// <summary>
/// Where the field's positions are on screen, from its text component's line records and laid-out characters,
/// and the caret and selection rectangles drawn from them. Positions map to the shown text, which for a password
/// has one asterisk per code point. A position lies along its line: an x on a line of horizontal text, a y down a
/// column of vertical text, where the caret lies across the column.
/// </summary>
public sealed partial class InputField
{
    private bool verticalText => _textComponent is { vertical: true };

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
            var (at, line) = Place(generator, start);
            AddSpan(vh, generator, line, at, at + (verticalText ? -caretWidth : caretWidth), caretColor);
            return;
        }
        for (var i = 0; i < lines.Length; i++)
        {
            var from = Math.Max(start, lines[i].startCharIndex);
            var to = Math.Min(end, LineEnd(generator, i));
            if (from >= to) continue;
            AddSpan(vh, generator, i, Place(generator, from, i).at, Place(generator, to, i).at, selectionColor);
        }
    }

    /// <summary>A rectangle across a line from one position along it to another.</summary>
    private void AddSpan(VertexHelper vh, TextGenerator generator, int line, float from, float to, Color color)
    {
        var lines = generator.lines;
        if (verticalText)
        {
            var left = ColumnLeft(generator, line);
            vh.AddRect(new Vector2(left, Math.Min(from, to)), new Vector2(left + lines[line].height, Math.Max(from, to)), Vector2.Zero, Vector2.One, color);
            return;
        }
        var top = lines[line].topY;
        vh.AddRect(new Vector2(Math.Min(from, to), top - lines[line].height), new Vector2(Math.Max(from, to), top), Vector2.Zero, Vector2.One, color);
    }

    /// <summary>
    /// Slides a single line sideways so the caret stays inside the text's rect: the text component moves left by
    /// <see cref="_scroll"/>, never further than its text is wider than the rect. Vertical text does not slide.
    /// </summary>
    private void KeepCaretVisible()
    {
        if (_textComponent is not { vertical: false } shown) return;
        var generator = shown.cachedTextGenerator;
        if (generator.lines.Length == 0) return;
        var rect = shown.rectTransform.rect;
        var x = Place(generator, ShownIndex(_focus)).at;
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

    /// <summary>The caret on the previous or next line at the same place along it; past the first or last line, the start or end of the text.</summary>
    private int IndexOnNextLine(int direction)
    {
        if (_textComponent is not { } shown) return _focus;
        var generator = shown.cachedTextGenerator;
        var lines = generator.lines;
        if (lines.Length == 0) return _focus;
        var (at, line) = Place(generator, ShownIndex(_focus));
        var target = line + direction;
        if (target < 0) return 0;
        if (target >= lines.Length) return _text.Length;
        var across = verticalText ? ColumnLeft(generator, target) + lines[target].height * 0.5f : lines[target].topY - lines[target].height * 0.5f;
        return IndexAtLocal(generator, verticalText ? new Vector2(across, at) : new Vector2(at, across));
    }

    /// <summary>
    /// The text position nearest a point in the text's rect: on the line under it (the last past them all), at the
    /// nearer side of the glyph.
    /// </summary>
    private int IndexAtLocal(TextGenerator generator, Vector2 local)
    {
        var lines = generator.lines;
        if (lines.Length == 0) return 0;
        var line = lines.Length - 1;
        for (var i = 0; i < lines.Length; i++)
        {
            var passed = verticalText ? local.X > ColumnLeft(generator, i) + lines[i].height : local.Y < lines[i].topY - lines[i].height;
            if (passed) continue;
            line = i;
            break;
        }
        foreach (ref readonly var c in generator.characters)
        {
            if (c.line != line) continue;
            var before = verticalText ? local.Y > c.cursorY - c.advance * 0.5f : local.X < c.cursorX + c.advance * 0.5f;
            if (before) return TextIndex(c.charIndex);
        }
        return TextIndex(LineEnd(generator, line));
    }

    /// <summary>Where a shown position lies along its line, and the line (the given one, or the last that starts at or before it).</summary>
    private (float at, int line) Place(TextGenerator generator, int shownIndex, int line = -1)
    {
        var lines = generator.lines;
        if (line < 0)
        {
            line = 0;
            while (line + 1 < lines.Length && lines[line + 1].startCharIndex <= shownIndex) line++;
        }
        var vertical = verticalText;
        var found = false;
        var end = 0f;
        foreach (ref readonly var c in generator.characters)
        {
            if (c.line != line) continue;
            if (c.charIndex >= shownIndex) return (vertical ? c.cursorY : c.cursorX, line);
            found = true;
            end = vertical ? c.cursorY - c.advance : c.cursorX + c.advance;
        }
        return (found ? end : EmptyLineStart(lines[line]), line);
    }

    /// <summary>The last position on a line: before its line feed, or where the next line starts.</summary>
    private int LineEnd(TextGenerator generator, int line)
    {
        var lines = generator.lines;
        var shown = _textComponent!.text;
        var end = line + 1 < lines.Length ? lines[line + 1].startCharIndex : shown.Length;
        return end > lines[line].startCharIndex && shown[end - 1] == '\n' ? end - 1 : end;
    }

    /// <summary>Where a line without characters starts: at the rect's left, centre or right by the alignment; a column at its top.</summary>
    private float EmptyLineStart(in TextLine line)
    {
        if (verticalText) return line.topY;
        var rect = _textComponent!.rectTransform.rect;
        return rect.xMin + rect.width * ((int)_textComponent.alignment % 3) * 0.5f;
    }

    /// <summary>The left edge of a column of vertical text: the columns stand side by side, placed in the rect by the alignment.</summary>
    private float ColumnLeft(TextGenerator generator, int column)
    {
        var lines = generator.lines;
        var block = 0f;
        var before = 0f;
        for (var i = 0; i < lines.Length; i++)
        {
            if (i < column) before += lines[i].height;
            block += lines[i].height;
        }
        var rect = _textComponent!.rectTransform.rect;
        return rect.xMin + (rect.width - block) * ((int)_textComponent.alignment % 3) * 0.5f + before;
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
