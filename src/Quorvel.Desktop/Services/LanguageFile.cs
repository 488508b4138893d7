using System.Text.Json;
using System.Text.Json.Nodes;
using Quorvel.Game.lang;
using Quorvel.Runtime;

namespace Quorvel.Desktop.Services;

/// <summary>The language the player last chose, in the desktop program's own small file beside the settings.</summary>
internal sealed class LanguageFile(string? directory, IDebugLog log, Func<DateTime>? clock = null, SaveFailures? failures = null)
{
    public const string FileName = "language.json";
    private readonly SmallFile file = new(directory, FileName, log, "Language file", "the language follows the system",
        "The language", clock, failures);

    public string? FilePath => file.FilePath;

    public bool SaveHasFailed => file.SaveHasFailed;

    /// <summary>The remembered choice; null when none was made or the file was not ours.</summary>
    public Language? Load()
    {
        Language? found = null;
        file.Read(obj => (found = Parse(obj)) != null, "is not a language file of ours");
        return found;
    }

    internal static Language? Parse(JsonObject obj) =>
        obj.Count == 1 && obj["lang"] is JsonValue v && v.GetValueKind() == JsonValueKind.String
            ? Languages.FromCode(v.GetValue<string>())
            : null;

    public void Save(Language language) => file.Write(new JsonObject { ["lang"] = language.Code() });
}
