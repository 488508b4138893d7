/*
 * Checks the Japanese ending pages as stored text, without starting a game: each page's length,
 * the markup around it and the words or numbers it must show. Rows holds an entry for every page
 * and drives the first test, which looks the page up through Pages and strips its frame to inspect
 * the text inside. The second test holds that table complete against the arrays, and the others
 * read the arrays directly. A change to a page's length or frame therefore needs its row changed
 * too, and adding or removing a page also needs the count in the second test.
 */
using Quorvel.Game.lang;

namespace Quorvel.Tests;

public class EndingPagesTests
{
    /// How a page is framed. The reveal timing of the presenter relies on it: a page typed with a
    /// line count must be the ten-character indent tag, visible text and exactly "\n\n".
    public enum Form
    {
        Indent,          // "<space=60>…"
        IndentBreak,     // "<space=60>…\n\n"
        /// <summary>
        /// The space before the mark belongs to the frame, so the tail takes four units off the
        /// end: a 46-unit page is 10 of tag, 32 of text and 4 of tail.
        /// </summary>
        IndentTapBreak,  // "<space=60>… _\n\n", a tap wait follows
        IndentTapEnd,    // "<space=60>… _", a tap wait follows
        Centered,        // "<align=center>…"
        IndentRed,       // "<space=60><color=red>…</color>"
    }

    /// <summary>
    /// Rows name an ending by string, and this looks up its array. A name with no case throws, so a
    /// misspelt row fails instead of testing nothing.
    /// </summary>
    private static string[] Pages(string ending) => ending switch
    {
        "Nomal" => JapaneseEndings.Nomal,
        "FirstCicada" => JapaneseEndings.FirstCicada,
        "FirstTrue" => JapaneseEndings.FirstTrue,
        "SecondCicada" => JapaneseEndings.SecondCicada,
        "SecondTrue" => JapaneseEndings.SecondTrue,
        "SecondWriter" => JapaneseEndings.SecondWriter,
        "SecondCicada3301" => JapaneseEndings.SecondCicada3301,
        "SecondCaesar" => JapaneseEndings.SecondCaesar,
        _ => throw new ArgumentOutOfRangeException(nameof(ending)),
    };

