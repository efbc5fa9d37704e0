using Teskal.Engine;

namespace Teskal.App;

/// <summary>Why the data folder cannot hold the player's progress.</summary>
public enum FolderProblem { IsAFile, NotWritable, CannotCreate }

public sealed record DataFolderFault(string Folder, FolderProblem Problem, string Detail)
{
    public override string ToString() => Problem switch
    {
        FolderProblem.IsAFile => $"the data folder {Folder} is a file (or lies under one)",
        FolderProblem.NotWritable => $"the data folder {Folder} cannot be written: {Detail}",
        _ => $"the data folder {Folder} cannot be created: {Detail}",
    };
}

/// <summary>
/// Finds out at start whether the data folder can hold progress: creates it when missing and writes and
/// deletes a small probe file, so a folder that would lose every save is known before the first one.
/// </summary>
public static class DataFolderCheck
{
    public const string ProbeFile = ".teskal-write-test";

    /// <summary>Null when the folder is usable.</summary>
    public static DataFolderFault? Probe(string folder)
    {
        if (File.Exists(folder) || UnderAFile(folder)) return new(folder, FolderProblem.IsAFile, "");
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return new(folder, UnderAFile(folder) ? FolderProblem.IsAFile : FolderProblem.CannotCreate, e.Message);
        }
        var probe = Path.Combine(folder, ProbeFile);
        try
        {
            using (var fs = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.WriteByte(1);
                fs.Flush(flushToDisk: true);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(folder, FolderProblem.NotWritable, e.Message);
        }
        finally
        {
            try { File.Delete(probe); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    static bool UnderAFile(string folder)
    {
        for (var d = Path.GetDirectoryName(Path.GetFullPath(folder)); !string.IsNullOrEmpty(d); d = Path.GetDirectoryName(d))
            if (File.Exists(d)) return true;
        return false;
    }
}

/// <summary>
/// Says plainly that progress cannot be saved and lets the player choose: play on without saving, or quit
/// (a non-zero exit code and a line on the console). Nothing goes on until the player has chosen.
/// </summary>
public static class DataFolderPage
{
    public const string ScenePath = "Scenes/NoSave";

    public static DataFolderFault? Fault;
    public static Action? OnPlay, OnQuit;

    public static void Register(World world) => world.Scenes.Register(ScenePath, (w, _) => Build(w));

    static void Build(World w)
    {
        var f = Fault ?? new DataFolderFault("?", FolderProblem.CannotCreate, "");
        string play = PageText.Say("nosave_play", "Play without saving", "不保存，继续游戏");
        string quit = PageText.Say("nosave_quit", "Quit", "退出");
        bool chosen = false;
        void Once(Action? a) { if (chosen) return; chosen = true; a?.Invoke(); }
        StartPage.Build(w, "DataFolderPage", PageText.Say("nosave_title", "Progress cannot be saved", "无法保存进度"),
            Color.FromBytes(200, 120, 40), Describe(f),
            new[] { new PageButton(play, true, () => Once(OnPlay)), new PageButton(quit, false, () => Once(OnQuit)) });
    }

    /// <summary>The page's text in the player's language.</summary>
    public static string Describe(DataFolderFault f)
    {
        var what = f.Problem switch
        {
            FolderProblem.IsAFile => PageText.Say("nosave_file", "There is a file where the game's data folder should be:\\nxx",
                "游戏数据文件夹的位置上是一个文件：\\nxx", f.Folder),
            FolderProblem.NotWritable => PageText.Say("nosave_readonly", "The game cannot write to its data folder (it is read-only, or you lack permission):\\nxx",
                "游戏无法写入其数据文件夹（文件夹为只读，或没有权限）：\\nxx", f.Folder),
            _ => PageText.Say("nosave_create", "The game cannot create its data folder:\\nxx", "游戏无法创建其数据文件夹：\\nxx", f.Folder),
        };
        return what + "\n\n" + PageText.Say("nosave_choice",
            "You can play without saving: nothing you win or buy is kept when the game closes. Or quit, fix the folder (or start the game with --data-dir and another folder) and start again.",
            "你可以不保存进度继续游戏：关闭游戏后，获得或购买的一切都不会保留。也可以退出，修复该文件夹（或用 --data-dir 指定另一个文件夹）后重新启动。");
    }
}
