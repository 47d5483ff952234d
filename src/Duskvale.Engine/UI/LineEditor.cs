namespace Duskvale.Engine.UI;

/// <summary>
/// The editing model of a single-line input: text, caret, selection, content rules and length limit.
/// Characters arrive one by one as the window's text input delivers them, so any keyboard layout works.
/// </summary>
public sealed class LineEditor
{
    /// <summary>The character a masked field shows for each character typed.</summary>
    public const char MaskChar = '*';

    private string _text = string.Empty;
    private string? _masked;
    private char _pendingHighSurrogate;

    /// <summary>The text as typed.</summary>
    public string Text => _text;

    /// <summary>Caret index into <see cref="Text"/>, 0..Length.</summary>
    public int Caret { get; private set; }

    /// <summary>The other end of the selection; equal to <see cref="Caret"/> when nothing is selected.</summary>
    public int SelectionAnchor { get; private set; }

    /// <summary>Whether some text is selected.</summary>
    public bool HasSelection => SelectionAnchor != Caret;

    /// <summary>The first selected character.</summary>
    public int SelectionStart => Math.Min(Caret, SelectionAnchor);

    /// <summary>One past the last selected character.</summary>
    public int SelectionEnd => Math.Max(Caret, SelectionAnchor);

    /// <summary>What the line accepts and how it shows it.</summary>
    public ContentType ContentType { get; set; }

    /// <summary>Most characters the text may hold; 0 means no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Whether the line shows mask characters instead of the text.</summary>
    public bool IsMasked => ContentType is ContentType.Password or ContentType.Pin;

    /// <summary>What the field shows: the text, or one mask character per character when masked.</summary>
    public string DisplayText
    {
        get
        {
            if (!IsMasked)
            {
                return _text;
            }

            return _masked is { } m && m.Length == _text.Length ? m : _masked = new string(MaskChar, _text.Length);
        }
    }

    /// <summary>Replaces the text without content checks (code sets it), keeping the limit; caret to the end.</summary>
    public void SetText(string? value)
    {
        value ??= string.Empty;
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
        {
            value = value[..CharacterLimit];
            if (char.IsHighSurrogate(value[^1]))
            {
                value = value[..^1];
            }
        }

        _text = value;
        Caret = SelectionAnchor = value.Length;
        _pendingHighSurrogate = '\0';
    }

    /// <summary>Types one character at the caret, replacing the selection. Returns whether the text changed.</summary>
    public bool Type(char c)
    {
        if (char.IsHighSurrogate(c))
        {
            _pendingHighSurrogate = c;
            return false;
        }

        if (char.IsLowSurrogate(c))
        {
            if (_pendingHighSurrogate == '\0')
            {
                return false;
            }

            Span<char> pair = [_pendingHighSurrogate, c];
            _pendingHighSurrogate = '\0';
            return Insert(pair);
        }

        _pendingHighSurrogate = '\0';
        Span<char> one = [c];
        return Insert(one);
    }

    /// <summary>Inserts pasted text, keeping the characters the content type allows. Returns whether the text changed.</summary>
    public bool Paste(string? text)
    {
        var changed = false;
        foreach (var c in text ?? string.Empty)
        {
            changed |= Type(c);
        }

        return changed;
    }

    /// <summary>Deletes the selection or the character before the caret; false when nothing changed.</summary>
    public bool Backspace()
    {
        if (HasSelection)
        {
            return DeleteSelection();
        }

        if (Caret == 0)
        {
            return false;
        }

        var len = Caret >= 2 && char.IsLowSurrogate(_text[Caret - 1]) && char.IsHighSurrogate(_text[Caret - 2]) ? 2 : 1;
        _text = _text.Remove(Caret - len, len);
        Caret = SelectionAnchor = Caret - len;
        return true;
    }

    /// <summary>Deletes the selection or the character after the caret; false when nothing changed.</summary>
    public bool Delete()
    {
        if (HasSelection)
        {
            return DeleteSelection();
        }

        if (Caret >= _text.Length)
        {
            return false;
        }

        var len = Caret + 1 < _text.Length && char.IsHighSurrogate(_text[Caret]) && char.IsLowSurrogate(_text[Caret + 1]) ? 2 : 1;
        _text = _text.Remove(Caret, len);
        return true;
    }

