using System.Globalization;
using System.Text;

namespace Kelmoor.Platform;

/// <summary>
/// One line of editable text with a caret and a selection (anchor to caret), in UTF-16 offsets that always fall between
/// whole letters: the caret never splits a surrogate pair or a letter from its accent.
/// </summary>
public sealed class TextEditBuffer
{
    private string _text = "";
    private int _caret;
    private int _anchor;

    /// <summary>At most this many letters (0: no limit); what does not fit is left out.</summary>
    public int CharacterLimit { get; set; }

    public string Text => _text;

    /// <summary>Where typing goes; the moving end of the selection.</summary>
    public int Caret => _caret;

    /// <summary>The fixed end of the selection (equal to the caret when nothing is selected).</summary>
    public int Anchor => _anchor;

    public int SelectionStart => Math.Min(_caret, _anchor);

    public int SelectionEnd => Math.Max(_caret, _anchor);

    public bool HasSelection => _caret != _anchor;

    public string SelectedText => _text.Substring(SelectionStart, SelectionEnd - SelectionStart);

    /// <summary>Replaces the whole text (made single-line) and puts the caret at its end.</summary>
    public void SetText(string text)
    {
        _text = Fit(SingleLine(text), 0);
        _caret = _anchor = _text.Length;
    }

    /// <summary>Sets the selection; offsets are clamped and moved back to the start of the letter they fall in.</summary>
    public void Select(int anchor, int caret)
    {
        _anchor = Snap(anchor);
        _caret = Snap(caret);
    }

    public void SelectAll() => Select(0, _text.Length);

    /// <summary>Puts the caret at an offset without a selection (or extends the selection there).</summary>
    public void MoveTo(int offset, bool extend = false)
    {
        _caret = Snap(offset);
        if (!extend) _anchor = _caret;
    }

    /// <summary>Types text at the caret, replacing the selection; line breaks become spaces. False when nothing changed.</summary>
    public bool Insert(string typed)
    {
        var clean = SingleLine(typed);
        if (clean.Length == 0 && !HasSelection) return false;
        int start = SelectionStart;
        var rest = _text.Remove(start, SelectionEnd - start);
        clean = Fit(clean, TextElements(rest));
        if (clean.Length == 0 && rest.Length == _text.Length) return false;
        _text = rest.Insert(start, clean);
        _caret = _anchor = start + clean.Length;
        return true;
    }

    /// <summary>Backspace: the selection, else the letter (or with <paramref name="word"/> the word) before the caret.</summary>
    public bool DeleteBackward(bool word = false)
    {
        if (HasSelection) return DeleteSelection();
        if (_caret == 0) return false;
        int from = word ? PreviousWordStart(_caret) : PreviousBoundary(_caret);
        _text = _text.Remove(from, _caret - from);
        _caret = _anchor = from;
        return true;
    }

    /// <summary>Delete: the selection, else the letter (or word) after the caret.</summary>
    public bool DeleteForward(bool word = false)
    {
        if (HasSelection) return DeleteSelection();
        if (_caret >= _text.Length) return false;
        int to = word ? NextWordEnd(_caret) : NextBoundary(_caret);
        _text = _text.Remove(_caret, to - _caret);
        return true;
    }

    public bool DeleteSelection()
    {
        if (!HasSelection) return false;
        int start = SelectionStart;
        _text = _text.Remove(start, SelectionEnd - start);
        _caret = _anchor = start;
        return true;
    }

    /// <summary>Left arrow: one letter (or word) back; without <paramref name="extend"/> a selection collapses to its start.</summary>
    public void MoveLeft(bool extend = false, bool word = false)
    {
        if (HasSelection && !extend)
        {
            MoveTo(SelectionStart);
            return;
        }
        MoveTo(word ? PreviousWordStart(_caret) : PreviousBoundary(_caret), extend);
    }

    /// <summary>Right arrow: one letter (or word) on; without <paramref name="extend"/> a selection collapses to its end.</summary>
    public void MoveRight(bool extend = false, bool word = false)
    {
        if (HasSelection && !extend)
        {
            MoveTo(SelectionEnd);
            return;
        }
        MoveTo(word ? NextWordEnd(_caret) : NextBoundary(_caret), extend);
    }

    public void MoveHome(bool extend = false) => MoveTo(0, extend);

    public void MoveEnd(bool extend = false) => MoveTo(_text.Length, extend);

