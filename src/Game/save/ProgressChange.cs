namespace Teskal;

/// <summary>The four progress stores, by file.</summary>
public enum EStore { Base, Role, Lv, Task }

/// <summary>
/// One change of progress made by a player's action, written whole or not at all. <see cref="Begin"/> keeps a
/// copy of the four records; the action changes them and writes its files through <see cref="Save"/>. When a
/// write fails, <see cref="End"/> puts every record back as it was and writes back the files this change had
/// already written, so nothing the player was given stays given unless it reached its file.
/// <code>
/// var change = ProgressChange.Begin();
/// GameSave_Base.AddMoney(EMoney.Gold, 500);
/// if (change.Save(EStore.Base)) { ... }
/// if (!change.End()) ShowTip("tip_save_fail");
/// </code>
/// </summary>
public sealed class ProgressChange
{
    readonly GameSave_Base.Data _base;
    readonly GameSave_Role.Data _role;
    readonly GameSave_Lv.Data _lv;
    readonly GameSave_Task.Data _task;
    readonly List<string> _written = new();
    bool _failed, _ended;

    /// <summary>A write of this change failed: the rest of the action must not go on granting.</summary>
    public bool failed => _failed;

    ProgressChange()
    {
        _base = GameSave_Base.data.Clone();
        _role = GameSave_Role.data.Clone();
        _lv = GameSave_Lv.data.Clone();
        _task = GameSave_Task.data.Clone();
        SaveFile.Written += OnWritten;
    }

    public static ProgressChange Begin() => new();

    void OnWritten(string file)
    {
        if (!_written.Contains(file)) _written.Add(file);
    }

    /// <summary>
    /// Writes one store's file; false (and nothing more is written) once a write of this change failed. A player who
    /// chose to play without saving keeps the change in play: nothing is written and nothing is undone.
    /// </summary>
    public bool Save(EStore store)
    {
        if (_failed || _ended) return false;
        if (!SaveFile.enabled) return true;
        if (Write(store)) return true;
        _failed = true;
        return false;
    }

    /// <summary>True when every write went through; otherwise the records are back as they were at <see cref="Begin"/>.</summary>
    public bool End()
    {
        if (_ended) return !_failed;
        _ended = true;
        SaveFile.Written -= OnWritten;
        if (!_failed) return true;
        GameSave_Base.data = _base;
        GameSave_Role.data = _role;
        GameSave_Lv.data = _lv;
        GameSave_Task.data = _task;
        // The files written before the failure hold part of the change: put them back too.
        foreach (var file in _written)
            if (StoreOf(file) is { } s && !Write(s))
                Log.Error("[save] could not undo " + file + " after a failed write");
        Log.Warning("[save] a change was undone: one of its files could not be written");
        return false;
    }

    static bool Write(EStore s) => s switch
    {
        EStore.Base => GameSave_Base.Save(),
        EStore.Role => GameSave_Role.Save(),
        EStore.Lv => GameSave_Lv.Save(),
        _ => GameSave_Task.Save(),
    };

    static EStore? StoreOf(string file) => file switch
    {
        GameSave_Base.fn => EStore.Base,
        GameSave_Role.fn => EStore.Role,
        GameSave_Lv.fn => EStore.Lv,
        GameSave_Task.fn => EStore.Task,
        _ => null,
    };
}
