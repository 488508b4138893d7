/*
 * Plays the game in a test harness, in Japanese and English, and reports visible labels and
 * controls that break the rules for faces, fit, size and reach. A Walk owns one game: Press works
 * a control and lets time pass, Look runs the screen rule and measures the labels then showing,
 * and the breaches pile up in its Faults list. Tests assert on that list, or on lists of their
 * own, after a stretch of play, so one failure names many labels at once. The presses form a
 * script in which each step needs the screen left by the step before it, so moving one can break
 * those after it. Text size and language belong to the Walk, while the playthrough, stage and
 * window are set on its game, mostly just before a scene is loaded.
 */
using Quorvel.Desktop.Fonts;
using Quorvel.Desktop.Windowing;
using Quorvel.Game.scenes;
using Quorvel.Game.ending;
using Quorvel.Game.lang;
using Quorvel.Runtime;

namespace Quorvel.Tests;

/// <summary>
/// Every screen of the game in both languages, walked through the states of the screen rule: what each visible label
/// shows must fit its box in the face it is drawn in, every character must be in that face, and English shows no
/// Japanese but its language control's own 日本語.
/// </summary>
public class LanguageScreensTests
{
    /// <summary>
    /// Metrics used to measure a label, looked up by its typeface. A label in a typeface without an
    /// entry here makes the lookup throw, so a new face must be added before its labels can be
    /// checked.
    /// </summary>
    private static readonly Dictionary<Typeface, FontMetrics> Faces = new()
    {
        [Typeface.Gothic] = LanguageCatalogueTests.FontOf(FontSet.GothicFile),
        [Typeface.Sans] = LanguageCatalogueTests.Sans,
        [Typeface.Typewriter] = LanguageCatalogueTests.Typewriter,
    };

    /// <summary>
    /// One game together with what was found while playing it. Findings are collected and not
    /// asserted on the spot, so the test that owns the walk has to check Faults itself; a walk
    /// whose Faults are not read proves nothing about fit.
    /// </summary>
    private sealed class Walk
    {
        /// <summary>
        /// The text size is a percentage. It goes into the preferences as invariant text for the
        /// game to read and is kept as a factor for the measuring here, so 150 becomes "150" there
        /// and 1.5 in TextScale. The two must agree, or labels would be measured for a size the
        /// game was not asked for.
        /// </summary>
        public Walk(Language language, int textSize = 100)
        {
            Language = language;
            // Two endings found, one of each playthrough, so that the endings list shows its titles and playthroughs.
            G = new(adverts: new AdNetwork(0.5f), language: language, record: Found(0, 3));
            G.Session.Preferences.SetForRun(Game.foundation.Preferences.TextSizeKey, textSize.ToString(System.Globalization.CultureInfo.InvariantCulture));
            TextScale = textSize / 100f;
        }

        /// <summary>
        /// Builds a new record for each call, so walks do not share progress. An ending counts as
        /// found when its key, such as "ending3", holds 1.
        /// </summary>
        private static MemoryPlayerPrefs Found(params int[] endings)
        {
            var record = new MemoryPlayerPrefs();
            foreach (var ending in endings)
                record.SetInt("ending" + ending.ToString(System.Globalization.CultureInfo.InvariantCulture), 1);
            return record;
        }

        public TestGame G { get; }
        public Language Language { get; }
        public float TextScale { get; }
        public List<string> Faults { get; } = new();
        public HashSet<string> Seen { get; } = new();
        public HashSet<string> Small { get; } = new();
        public const float MinCapitals = 14;
        /// <summary>Labels drawn larger than their own size, and those that stayed at it.</summary>
        public HashSet<string> Grew { get; } = new();
        /// <summary>
        /// Sorted by object path, and one path can stand in both sets when its label grew with one
        /// text and stayed at its size with another. Whoever wants the labels that did not grow at
        /// all must take Grew away from Kept.
        /// </summary>
        public HashSet<string> Kept { get; } = new();

        /// <summary>
        /// Advances whole frames, so the time played is the asked time rounded up to a frame. After
        /// each frame it also runs the advert platform's due work; loops that call G.Step directly
        /// do not make that call, so anything that waits on an advert should go through here.
        /// </summary>
        public void Run(float seconds)
        {
            for (var t = 0f; t < seconds; t += TestGame.Frame)
            {
                G.Step();
                G.Engine.Platform.Adverts.RunDue();
            }
        }

        /// <summary>
        /// Works a control by the name of its handler, with the argument that tells apart controls
        /// sharing one, such as the digits of the keypad. It fails at once when no such control can
        /// be pressed, which usually means the script is on another screen than expected. The
        /// settle time is played afterwards; a short one catches a passing state such as the
        /// loading screen.
        /// </summary>
        public void Press(string handler, int? argument = null, float settle = 1f)
        {
            Assert.True(G.Press(handler, argument), $"{Language}: no control for {handler} {argument}");
            Run(settle);
        }

        /// <summary>Checks every label on screen now, and the screen rule unless the state was set by hand.</summary>
        public void Look(string where, bool rule = true)
        {
            if (rule)
                ScreenRule.Check(G);
            // Either scene may be absent, in which case it adds no roots. The persistent one is
            // included because labels there show over whichever scene is current.
            var scenes = new[] { G.Engine.Scenes.Current, G.Engine.Scenes.Persistent };
            // Labels the player cannot see are passed over: inactive ones, empty ones and those
            // faded out. A label is therefore checked only if some Look falls while it is showing.
            foreach (var scene in scenes)
                foreach (var root in scene?.Roots ?? [])
                    foreach (var o in root.SelfAndDescendants())
                        foreach (var label in o.GetComponents<Text>())
                            if (o.ActiveInHierarchy && label.Content.Length > 0 && Opacity(o) > 0.01f)
                                Check(where, label);
        }

