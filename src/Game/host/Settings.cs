using System.Text.Json;
using System.Text.Json.Serialization;

namespace Teskal;

/// <summary>How the desktop host answers rewarded adverts.</summary>
public enum AdsMode
{
    /// <summary>A real advert overlay: watched to the end is 0, closed early is 1.</summary>
    Play,
    /// <summary>A short overlay, then 0.</summary>
    Ok,
    /// <summary>A short overlay, then 1.</summary>
    Fail,
    /// <summary>A short overlay and no answer at all (the bridge's timeout answers).</summary>
    Never,
}

/// <summary>
/// The player's desktop settings in "settings.json" in the data folder: the host's switches, the
/// language, the advert mode, the addresses of the host's pages, music and sound, full screen (never in a
/// save file). A missing file is written with the defaults; a broken one is kept beside it as "settings.json.bad" and the defaults are used.
/// Add new settings as properties with a default; files written before them still load.
/// </summary>
public sealed class Settings
{
    public const string FileName = "settings.json";
    public const string BadSuffix = ".bad";

    /// <summary>"en", "cn", or empty to follow the desktop's locale.</summary>
    public string language { get; set; } = "";
    /// <summary>"play", "ok", "fail" or "never" (<see cref="AdsMode"/>).</summary>
    public string ads { get; set; } = "play";
    public bool showAdvice { get; set; } = true;
    public bool showAgeTip { get; set; } = true;
    public bool showMoreGame { get; set; } = false;
    public bool showPrivacy { get; set; } = false;
    public bool chargeable { get; set; } = true;
    public int logoIdx { get; set; } = 0;
    /// <summary>Background music on, and its volume in percent (0 to 100).</summary>
    public bool music { get; set; } = true;
    [JsonConverter(typeof(LenientPercent))]
    public int musicVolume { get; set; } = 100;
    /// <summary>Sound effects on, and their volume in percent (0 to 100).</summary>
    public bool sound { get; set; } = true;
    [JsonConverter(typeof(LenientPercent))]
    public int soundVolume { get; set; } = 100;
    /// <summary>Start in borderless full screen (the menu's settings and F11 change it).</summary>
    public bool fullscreen { get; set; }
    /// <summary>Web addresses by <see cref="EUrl"/> (more games, privacy, age rating); an empty entry opens nothing.</summary>
    public List<string> urls { get; set; } = new() { "", "", "" };
    /// <summary>The player's controls by action ("attack": key, key2, pad); see <see cref="Bindings"/>. Left out: the defaults.</summary>
    public Dictionary<string, ControlEntry>? controls { get; set; }

