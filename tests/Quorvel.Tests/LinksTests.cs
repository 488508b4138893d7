/*
 * Checks the text escapers first by themselves and then inside whole links. Share posts use
 * EscapeForm, which writes a space as + and hex digits in lower case; mail links use EscapeData,
 * which writes %20 and upper case. The expected strings are spelled out byte by byte, so a change
 * to a text or to an escaping rule shows up as a mismatch. Where a link is opened, a recording
 * opener collects it for comparison.
 */
using Quorvel.Game.services;
using Quorvel.Runtime;
using Quorvel.Game.lang;

namespace Quorvel.Tests;

/// <summary>The expected links are worked out by hand from the UTF-8 bytes of each character.</summary>
public class LinksTests
{
    /// <summary>
    /// Each UTF-8 byte outside the kept set becomes % and two lower-case digits: 「 is U+300C, bytes
    /// E3 80 8C, hence %e3%80%8c. Only the ASCII space turns into +; the full-width space U+3000 is
    /// escaped like other non-ASCII text. A literal + must become %2b, or it would read back as a
    /// space.
    /// </summary>
    [Theory]
    [InlineData("a b#", "a+b%23")]
    [InlineData("\n", "%0a")]
    [InlineData("「", "%e3%80%8c")]
    [InlineData("https://x", "https%3a%2f%2fx")]
    [InlineData("!\"#$%&'+,/:;<=>?@[\\]^`{|}", "%21%22%23%24%25%26%27%2b%2c%2f%3a%3b%3c%3d%3e%3f%40%5b%5c%5d%5e%60%7b%7c%7d")]
    [InlineData("()*-._~Az09", "()*-._~Az09")]
    [InlineData("\u001f\u007f\t", "%1f%7f%09")]
    [InlineData("　", "%e3%80%80")]
    [InlineData("", "")]
    public void FormEscaping(string text, string expected) => Assert.Equal(expected, Links.EscapeForm(text));

    /// <summary>
    /// Differs from the form rule in more than case: ! and ' stay as they are here but are escaped
    /// there, and a space is %20. In a mailto link + has no special meaning, so a space written
    /// that way would show as a plus sign.
    /// </summary>
    [Theory]
    [InlineData("a b!", "a%20b!")]
    [InlineData("\n", "%0A")]
    [InlineData("「", "%E3%80%8C")]
    [InlineData("-_.~!*'()", "-_.~!*'()")]
    [InlineData("AZaz09", "AZaz09")]
    [InlineData("+/@#&=?:", "%2B%2F%40%23%26%3D%3F%3A")]
    [InlineData("\u007f", "%7F")]
    [InlineData("不具合報告", "%E4%B8%8D%E5%85%B7%E5%90%88%E5%A0%B1%E5%91%8A")]
    public void DataEscaping(string text, string expected) => Assert.Equal(expected, Links.EscapeData(text));

    /// <summary>
    /// The store address as it looks inside a share post: colon, slashes, question mark and equals
    /// sign are escaped, while the dots stay. Unescaped, it would be harder to tell from the link's
    /// own query.
    /// </summary>
    private const string StoreEscaped = "https%3a%2f%2fplay.google.com%2fstore%2fapps%2fdetails%3fid%3djp.quorvel.fax";
    /// <summary>
    /// %23 is the escaped #; a raw one would start the link's fragment and cut the post short. The
    /// + is the space between the two hashtags, and %0a puts the store address on its own line.
    /// </summary>
    private const string HashtagsEscaped =
        "%23" + "%e8%84%b1%e5%87%ba" + "%e3%82%b2%e3%83%bc%e3%83%a0" // #脱出 ゲーム
        + "+%23Quorvel%0a";

    [Fact]
    public void SharePostWhilePlaying()
    {
        // Only the value after text= is escaped; the address before it stays raw. The full-width ！
        // is U+FF01, so it gives three bytes, %ef%bc%81, and not the %21 of an ASCII one.
        var expected = "https://twitter.com/intent/tweet?text="
            + "%e3%80%8cQuorvel%e3%80%8d"                                     // 「Quorvel」
            + "%e3%82%92"                                                     // を
            + "%e3%83%97%e3%83%ac%e3%82%a4"                                   // プレイ
            + "%e3%81%97%e3%81%a6%e3%81%84%e3%81%be%e3%81%99%ef%bc%81%0a"     // しています！
            + HashtagsEscaped
            + StoreEscaped;
        Assert.Equal(expected, Links.SharePost(Japanese.Texts.SharePostPlaying));
    }