        /// <summary>
        /// Character and language checks come first because they need no geometry. The size and fit
        /// checks follow, and are left out for a label scaled to nothing or one that lays out no
        /// glyphs.
        /// </summary>
        private void Check(string where, Text label)
        {
            var what = $"{Language} {where}: {label.GameObject.Path} '{label.Content}'";
            // Recorded before any check can return early, so the count of labels seen does not
            // depend on whether they could be measured.
            Seen.Add(label.GameObject.Path);
            var visible = RichText.Visible(label.Content, int.MaxValue);
            var font = Faces[label.Typeface];
            // Spaces and control characters need no glyph and are skipped. Distinct keeps a
            // missing character that repeats in the text to one fault.
            foreach (var c in visible.Where(c => c > ' ' && !font.Has(c)).Distinct())
                Faults.Add($"{what}: '{c}' is not in the {label.Typeface} face");
            // The exception holds only when the whole label is the language control's own name;
            // the same word inside a longer English text is still a fault.
            if (Language == Language.English && label.Content != Languages.JapaneseName && visible.Any(IsJapanese))
                Faults.Add($"{what}: Japanese in English");
            if (Language == Language.English && label.Typeface == Typeface.Gothic && label.Content != Languages.JapaneseName)
                Faults.Add($"{what}: English set in the Japanese face");

            var box = Layout.Of(label.GameObject);
            var scale = Math.Abs(box.Scale.Y);
            // A label scaled to almost nothing, as in the middle of an opening animation, has no
            // usable size, and the divisions by the scale below would give huge or infinite boxes.
            if (scale < 1e-3f)
                return;
            // Capitals 14 px tall or more in a 1280 × 720 window, where the canvas's 1920 units stand 720 px.
            var capitals = label.FontSize * scale * font.CapHeight * 720 / Layout.CanvasHeight;
            if (capitals < MinCapitals - 0.05f)
                Small.Add($"{label.GameObject.Path}: capitals {capitals:0.0} px tall at 720p, at {label.FontSize * scale:0} in the {label.Typeface} face");
            // Brings the box from canvas units into the label's own, in which its font size is
            // given. A box 600 wide at scale 0.5 holds 1200 of the label's units. The vertical
            // scale serves both axes.
            var (width, height) = (box.Width / scale, box.Height / scale);
            // The size the label is drawn at: larger where the player asked for larger text and its box has room.
            var size = TextFit.Fitted(label, new FuncAdvances(font), width, height, TextScale);
            (size > label.FontSize + 0.01f ? Grew : Kept).Add(label.GameObject.Path);
            var glyphs = TextLayout.Arrange(new TextStyle
            {
                Content = label.Content,
                FontPixels = size,
                Width = width,
                Height = height,
                LineSpacing = label.LineSpacing,
                Align = label.Align,
                VerticalAlign = label.VerticalAlign,
                Wrap = label.Wrap,
                LatinBreaks = label.Typeface != Typeface.Gothic,
            }, cp => font.Advance(cp, label.FontSize) ?? label.FontSize / 2);
            // Max and Min below throw on an empty sequence, so a label without glyphs has to leave
            // here.
            if (glyphs.Count == 0)
                return;
            if (Language == Language.English && label.Wrap)
                Faults.AddRange(EnglishBreakFaults(what, label, font, width, height));
            // Japanese closing marks hang past the edge by design; nothing else may stand outside.
            var hang = label.Typeface == Typeface.Gothic ? label.FontSize : 0.5f;
            var right = glyphs.Max(g => g.X + (font.Advance(g.Codepoint, label.FontSize) ?? 0));
            var left = glyphs.Min(g => g.X);
            // Positions count from the box's left edge, so overrunning on either side is a fault.
            // The message gives the span of the text: one running from -10 to 90 in a box of 100
            // is reported as 100 wide, which means it is misplaced and not too long.
            if (left < -0.5f || right > width + hang)
                Faults.Add($"{what}: {right - left:0} wide in a box of {width:0}");
            // A control's caption keeps half a character of the control's colour on either side.
            if (label.GameObject.Parent?.GetComponent<Button>() != null && label.Align == TextAlign.Center
                && right - left > Layout.Of(label.GameObject.Parent).Width / scale - size)
                Faults.Add($"{what}: {right - left:0} wide, too tight on a control {Layout.Of(label.GameObject.Parent).Width / scale:0} wide");
            var lineHeight = size * label.LineSpacing;
            // Counts lines from the distance between the highest and lowest glyphs. With a line
            // height of 60, three lines spread over 120, and 120 / 60 + 1 gives 3.
            var lines = (int)MathF.Round((glyphs.Max(g => g.Y) - glyphs.Min(g => g.Y)) / lineHeight) + 1;
            // The Japanese ending pages keep the boxes their pages were timed and placed with.
            var japanesePage = label.Typeface == Typeface.Gothic && label.GameObject.Name == "TextBox" && TextScale <= 1;
            // The extra leading of the last line may fall outside the box. At size 40 with line
            // spacing 1.5, three lines take 180, of which 20 is leading below the last, so a box
            // of 160 is still high enough.
            if (!japanesePage && lines * lineHeight > height + size * (label.LineSpacing - 1) + 0.5f)
                Faults.Add($"{what}: {lines} lines, {lines * lineHeight:0} tall in a box of {height:0}");
            // Larger text never breaks a caption or a count that stood on its own lines into more.
            if (size > label.FontSize && height < 2.5f * label.FontSize * label.LineSpacing)
            {
                // Lays the text out again at its own size, to compare line counts. Only boxes
                // lower than two and a half lines come here, as taller ones hold running text that
                // may wrap anew when it grows. Alignment is left out because it moves the lines
                // together and does not change how many there are.
                var own = TextLayout.Arrange(new TextStyle
                {
                    Content = label.Content,
                    FontPixels = label.FontSize,
                    Width = width,
                    Height = height,
                    LineSpacing = label.LineSpacing,
                    Wrap = label.Wrap,
                    LatinBreaks = label.Typeface != Typeface.Gothic,
                }, cp => font.Advance(cp, label.FontSize) ?? label.FontSize / 2);
                var ownLines = (int)MathF.Round((own.Max(g => g.Y) - own.Min(g => g.Y)) / (label.FontSize * label.LineSpacing)) + 1;
                if (lines > ownLines)
                    Faults.Add($"{what}: {lines} lines at {size:0}, {ownLines} at its own size");
            }
        }

