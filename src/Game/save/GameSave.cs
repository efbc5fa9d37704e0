namespace Teskal;

/// <summary>Loads, initialises and writes the four progress stores together.</summary>
public static class GameSave
{
    /// <summary>Tasks first: a fresh hero record unlocks hero 0, which advances tasks.</summary>
    public static void Load()
    {
        GameSave_Task.Load();
        GameSave_Base.Load();
        GameSave_Role.Load();
        GameSave_Lv.Load();
    }

    public static void Init()
    {
        GameSave_Task.Init();
        GameSave_Base.Init();
        GameSave_Role.Init();
        GameSave_Lv.Init();
    }

    /// <summary>Writes all four; true only when every one was written.</summary>
    public static bool Save()
    {
        bool ok = GameSave_Base.Save();
        ok &= GameSave_Role.Save();
        ok &= GameSave_Lv.Save();
        ok &= GameSave_Task.Save();
        return ok;
    }

    /// <summary>
    /// Files found unreadable at load and started afresh, with where their old contents were copied,
    /// in the order they were met. The start-up tells the player once: <see cref="TakeResetFiles"/>.
    /// </summary>
    public static IReadOnlyList<ResetSaveFile> ResetFiles => SaveFile.Resets;

    /// <summary>The reset files so far, forgotten once taken so the player hears of each only once.</summary>
    public static List<ResetSaveFile> TakeResetFiles()
    {
        var l = new List<ResetSaveFile>(SaveFile.Resets);
        SaveFile.ClearResets();
        return l;
    }

    /// <summary>
    /// False after the player agreed to play on without saving (the data folder cannot be written):
    /// no store writes a file, and every Save returns false.
    /// </summary>
    public static bool SavingEnabled
    {
        get => SaveFile.enabled;
        set => SaveFile.enabled = value;
    }

    /// <summary>All four stores back to empty records (tests).</summary>
    public static void Reset()
    {
        GameSave_Task.Reset();
        GameSave_Base.Reset();
        GameSave_Role.Reset();
        GameSave_Lv.Reset();
        SaveFile.ClearResets();
        SaveFile.enabled = true;
    }
}
