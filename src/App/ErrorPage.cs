/*
 * Turns a data loading error into text in the player's language and shows it on a page with a
 * single Quit button. Register only stores the builder. On a fault, the launcher puts the result
 * of Describe into the static Message and then loads the scene; Build reads Message at that point,
 * so the order matters. Describe picks a sentence by the kind of problem, with WrongValue,
 * KindName and TableName supplying the details.
 */
using System.Text;
using Teskal.Engine;

namespace Teskal.App;

/// <summary>A plain page for an error nothing can be played without (a missing or broken data file).
/// It names the file, the line and what is wrong in the player's language, and closes the game on Quit, Escape or Enter.</summary>
public static class ErrorPage
{
    public const string ScenePath = "Scenes/Error";

    /// <summary>What the page shows; set before the scene loads.</summary>
    public static string Message = "";

    public static void Register(World world) => world.Scenes.Register(ScenePath, (w, _) => Build(w));

    /// <summary>
    /// Message is read when the scene is built, so setting it later does not change a page already
    /// showing.
    /// </summary>
    static void Build(World w) =>
        StartPage.Build(w, "ErrorPage", PageText.Say("dataerr_title", "Teskal Arena cannot start", "Teskal Arena 无法启动"),
            Color.FromBytes(200, 60, 50), Message,
            new[] { new PageButton(PageText.Say("dataerr_quit", "Quit", "退出"), true, w.Quit) });

    /// <summary>The page text for a data error, in the player's language: the file, the line and the fault in plain words.</summary>
    public static string Describe(DataLoadError e)
    {
        // The text has up to three parts: the fault, a blank line with the advice, and the path
        // that was searched.
        var sb = new StringBuilder();
        switch (e.Problem)
        {
            case DataProblem.Missing:
                sb.Append(PageText.Say("dataerr_missing", "The game file \"xx\" is missing or cannot be read.", "游戏文件“xx”缺失或无法读取。", e.File));
                break;
            case DataProblem.Empty:
                sb.Append(PageText.Say("dataerr_empty", "The game file \"xx\" is empty.", "游戏文件“xx”是空的。", e.File));
                break;
            // The placeholders take the arguments in the order xx, yy, zz, ww, wherever they stand
            // in a sentence.
            case DataProblem.EmptyTable:
                sb.Append(PageText.Say("dataerr_table_empty", "The game file \"xx\" has no entries in its yy.", "游戏文件“xx”的yy中没有任何条目。",
                    e.File, TableName(e.Table)));
                break;
            // Here zz comes before yy in the English text: a task table with 2 entries where 5 are
            // needed reads "has only 2 entries in its task table; it needs at least 5".
            case DataProblem.ShortTable:
                sb.Append(PageText.Say("dataerr_table_short", "The game file \"xx\" has only zz entries in its yy; it needs at least ww.",
                    "游戏文件“xx”的yy只有zz个条目，至少需要ww个。", e.File, TableName(e.Table), e.Count, e.Needed));
                break;
            default:
                // Every remaining problem counts as damage. The line number is named only when the
                // error carries one.
                sb.Append(e.Line is int line
                    ? PageText.Say("dataerr_damaged", "The game file \"xx\" is damaged at line yy:", "游戏文件“xx”在第yy行损坏：", e.File, line)
                    : PageText.Say("dataerr_damaged_noline", "The game file \"xx\" is damaged:", "游戏文件“xx”已损坏：", e.File));
                sb.Append('\n');
                // A wrong value is explained only if both the field and the expected kind are
                // known; otherwise the general syntax sentence is used.
                sb.Append(e.Problem == DataProblem.WrongValue && e.Field != null && e.Expected is { } kind
                    ? WrongValue(e, kind)
                    : PageText.Say("dataerr_syntax", "the text breaks off there, or a comma, bracket or quote is missing or out of place.",
                        "文字在此处中断，或缺少或多出了逗号、括号或引号。"));
                break;
        }
        sb.Append("\n\n");
        sb.Append(PageText.Say("dataerr_fix", "Reinstall the game or put the file back, then start again.", "请重新安装游戏或恢复该文件，然后再次启动。"));
        // Added for any kind of problem, as long as the error has a location.
        if (e.Location != null) sb.Append('\n').Append(PageText.Say("dataerr_looked", "Looked for it at: xx", "查找位置：xx", e.Location));
        return sb.ToString();
    }

    /// <summary>
    /// The caller has already checked that Field is not null, which the two uses below rely on.
    /// </summary>
    static string WrongValue(DataLoadError e, DataValueKind kind)
    {
        var what = KindName(kind);
        // Both table and entry are needed to point at a place, as in "(task table, entry 3)"; with
        // either missing, only the field is named.
        if (e.Table != null && e.Entry is int entry)
            return PageText.Say("dataerr_value_at", "the value of \"xx\" (yy, entry zz) must be ww.", "“xx”（yy第zz项）的值必须是ww。",
                e.Field!, TableName(e.Table), entry, what);
        return PageText.Say("dataerr_value", "the value of \"xx\" must be yy.", "“xx”的值必须是yy。", e.Field!, what);
    }

    /// <summary>
    /// The last arm catches every kind not listed and describes it as a group in curly brackets.
    /// </summary>
    static string KindName(DataValueKind k) => k switch
    {
        DataValueKind.WholeNumber => PageText.Say("dataerr_kind_int", "a whole number", "整数"),
        DataValueKind.Number => PageText.Say("dataerr_kind_number", "a number", "数字"),
        DataValueKind.Text => PageText.Say("dataerr_kind_text", "a text in quotes", "带引号的文字"),
        DataValueKind.TrueOrFalse => PageText.Say("dataerr_kind_bool", "true or false", "true 或 false"),
        DataValueKind.List => PageText.Say("dataerr_kind_list", "a list in square brackets [ ]", "方括号 [ ] 中的列表"),
        _ => PageText.Say("dataerr_kind_group", "a group in curly brackets { }", "花括号 { } 中的一组内容"),
    };

    /// <summary>
    /// Names are matched exactly, case included. An unlisted table is shown under its raw name, and
    /// null becomes the general word for data, so the sentence still reads whole.
    /// </summary>
    static string TableName(string? table) => table switch
    {
        "propHeroes" => PageText.Say("dataerr_table_heroes", "hero table", "英雄表"),
        "tasks" => PageText.Say("dataerr_table_tasks", "task table", "任务表"),
        "expRwds" => PageText.Say("dataerr_table_exprwds", "experience reward table", "经验奖励表"),
        "buffs" => PageText.Say("dataerr_table_buffs", "buff table", "增益表"),
        null => PageText.Say("dataerr_table_unknown", "data", "数据"),
        _ => table,
    };
}