        /// <summary>
        /// A paragraph that ends on a lone word where the same lines could each hold two words or more, and a number
        /// that starts a line apart from the word before it: measured on the label's own face and box.
        /// </summary>
        private static IEnumerable<string> EnglishBreakFaults(string what, Text label, FontMetrics font, float width, float height)
        {
            // A character the face lacks counts as half the font size, so measuring can go on; the
            // missing glyph itself is reported by Check.
            float Advance(int cp) => font.Advance(cp, label.FontSize) ?? label.FontSize / 2;
            float Measure(string s) => s.EnumerateRunes().Sum(r => Advance(r.Value));
            // Each line comes back with its indent and a mark on the line that ends a paragraph.
            // The loop below gathers lines up to that mark and judges one paragraph at a time.
            var lines = TextLayout.LineTexts(new TextStyle
            {
                Content = label.Content,
                FontPixels = label.FontSize,
                Width = width,
                Height = height,
                LineSpacing = label.LineSpacing,
                Align = label.Align,
                Wrap = true,
                LatinBreaks = true,
            }, Advance);
            // Looks past an opening quote or bracket, so "(12" and "3rd" both count as numbers. A
            // word made only of such marks leaves nothing, and the default character is not a
            // digit.
            static bool IsNumber(string word) => word.TrimStart('“', '‘', '(').FirstOrDefault() is >= '0' and <= '9';
            var paragraph = new List<(string text, float indent)>();
            foreach (var (text, indent, end) in lines)
            {
                paragraph.Add((text, indent));
                if (!end)
                    continue;
                // Blank lines are not part of the wrapping, and a paragraph that fits on one line
                // can show neither fault.
                var wrapped = paragraph.Where(l => l.text.Length > 0).ToList();
                paragraph.Clear();
                if (wrapped.Count < 2)
                    continue;
                // Starts at the second line, since a number that opens the paragraph has no word
                // before it to be parted from.
                for (var i = 1; i < wrapped.Count; i++)
                    if (IsNumber(wrapped[i].text.Split(' ')[0]))
                        yield return $"{what}: the number at the start of '{wrapped[i].text}' stands apart from '{wrapped[i - 1].text}'";
                // The units a line may break between: words, each number held to the word before it.
                var units = new List<string>();
                // "Press 12 and wait" becomes the units "Press 12", "and" and "wait". A number
                // that opens the paragraph has nothing to join and stands as a unit of its own.
                foreach (var word in string.Join(" ", wrapped.Select(l => l.text)).Split(' ', StringSplitOptions.RemoveEmptyEntries))
                    if (IsNumber(word) && units.Count > 0)
                        units[^1] += " " + word;
                    else
                        units.Add(word);
                // The last line is in order once it holds a second word that is not a number. "the
                // door" passes, while "door" and "door 12" both count as a lone word, in keeping
                // with the units above.
                var lastWords = wrapped[^1].text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (lastWords.Skip(1).Count(w => !IsNumber(w)) > 0)
                    continue;
                // A lone last word is a fault only if it could have been avoided without adding a
                // line. The hundredth added to the width keeps rounding from refusing a line that
                // just fits.
                if (Balanced(units, wrapped.Count, wrapped[0].indent, width + 0.01f, Measure))
                    yield return $"{what}: '{wrapped[^1].text}' stands alone on the last line, though {wrapped.Count} lines of two words or more would fit";
            }
        }

        /// <summary>Whether <paramref name="units"/> break into exactly <paramref name="count"/> lines that fit, each of two units or more.</summary>
        private static bool Balanced(List<string> units, int count, float indent, float width, Func<string, float> measure)
        {
            // can[i, n]: units from i on make n such lines.
            var can = new bool[units.Count + 1, count + 1];
            // The one base case: with no units left and no lines left to make, the break succeeds.
            // Other entries stay false until a line is found that leads to this one.
            can[units.Count, 0] = true;
            // Works from the last unit backwards, because an entry for i reads entries for a later
            // j that must already be settled. Since j starts at i + 2, a line has at least two
            // units: four units can make two lines, three cannot.
            for (var i = units.Count - 1; i >= 0; i--)
                for (var n = 1; n <= count; n++)
                    for (var j = i + 2; j <= units.Count && !can[i, n]; j++)
                    {
                        var line = string.Join(" ", units.Skip(i).Take(j - i));
                        // Only the paragraph's first line carries the indent. Adding units makes a
                        // line wider, so once one is too wide the longer ones from the same start
                        // need no trying.
                        if ((i == 0 ? indent : 0) + measure(line) > width)
                            break;
                        can[i, n] = can[j, n - 1];
                    }
            return can[0, count];
        }

        /// <summary>
        /// Multiplies the alphas of the canvas groups on the object and its ancestors. A label in a
        /// group at 0.1 inside another at 0.05 comes to 0.005, which Look takes as not visible.
        /// </summary>
        private static float Opacity(GameObject o)
        {
            var a = 1f;
            for (var p = o; p != null; p = p.Parent)
                if (p.GetComponent<CanvasGroup>() is { } group)
                    a *= group.Alpha;
            return a;
        }
    }

    /// <summary>
    /// Lets TextFit measure with the same metrics as the checks, at whatever pixel size it tries,
    /// and with the same half-size width for a character the face lacks.
    /// </summary>
    private sealed class FuncAdvances(FontMetrics font) : IGlyphAdvances
    {
        public float Advance(int codepoint, float pixels) => font.Advance(codepoint, pixels) ?? pixels / 2;
    }

    /// <summary>
    /// Covers Japanese punctuation and kana, the ideographs, the full-width and half-width forms,
    /// and the long bar U+2015. The ideographic space is in the first range, so it counts as
    /// Japanese too. Curly quotes lie outside all of them and may stand in English text.
    /// </summary>
    private static bool IsJapanese(char c) =>
        c is >= '\u3000' and <= '\u30FF' or >= '\u3400' and <= '\u9FFF' or >= '\uFF00' and <= '\uFFEF' or '\u2015';