    [Fact]
    public void SharePostWhenCleared()
    {
        // The gap between the brackets is U+3000 and so appears as %e3%80%80; the English post has
        // an ASCII space there, which becomes +.
        var expected = "https://twitter.com/intent/tweet?text="
            + "%e3%80%8cQuorvel%e3%80%8d%e3%82%92"                            // 「Quorvel」を
            + "%e3%82%af%e3%83%aa%e3%82%a2"                                   // クリア
            + "%e3%81%97%e3%81%be%e3%81%97%e3%81%9f%ef%bc%81%0a"              // しました！
            + "%e6%98%af%e9%9d%9e%e7%a7%81%e3%81%ae"                          // 是非私の
            + "%e6%8e%a8%e7%90%86%e3%82%92"                                   // 推理を
            + "%e8%81%9e%e3%81%84%e3%81%a6"                                   // 聞いて
            + "%e3%81%8f%e3%81%a0%e3%81%95%e3%81%84%ef%bc%81%0a"              // ください！
            + "%e3%80%8c%e3%80%80%e3%80%8d%0a"                                // 「　」
            + HashtagsEscaped
            + StoreEscaped;
        Assert.Equal(expected, Links.SharePost(Japanese.Texts.SharePostCleared));
    }

    [Fact]
    public void BugReportMail()
    {
        // The address stays raw, while subject and body go through the data rule, hence the
        // upper-case digits and %0A. Unlike the share post, the brackets here hold nothing between
        // them.
        var expected = "mailto:support@quorvel.jp"
            + "?subject=%E4%B8%8D%E5%85%B7%E5%90%88%E5%A0%B1%E5%91%8A"        // 不具合報告
            + "&body="
            + "%E4%B8%8D%E5%85%B7%E5%90%88%E3%83%BB"                          // 不具合・
            + "%E6%94%B9%E5%96%84%E7%82%B9%E3%82%92"                          // 改善点を
            + "%E6%98%AF%E9%9D%9E%E3%81%8A%E8%81%9E%E3%81%8B%E3%81%9B"        // 是非お聞かせ
            + "%E3%81%8F%E3%81%A0%E3%81%95%E3%81%84%EF%BC%81"                 // ください！
            + "%0A%0A%E3%80%8C%E3%80%8D%0A%0A"                                // 「」 between blank lines
            + "%E5%B0%9A%E7%89%B9%E5%88%A5%E3%81%AA"                          // 尚特別な
            + "%E5%A0%B4%E5%90%88%E3%82%92%E9%99%A4%E3%81%84%E3%81%A6"        // 場合を除いて
            + "%E8%BF%94%E4%BF%A1%E3%81%AF"                                   // 返信は
            + "%E3%81%A7%E3%81%8D%E3%81%BE%E3%81%9B%E3%82%93%E3%81%AE%E3%81%A7" // できませんので
            + "%E4%BA%88%E3%82%81%E3%81%94%E4%BA%86%E6%89%BF"                 // 予めご了承
            + "%E3%81%8F%E3%81%A0%E3%81%95%E3%81%84%E3%80%82";                // ください。
        // The opener is kept in a local so the test can read what the engine's platform was asked
        // to open. The checks look at nothing else on the platform.
        var opener = new RecordingLinkOpener();
        var engine = new Engine(new Platform
        {
            AssetRoot = TestGame.AssetRoot,
            Settings = new MemoryPlayerPrefs(),
            Links = opener,
            Network = new ManualNetwork(),
            Date = new FixedDate(new DateOnly(2026, 3, 9)),
            Splash = new ManualSplash(),
            Log = new RecordingLog(),
        });
        // This route takes the opener from the engine and the wording from the texts; Single also
        // fails if more than one link is opened.
        Links.OpenBugReport(engine, Japanese.Texts);
        Assert.Equal(expected, opener.Opened.Single());
        // Mail.Send is given the same address, subject and body by hand and must produce the
        // identical link, which is why the list then holds it twice.
        Mail.Send(opener, Links.supportMailAddress, Japanese.Texts.BugReportSubject, Japanese.Texts.BugReportBody);
        Assert.Equal([expected, expected], opener.Opened);
    }

    private const string EnglishHashtagsEscaped = "%23EscapeGame+%23Quorvel%0a";

    [Fact]
    public void EnglishSharePosts()
    {
        // All the text is ASCII, so only the comma, #, spaces and line feeds change; the full stop
        // stays.
        Assert.Equal("https://twitter.com/intent/tweet?text="
            + "Now+playing+Quorvel%2c+a+mystery+told+by+fax.%0a"                // Now playing Quorvel, a mystery told by fax.
            + EnglishHashtagsEscaped + StoreEscaped,
            Links.SharePost(Quorvel.Game.lang.English.Texts.SharePostPlaying));
        // The apostrophe is the curly ’ (U+2019), so it gives %e2%80%99 where a straight one would
        // give %27.
        Assert.Equal("https://twitter.com/intent/tweet?text="
            + "I+beat+Quorvel%21+Here%e2%80%99s+my+theory%3a%0a"                // I beat Quorvel! Here’s my theory:
            + "%e2%80%9c+%e2%80%9d%0a"                                          // “ ” for the player's answer
            + EnglishHashtagsEscaped + StoreEscaped,
            Links.SharePost(Quorvel.Game.lang.English.Texts.SharePostCleared));
    }