    static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        PropertyNameCaseInsensitive = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
    };

    /// <summary>The advert mode the file names; <see cref="AdsMode.Play"/> for a value it does not know.</summary>
    [JsonIgnore]
    public AdsMode adsMode => TryParseAds(ads, out var m) ? m : AdsMode.Play;

    public static bool TryParseAds(string? s, out AdsMode mode)
    {
        switch (s?.Trim().ToLowerInvariant())
        {
            case "play": mode = AdsMode.Play; return true;
            case "ok": mode = AdsMode.Ok; return true;
            case "fail": mode = AdsMode.Fail; return true;
            case "never": mode = AdsMode.Never; return true;
            default: mode = AdsMode.Play; return false;
        }
    }

    /// <summary>The address for a page, or "" when the table has none.</summary>
    public string UrlOf(int index) => index >= 0 && index < urls.Count ? urls[index] ?? "" : "";

    /// <summary>What <see cref="Load"/> found.</summary>
    public enum LoadResult { Read, Created, Broken }

    /// <summary>Reads the settings in <paramref name="folder"/>; writes the defaults when there are none or they are broken.</summary>
    public static Settings Load(string folder, out LoadResult result)
    {
        var path = Path.Combine(folder, FileName);
        string text;
        try
        {
            if (!File.Exists(path))
            {
                result = LoadResult.Created;
                var fresh = new Settings();
                fresh.Save(folder);
                return fresh;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable file is left as it is: it may be fine next time.
            Log.Error("[Settings] read " + path + " fail: " + e.Message);
            result = LoadResult.Broken;
            return new Settings();
        }

        var s = Parse(text, out var reason);
        if (s != null) { result = LoadResult.Read; return s; }

        Log.Error("[Settings] " + path + " is broken (" + reason + "); using the defaults");
        result = LoadResult.Broken;
        var defaults = new Settings();
        // Written over only once the broken file is safe beside it.
        if (KeepBad(path)) defaults.Save(folder);
        return defaults;
    }

    /// <summary>The settings in a document, with values out of their range put back to the default; null when it is not one.</summary>
    public static Settings? Parse(string text, out string? reason)
    {
        reason = null;
        Settings? s;
        try { s = JsonSerializer.Deserialize<Settings>(text, Json); }
        catch (JsonException e) { reason = e.Message; return null; }
        if (s == null) { reason = "no settings object"; return null; }
        s.Normalize();
        return s;
    }

    void Normalize()
    {
        var d = new Settings();
        language = (language ?? "").Trim().ToLowerInvariant();
        if (language is not ("" or "en" or "cn")) { Log.Warning("[Settings] unknown language '" + language + "'"); language = d.language; }
        if (!TryParseAds(ads, out _)) { Log.Warning("[Settings] unknown ads mode '" + ads + "'"); ads = d.ads; }
        if (musicVolume == LenientPercent.Unreadable) { Log.Warning("[Settings] musicVolume is not a number"); musicVolume = d.musicVolume; }
        if (soundVolume == LenientPercent.Unreadable) { Log.Warning("[Settings] soundVolume is not a number"); soundVolume = d.soundVolume; }
        if (musicVolume is < 0 or > 100) { Log.Warning("[Settings] musicVolume " + musicVolume + " outside 0..100"); musicVolume = Math.Clamp(musicVolume, 0, 100); }
        if (soundVolume is < 0 or > 100) { Log.Warning("[Settings] soundVolume " + soundVolume + " outside 0..100"); soundVolume = Math.Clamp(soundVolume, 0, 100); }
        if (logoIdx < 0) { Log.Warning("[Settings] logoIdx " + logoIdx + " below 0"); logoIdx = d.logoIdx; }
        urls ??= d.urls;
        for (int i = 0; i < urls.Count; i++) urls[i] = (urls[i] ?? "").Trim();
        while (urls.Count < d.urls.Count) urls.Add("");
        var problems = new List<string>();
        bindings = Bindings.FromSettings(controls, problems);
        foreach (var p in problems) Log.Warning("[Settings] " + p);
    }

    /// <summary>The controls this file gives (the defaults where it gives none); change them with <see cref="SetBindings"/>.</summary>
    [JsonIgnore]
    public Bindings bindings { get; private set; } = Bindings.Defaults();

    public void SetBindings(Bindings b)
    {
        bindings = b.Clone();
        controls = bindings.ToSettings();
    }

    /// <summary>Writes the file in one step (a temporary file replaces it); false, logged, when it cannot.</summary>
    public bool Save(string folder)
    {
        var path = Path.Combine(folder, FileName);
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(temp, JsonSerializer.Serialize(this, Json));
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[Settings] write " + path + " fail: " + e.Message);
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>The music and effect switches and volumes into the game's audio settings.</summary>
    public void ApplyAudio()
    {
        Music.On_BGM = music;
        Music.Vol_BGM = musicVolume;
        Music.On_EFM = sound;
        Music.Vol_EFM = soundVolume;
    }

    // The first copy is "settings.json.bad"; later ones never overwrite it ("settings.json.1.bad", ...).
    static bool KeepBad(string path)
    {
        try
        {
            var bad = path + BadSuffix;
            for (int n = 1; File.Exists(bad); n++) bad = path + "." + n + BadSuffix;
            File.Move(path, bad);
            Log.Info("[Settings] kept the broken file as " + bad);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[Settings] keep " + path + " fail: " + e.Message);
            return false;
        }
    }
}

/// <summary>
/// A volume in percent as a person may type it: any number is rounded to a whole one; anything else reads as
/// <see cref="Unreadable"/> (put back to the default), so one odd value never throws the whole file away.
/// </summary>
sealed class LenientPercent : JsonConverter<int>
{
    public const int Unreadable = int.MinValue;

    public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetDouble(out var v) && double.IsFinite(v))
            return (int)Math.Clamp(Math.Round(v, MidpointRounding.AwayFromZero), -1000, 1000);
        reader.Skip();
        return Unreadable;
    }

    public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
}