    private static Walk TitleAndRoom(Language language, int textSize)
    {
        var w = new Walk(language, textSize);
        // The walk has to begin at the title, although most of it takes place in the room: the
        // title is what brings in the adverts that the last steps wait for.
        w.G.Load("Title");
        w.Run(3);
        w.Look("opening");
        w.Run(8);
        w.Look("title");
        w.Press("TapEndings");
        w.Look("endings list");
        w.Press("TapEndingsBack");
        w.Press("TapQuit");
        w.Look("quit?");
        w.Press("TapQuitNo");
        // The settle is cut short so that Look meets the loading screen before the room replaces
        // it; the wait after it then ends as soon as the room's scene is there.
        w.Press("TapButton", 1, settle: 0.8f);
        w.Look("loading");
        w.G.RunUntil(() => w.G.Scene.Name == "Main", 10);
        w.Run(2);
        w.Look("how to play");
        w.Press("TapZoomBack");
        w.Look("room");
        w.Press("TapItem");
        w.Look("tray");
        w.Press("TapZoom");
        w.Look("zoom");
        // Its help line as worded for the keys and for the pad.
        w.G.Key("Right");
        w.Look("zoom, on the keyboard");
        w.G.Key("PadLB");
        w.Look("zoom, on the pad");
        w.Press("TapZoomBack");
        w.Press("TapItem");
        w.Press("TapInputNumber");
        w.Look("keypad");
        // The digits go in one press at a time, each character less '0' giving the argument, so
        // '7' presses the control for 7. Both the typed number and the reply to it are looked at,
        // since they are different texts.
        foreach (var number in new[] { "1234", "4545", "4649", "0721" })
        {
            foreach (var digit in number)
                w.Press("TapNumber", digit - '0', settle: 0.1f);
            w.Look("typed " + number);
            w.Press("TapFaxSend", settle: 3.05f);
            w.Look("reply to " + number);
            w.Run(1);
        }
        // The first press clears the last number typed, the second closes the pad.
        w.Press("TapBackAndAC");
        w.Press("TapBackAndAC");
        w.Press("TapMenu");
        w.Look("menu");
        w.Press("TapSE_Mute", settle: 0.1f);
        w.Press("TapBGM_Mute", settle: 0.1f);
        w.Look("menu, sound off");
        w.Press("TapControls");
        w.Look("controls page");
        w.Press("TapControlsBack");
        w.Press("TapMoveTitle");
        w.Look("back to the title?");
        w.Press("TapMoveTitleNo");
        w.Press("EndMenu");
        w.Press("StartHintPack");
        w.Look("hint question");
        // Two seconds after the answer the advert is showing, and four more bring it to its paid
        // state. The walk ends there with the advert still open.
        w.Press("TapHintCheckYes", settle: 2);
        w.Look("advert");
        w.Run(4);
        w.Look("advert paid");
        return w;
    }

    public static TheoryData<Language> Both => [Language.Japanese, Language.English];

    /// <summary>Capitals' height in pixels at 1280 × 720 (the canvas's 1920 units stand 720 px), in the label's own face.</summary>
    private static float Capitals720(Text label)
    {
        // Font size, scale and cap height give the capitals in canvas units, and 720 / 1920 turns
        // those into pixels. With a cap height of 0.7, size 60 at scale 1 gives 15.75 px, and size
        // 50 gives 13.1 px, which is under the limit of 14.
        var scale = MathF.Abs(Layout.Of(label.GameObject).Scale.Y);
        return label.FontSize * scale * Faces[label.Typeface].CapHeight * 720 / Layout.CanvasHeight;
    }

