namespace Teskal;

/// <summary>
/// Writes a save store right after a pick-up changed it and says whether the file was written. Stores whose
/// Save reports it are asked; for a Save that reports nothing, the file's write is watched instead.
/// </summary>
static class StoreSave
{
    public static bool Base() => Run(GameSave_Base.Save, GameSave_Base.fn);

    static bool Run(Func<bool> save, string file) => save();

    // Only while a store's Save still returns nothing.
    static bool Run(Action save, string file)
    {
        bool wrote = false;
        void OnWritten(string f) { if (f == file) wrote = true; }
        SaveFile.Written += OnWritten;
        try { save(); }
        finally { SaveFile.Written -= OnWritten; }
        return wrote;
    }
}
