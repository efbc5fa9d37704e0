/*
 * Checks how DisplayProbe.Problem decides whether a window can be opened: null means yes,
 * otherwise it returns the text of the problem. It is given a lookup for environment variables, a
 * function that tries to open an X display, and a time limit, so most cases run on fakes. The last
 * test starts the built program as a process of its own and checks its exit code and error output.
 */
using System.Diagnostics;
using Teskal.Engine.Raylib;

namespace Teskal.Render.Tests.Host;

// Xlib calls from two threads at once can break a window being opened: one at a time with the window tests.
[Collection("Raylib window")]
public class DisplayProbeTests
{
    /// <summary>
    /// With no match, FirstOrDefault gives the tuple (null, null), so an unset variable reads as
    /// null, as it does in a real environment.
    /// </summary>
    static Func<string, string?> Env(params (string name, string value)[] vars) =>
        n => vars.FirstOrDefault(v => v.name == n).value;

    static readonly TimeSpan Quick = TimeSpan.FromSeconds(2);

    [Fact]
    public void No_display_named_is_the_one_line_message()
    {
        // The opener would say yes, so the refusal can only come from the missing name. An empty
        // DISPLAY counts as not set.
        Assert.Equal(DisplayProbe.NoDisplayMessage, DisplayProbe.Problem(Env(), _ => true, Quick));
        Assert.Equal(DisplayProbe.NoDisplayMessage, DisplayProbe.Problem(Env(("DISPLAY", "")), _ => true, Quick));
    }

    [Fact]
    public void A_display_that_is_named_but_not_there_is_refused_before_the_window_library_sees_it()
    {
        // The real X library, pointed at a display number nobody serves.
        var p = DisplayProbe.Problem(Env(("DISPLAY", ":99999")), DisplayProbe.OpenX, TimeSpan.FromSeconds(10));
        Assert.StartsWith("the display ':99999' cannot be opened (no X server there, or it refused the connection)", p);
        Assert.DoesNotContain("\n", p);
    }

    [Fact]
    public void A_display_that_never_answers_is_given_up_after_the_timeout()
    {
        var hang = new ManualResetEventSlim();
        var sw = Stopwatch.StartNew();
        // The opener blocks until hang is set, so Problem must come back by its own 100 ms limit.
        var p = DisplayProbe.Problem(Env(("DISPLAY", "far.away:0")), _ => { hang.Wait(); return true; }, TimeSpan.FromMilliseconds(100));
        // Lets the blocked opener finish instead of leaving it waiting for the rest of the test
        // run.
        hang.Set();
        Assert.StartsWith("the display 'far.away:0' cannot be opened (it did not answer", p);
        Assert.True(sw.Elapsed < TimeSpan.FromSeconds(5));
    }

    [Fact]
    public void A_wayland_display_counts_when_its_socket_is_there()
    {
        var dir = Directory.CreateTempSubdirectory("teskal-wl-").FullName;
        var missing = DisplayProbe.Problem(Env(("WAYLAND_DISPLAY", "wayland-7"), ("XDG_RUNTIME_DIR", dir)), _ => false, Quick);
        Assert.Contains("the Wayland display 'wayland-7' cannot be opened", missing);
        // An empty plain file is enough here: the name is looked up in XDG_RUNTIME_DIR and only
        // has to exist. The X opener returns false, so it cannot be the reason for the null below.
        File.WriteAllText(Path.Combine(dir, "wayland-7"), "");
        Assert.Null(DisplayProbe.Problem(Env(("WAYLAND_DISPLAY", "wayland-7"), ("XDG_RUNTIME_DIR", dir)), _ => false, Quick));
        // A set DISPLAY is what the window library uses: it decides.
        Assert.Null(DisplayProbe.Problem(Env(("DISPLAY", ":1"), ("WAYLAND_DISPLAY", "nope")), _ => true, Quick));
    }

    [Fact]
    public async Task The_program_with_a_dead_display_says_so_in_one_line_and_exits_with_2()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "teskal-arena.dll");
        var data = Directory.CreateTempSubdirectory("teskal-dead-display-").FullName;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { dll, "--data-dir", data, "--quit-after", "0.1" }) psi.ArgumentList.Add(a);
        // The child inherits the environment of the test run, so both display variables are
        // settled here and the result does not depend on the desktop.
        psi.Environment["DISPLAY"] = ":99999";
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var proc = Process.Start(psi)!;
        // Reading starts before the wait: a child that fills an unread error pipe would block and
        // run into the 60 s limit.
        var err = proc.StandardError.ReadToEndAsync();
        Assert.True(proc.WaitForExit(60_000), "the program hung");
        Assert.Equal(DesktopHost.ExitBadInput, proc.ExitCode);
        var lines = (await err).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines, l => l.StartsWith("the display ':99999' cannot be opened", StringComparison.Ordinal));
        // Nothing was written for a run that could not start.
        Assert.Empty(Directory.GetFileSystemEntries(data));
    }
}