    /// <summary>
    /// Checks the reading sizes as plain numbers first, then plays the menu, the room, the title
    /// and the endings in a 1280 × 720 window. Labels that are too small gather in one list that is
    /// asserted after each stage. The first walk stays on its ending page to the end, where its
    /// window is resized.
    /// </summary>
    [Theory]
    [MemberData(nameof(Both))]
    public void The_screens_set_for_a_desktop_show_no_capitals_under_14_px_at_720p_and_grow_with_the_window(Language language)
    {
        // The reading size itself, in the face with the shortest capitals of the controls' two.
        Assert.True(Ui.ReadingSize * Faces[Typeface.Sans].CapHeight * 720 / Layout.CanvasHeight >= 14);
        // And the reading size of each face, for the labels that take their face's.
        foreach (var (face, metrics) in Faces)
            Assert.True(Ui.ReadingSizeIn(face) * metrics.CapHeight * 720 / Layout.CanvasHeight >= 14, $"{face}");
        // The program's own note over any screen (a screenshot saved, where to), drawn in the sans or the gothic.
        Assert.True(Quorvel.Desktop.Drawing.ScreenshotNote.TextUnits * Faces[Typeface.Sans].CapHeight * 720 / Layout.CanvasHeight >= 14);
        Assert.True(Quorvel.Desktop.Drawing.ScreenshotNote.GothicUnits * Faces[Typeface.Gothic].CapHeight * 720 / Layout.CanvasHeight >= 14);
        var w = new Walk(language);
        var g = w.G;
        // Ending 3, played further down, belongs to a later playthrough, so the store is set to
        // one, at stage 8, before the room loads.
        g.Store.SetisFirstRoute(false);
        g.Store.SetStoryNumber(8);
        // The engine takes the window in canvas units, not pixels; Viewport.Fit does the
        // conversion.
        g.Engine.WindowSize = Viewport.Fit(1280, 720).WindowUnits;
        g.Load("Main");
        w.Run(1);
        var small = new List<string>();
        // Returns how many labels were showing, lone glyphs included, so that a caller can tell a
        // screen with nothing wrong from one with nothing on it. Only the size is judged here;
        // whether text fits is left to Look.
        int CheckIn(TestGame game, string where, string under)
        {
            var read = 0;
            foreach (var o in game.Find(under).SelfAndDescendants().Where(o => o.ActiveInHierarchy))
                foreach (var t in o.GetComponents<Text>())
                {
                    read++;
                    // A lone glyph (an arrow, a sign) is a picture of a key, not words to read.
                    if (t.Content.Length > 1 && Capitals720(t) < 14 - 0.05f)
                        small.Add($"{where}: {o.Path} '{t.Content}' {Capitals720(t):0.0} px");
                }
            return read;
        }
        // Drops the count, for places where finding no label is acceptable, such as an ending
        // between two pages.
        void Check(string where, string under) => CheckIn(g, where, under);
        // A screen that must be showing words.
        void Read(string where, string under) => Assert.True(CheckIn(g, where, under) > 0, $"{where}: nothing shown under {under}");
        w.Press("TapItem");
        Check("tray", "canvasPaper/PaperPack");
        w.Press("TapZoom");
        Check("zoom view", "canvasPaperZoom/ImageBack");
        Assert.True(g.Find("canvasPaperZoom/ImageBack/Help").ActiveInHierarchy);
        w.Press("TapZoomBack");
        w.Press("TapItem");
        Check("room", "canvasBack");
        w.Press("TapMenu");
        Read("menu", "canvasMenu");
        w.Press("TapControls");
        Read("controls page", "canvasMenu/" + ControlsPage.Name);
        w.Press("TapControlsBack");
        w.Press("TapSettings");
        Read("settings", "canvasMenu/" + SettingsPanel.Name);
        w.Press("TapSettingsBack");
        w.Press("TapMoveTitle");
        Read("back to the title?", "canvasMenu/titlePack_CanvasMenu");
        w.Press("TapMoveTitleNo");
        w.Press("TapQuit");
        Read("quit?", "canvasMenu/" + QuitPanel.Name);
        w.Press("TapQuitNo");
        w.Press("EndMenu");
        // The advert, which the title's wrapper loads.
        g.Session.Reward = g.Scene.CreateRoot("AdMobReward").AddComponent<Quorvel.Game.services.AdMobReward>();
        // Waits out the longest time an advert may take to load, so that one is ready when the
        // hint is asked for.
        w.Run(AdNetwork.MaxLoadSeconds + 0.5f);
        w.Press("StartHintPack");
        w.Press("TapHintCheckYes", settle: 2);
        Read("advert", RewardedAdView.RootName);
        w.Run(4);
        Read("advert paid", RewardedAdView.RootName);
        w.Press("TapClose");
        w.Press("TapHintHintBack");
        var p = g.Game.GameObject.Get<EndAnimationManager>();
        // Starts the ending directly, without solving the papers that lead to it.
        p.DoEndAnimation((Quorvel.Game.content.EndingId)3);
        // Samples the ending every two seconds over twelve, so that labels which show only part of
        // the time have a chance to be read.
        for (var i = 0; i < 6; i++)
        {
            w.Run(2);
            Check("ending page", "canvasEndAnimation");
        }
        Assert.True(small.Count == 0, string.Join("\n", small));

        // The room's side from a new game: how to play, the keypad and its replies, an arrival, the hint; each label
        // fits its box at every text size too (the zoom view's rail has its own rules: see WideWindowTests).
        foreach (var size in Game.foundation.Preferences.TextSizes)
        {
            var room = new Walk(language, size);
            room.G.Engine.WindowSize = Viewport.Fit(1280, 720).WindowUnits;
            // Makes the room open on how to play, as the status asserted below confirms. It has to
            // be set before the scene loads.
            room.G.Store.isFirst = true;
            room.G.Load("Main");
            room.Run(3);
            Assert.Equal(Quorvel.Game.game.Status.HowToPlay, room.G.Game.status);
            CheckIn(room.G, "how to play", "canvasPaperZoom");
            room.Press("TapZoomBack");
            room.Press("TapInputNumber");
            CheckIn(room.G, "keypad", "canvasInputNumber");
            room.Look("keypad", rule: true);
            foreach (var number in new[] { "1234", Quorvel.Game.content.Stages.SecretNumber, "0000" })
            {
                // A refused number stays on the pad until cleared.
                if (room.G.Game.Keypad.number_FAX.Length > 0)
                    room.Press("TapBackAndAC", settle: 0.1f);
                foreach (var digit in number)
                    room.Press("TapNumber", digit - '0', settle: 0.1f);
                CheckIn(room.G, "keypad, typed", "canvasInputNumber");
                room.Look("keypad, typed", rule: true);
                room.Press("TapFaxSend", settle: 1.5f);
                CheckIn(room.G, "reply to " + number, "canvasInputNumber");
                room.Look("reply to " + number, rule: true);
                // The accepted number starts an arrival and not a reply that passes. Leaving here,
                // without the further waits, lets the checks below meet the fax while it is still
                // receiving.
                if (number == "0000")
                    break;
                // Looks at the same reply a second time, 3.1 seconds after sending instead of 1.5,
                // in case its text has changed or moved in between.
                room.Run(1.6f);
                CheckIn(room.G, "reply to " + number, "canvasInputNumber");
                room.Look("reply to " + number, rule: true);
                room.Run(1);
            }
            // The last number was the answer: a paper arrives, and the fax says it is receiving it.
            Assert.Equal(Quorvel.Game.game.Status.FaxAnimation, room.G.Game.status);
            Assert.True(room.G.Find("canvasPaperZoom/FaxScreen").ActiveInHierarchy, "the fax's screen is not lit over the dimmed room");
            CheckIn(room.G, "arrival", "canvasPaperZoom");
            room.Look("arrival", rule: true);
            CheckIn(room.G, "arrival", "canvasBack");
            room.Look("arrival", rule: true);
            room.G.RunUntil(() => room.G.ZoomBack().ActiveInHierarchy, 20);
            CheckIn(room.G, "arrival, read", "canvasPaperZoom");
            Assert.False(room.G.Find("canvasPaperZoom/FaxScreen").ActiveInHierarchy, "the lit screen stays over the paper to read");
            room.G.ReadArrivingPapers();
            room.Run(0.3f);
            // The papers read, the tray they went to closes.
            room.Press("TapItem");
            room.Press("TapHint");
            CheckIn(room.G, "hint question", "hintPack");
            room.Look("hint question", rule: true);
            // Refusing and asking again shows that the question can be opened a second time, and
            // leaves it open for the reward to answer.
            room.Press("TapHintCheckNo");
            room.Press("TapHint");
            // Paid for (no advert network without the title: the reward lands as the advert's would).
            room.G.Store.rewardFlag = true;
            room.Run(0.5f);
            Assert.True(room.G.Find("hintHintPack").ActiveInHierarchy, "no hint after the reward");
            CheckIn(room.G, "hint", "hintHintPack");
            room.Look("hint", rule: true);
            // Fit is asserted for each text size before the next begins, while labels that are too
            // small wait for the assertion after the title's loop.
            Assert.True(room.Faults.Count == 0, string.Join("\n", room.Faults.Distinct()));
        }

        // The title of a later playthrough (its line for it shown), every control on it, the endings list with all eight
        // found, and the banner, at every text size.
        foreach (var size in Game.foundation.Preferences.TextSizes)
        {
            var t = new Walk(language, size);
            // Fills in all eight endings, 0 to 7, over the two that a walk starts with. This comes
            // before the title is loaded, so the list is built from the full record.
            for (var ending = 0; ending <= 7; ending++)
                t.G.Engine.Platform.Record.SetInt("ending" + ending.ToString(System.Globalization.CultureInfo.InvariantCulture), 1);
            t.G.Store.SetisFirstRoute(false);
            t.G.Engine.WindowSize = Viewport.Fit(1280, 720).WindowUnits;
            t.G.Load("Title");
            // Measures as CheckIn does, but on this loop's game, and puts the text size in the
            // message.
            void CheckTitle(string where, string under)
            {
                foreach (var o in t.G.Find(under).SelfAndDescendants().Where(o => o.ActiveInHierarchy))
                    foreach (var label in o.GetComponents<Text>())
                        if (label.Content.Length > 1 && Capitals720(label) < 14 - 0.05f)
                            small.Add($"{where} at {size} %: {o.Path} '{label.Content}' {Capitals720(label):0.0} px");
            }
            t.Run(3);
            Assert.True(t.G.Find("canvasAnimation/text").ActiveInHierarchy);
            CheckTitle("opening", "canvasAnimation");
            t.Run(9);
            Assert.True(t.G.Find("canvasBack/text_NotFirstRoute").ActiveInHierarchy);
            CheckTitle("title", "canvasBack");
            CheckTitle("banner", BannerView.RootName);
            t.Press("TapEndings");
            CheckTitle("endings list", "canvasBack/canvasEndings/Panel");
            // Counts the ending buttons that can be pressed, so a list that shows its titles but
            // leaves one locked fails here.
            Assert.Equal(8, t.G.Find("canvasBack/canvasEndings/Panel").Children.Count(o => o.Name.StartsWith("Ending", StringComparison.Ordinal) && o.GetComponent<Button>() is { Interactable: true }));
            t.Look("endings list, wide", rule: false);
            t.Press("TapEndingsBack");
            t.Look("title, wide", rule: false);
            t.Press("TapButton", 1, settle: 1.5f);
            Assert.True(t.G.Find("canvasLoad/text").ActiveInHierarchy);
            CheckTitle("loading", "canvasLoad");
            Assert.True(t.Faults.Count == 0, string.Join("\n", t.Faults.Distinct()));
        }
        Assert.True(small.Count == 0, string.Join("\n", small));

        // Every page of every ending, skipped through, at 720p.
        var pages = new HashSet<string>();
        for (var ending = 0; ending <= 7; ending++)
        {
            var e = new Walk(language);
            // Endings 0 to 2 are played as a first playthrough and 3 to 7 as a later one.
            e.G.Store.SetisFirstRoute(ending <= 2);
            e.G.Store.SetStoryNumber(8);
            e.G.Engine.WindowSize = Viewport.Fit(1280, 720).WindowUnits;
            e.G.Load("Main");
            var presenter = e.G.Game.GameObject.Get<EndAnimationManager>();
            presenter.DoEndAnimation((Quorvel.Game.content.EndingId)ending);
            presenter.TapSkip();
            // Asks for the next page on each frame, so pages turn as soon as the ending allows it.
            // The text is read after the step and before the next request. Pages are kept as a
            // set, so one that stays for many frames counts once.
            while (!presenter.canvasEndReview.ActiveSelf)
            {
                e.G.Step();
                if (presenter.tmp_text.GameObject.ActiveInHierarchy)
                    pages.Add(presenter.tmp_text.Content);
                if (presenter.tmp_text.Content.Length > 1 && presenter.tmp_text.GameObject.ActiveInHierarchy && Capitals720(presenter.tmp_text) < 14 - 0.05f)
                    small.Add($"ending {ending}: '{presenter.tmp_text.Content[..Math.Min(40, presenter.tmp_text.Content.Length)]}' {Capitals720(presenter.tmp_text):0.0} px");
                // The closing line on the black screen.
                CheckIn(e.G, $"ending {ending}", "canvasEndAnimation/AnimationPack");
                presenter.TapNextFlag();
                // Keeps an ending that has stopped turning its pages from looping without end.
                Assert.True(e.G.Engine.Time.RealNow < 200, "the ending did not end");
            }
            e.Run(1.5f);
            CheckIn(e.G, $"review of ending {ending}", "canvasEndReview");
        }
        // The set covers all the endings together. Without this floor, an ending text that failed
        // to show would pass, as there would be nothing to find too small.
        Assert.True(pages.Count > 40, $"only {pages.Count} pages seen");
        Assert.True(small.Count == 0, string.Join("\n", small.Distinct()));

        // Twice the window, twice the letters; a portrait window keeps the page inside the canvas.
        var page = p.tmp_text;
        // Capitals720 assumes a canvas 720 px high, so in a window of 1440 its result has to be
        // doubled. A page at 15 px must then come to 30, which means its size in canvas units has
        // not changed.
        var at720 = Capitals720(page);
        g.Engine.WindowSize = Viewport.Fit(2560, 1440).WindowUnits;
        w.Run(0.1f);
        Assert.Equal(at720 * 2, Capitals720(page) * 1440 / 720, 0.05f);
        var r = Layout.Of(page.GameObject);
        Assert.True(r.Width <= g.Engine.WindowSize.X, "the page is wider than the window");
        Assert.True(r.Bottom >= ZoomLayout.BannerTop, "the page runs under the banner");
        // In portrait the page is held to the canvas's width less a margin on each side, where the
        // landscape window above allowed it the window's full width.
        g.Engine.WindowSize = Viewport.Fit(1080, 1920).WindowUnits;
        w.Run(0.1f);
        Assert.True(Layout.Of(page.GameObject).Width <= Layout.CanvasWidth - 2 * EndingReadingSize.Margin + 0.5f);
    }

