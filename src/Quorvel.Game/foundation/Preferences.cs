using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quorvel.Runtime;

namespace Quorvel.Game.foundation;

public enum ScreenEffectLevel
{
    On,
    Soft,
    Off,
}

/// <summary>
/// The player's settings of sound, comfort and reading, kept in their own small file. Every default is the game as
/// it was made, so a player who never opens the settings sees, hears and times nothing different. Options given for
/// one run (<see cref="SetForRun"/>) are not written back unless the player changes them.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "preferences.json";
    public const int VolumeStep = 10;
    public const int SpeechRateStep = 25, SpeechRateMin = 50, SpeechRateMax = 200;
    public static readonly int[] TextSizes = [100, 125, 150];

    // The names in the file and on the command line.
    public const string MusicVolumeKey = "musicVolume", EffectsVolumeKey = "effectsVolume", ScreenEffectKey = "screenEffect",
        MotionKey = "motion", TextSizeKey = "textSize", PaperContrastKey = "paperContrast", ReadAloudKey = "readAloud",
        SpeechRateKey = "speechRate";

    public static readonly string[] Keys =
        [MusicVolumeKey, EffectsVolumeKey, ScreenEffectKey, MotionKey, TextSizeKey, PaperContrastKey, ReadAloudKey, SpeechRateKey];

    private readonly Dictionary<string, string> values = Defaults();
    private readonly Dictionary<string, string> stored = Defaults();
    private readonly HashSet<string> forRun = new();
    private readonly ISmallFile file;

    public Preferences(ISmallFile file)
    {
        this.file = file;
        Load();
    }

    /// <summary>Told after every change, by the player or for the run.</summary>
    public event Action? Changed;

    /// <summary>0 to 100 %.</summary>
    public int MusicVolume => int.Parse(values[MusicVolumeKey], CultureInfo.InvariantCulture);
    public int EffectsVolume => int.Parse(values[EffectsVolumeKey], CultureInfo.InvariantCulture);
    public ScreenEffectLevel ScreenEffect => values[ScreenEffectKey] switch { "soft" => ScreenEffectLevel.Soft, "off" => ScreenEffectLevel.Off, _ => ScreenEffectLevel.On };
    public bool ReducedMotion => values[MotionKey] == "reduced";
    /// <summary>100, 125 or 150 %.</summary>
    public int TextSize => int.Parse(values[TextSizeKey], CultureInfo.InvariantCulture);
    public bool HighContrast => values[PaperContrastKey] == "high";
    public bool ReadAloud => values[ReadAloudKey] == "on";
    /// <summary>50 to 200 % of the voice's usual pace.</summary>
    public int SpeechRate => int.Parse(values[SpeechRateKey], CultureInfo.InvariantCulture);

    /// <summary>A setting's value as the file and the command line write it.</summary>
    public string this[string key] => values[key];

    private static Dictionary<string, string> Defaults() => new()
    {
        [MusicVolumeKey] = "100",
        [EffectsVolumeKey] = "100",
        [ScreenEffectKey] = "on",
        [MotionKey] = "full",
        [TextSizeKey] = "100",
        [PaperContrastKey] = "normal",
        [ReadAloudKey] = "off",
        [SpeechRateKey] = "100",
    };

    /// <summary>Whether <paramref name="value"/> is one that <paramref name="key"/> may take.</summary>
    public static bool IsValid(string key, string value) => key switch
    {
        MusicVolumeKey or EffectsVolumeKey => Whole(value) is { } v && v is >= 0 and <= 100 && v % VolumeStep == 0,
        ScreenEffectKey => value is "on" or "soft" or "off",
        MotionKey => value is "full" or "reduced",
        TextSizeKey => Whole(value) is { } v && TextSizes.Contains(v),
        PaperContrastKey => value is "normal" or "high",
        ReadAloudKey => value is "off" or "on",
        SpeechRateKey => Whole(value) is { } v && v is >= SpeechRateMin and <= SpeechRateMax && v % SpeechRateStep == 0,
        _ => false,
    };

    private static int? Whole(string value) =>
        value.Length is > 0 and <= 3 && value.All(char.IsAsciiDigit) ? int.Parse(value, CultureInfo.InvariantCulture) : null;

    private static bool IsNumber(string key) => key is MusicVolumeKey or EffectsVolumeKey or TextSizeKey or SpeechRateKey;

    /// <summary>Sets an option for this run only, leaving the kept one as it is; false for a name or value that is not one.</summary>
    public bool SetForRun(string key, string value)
    {
        if (!IsValid(key, value))
            return false;
        values[key] = value;
        forRun.Add(key);
        Changed?.Invoke();
        return true;
    }

    /// <summary>The player's change: shown and heard at once, and kept.</summary>
    public void Set(string key, string value)
    {
        if (!IsValid(key, value) || (values[key] == value && !forRun.Contains(key)))
            return;
        values[key] = stored[key] = value;
        forRun.Remove(key);
        Save();
        Changed?.Invoke();
    }

    public void Set(string key, int value) => Set(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>Puts the settings into the engine: the volume groups, the text size and the motion rule.</summary>
    public void ApplyTo(Engine engine)
    {
        engine.Mix.Music = MusicVolume / 100f;
        engine.Mix.Effects = EffectsVolume / 100f;
        engine.Comfort.TextScale = TextSize / 100f;
        engine.Comfort.ReducedMotion = ReducedMotion;
    }

    private void Load()
    {
        if (file.Read() is not { } text)
            return;
        if (Parse(text) is not { } read)
        {
            file.SetAside("is not a preferences file of ours");
            return;
        }
        foreach (var (k, v) in read)
            values[k] = stored[k] = v;
    }

    /// <summary>The settings a file holds; null when it is not exactly ours (an unknown key or a value out of range).</summary>
    internal static Dictionary<string, string>? Parse(string text)
    {
        try
        {
            if (JsonNode.Parse(text) is not JsonObject obj)
                return null;
            var read = new Dictionary<string, string>();
            foreach (var (key, node) in obj)
            {
                if (!Keys.Contains(key) || node is not JsonValue v)
                    return null;
                var kind = v.GetValueKind();
                string value;
                if (IsNumber(key) && kind == JsonValueKind.Number && v.TryGetValue(out int n))
                    value = n.ToString(CultureInfo.InvariantCulture);
                else if (!IsNumber(key) && kind == JsonValueKind.String)
                    value = v.GetValue<string>();
                else
                    return null;
                if (!IsValid(key, value))
                    return null;
                read[key] = value;
            }
            return read;
        }
        // A key written twice is no file of ours; the parser reports it as an argument fault.
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            return null;
        }
    }

    private void Save()
    {
        var obj = new JsonObject();
        foreach (var key in Keys)
        {
            var value = stored[key];
            obj[key] = IsNumber(key) ? JsonValue.Create(int.Parse(value, CultureInfo.InvariantCulture)) : JsonValue.Create(value);
        }
        file.Write(obj);
    }
}
