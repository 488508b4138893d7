namespace Quorvel.Desktop.Drawing;

/// <summary>
/// The words of the program's own short notes, Japanese (shown) and English, kept together until they join the
/// language catalogue.
/// </summary>
internal static class NoteTexts
{
    /// <summary>Told once in a run, the first time the progress or the window's place cannot be written.</summary>
    public const string SaveFailed = "進行状況を保存できませんでした";
    public const string SaveFailedEnglish = "Progress could not be saved";
}
