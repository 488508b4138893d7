/*
 * Builds the one SettingsTexts object that Japanese.Texts takes as its Settings, which is how
 * callers of Language.Texts() reach these words.
 */
using System.Globalization;

namespace Quorvel.Game.lang;

/// <summary>The settings screen's words in Japanese: ours, written for the desktop edition.</summary>
public static class JapaneseSettings
{
    /// <summary>
    /// Choices are told apart by position, with the game's own setting first: ScreenEffectChoices
    /// starts with on, but ReadAloudChoices with off. Percent turns 80 into "80%", and PaperOf
    /// turns 3 and 5 into "紙 3／5。".
    /// </summary>
    public static readonly SettingsTexts Texts = new()
    {
        Title = "設定",
        MusicVolume = "音楽の音量",
        EffectsVolume = "効果音の音量",
        Percent = n => n.ToString(CultureInfo.InvariantCulture) + "%",
        Lower = "−",
        Higher = "+",
        ScreenEffect = "画面効果",
        ScreenEffectChoices = ["オン", "ひかえめ", "オフ"],
        Motion = "動き",
        MotionChoices = ["そのまま", "少なく"],
        TextSize = "文字の大きさ",
        PaperContrast = "紙のコントラスト",
        ContrastChoices = ["ふつう", "高い"],
        ReadAloud = "読み上げ",
        ReadAloudChoices = ["オフ", "オン"],
        SpeechRate = "読み上げの速さ",
        ZoomHelpKeys = "＋・－で拡大・0で全体",
        ZoomHelpPad = "LB・RBで紙を切り替え・Bでもどる",
        NoVoice = "読み上げの声が見つかりません。",
        Papers = JapanesePapers.Texts,
        PaperOf = (n, of) => $"紙 {n.ToString(CultureInfo.InvariantCulture)}／{of.ToString(CultureInfo.InvariantCulture)}。",
    };
}