    /// <summary>
    /// The menu and the pages it opens, in landscape windows from 4:3 to 21:9 and a portrait one: every label fits in
    /// its own face at every text size, no two controls overlap, each stands inside the window, and Tab reaches
    /// every one of them.
    /// </summary>
    [Theory]
    [MemberData(nameof(BothAtEverySize))]
    public void The_menu_and_its_pages_fit_every_window_at_every_text_size_with_nothing_overlapping(Language language, int textSize)
    {
        // Each window gets a game of its own, sized before the room loads, so focus and open pages
        // do not carry over from one shape to the next.
        foreach (var (width, height) in new[] { (1280, 720), (1024, 768), (3440, 1440), (720, 1280) })
        {
            var w = new Walk(language, textSize);
            var g = w.G;
            g.Engine.WindowSize = Viewport.Fit(width, height).WindowUnits;
            g.Load("Main");
            w.Run(1);
            var faults = new List<string>();
            // The pages that open over the menu. Over uses these names to tell their controls and
            // labels from the menu's own, so a new page has to be added here.
            string[] pages = [ControlsPage.Name, SettingsPanel.Name, "titlePack_CanvasMenu", QuitPanel.Name];
            // Checks the page now open: its labels through Look, then reachability, window edges,
            // overlaps, and travel by Tab and by pad. The key presses come last because they move
            // the focus.
            void Page(string where, string root)
            {
                var at = $"{width}×{height} {where}";
                w.Look(at);
                // Every control shown on the page, and those of the pages over it left out.
                var reach = g.Find(root).SelfAndDescendants().Where(o => o.ActiveInHierarchy)
                    .SelectMany(o => o.GetComponents<Button>()).Where(b => !Over(b.GameObject, root)).ToList();
                foreach (var b in reach.Where(b => !g.Engine.Input.IsReachable(b)))
                    faults.Add($"{at}: {b.GameObject.Path} cannot be reached");
                var window = g.Engine.WindowSize;
                var rects = reach.Select(b => (b, r: Layout.Of(b.GameObject))).ToList();
                // The origin is the window's centre with y pointing up, so a window 1000 wide runs
                // from -500 to 500. Half a unit is forgiven for rounding.
                foreach (var (b, r) in rects)
                    if (r.Left < -window.X / 2 - 0.5f || r.Right > window.X / 2 + 0.5f || r.Bottom < -window.Y / 2 - 0.5f || r.Top > window.Y / 2 + 0.5f)
                        faults.Add($"{at}: {b.GameObject.Path} leaves the window");
                for (var i = 0; i < rects.Count; i++)
                    for (var j = i + 1; j < rects.Count; j++)
                    {
                        // Two boxes overlap only if they share more than half a unit on both axes.
                        // Boxes from 0 to 100 and from 100 to 200 merely touch and pass. Each pair
                        // is compared once, as j starts after i.
                        var (a, c) = (rects[i].r, rects[j].r);
                        if (a.Left < c.Right - 0.5f && c.Left < a.Right - 0.5f && a.Bottom < c.Top - 0.5f && c.Bottom < a.Top - 0.5f)
                            faults.Add($"{at}: {rects[i].b.GameObject.Path} overlaps {rects[j].b.GameObject.Path}");
                    }
                // Nor do any two of its labels' boxes, where each may grow with the player's text size.
                var labels = g.Find(root).SelfAndDescendants().Where(o => o.ActiveInHierarchy && !Over(o, root))
                    .SelectMany(o => o.GetComponents<Text>()).Where(t => t.Content.Length > 0).Select(t => (t, r: Layout.Of(t.GameObject))).ToList();
                for (var i = 0; i < labels.Count; i++)
                    for (var j = i + 1; j < labels.Count; j++)
                    {
                        var (a, c) = (labels[i].r, labels[j].r);
                        if (a.Left < c.Right - 0.5f && c.Left < a.Right - 0.5f && a.Bottom < c.Top - 0.5f && c.Bottom < a.Top - 0.5f)
                            faults.Add($"{at}: {labels[i].t.GameObject.Path} overlaps {labels[j].t.GameObject.Path}");
                    }
                var ringed = new HashSet<Button>();
                // One press for each control is enough for a ring that visits them in turn; the
                // two extra leave some slack for where it starts.
                for (var i = 0; i < reach.Count + 2; i++)
                {
                    g.Key("Tab");
                    if (g.Engine.Input.Focused is { } f)
                        ringed.Add(f);
                }
                foreach (var b in reach.Where(b => !ringed.Contains(b)))
                    faults.Add($"{at}: Tab never reaches {b.GameObject.Path}");
                // The pad's four ways, from wherever the ring stands, lead to every control of the page.
                var found = new HashSet<Button> { g.Engine.Input.Focused! };
                var todo = new Queue<Button>(found);
                // A breadth-first search over the controls, starting where the Tab presses left
                // the focus. A control joins the queue only when first found, so the search ends
                // even though the pad's ways lead back and forth.
                while (todo.Count > 0)
                {
                    var from = todo.Dequeue();
                    foreach (var way in new[] { "PadUp", "PadDown", "PadLeft", "PadRight" })
                    {
                        // Puts the focus back before each direction, since the press before it may
                        // have moved it.
                        g.Engine.Input.ReturnFocus(from);
                        g.Key(way);
                        if (g.Engine.Input.Focused is { } to && found.Add(to))
                            todo.Enqueue(to);
                    }
                }
                foreach (var b in reach.Where(b => !found.Contains(b)))
                    faults.Add($"{at}: the pad never reaches {b.GameObject.Path}");
                // With no controls the loops above have nothing to fail on, so an empty page has
                // to be caught here.
                Assert.True(reach.Count > 0, $"{at}: nothing to press");
            }
            // Climbs from the object towards the page being checked and answers true if it passes
            // another page on the way. With the menu as root, a button of the quit panel is over
            // it; with the quit panel itself as root, the climb stops there and the button counts
            // as its own. Paths carry the scene's name in front, which Find does without.
            bool Over(GameObject o, string root)
            {
                for (var p = o; p != null && p.Path != "Main/" + root; p = p.Parent)
                    if (p.Parent?.Path == "Main/canvasMenu" && pages.Contains(p.Name))
                        return true;
                return false;
            }
            w.Press("TapMenu");
            Page("menu", "canvasMenu");
            w.Press("TapControls");
            Page("controls page", "canvasMenu/" + ControlsPage.Name);
            w.Press("TapControlsBack");
            w.Press("TapSettings");
            Page("settings", "canvasMenu/" + SettingsPanel.Name);
            w.Press("TapSettingsBack");
            w.Press("TapMoveTitle");
            Page("back to the title?", "canvasMenu/titlePack_CanvasMenu");
            w.Press("TapMoveTitleNo");
            w.Press("TapQuit");
            Page("quit?", "canvasMenu/" + QuitPanel.Name);
            w.Press("TapQuitNo");
            // The walk's list holds faults of the labels and the local one those of layout and
            // travel, so both have to be empty.
            Assert.True(w.Faults.Count == 0, string.Join("\n", w.Faults.Distinct()));
            Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
        }
    }

