namespace Quorvel.Game.scenes;

/// <summary>
/// Controls are named where they are bound (<c>Ui.Bind(o, "TapItem", …)</c>), and a script presses them by that id.
/// The ids are the names scripts have always used; a control whose id was made plainer keeps its old name here, so
/// that every script written so far still plays. A name moved here is never taken again by another control.
/// </summary>
internal static class Controls
{
    public static readonly IReadOnlyDictionary<string, string> Aliases = new Dictionary<string, string>
    {
        ["TapPlivacyPolicy"] = "TapPrivacyPolicy",
        ["StartHintPack"] = "TapHint",
        ["SendMail"] = "TapBugReport",
        ["TapMenuTwitter"] = "TapShare",
    };
}
