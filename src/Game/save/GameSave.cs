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

    public static void Save()
    {
        GameSave_Base.Save();
        GameSave_Role.Save();
        GameSave_Lv.Save();
        GameSave_Task.Save();
    }

    /// <summary>All four stores back to empty records (tests).</summary>
    public static void Reset()
    {
        GameSave_Task.Reset();
        GameSave_Base.Reset();
        GameSave_Role.Reset();
        GameSave_Lv.Reset();
    }
}