    /// <summary>Both languages at every text size.</summary>
    public static TheoryData<Language, int> BothAtEverySize()
    {
        var data = new TheoryData<Language, int>();
        foreach (var language in new[] { Language.Japanese, Language.English })
            foreach (var size in Game.foundation.Preferences.TextSizes)
                data.Add(language, size);
        return data;
    }

    [Theory]
    [MemberData(nameof(BothAtEverySize))]
    public void Every_label_of_the_title_and_the_room_fits_its_box_in_its_own_face(Language language, int textSize)
    {
        var w = TitleAndRoom(language, textSize);
        // Guards against a script that passes because it met hardly any labels.
        Assert.True(w.Seen.Count > 40, $"only {w.Seen.Count} labels seen");
        Assert.True(w.Faults.Count == 0, string.Join("\n", w.Faults.Distinct()));
        // At 100 percent no label may be drawn larger than its own size. At the other sizes,
        // labels that grew must outnumber those that did not by two to one: with 30 grown, at most
        // 15 may have stayed.
        if (textSize == 100)
            Assert.Empty(w.Grew);
        else
            // Larger text is larger: most labels have the room, the rest keep their own size.
            Assert.True(w.Grew.Count >= 2 * w.Kept.Except(w.Grew).Count(),
                $"{w.Grew.Count} grew; kept their size: {string.Join(", ", w.Kept.Except(w.Grew))}");
    }

