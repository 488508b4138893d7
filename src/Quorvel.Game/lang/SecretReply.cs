namespace Quorvel.Game.lang;

/// <summary>The reply to the secret number: the same shifted letters in every language.</summary>
internal static class SecretReply
{
    // Letters shifted three places (A->D, Z->C); digits, marks and blanks stay as they are.
    public const string Text = "WKH-GRRU-LV-RSHQ.BRX-DUH-WKH-RQH.WKDQNV                 ";
}