    // Ending, index in its array (not the routine's step number), length in UTF-16 units, frame,
    // and what must be shown on it.
    public static TheoryData<string, int, int, Form, string[]> Rows => new()
    {
        { "Nomal", 0, 33, Form.IndentBreak, [] },
        { "Nomal", 1, 33, Form.IndentBreak, [] },
        { "Nomal", 2, 50, Form.Indent, ["FAX"] },
        { "Nomal", 3, 39, Form.Indent, [] },
        { "Nomal", 4, 28, Form.Indent, [] },
        { "Nomal", 5, 24, Form.Centered, ["親愛なるプレイヤーへ"] },
        { "Nomal", 6, 29, Form.IndentBreak, [] },
        { "Nomal", 7, 36, Form.IndentBreak, [] },
        { "Nomal", 8, 52, Form.IndentRed, [] },
        { "Nomal", 9, 39, Form.Indent, [] },
        { "Nomal", 10, 30, Form.Indent, [] },
        { "Nomal", 11, 18, Form.Centered, ["幸運を."] },
        { "Nomal", 12, 27, Form.Centered, ["3   3   0   1"] },

        { "FirstCicada", 0, 51, Form.IndentBreak, [] },
        { "FirstCicada", 1, 46, Form.IndentTapBreak, [] },
        { "FirstCicada", 2, 44, Form.Indent, [] },
        { "FirstCicada", 3, 34, Form.Indent, [] },
        { "FirstCicada", 4, 32, Form.Indent, [] },

        { "FirstTrue", 0, 40, Form.IndentBreak, [] },
        { "FirstTrue", 1, 46, Form.IndentTapBreak, [] },
        { "FirstTrue", 2, 44, Form.Indent, [] },
        { "FirstTrue", 3, 34, Form.Indent, [] },
        { "FirstTrue", 4, 42, Form.Indent, ["「８２４８」"] },
        { "FirstTrue", 5, 32, Form.Indent, [] },

        { "SecondCicada", 0, 51, Form.IndentBreak, [] },
        { "SecondCicada", 1, 77, Form.IndentBreak, ["ABC"] },
        { "SecondCicada", 2, 58, Form.IndentBreak, [] },
        { "SecondCicada", 3, 34, Form.IndentBreak, [] },
        { "SecondCicada", 4, 51, Form.IndentBreak, ["二十則"] },
        { "SecondCicada", 5, 41, Form.Indent, [] },
        { "SecondCicada", 6, 18, Form.Centered, ["5543"] },

        { "SecondTrue", 0, 36, Form.Indent, [] },
        { "SecondTrue", 1, 25, Form.Centered, [] },
        { "SecondTrue", 2, 32, Form.Indent, [] },
        { "SecondTrue", 3, 21, Form.Centered, [] },
        { "SecondTrue", 4, 24, Form.Centered, [] },
        { "SecondTrue", 5, 22, Form.Centered, ["「8248で？」"] },
        { "SecondTrue", 6, 25, Form.Indent, [] },
        { "SecondTrue", 7, 28, Form.Indent, [] },
        { "SecondTrue", 8, 25, Form.Centered, [] },
        { "SecondTrue", 9, 28, Form.Indent, [] },

        { "SecondWriter", 0, 31, Form.Indent, [] },
        { "SecondWriter", 1, 48, Form.IndentBreak, [] },
        { "SecondWriter", 2, 51, Form.IndentBreak, [] },
        { "SecondWriter", 3, 39, Form.Indent, ["十戒"] },
        { "SecondWriter", 4, 27, Form.IndentBreak, [] },
        { "SecondWriter", 5, 29, Form.IndentBreak, [] },
        { "SecondWriter", 6, 37, Form.Indent, [] },
        { "SecondWriter", 7, 45, Form.Indent, ["6623"] },

        { "SecondCicada3301", 0, 21, Form.Centered, ["2012年1月"] },
        { "SecondCicada3301", 1, 45, Form.IndentBreak, [] },
        { "SecondCicada3301", 2, 51, Form.IndentBreak, ["Cicada"] },
        { "SecondCicada3301", 3, 59, Form.Indent, ["３３０１", "「Cicada3301」"] },
        { "SecondCicada3301", 4, 62, Form.IndentBreak, ["シーザー暗号", "（0315", "）\n\n"] },
        { "SecondCicada3301", 5, 32, Form.IndentBreak, [] },
        { "SecondCicada3301", 6, 36, Form.Indent, [] },

        { "SecondCaesar", 0, 47, Form.IndentBreak, ["シーザー暗号"] },
        { "SecondCaesar", 1, 86, Form.IndentBreak, ["ローマ"] },
        { "SecondCaesar", 2, 30, Form.IndentTapEnd, ["例）　A -> D , Z -> C"] },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void PageKeepsItsLengthFrameAndNumbers(string ending, int index, int length, Form form, string[] shows)
    {
        // An index past the end of the array throws here, so a row left behind by a removed page
        // fails.
        var page = Pages(ending)[index];

        // The count includes the markup: the last Nomal page is 14 units of centre tag plus 13 of
        // "3   3   0   1", which makes 27.
        Assert.Equal(length, page.Length);
        // Without surrogates one UTF-16 unit is one code point, so the length is also the number
        // of code points.
        Assert.DoesNotContain(page, char.IsSurrogate);

        // The form fixes what is cut from both ends. IndentRed, for example, takes 21 units in
        // front and 8 behind, which leaves 23 of its 52-unit page as body.
        var (head, tail) = form switch
        {
            Form.Indent => ("<space=60>", ""),
            Form.IndentBreak => ("<space=60>", "\n\n"),
            Form.IndentTapBreak => ("<space=60>", " _\n\n"),
            Form.IndentTapEnd => ("<space=60>", " _"),
            Form.Centered => ("<align=center>", ""),
            Form.IndentRed => ("<space=60><color=red>", "</color>"),
            _ => throw new ArgumentOutOfRangeException(nameof(form)),
        };
        Assert.StartsWith(head, page, StringComparison.Ordinal);
        // An empty tail matches any page, so for Indent and Centered an unwanted break or tap mark
        // is caught by the body checks below.
        Assert.EndsWith(tail, page, StringComparison.Ordinal);

        // Between frame and tail: plain text only. A stray tag, line break or tap mark would throw
        // the visible-character count off or show a wait that never comes.
        var body = page[head.Length..^tail.Length];
        Assert.DoesNotContain('<', body);
        Assert.DoesNotContain('\n', body);
        Assert.DoesNotContain('_', body);
        Assert.False(body.EndsWith(' '), "text must end before the tap mark or the page end");
        // Trim removes full-width spaces as well, so a page of nothing but spacing fails.
        Assert.NotEqual("", body.Trim());

        // Each page of this ending is a quoted line, so the brackets must sit directly against the
        // frame.
        if (ending == "SecondTrue")
        {
            Assert.StartsWith("「", body, StringComparison.Ordinal);
            Assert.EndsWith("」", body, StringComparison.Ordinal);
        }

        // The search covers the whole page, not the body, so an expected text may reach into the
        // tail: "）\n\n" pins a closing bracket directly before the break.
        foreach (var text in shows)
            Assert.Contains(text, page, StringComparison.Ordinal);
    }

    [Fact]
    public void EveryRowIsCoveredAndEnding2SharesEnding1sPages()
    {
        // Only the ending and index matter here, and the set keeps each pair once.
        var rows = Rows.Select(r => ((string)r[0], (int)r[1])).ToHashSet();
        var counts = new Dictionary<string, int>
        {
            ["Nomal"] = 13,
            ["FirstCicada"] = 5,
            ["FirstTrue"] = 6,
            ["SecondCicada"] = 7,
            ["SecondTrue"] = 10,
            ["SecondWriter"] = 8,
            ["SecondCicada3301"] = 7,
            ["SecondCaesar"] = 3,
        };
        foreach (var (ending, count) in counts)
        {
            Assert.Equal(count, Pages(ending).Length);
            for (var i = 0; i < count; i++)
                Assert.Contains((ending, i), rows);
        }
        // The loop has found a row for each page, so an equal total (59) leaves no room for a row
        // that points past the end of an array.
        Assert.Equal(counts.Values.Sum(), rows.Count);

        // Steps 1, 3, 4 and the last page of ending 2 are ending 1's own pages.
        Assert.Same(JapaneseEndings.FirstCicada[1], JapaneseEndings.FirstTrue[1]);
        Assert.Same(JapaneseEndings.FirstCicada[2], JapaneseEndings.FirstTrue[2]);
        Assert.Same(JapaneseEndings.FirstCicada[3], JapaneseEndings.FirstTrue[3]);
        // FirstTrue has one page more, at index 4, so the shared last page sits at 5 there and at
        // 4 in FirstCicada.
        Assert.Same(JapaneseEndings.FirstCicada[4], JapaneseEndings.FirstTrue[5]);
        Assert.NotEqual(JapaneseEndings.FirstCicada[0], JapaneseEndings.FirstTrue[0]);
    }

    [Fact]
    public void QuotedPagesAreVerbatim()
    {
        // Rows checks these pages by length, frame and contained text; comparing the full string
        // also pins half-width digits, inner spacing and the tap mark.
        Assert.Equal("<align=center>親愛なるプレイヤーへ", JapaneseEndings.Nomal[5]);
        Assert.Equal("<align=center>幸運を.", JapaneseEndings.Nomal[11]);
        Assert.Equal("<align=center>3   3   0   1", JapaneseEndings.Nomal[12]);
        Assert.Equal("<align=center>5543", JapaneseEndings.SecondCicada[6]);
        Assert.Equal("<align=center>「8248で？」", JapaneseEndings.SecondTrue[5]);
        Assert.Equal("<align=center>2012年1月", JapaneseEndings.SecondCicada3301[0]);
        Assert.Equal("<space=60>例）　A -> D , Z -> C _", JapaneseEndings.SecondCaesar[2]);
    }

    [Fact]
    public void RedMarkupIsOnlyOnTheHiddenMessagePage()
    {
        var all = new[]
        {
            JapaneseEndings.Nomal, JapaneseEndings.FirstCicada, JapaneseEndings.FirstTrue, JapaneseEndings.SecondCicada,
            JapaneseEndings.SecondTrue, JapaneseEndings.SecondWriter, JapaneseEndings.SecondCicada3301, JapaneseEndings.SecondCaesar,
        }.SelectMany(p => p).Where(p => !ReferenceEquals(p, JapaneseEndings.Nomal[8]));

        // Searching for the bare word catches an opening tag of any colour as well as a closing
        // tag left alone.
        Assert.All(all, p => Assert.DoesNotContain("color", p, StringComparison.Ordinal));
        // Split yields one piece more than there are tags. Dropping the first leaves one piece per
        // tag, so Single means exactly one tag.
        Assert.Single(JapaneseEndings.Nomal[8].Split("<color=red>")[1..]);
        Assert.Single(JapaneseEndings.Nomal[8].Split("</color>")[1..]);
    }

    [Fact]
    public void ClosingLineIsShortPlainText()
    {
        // This line has no row in the table. EndingTests expects it in the text that fades in
        // during the final animation.
        var line = JapaneseEndings.FinalLine;
        Assert.InRange(line.Length, 1, 20);
        Assert.DoesNotContain('<', line);
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain(line, char.IsSurrogate);
    }
}