    [Theory]
    [MemberData(nameof(BothAtEverySize))]
    public void Every_hint_fits_the_hint_sheet(Language language, int textSize)
    {
        // One walk serves all sixteen states, two playthroughs of eight stages. The room is loaded
        // anew for each, after the store is set, so that it opens at that stage.
        var w = new Walk(language, textSize);
        foreach (var first in new[] { true, false })
            for (var stage = 1; stage <= 8; stage++)
            {
                w.G.Store.SetisFirstRoute(first);
                w.G.Store.SetStoryNumber(stage);
                w.G.Load("Main");
                // Stands for a watched advert, so the hint opens without the title or an advert
                // network.
                w.G.Store.rewardFlag = true;
                w.Run(0.5f);
                w.Look($"hint of stage {stage}, {(first ? "first" : "later")} playthrough");
            }
        Assert.True(w.Faults.Count == 0, string.Join("\n", w.Faults.Distinct()));
    }

    public static TheoryData<Language, int, int> EveryEnding()
    {
        var data = new TheoryData<Language, int, int>();
        foreach (var language in new[] { Language.Japanese, Language.English })
            for (var ending = 0; ending <= 7; ending++)
                foreach (var size in Game.foundation.Preferences.TextSizes)
                    data.Add(language, ending, size);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryEnding))]
    public void Every_page_and_review_of_an_ending_fits_in_its_own_face(Language language, int ending, int textSize)
    {
        var w = new Walk(language, textSize);
        w.G.Store.SetisFirstRoute(ending <= 2);
        w.G.Store.SetStoryNumber(8);
        w.G.Load("Main");
        var p = w.G.Game.GameObject.Get<EndAnimationManager>();
        p.DoEndAnimation((Quorvel.Game.content.EndingId)(ending));
        p.TapSkip();
        var page = "";
        while (!p.canvasEndReview.ActiveSelf)
        {
            // Looks only when the text has changed, which saves measuring the same page on each
            // frame. The look comes before the request for the next page, so the page showing at
            // the start is checked as well.
            if (p.tmp_text.Content != page)
            {
                page = p.tmp_text.Content;
                w.Look($"ending {ending}, page '{page}'", rule: false);
            }
            p.TapNextFlag();
            w.G.Step();
            Assert.True(w.G.Engine.Time.RealNow < 200, "the ending did not end");
        }
        // Gives the review time to appear. Its labels would otherwise be skipped by Look while
        // still faded out.
        w.Run(1.5f);
        w.Look($"ending {ending}'s review", rule: false);
        Assert.True(w.Faults.Count == 0, string.Join("\n", w.Faults.Distinct()));
    }
}
