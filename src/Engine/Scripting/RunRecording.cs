using System.Numerics;

namespace Teskal.Engine;

/// <summary>What the game sees of the run being recorded: it can save what has been kept so far.</summary>
public interface IRunRecording : IEngineSystem
{
    /// <summary>Writes the run so far as a recording at <paramref name="path"/> (its folder made); null when written, else why not.</summary>
    string? SaveTo(string path);
    /// <summary>False once the run outgrew what is kept in memory: a save then holds the run up to that point.</summary>
    bool keepingAll { get; }
    /// <summary>The file --record writes at the end of the run, or null.</summary>
    string? recordFile { get; }
}

/// <summary>
/// The run being recorded: the options it was started with, the data files it started from, and every input since
/// (an <see cref="InputRecorder"/>), written on demand as a recording a <see cref="ScriptPlayer"/> plays back.
/// The host captures each frame; the game saves through <see cref="IRunRecording"/>.
/// </summary>
public sealed class RunRecording : IRunRecording
{
    /// <summary>Frame lengths are kept to this step (10 µs), so their lines stay short and read back exactly.</summary>
    public const float TimeQuantum = 1e-5f;

    public InputRecorder recorder { get; }
    /// <summary>True when the run is on a real clock: every frame's length is written.</summary>
    public bool timed { get; }
    /// <summary>The options that change play, asked for when a file is written (the language is known only once the game has chosen it).</summary>
    public Func<IReadOnlyList<(string name, string value)>> options { get; set; } = () => Array.Empty<(string, string)>();
    /// <summary>The data files the run started from (saves, settings), by plain name.</summary>
    public IReadOnlyList<(string name, byte[] bytes)> files { get; set; } = Array.Empty<(string, byte[])>();
    public string? recordFile { get; set; }
    public bool keepingAll => !recorder.full;

    public RunRecording(bool timed, InputRecorder? recorder = null)
    {
        this.timed = timed;
        this.recorder = recorder ?? new InputRecorder();
        foreach (var k in HostKeys) this.recorder.Ignore(k);
    }

    /// <summary>Keys the hosts and the game's tools answer (screenshots, full screen, saving the run, reloading): not part of play.</summary>
    public static readonly Key[] HostKeys = { Key.F5, Key.F9, Key.F11, Key.F12 };

    /// <summary>A frame length as a timed run uses it: kept to <see cref="TimeQuantum"/>, and no longer than a recording's longest frame.</summary>
    public static float Quantize(float dt)
    {
        // Through a double, so the float is the nearest to a short decimal and its line stays short ("0.01667").
        float q = (float)(Math.Round(dt / (double)TimeQuantum) * 1e-5);
        return Math.Clamp(q, TimeQuantum, RecordingInfo.LongestFrame);
    }

    public void Capture(InputState input, Vector2 windowSize, float dt) => recorder.Capture(input, windowSize, dt);

    /// <summary>The recording as text: header, frames, end line.</summary>
    public void Write(TextWriter w)
    {
        w.Write("# Teskal Arena recording, made ");
        w.Write(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture));
        w.Write(". Play it with --replay FILE (or --script FILE).\n");
        if (recorder.resized) w.Write("# The window changed size during the run: it plays at its first size, the pointer kept on the same canvas points.\n");
        if (recorder.full) w.Write("# The run was longer than the recorder keeps: this holds its beginning.\n");
        w.Write("recording "); w.Write(RecordingInfo.Format.ToString(System.Globalization.CultureInfo.InvariantCulture)); w.Write('\n');
        foreach (var (name, value) in options())
        {
            w.Write("option "); w.Write(name);
            if (value.Length > 0) { w.Write(' '); w.Write(value); }
            w.Write('\n');
        }
        var size = recorder.windowSize;
        w.Write($"option size {(int)size.X}x{(int)size.Y}\n");
        if (!timed) w.Write("option fixed-step\n");
        foreach (var (name, bytes) in files)
        {
            w.Write("file "); w.Write(name); w.Write(' '); w.Write(Convert.ToBase64String(bytes)); w.Write('\n');
        }
        int frames = recorder.Write(w, timed);
        w.Write("end "); w.Write(frames.ToString(System.Globalization.CultureInfo.InvariantCulture)); w.Write('\n');
    }

    public string? SaveTo(string path)
    {
        var tmp = path + ".part";
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var w = new StreamWriter(tmp, append: false, new System.Text.UTF8Encoding(false), 1 << 16)) Write(w);
            // Written whole first: a full disk or a crash never leaves a recording cut short under the real name.
            File.Move(tmp, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            try { File.Delete(tmp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            return e.Message;
        }
    }
}