    [Fact]
    public void EnglishBugReportMail()
    {
        var en = Quorvel.Game.lang.English.Texts;
        // Mail.Link only builds the string, so this test needs neither an engine nor an opener.
        Assert.Equal("mailto:support@quorvel.jp?subject=Bug%20report&body="
            + "Found%20a%20bug%2C%20or%20have%20an%20idea%20to%20make%20the%20game%20better%3F%20Tell%20us%20here%3A"
            + "%0A%0A%E2%80%9C%E2%80%9D%0A%0A"                                  // “” between blank lines
            + "We%20read%20every%20report%2C%20but%20we%20can%20reply%20only%20in%20special%20cases.%20Thank%20you%20for%20understanding.",
            Mail.Link(Links.supportMailAddress, en.BugReportSubject, en.BugReportBody));
    }

    [Fact]
    public void MailAddressIsNotEscapedAndTheImageVariantWarnsButOpens()
    {
        // The + in the address stays, though the same character in a subject or body would become
        // %2B.
        Assert.Equal("mailto:a+b@x.jp?subject=a%20b&body=%0A", Mail.Link("a+b@x.jp", "a b", "\n"));
        var opener = new RecordingLinkOpener();
        var log = new RecordingLog();
        // Sent twice on purpose: the warning must be logged on each call, not just the first, and
        // the link must still open each time.
        Mail.SendWithImage(opener, log, "a@x.jp", "s", "b!", "/tmp/a b.png");
        Mail.SendWithImage(opener, log, "a@x.jp", "s", "b!", "/tmp/a b.png");
        Assert.Equal(["Sorry, cannot send an image from pc/osx.", "Sorry, cannot send an image from pc/osx."], log.Lines);
        // The image path is escaped by the data rule too, slashes included: /tmp/a b.png becomes
        // %2Ftmp%2Fa%20b.png.
        Assert.Equal("mailto:a@x.jp?subject=s&body=b!&attachment=%2Ftmp%2Fa%20b.png", opener.Opened[0]);
        Assert.Equal(2, opener.Opened.Count);
    }

    /// <summary>
    /// The id is appended as given: in the second case the space, slash and question mark all
    /// survive. A caller must therefore pass an id that already fits in a query.
    /// </summary>
    [Theory]
    [InlineData("jp.quorvel.fax", "https://play.google.com/store/apps/details?id=jp.quorvel.fax")]
    [InlineData("a b/c?d", "https://play.google.com/store/apps/details?id=a b/c?d")]
    public void StoreReviewLinkIsNotEscaped(string id, string expected) => Assert.Equal(expected, Links.Review(id));

    [Fact]
    public void TextsAndSettingsAreExact()
    {
        // Full-width "！" (U+FF01), ASCII "#" and one ASCII space between the hashtags; U+3000 between the brackets.
        Assert.Equal("\u300cQuorvel\u300d\u3092\u30d7\u30ec\u30a4\u3057\u3066\u3044\u307e\u3059\uff01\n#\u8131\u51fa\u30b2\u30fc\u30e0 #Quorvel\n",
            Japanese.Texts.SharePostPlaying);
        Assert.Contains("\u300c\u3000\u300d\n#", Japanese.Texts.SharePostCleared);
        Assert.EndsWith("\u3092\u30af\u30ea\u30a2\u3057\u307e\u3057\u305f\uff01\n\u662f\u975e\u79c1\u306e\u63a8\u7406\u3092\u805e\u3044\u3066\u304f\u3060\u3055\u3044\uff01\n\u300c\u3000\u300d\n#\u8131\u51fa\u30b2\u30fc\u30e0 #Quorvel\n",
            Japanese.Texts.SharePostCleared);
        Assert.Equal("0.9.0", Mail.Version);
        Assert.Equal("https://twitter.com", Links.shareSiteAddress);
        // Only path and query are compared here. The host is covered by the last check, which
        // equates this address with Review's result.
        Assert.Equal("/store/apps/details?id=" + Links.ApplicationId, new Uri(Links.storePageUrl).PathAndQuery);
        // The store page and the review link must name the same application as the runtime reports.
        var platform = new Platform
        {
            AssetRoot = "",
            Settings = new MemoryPlayerPrefs(),
            Links = new RecordingLinkOpener(),
            Network = new ManualNetwork(),
            Date = new FixedDate(default),
            Splash = new ManualSplash(),
            Log = new RecordingLog(),
        };
        // The initializer sets no ApplicationIdentifier, so this reads the value the platform
        // supplies by itself.
        Assert.Equal(Links.ApplicationId, platform.ApplicationIdentifier);
        Assert.Equal(Links.storePageUrl, Links.Review(platform.ApplicationIdentifier));
    }
}
