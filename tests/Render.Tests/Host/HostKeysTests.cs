/*
 * Follows a key from Raylib to the action of the host. InputPoller.ApplyKeys writes the queued
 * presses and the held keys into an InputState, and DesktopHost.HostKeysOf reads fullscreen and
 * screenshot from that state. BeginFrame has to come before the keys of each frame, because
 * presses and releases are told by comparison with the frame before. The second class plays F12
 * through a whole run and looks for the picture.
 */
using Teskal.App;
using Teskal.Engine;
using Teskal.Engine.Raylib;
using RKey = Raylib_cs.KeyboardKey;

namespace Teskal.Render.Tests.Host;

/// <summary>
/// Keys are passed in as arrays and lambdas, so these tests open no window and need no place in the
/// window collection.
/// </summary>
public class HostKeysTests
{
    [Fact]
    public void A_key_pressed_and_released_between_two_polls_counts_as_one_press()
    {
        var input = new InputState();
        // Frame 1: F12 went down and up again before the poll; only Raylib's queue of presses has it.
        input.BeginFrame();
        InputPoller.ApplyKeys(input, new[] { (int)RKey.F12 }, _ => false);
        Assert.True(input.GetKeyDown(Key.F12));
        // Frame 2: nothing queued, nothing held: it reads as released, once.
        input.BeginFrame();
        InputPoller.ApplyKeys(input, ReadOnlySpan<int>.Empty, _ => false);
        Assert.True(input.GetKeyUp(Key.F12));
        // Frame 3: the release showed for one frame only, so the key now reads as neither pressed,
        // released nor held.
        input.BeginFrame();
        InputPoller.ApplyKeys(input, ReadOnlySpan<int>.Empty, _ => false);
        Assert.False(input.GetKeyDown(Key.F12) || input.GetKeyUp(Key.F12) || input.GetKey(Key.F12));
    }

    [Fact]
    public void A_held_key_presses_once_and_keys_outside_the_map_are_ignored()
    {
        var input = new InputState();
        int downs = 0;
        for (int f = 0; f < 4; f++)
        {
            input.BeginFrame();
            // F11 is queued in frame 0 alone but reported as held in all four frames, so it must
            // count as one press. KpAdd has no entry in the key map and must be passed over
            // without an exception.
            InputPoller.ApplyKeys(input, f == 0 ? new[] { (int)RKey.F11, (int)RKey.KpAdd } : Array.Empty<int>(), k => k == RKey.F11);
            if (input.GetKeyDown(Key.F11)) downs++;
        }
        Assert.Equal(1, downs);
        Assert.True(input.GetKey(Key.F11));
    }

    /// <summary>
    /// Enter counts only together with one of the Alt keys. F11 and F12 in the same frame give both
    /// flags, so callers must test the bits and not compare the whole value.
    /// </summary>
    public static TheoryData<Key[], DesktopHost.HostKey> Chords => new()
    {
        { new[] { Key.F11 }, DesktopHost.HostKey.Fullscreen },
        { new[] { Key.LeftAlt, Key.Enter }, DesktopHost.HostKey.Fullscreen },
        { new[] { Key.RightAlt, Key.Enter }, DesktopHost.HostKey.Fullscreen },
        { new[] { Key.Enter }, DesktopHost.HostKey.None },
        { new[] { Key.F12 }, DesktopHost.HostKey.Screenshot },
        { new[] { Key.F11, Key.F12 }, DesktopHost.HostKey.Fullscreen | DesktopHost.HostKey.Screenshot },
    };

    [Theory, MemberData(nameof(Chords))]
    public void Host_keys_are_read_from_the_worlds_input(Key[] pressed, DesktopHost.HostKey expected)
    {
        var input = new InputState();
        input.BeginFrame();
        foreach (var k in pressed) input.SetKey(k, true);
        Assert.Equal(expected, DesktopHost.HostKeysOf(input));
        // Held into the next frame, they do nothing more.
        input.BeginFrame();
        foreach (var k in pressed) input.SetKey(k, true);
        Assert.Equal(DesktopHost.HostKey.None, DesktopHost.HostKeysOf(input));
    }
}

// Runs the whole program in a window: one at a time with the other launcher tests.
[Collection("Raylib window")]
public class HostKeysInWindowTests
{
    [SkippableFact]
    public void A_script_presses_F12_and_the_screenshot_lands_in_the_data_folder()
    {
        Skip.If(!DesktopHost.HasDisplay(), "no X display: run under xvfb-run");
        // Both stores are static and would still hold what an earlier test loaded.
        GameData.Reset(); GameSave.Reset();
        var dir = Directory.CreateTempSubdirectory("teskal-f12-").FullName;
        var script = Path.Combine(dir, "keys.txt");
        // The two frames after the key leave the host time to act on it before the script runs
        // out.
        File.WriteAllText(script, "frames 2\nkey F12\nframes 2\n");
        var data = Path.Combine(dir, "data");
        var output = new StringWriter();
        int code = Launcher.Run(new[] { "--hidden", "--fixed-step", "--unpaced", "--data-dir", data, "--script", script, "--lang", "en", "--quit-after", "5" },
            output, TextWriter.Null);
        Assert.Equal(0, code);
        // The data folder was not created by the test, so the run has to make it. Single also
        // returns the path, which the program must have printed in full.
        var shot = Assert.Single(Directory.GetFiles(data, "teskal-*.png"));
        Assert.Contains("screenshot saved: " + shot, output.ToString());
    }
}
