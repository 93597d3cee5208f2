namespace Quillmere.UI;

/// <summary>
/// What a second start on a save folder that a running game holds says in its small window, in
/// the player's language: started from a desktop launcher there is no terminal to read the line.
/// </summary>
public static class AlreadyRunningText
{
    private static readonly Dictionary<string, string> Texts = new(StringComparer.Ordinal)
    {
        ["zh"] = "游戏已经在运行（进程 {1}）。\n它正在使用存档文件夹：\n{0}",
        ["cht"] = "遊戲已經在執行（程序 {1}）。\n它正在使用存檔資料夾：\n{0}",
        ["en"] = "Quillmere is already running (process {1})\nwith the save folder:\n{0}",
        ["fra"] = "Quillmere est déjà lancé (processus {1})\navec le dossier de sauvegarde :\n{0}",
        ["de"] = "Quillmere läuft bereits (Prozess {1})\nmit dem Spielstand-Ordner:\n{0}",
        ["jp"] = "ゲームはもう動いています（プロセス {1}）。\nセーブのフォルダー：\n{0}",
        ["spa"] = "Quillmere ya está abierto (proceso {1})\ncon la carpeta de guardado:\n{0}",
        ["pt"] = "O Quillmere já está aberto (processo {1})\ncom a pasta de salvamento:\n{0}",
        ["ara"] = "اللعبة تعمل بالفعل (العملية {1})\nبمجلد الحفظ:\n{0}",
        ["ru"] = "Quillmere уже запущен (процесс {1})\nс папкой сохранения:\n{0}",
    };

    public static IEnumerable<string> Languages => Texts.Keys;

    /// <summary>The message for a language code (English for an unknown one); a holder of 0 is unknown.</summary>
    public static string For(string language, string folder, int holder)
    {
        var text = Texts.GetValueOrDefault(language) ?? Texts["en"];
        var pid = holder > 0 ? holder.ToString(System.Globalization.CultureInfo.InvariantCulture) : "?";
        // A path reads left to right in every language: a left-to-right mark keeps an Arabic line
        // from moving its leading slash to the end.
        return text.Replace("{0}", "\u200E" + folder, StringComparison.Ordinal).Replace("{1}", pid, StringComparison.Ordinal);
    }
}