    /// <summary>Selects the word (or the run of spaces or signs) at an offset, as a double click does.</summary>
    public void SelectWordAt(int offset)
    {
        offset = Snap(offset);
        if (_text.Length == 0) return;
        int probe = offset < _text.Length ? offset : PreviousBoundary(offset);
        var kind = Kind(probe);
        int start = probe, end = NextBoundary(probe);
        while (start > 0)
        {
            int p = PreviousBoundary(start);
            if (Kind(p) != kind) break;
            start = p;
        }
        while (end < _text.Length && Kind(end) == kind) end = NextBoundary(end);
        Select(start, end);
    }

    /// <summary>Every offset between two letters, from 0 to the text's length.</summary>
    public static List<int> Boundaries(string text)
    {
        var list = new List<int> { 0 };
        int i = 0;
        while (i < text.Length)
        {
            i += StringInfo.GetNextTextElementLength(text, i);
            list.Add(i);
        }
        return list;
    }

    /// <summary>Text as one line: each run of line breaks becomes one space (none at the ends), tabs become spaces, other control characters go.</summary>
    public static string SingleLine(string text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(text.Length);
        bool afterBreak = false;
        foreach (char ch in text)
        {
            if (ch is '\n' or '\r' or '\u2028' or '\u2029')
            {
                // Spaces before a break fold into the one space it becomes.
                while (sb.Length > 0 && sb[^1] == ' ') sb.Length--;
                afterBreak = true;
                continue;
            }
            bool space = ch is ' ' or '\t';
            if (afterBreak)
            {
                if (space) continue;
                afterBreak = false;
                if (sb.Length > 0) sb.Append(' ');
            }
            if (space) sb.Append(' ');
            else if (!char.IsControl(ch)) sb.Append(ch);
        }
        return sb.ToString();
    }

    private static int TextElements(string s)
    {
        int n = 0, i = 0;
        while (i < s.Length)
        {
            i += StringInfo.GetNextTextElementLength(s, i);
            n++;
        }
        return n;
    }

    // Keeps as many whole letters as the limit leaves room for beside `others` letters already there.
    private string Fit(string s, int others)
    {
        if (CharacterLimit <= 0) return s;
        int room = CharacterLimit - others;
        if (room <= 0) return "";
        int i = 0, n = 0;
        while (i < s.Length && n < room)
        {
            i += StringInfo.GetNextTextElementLength(s, i);
            n++;
        }
        return s.Substring(0, i);
    }

    private int Snap(int offset)
    {
        offset = Math.Clamp(offset, 0, _text.Length);
        if (offset == 0 || offset == _text.Length) return offset;
        int i = 0;
        while (true)
        {
            int next = i + StringInfo.GetNextTextElementLength(_text, i);
            if (next > offset) return i;
            if (next == offset) return next;
            i = next;
        }
    }

    private int PreviousBoundary(int offset)
    {
        if (offset <= 0) return 0;
        int i = 0, last = 0;
        while (i < offset)
        {
            last = i;
            i += StringInfo.GetNextTextElementLength(_text, i);
        }
        return last;
    }

    private int NextBoundary(int offset) =>
        offset >= _text.Length ? _text.Length : offset + StringInfo.GetNextTextElementLength(_text, offset);

    // 0 space, 1 letter or digit (an apostrophe inside a word counts as part of it), 2 anything else.
    private int Kind(int offset)
    {
        var element = StringInfo.GetNextTextElement(_text, offset);
        char c = element[0];
        if (char.IsWhiteSpace(c)) return 0;
        if (char.IsLetterOrDigit(element, 0)) return 1;
        if (c is '\'' or '\u2019' && offset > 0 && offset + 1 < _text.Length && char.IsLetterOrDigit(_text[offset - 1]) && char.IsLetterOrDigit(_text[offset + 1])) return 1;
        return 2;
    }

    private int PreviousWordStart(int offset)
    {
        int i = offset;
        while (i > 0 && Kind(PreviousBoundary(i)) == 0) i = PreviousBoundary(i);
        if (i == 0) return 0;
        int kind = Kind(PreviousBoundary(i));
        while (i > 0 && Kind(PreviousBoundary(i)) == kind) i = PreviousBoundary(i);
        return i;
    }

    private int NextWordEnd(int offset)
    {
        int i = offset;
        while (i < _text.Length && Kind(i) == 0) i = NextBoundary(i);
        if (i >= _text.Length) return _text.Length;
        int kind = Kind(i);
        while (i < _text.Length && Kind(i) == kind) i = NextBoundary(i);
        return i;
    }
}