    /// <summary>Moves the caret one character left, extending the selection when asked.</summary>
    public void MoveLeft(bool select = false)
    {
        if (HasSelection && !select)
        {
            Caret = SelectionAnchor = SelectionStart;
            return;
        }

        var to = Caret;
        if (to > 0)
        {
            to -= to >= 2 && char.IsLowSurrogate(_text[to - 1]) && char.IsHighSurrogate(_text[to - 2]) ? 2 : 1;
        }

        MoveTo(to, select);
    }

    /// <summary>Moves the caret one character right, extending the selection when asked.</summary>
    public void MoveRight(bool select = false)
    {
        if (HasSelection && !select)
        {
            Caret = SelectionAnchor = SelectionEnd;
            return;
        }

        var to = Caret;
        if (to < _text.Length)
        {
            to += to + 1 < _text.Length && char.IsHighSurrogate(_text[to]) && char.IsLowSurrogate(_text[to + 1]) ? 2 : 1;
        }

        MoveTo(to, select);
    }

    /// <summary>Moves the caret to the start, extending the selection when asked.</summary>
    public void MoveHome(bool select = false) => MoveTo(0, select);

    /// <summary>Moves the caret to the end, extending the selection when asked.</summary>
    public void MoveEnd(bool select = false) => MoveTo(_text.Length, select);

    /// <summary>Selects the whole text.</summary>
    public void SelectAll()
    {
        SelectionAnchor = 0;
        Caret = _text.Length;
    }

    /// <summary>Places the caret, clamped to the text and never inside a surrogate pair.</summary>
    public void MoveTo(int index, bool select = false)
    {
        index = Math.Clamp(index, 0, _text.Length);
        if (index > 0 && index < _text.Length && char.IsLowSurrogate(_text[index]) && char.IsHighSurrogate(_text[index - 1]))
        {
            index--;
        }

        Caret = index;
        if (!select)
        {
            SelectionAnchor = index;
        }
    }

    private bool DeleteSelection()
    {
        var start = SelectionStart;
        _text = _text.Remove(start, SelectionEnd - start);
        Caret = SelectionAnchor = start;
        return true;
    }

    private bool Insert(ReadOnlySpan<char> chars)
    {
        var start = SelectionStart;
        var end = SelectionEnd;
        var kept = _text.Length - (end - start);
        if (!Allowed(chars, start, end))
        {
            return false;
        }

        if (CharacterLimit > 0 && kept + chars.Length > CharacterLimit)
        {
            return false;
        }

        _text = string.Concat(_text.AsSpan(0, start), chars, _text.AsSpan(end));
        Caret = SelectionAnchor = start + chars.Length;
        return true;
    }

    private bool Allowed(ReadOnlySpan<char> chars, int start, int end)
    {
        var c = chars[0];
        if (chars.Length == 1 && (char.IsControl(c) || c is '\u2028' or '\u2029'))
        {
            return false;
        }

        switch (ContentType)
        {
            case ContentType.IntegerNumber:
                return IsDigit(c) ? !MinusAfter(start, end) : c == '-' && start == 0 && !HasOutside('-', start, end);
            case ContentType.DecimalNumber:
                if (IsDigit(c))
                {
                    return !MinusAfter(start, end);
                }

                if (c == '-')
                {
                    return start == 0 && !HasOutside('-', start, end);
                }

                return c is '.' or ',' && !HasOutside('.', start, end) && !HasOutside(',', start, end) && !MinusAfter(start, end);
            case ContentType.Pin:
                return IsDigit(c);
            case ContentType.Alphanumeric:
                return System.Text.Rune.DecodeFromUtf16(chars, out var rune, out _) == System.Buffers.OperationStatus.Done && System.Text.Rune.IsLetterOrDigit(rune);
            default:
                return true;
        }
    }

    private static bool IsDigit(char c) => c is >= '0' and <= '9';

    // Nothing may be typed in front of a leading minus sign.
    private bool MinusAfter(int start, int end) => start == 0 && end < _text.Length && _text[end] == '-';

    private bool HasOutside(char c, int start, int end)
    {
        var before = _text.AsSpan(0, start).IndexOf(c) >= 0;
        return before || _text.AsSpan(end).IndexOf(c) >= 0;
    }
}
