using System.Numerics;
using System.Text.Json;

namespace Teskal;

/// <summary>
/// Stars won on the player's own levels, by level file name, in "player_levels.json" in the data folder: apart
/// from the shipped levels' stars in lv.sav (whose format stays), so a player level never counts toward the
/// campaign's star tasks. A broken file is kept beside itself as ".bad" and started afresh.
/// </summary>
public static class PlayerLevelRecords
{
    public const string FileName = "player_levels.json";

    public sealed class Data
    {
        public int version { get; set; } = 1;
        /// <summary>Per level file: bit set of the stars won.</summary>
        public Dictionary<string, int> stars { get; set; } = new(StringComparer.Ordinal);
    }

    static Data? _data;
    static string? _loadedFrom;

    static Data Current
    {
        get
        {
            var path = DataFolder.FileOf(FileName);
            if (_data != null && _loadedFrom == path) return _data;
            _loadedFrom = path;
            _data = Read(path);
            return _data;
        }
    }

    static Data Read(string path)
    {
        string text;
        try
        {
            if (!File.Exists(path)) return new Data();
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[PlayerLevels] read " + path + " fail: " + e.Message);
            return new Data();
        }
        try
        {
            var d = JsonSerializer.Deserialize<Data>(text);
            if (d != null)
            {
                d.stars = new Dictionary<string, int>(d.stars ?? new(), StringComparer.Ordinal);
                return d;
            }
        }
        catch (JsonException) { }
        Log.Error("[PlayerLevels] " + path + " is broken; started afresh, the old file kept beside it");
        try
        {
            var bad = path + ".bad";
            for (int n = 1; File.Exists(bad); n++) bad = path + "." + n + ".bad";
            File.Move(path, bad);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error("[PlayerLevels] keep " + path + " fail: " + e.Message); }
        return new Data();
    }

    public static int GetStarFlag(string file) => Current.stars.TryGetValue(file, out var f) ? f : 0;

    public static bool IsStarGot(string file, int pos) => pos >= 0 && pos < GameSave_Lv.Star_Max && (GetStarFlag(file) & (1 << pos)) != 0;

    public static int GetStarCnt(string file) => BitOperations.PopCount((uint)(GetStarFlag(file) & ((1 << GameSave_Lv.Star_Max) - 1)));

    /// <summary>Adds won stars (one entry per position, non-zero when won); true when the record changed and was written.</summary>
    public static bool AddStars(string file, IReadOnlyList<int> won)
    {
        int flag = 0;
        for (int i = 0; i < won.Count && i < GameSave_Lv.Star_Max; i++) if (won[i] != 0) flag |= 1 << i;
        var d = Current;
        int old = GetStarFlag(file);
        if ((old | flag) == old && d.stars.ContainsKey(file)) return false;
        d.stars[file] = old | flag;
        return Save();
    }

    public static bool Save()
    {
        if (!SaveFile.enabled) return false;
        var text = JsonSerializer.Serialize(Current, new JsonSerializerOptions { WriteIndented = true });
        return PlayerLevels.WriteWhole(DataFolder.FileOf(FileName), text, out _);
    }

    /// <summary>Forgets what was read (tests, another data folder).</summary>
    public static void Reset() { _data = null; _loadedFrom = null; }
}
