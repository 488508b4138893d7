/*
 * Supplies the words spoken for the puzzle papers, as one fixed dictionary from a paper's picture
 * key to its full text. There is no logic here: the table is filled once, when the class is first
 * used. EnglishSettings puts the dictionary in its Papers entry, and English carries those
 * settings in turn, so a reader of the English edition reaches a paper's text by way of Settings
 * and then Papers. Since a listener has only these words to solve from, the order of the details,
 * the positions and the spellings in an entry are part of the puzzle and not decoration.
 */
namespace Quorvel.Game.lang;

/// <summary>
/// The papers read aloud in English, by picture key: the words as printed, each picture told so that the stage can be
/// solved without seeing it, and never the number it asks for. A hand-drawn loop round a letter is said as such.
/// </summary>
public static class EnglishPapers
{
    /// <summary>
    /// Circled letters run on from paper to paper: o, s, i, x, o, s, e, v, e, n, which reads "o six
    /// o seven", so dropping one breaks the phrase. Words are spelt out because 6_1 counts the
    /// letters a, b, c and d: banana has three a's and one b, giving 3100, and door in 6_2_1 gives
    /// 0001. Order counts too: boards 6, 3, 5, 9 in 3_2_1 are passed as 9, 5, 3, 6 on the way back.
    /// Joined pieces need their trailing space, or two sentences run together. A key repeated here
    /// would silently replace the earlier text.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Texts = new Dictionary<string, string>
    {
        ["-3"] = "Header: QV-1080, RECEIVED, No. 01. In large letters: HOW TO PLAY. Three steps, numbered in black squares. "
            + "1: Click Items at the top left to read the papers you have. 2: Click a paper to enlarge it. "
            + "3: Click the fax keypad, enter a four-digit number and send it. "
            + "Below a dashed line, typed: Hello. I need to test this machine. Nothing has started yet. "
            + "Send the digit for “nothing,” four of them in a row.",
        ["2_1"] = "Header: QV-1080, RECEIVED, No. 02. Underlined: Question 1. "
            + "First, a time of day. The letter o of the word “of” is circled by hand. "
            + "Send times as four digits. For example: 7:05 a.m., arrow, 0705. 7:30 p.m., arrow, 1930.",
        ["2_2_1"] = "Header: QV-1080, RECEIVED, No. 03. That day, when I came into this room, the clock said: "
            + "Picture: a large round wall clock with the numbers 1 to 12 on its face. The short hand points straight at the 4, "
            + "the long hand straight at the 12. Below it: It was still light outside. Late afternoon.",
        ["2_2_2"] = "Header: QV-1080, RECEIVED, No. 03. This time: when I leave. "
            + "Picture: a square desk clock whose display reads 13:00. "
            + "But the clock in this room only has the numbers 1 to 12. "
            + "Picture: a round clock face with the numbers 1 to 12 and no hands; a large question mark is written by hand in "
            + "its middle. This dial has no a.m. or p.m. Send the time just as its hands would show it.",
        ["3_1"] = "Header: QV-1080, RECEIVED, No. 04. Underlined: Question 2. "
            + "Don’t send the numbers I write as they stand. What I write is only ever one of a pair. "
            + "The answer is the other one: the one I didn’t write. The letter s of the word “is” is circled by hand.",
        ["3_2_1"] = "Header: QV-1080, RECEIVED, No. 05. Outbound, the train passed the stations in this order. "
            + "Picture: a railway line running straight from left to right, with four station boards standing along it, "
            + "the word “station” under each. From left to right the boards read 6, 3, 5, 9. "
            + "Under the line, in bold, the word “Out” and a thick arrow pointing from left to right. "
            + "It returns on the same line. Send the station numbers in the order it passes them on the way back.",
        ["3_2_2"] = "Header: QV-1080, RECEIVED, No. 05. This car has seats numbered 1 to 9. "
            + "Picture: a framed card. Across its top, white on a black band: RESERVED. Below, in large figures: 1, 2, 4, 6, 8. "
            + "Send the numbers of the seats I can sit in, smallest first.",
        ["4_1_1"] = "Header: QV-1080, RECEIVED, No. 06. "
            + "Picture: a printed month calendar headed February. The weekdays run Sun, Mon, Tue, Wed, Thu, Fri, Sat; "
            + "the 1st is a Sunday and the month has 28 days. Only the 2nd and the 14th are printed white on black. "
            + "Below the calendar, in black boxes: 2, Groundhog Day. 14, Valentine’s Day.",
        ["4_1_2"] = "Header: QV-1080, RECEIVED, No. 06. "
            + "Picture: a tear-off day calendar hanging on the wall, headed DAY BY DAY in white on a black band. "
            + "Where the month, the day and the weekday were printed there are only dashed frames: they have worn away. "
            + "The date on this calendar has worn away. But you know today’s date.",
        ["4_2"] = "Header: QV-1080, RECEIVED, No. 07. Underlined: Question 3. "
            + "Days are known by all kinds of names. The letter i of the word “kinds” is circled by hand. "
            + "Send dates month first, then day: two digits each. For example: May 4, arrow, 0504. December 25, arrow, 1225.",
        ["4_3_1"] = "Header: QV-1080, RECEIVED, No. 08. A ruled memo sheet, taped on, with three lines written by hand. "
            + "First line: Groundhog, arrow, 0202. Second line: Valentine’s, arrow, 0214. Third line: New Year’s, arrow, "
            + "four question marks. Typed under the memo: Send the last line’s number.",
        ["4_3_2"] = "Header: QV-1080, RECEIVED, No. 08. A ruled memo sheet, taped on, with three lines written by hand. "
            + "First line: Groundhog, arrow, 0202. Second line: Valentine’s, arrow, 0214. Third line: Today, arrow, "
            + "four question marks. Typed under the memo: Send the last line’s number.",
        ["5_1"] = "Header: QV-1080, RECEIVED, No. 09. I expect you see a screen like this every day. "
            + "The letter x of the word “expect” is circled by hand. "
            + "Picture: a tall screen with rounded corners. At its top, four empty slots for digits, drawn as four short lines. "
            + "Below, round keys in four rows of three. Every digit has worn off the keys; only on the bottom row, the left "
            + "key still shows a star and the right key a hash sign, and the key between them is blank. "
            + "But the fog on this one has wiped the digits off its keys.",
        ["5_2_1"] = "Header: QV-1080, RECEIVED, No. 10. Four fingerprints were left on the screen. "
            + "Picture: the same screen as the last paper: round keys in four rows of three, the digits gone, a star at the "
            + "left and a hash sign at the right of the bottom row. Four keys carry a fingerprint, each with a small number "
            + "written by hand in a box beside it. 1 is on the middle key of the top row. 2 is on the left key of the second "
            + "row. 3 is on the left key of the third row. 4 is on the right key of the second row. "
            + "The small numbers show the order they were pressed.",
        ["5_2_2"] = "Header: QV-1080, RECEIVED, No. 10. Four fingerprints were left on the screen. "
            + "Picture: the same screen as the last paper: round keys in four rows of three, the digits gone, a star at the "
            + "left and a hash sign at the right of the bottom row. Four keys carry a fingerprint, each with a small number "
            + "written by hand in a box beside it. 1 is on the left key of the top row. 2 is on the right key of the second "
            + "row. 3 is on the left key of the second row. 4 is on the middle key of the third row. "
            + "The small numbers show the order they were pressed.",
        ["6_1"] = "Header: QV-1080, RECEIVED, No. 11. Underlined: Question 4. "
            + "A rule that turns a word into a number. The letter o of the word “word” is circled by hand. "
            + "Three examples. banana, spelt b a n a n a, arrow, 3100. baby, spelt b a b y, arrow, 1200. "
            + "code, spelt c o d e, arrow, 0011.",
        ["6_2_1"] = "Header: QV-1080, RECEIVED, No. 12. The same way, turn this door into a number. "
            + "Picture: a single door in its frame, with one handle and a name plate reading “door” on it. "
            + "Below: door, spelt d o o r, arrow, four question marks.",
        ["6_2_2"] = "Header: QV-1080, RECEIVED, No. 12. The same way, turn the next word into a number. "
            + "In large letters: calendar, spelt c a l e n d a r. Arrow, four question marks. "
            + "Written by hand below: This isn’t about dates. Just take it as a word.",
        ["7_1"] = "Header: QV-1080, RECEIVED, No. 13. Underlined: Question 5. Two more to go. "
            + "On the next paper is something you know well. The letter s at the start of “something” is circled by hand. "
            + "Recognize it, and the number comes at once.",
        ["7_2_1"] = "Header: QV-1080, RECEIVED, No. 14. An old wooden tag turned up at the back of a drawer. "
            + "Picture: a wooden tag with its top corners cut off and a round hole for a string. On it, four large Greek "
            + "letters, from left to right: alpha, beta, alpha, beta, each with its name written small above it. "
            + "Send the number on the tag.",
        ["7_2_2"] = "Header: QV-1080, RECEIVED, No. 14. "
            + "Picture: a phone’s lock screen. Along the top, the signal bars, the wi-fi sign and the battery. Below them, a "
            + "padlock. Where the date line was, there is only an empty dashed frame: it has worn off. Under it the large "
            + "clock, 9:41, is perfectly clear. At the bottom, a torch button on the left, a camera button on the right, and "
            + "the swipe bar. Only the date has worn off. Send what your own phone would show there today.",
        ["8_1"] = "Header: QV-1080, RECEIVED, No. 15. This will be my last letter. The letter e of the word “be” is circled by hand. "
            + "Picture: a cicada seen from above: a broad head with wide-set eyes, a heavy thorax, and two long clear wings "
            + "folded like a roof over its body. "
            + "I am looking for someone. Someone who solves what nobody else can solve. "
            + "The letter v of the word “solves” is circled by hand.",
        ["8_2"] = "Header: QV-1080, RECEIVED, No. 16. Underlined, in large letters: Send the last number. "
            + "Whatever number you send, the door of this room will open. The second e of “Whatever” and the letter n at the "
            + "end of “open” are each circled by hand. But the true number is already in your hands.",
    };
}
