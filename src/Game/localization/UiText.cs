using System.Globalization;

/// <summary>
/// Every text a player reads, in English and Japanese. The English text is the key, so a label built
/// in English is translated by looking it up; texts with a number use a "{0}" template.
/// </summary>
public static class UiText
{
    private static readonly Dictionary<string, string> s_japanese = new(StringComparer.Ordinal)
    {
        // Start overlay
        ["MERGE LANES"] = "マージレーン",
        ["Merge your army. Win every lane."] = "仲間を合体させて全レーンを制覇！",
        ["1.  Buy units with coins"] = "1.  コインでユニットを買う",
        ["2.  Drag a unit onto its twin"] = "2.  同じユニットに重ねて合体",
        ["3.  Start the run, win the lanes"] = "3.  出撃してレーンを制覇",
        ["TAP TO START"] = "タップしてスタート",
        // Merge phase
        ["START RUN"] = "出撃",
        ["Buy a unit to unlock the run"] = "ユニットを買うと出撃できます",
        ["DRAG TO MERGE!"] = "ドラッグで合体！",
        ["STAGE"] = "ステージ",
        ["Need {0} more coins"] = "コインがあと{0}枚必要です",
        ["No more recruits"] = "これ以上は雇えません",
        ["The board is full: merge to make room"] = "ボードが満杯です。合体で空きを作ろう",
        // Result
        ["STAGE {0}"] = "ステージ {0}",
        ["STAGE CLEAR!"] = "ステージクリア",
        ["STAGE FAILED"] = "ステージ失敗",
        ["All your units fell. Merge stronger ones and try again!"] = "ユニットが全滅しました。もっと強く合体させて、もう一度挑戦しよう！",
        ["NEXT STAGE"] = "次のステージ",
        ["RETRY"] = "リトライ",
        // Problems
        ["Progress could not be saved. The game keeps it and tries again."] = "進行状況を保存できませんでした。データは保持したまま、もう一度保存を試みます。",
        ["The game data could not be loaded."] = "ゲームデータを読み込めませんでした。",
        // Pause and settings
        ["PAUSED"] = "一時停止中",
        ["RESUME"] = "再開",
        ["SETTINGS"] = "設定",
        ["QUIT"] = "終了",
        ["BACK"] = "戻る",
        ["Master volume"] = "全体の音量",
        ["Effects volume"] = "効果音の音量",
        ["Interface volume"] = "操作音の音量",
        ["Mute"] = "ミュート",
        ["Full screen"] = "フルスクリーン",
        ["Language"] = "言語",
        ["System"] = "システム",
        ["English"] = "English",
        ["日本語"] = "日本語",
    };

    /// <summary>Whether the text is one of the interface's own (and so has a translation).</summary>
    public static bool Knows(string english) => s_japanese.ContainsKey(english);

    /// <summary>The text in a language; a text the table lacks stays as it is.</summary>
    public static string In(Language language, string english) =>
        language == Language.Japanese && s_japanese.TryGetValue(english, out var japanese) ? japanese : english;

    /// <summary>The text in the interface's language now.</summary>
    public static string Tr(string english) => In(SettingsStore.Current.Language, english);

    /// <summary>A "{0}" template in the interface's language with a whole number put in.</summary>
    public static string Tr(string englishTemplate, int value) =>
        string.Format(CultureInfo.InvariantCulture, Tr(englishTemplate), value);

    /// <summary>Every English text of the table (tests check that each has its translation).</summary>
    public static IEnumerable<string> EnglishTexts => s_japanese.Keys;
}
