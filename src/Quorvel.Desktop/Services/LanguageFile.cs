using System.Text.Json;
using System.Text.Json.Nodes;
using Quorvel.Game.lang;
using Quorvel.Runtime;

namespace Quorvel.Desktop.Services;

/// <summary>The language the player last chose, in the desktop program's own small file beside the settings.</summary>
internal sealed class LanguageFile(string? directory, IDebugLog log, Func<DateTime>? clock = null)
{
    public const string FileName = "language.json";
    private readonly OwnFile file = new(directory, FileName, log, "Language file", "the language follows the system",
        "The language", clock);

    public string? FilePath => file.FilePath;

    /// <summary>The remembered choice; null when none was made or the file was not ours.</summary>
    public Language? Load()
    {
        if (file.Read() is not { } text)
            return null;
        if (Parse(text) is { } language)
            return language;
        file.MoveAside("is not a language file of ours");
        return null;
    }

    internal static Language? Parse(string text)
    {
        try
        {
            if (JsonNode.Parse(text) is not JsonObject { Count: 1 } obj || obj["lang"] is not JsonValue v
                || v.GetValueKind() != JsonValueKind.String)
                return null;
            return Languages.FromCode(v.GetValue<string>());
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            return null;
        }
    }

    public void Save(Language language) => file.Write(new JsonObject { ["lang"] = language.Code() });
}
