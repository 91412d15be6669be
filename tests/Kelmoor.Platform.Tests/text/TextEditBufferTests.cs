/*
 * Tests single-line text editing by writing text, caret and selection as one marked string. Parse
 * turns such a string into a TextEditBuffer, a test applies an action, and Show writes the buffer
 * back in the same notation for comparison. Positions count UTF-16 units, while the expected
 * results treat a surrogate pair or a letter with its combining accent as one letter.
 */
namespace Kelmoor.Platform.Tests.Widgets;

/// <summary>
/// Show does not tell which end of a selection holds the caret, so a row that extends backwards,
/// such as "shift+home", checks the range but not its direction.
/// </summary>
public class TextEditBufferTests
{
    // Text, anchor and caret are written as one string: '|' is the caret, '[' ... ']' a selection with the caret at ']'.
    private static TextEditBuffer Parse(string marked)
    {
        var b = new TextEditBuffer();
        int caret = marked.IndexOf('|');
        int open = marked.IndexOf('['), close = marked.IndexOf(']');
        var text = marked.Replace("|", "").Replace("[", "").Replace("]", "");
        b.SetText(text);
        if (caret >= 0) b.MoveTo(caret);
        else b.Select(open, close - 1);
        return b;
    }

    private static string Show(TextEditBuffer b)
    {
        if (!b.HasSelection) return b.Text.Insert(b.Caret, "|");
        // The end mark goes in first, because inserting at the start would shift the end position
        // by one.
        return b.Text.Insert(b.SelectionEnd, "]").Insert(b.SelectionStart, "[");
    }

    public static TheoryData<string, string, string> Edits => new()
    {
        // start, action, result
        { "Kel|moor", "type:l", "Kell|moor" },
        { "|", "type:Kéll's", "Kéll's|" },
        { "Kel|moor", "backspace", "Ke|moor" },
        { "|Kelmoor", "backspace", "|Kelmoor" },
        { "Kel|moor", "delete", "Kel|oor" },
        { "Kelmoor|", "delete", "Kelmoor|" },
        { "K[elm]oor", "type:x", "Kx|oor" },
        { "K[elm]oor", "backspace", "K|oor" },
        { "K[elm]oor", "delete", "K|oor" },
        // Letters of two UTF-16 units, and a letter with a combining accent, go as one.
        { "M\u0142yn|", "backspace", "M\u0142y|" },
        { "Mły|n", "left", "Mł|yn" },
        { "Mł|yn", "left", "M|łyn" },
        { "ab😀|cd", "backspace", "ab|cd" },
        { "ab|😀cd", "delete", "ab|cd" },
        { "ab|😀cd", "right", "ab😀|cd" },
        { "Ke\u0301|ll", "backspace", "K|ll" },
        { "K|e\u0301ll", "right", "Ke\u0301|ll" },
        { "Straße|", "backspace", "Straß|" },
        // Selection by keys: shift extends, a plain arrow collapses to the side it points to.
        { "Kel|moor", "shift+right", "Kel[m]oor" },
        { "Kel[mo]or", "left", "Kel|moor" },
        { "Kel[mo]or", "right", "Kelmo|or" },
        { "Kel|moor", "shift+home", "[Kel]moor" },
        { "Kel|moor", "shift+end", "Kel[moor]" },
        { "Kel|moor", "home", "|Kelmoor" },
        { "Kel|moor", "end", "Kelmoor|" },
        { "Kel|moor", "selectall", "[Kelmoor]" },
        // Words: Ctrl moves and deletes a word at a time; an apostrophe inside a word is part of it.
        { "The Heron's Rest|", "ctrl+backspace", "The Heron's |" },
        { "The Heron's| Rest", "ctrl+backspace", "The | Rest" },
        { "|The Heron's Rest", "ctrl+right", "The| Heron's Rest" },
        { "The Heron's Rest|", "ctrl+left", "The Heron's |Rest" },
        { "The Her|on's Rest", "word", "The [Heron's] Rest" },
        { "The Heron's | Rest", "word", "The Heron's[  ]Rest" },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void Editing_at_the_caret_and_over_the_selection(string start, string action, string expected)
    {
        var b = Parse(start);
        switch (action)
        {
            // Drops the five characters of "type:" and inserts the rest in one call, not letter by
            // letter.
            case var t when t.StartsWith("type:"): b.Insert(t[5..]); break;
            case "backspace": b.DeleteBackward(); break;
            case "ctrl+backspace": b.DeleteBackward(word: true); break;
            case "delete": b.DeleteForward(); break;
            case "left": b.MoveLeft(); break;
            case "right": b.MoveRight(); break;
            case "shift+right": b.MoveRight(extend: true); break;
            case "ctrl+right": b.MoveRight(word: true); break;
            case "ctrl+left": b.MoveLeft(word: true); break;
            case "home": b.MoveHome(); break;
            case "end": b.MoveEnd(); break;
            case "shift+home": b.MoveHome(extend: true); break;
            case "shift+end": b.MoveEnd(extend: true); break;
            case "selectall": b.SelectAll(); break;
            case "word": b.SelectWordAt(b.Caret); break;
            // A misspelled action must fail loudly: rows that expect no change, such as backspace
            // at the start, would otherwise pass without doing anything.
            default: throw new ArgumentException(action);
        }
        Assert.Equal(expected, Show(b));
    }

    [Theory]
    [InlineData("line one\nline two", "line one line two")]
    [InlineData("line one \r\n\r\n  line two\n", "line one line two")]
    [InlineData("\nKelmoor", "Kelmoor")]
    [InlineData("tab\there", "tab here")]
    [InlineData("bell\u0007 and nul\0 go", "bell and nul go")]
    [InlineData("Młyn\u2028Straße", "Młyn Straße")]
    public void Pasted_text_becomes_one_line(string pasted, string expected)
    {
        var b = Parse("[old]");
        b.Insert(pasted);
        Assert.Equal(expected + "|", Show(b));
    }

    [Fact]
    public void The_character_limit_counts_letters_and_never_cuts_one_in_half()
    {
        var b = new TextEditBuffer { CharacterLimit = 5 };
        b.SetText("Kéll");
        // Four letters leave room for one more, so the first emoji goes in and the second is
        // dropped; Insert still returns true because something was added. The text is now five
        // letters but six UTF-16 units.
        Assert.True(b.Insert("😀😀"));
        Assert.Equal("Kéll😀", b.Text);
        Assert.False(b.Insert("x"));
        b.Select(1, 2);
        // Replacing "é" frees one place, which "e" with its accent fills as one letter, so the
        // last "e" is dropped. Normalize joins the pair into "é" for the comparison.
        Assert.True(b.Insert("e\u0301e"));
        Assert.Equal("Kéll😀", b.Text.Normalize());
    }

    [Fact]
    public void A_selection_set_inside_a_letter_snaps_to_its_start()
    {
        var b = new TextEditBuffer();
        b.SetText("a😀b");
        // The emoji takes units 1 and 2, so position 2 falls between its halves and moves back to
        // 1. A position past the end, 99, stops at the length, 4.
        b.Select(2, 2);
        Assert.Equal(1, b.Caret);
        b.MoveTo(99);
        Assert.Equal(4, b.Caret);
    }
}
