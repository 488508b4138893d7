using System.Text;
using Quorvel.Game.lang;
using Quorvel.Runtime;

namespace Quorvel.Game.services;

/// <summary>Builds mail links and hands them to the system.</summary>
public static class Mail
{
    public const string Version = "0.9.0";

    /// <summary>Opens "mailto:" with the subject and body escaped; the address is used as it stands.</summary>
    public static void Send(ILinkOpener opener, string mailTo, string subject, string body) =>
        opener.Open(Link(mailTo, subject, body));

    public static string Link(string mailTo, string subject, string body) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "mailto:{0}?subject={1}&body={2}",
            mailTo, Links.EscapeData(subject), Links.EscapeData(body));

    /// <summary>Desktop mail programs ignore attachment parameters, hence the warning; the link is opened all the same.</summary>
    public static void SendWithImage(ILinkOpener opener, IDebugLog log, string mailTo, string subject, string body, string imagePath)
    {
        log.Log("Sorry, cannot send an image from pc/osx.");
        opener.Open(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "mailto:{0}?subject={1}&body={2}&attachment={3}",
            mailTo, Links.EscapeData(subject), Links.EscapeData(body), Links.EscapeData(imagePath)));
    }
}

/// <summary>The share, mail and review links, their settings and the two escapings; their texts are in the catalogue.</summary>
public static class Links
{
    public const string shareSiteAddress = "https://twitter.com";
    /// <summary>Scheme and host of the store's web site.</summary>
    public const string storeSiteAddress = "https://play.google.com";
    private const string StorePagePath = "/store/apps/details?id=";
    public const string storePageUrl = storeSiteAddress + StorePagePath + ApplicationId;
    public const string supportMailAddress = "support@quorvel.jp";
    /// <summary>Must match the runtime's application identifier setting.</summary>
    public const string ApplicationId = "jp.quorvel.fax";


    private const string FormEscaped = "!\"#$%&'+,/:;<=>?@[\\]^`{|}";
    private const string DataKept = "-_.~!*'()";

    /// <summary>The share-post link for a post text; the store page address follows the text.</summary>
    public static string SharePost(string postText) =>
        shareSiteAddress + "/intent/tweet?text=" + EscapeForm(postText + storePageUrl);

    /// <summary>
    /// The review link: the application's store page on the web, unescaped. A phone store's own scheme has no handler
    /// on a desktop, and every browser opens this one.
    /// </summary>
    public static string Review(string applicationIdentifier) => storeSiteAddress + StorePagePath + applicationIdentifier;

    public static void OpenSharePost(Engine engine, string postText) => engine.Platform.Links.Open(SharePost(postText));

    /// <summary>The bug-report mail in the language being played.</summary>
    public static void OpenBugReport(Engine engine, Texts texts) =>
        Mail.Send(engine.Platform.Links, supportMailAddress, texts.BugReportSubject, texts.BugReportBody);

    /// <summary>Form escaping: space as "+", other reserved and non-ASCII bytes as lowercase %xx.</summary>
    public static string EscapeForm(string text)
    {
        var sb = new StringBuilder();
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            if (b == 32)
                sb.Append('+');
            else if (b < 32 || b > 126 || FormEscaped.Contains((char)b))
                sb.Append('%').Append(b.ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
            else
                sb.Append((char)b);
        }
        return sb.ToString();
    }

    /// <summary>Data escaping: letters, digits and - _ . ~ ! * ' ( ) kept; every other byte as uppercase %XX.</summary>
    public static string EscapeData(string text)
    {
        var sb = new StringBuilder();
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            var c = (char)b;
            if (char.IsAsciiLetterOrDigit(c) || DataKept.Contains(c))
                sb.Append(c);
            else
                sb.Append('%').Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }
}
