using Teskal.App;
using Teskal.Engine;
using Teskal.Engine.Raylib;

namespace Teskal.Render.Tests.Host;

/// <summary>Expect and await lines played by the real program in a hidden window: the desktop host turns them into exit codes.</summary>
[Collection("Raylib window")]
public class DesktopScriptCheckTests
{
    /// <summary>
    /// Shared by the rows as data folder and script folder; the Guid in the file name keeps their
    /// scripts apart.
    /// </summary>
    static readonly string Dir = Directory.CreateTempSubdirectory("teskal-script-checks-").FullName;

    [SkippableTheory]
    [InlineData("frames 2\nexpect scene Showcase\nawait scene Showcase 1", ExitCodes.Ok, "")]
    [InlineData("frames 2\nexpect scene Scenes/Error", ExitCodes.CheckFailed, "FILE:2: expected scene Scenes/Error, active: Showcase")]
    [InlineData("frames 2\nawait scene Scenes/Nowhere 1", ExitCodes.BadInput, "FILE:2: unknown scene 'Scenes/Nowhere'")]
    public void A_check_that_fails_ends_the_program_with_its_line(string script, int code, string error)
    {
        Skip.If(!DesktopHost.HasDisplay(), "no X display: run under xvfb-run");
        var file = Path.Combine(Dir, Guid.NewGuid() + ".txt");
        File.WriteAllText(file, script);
        var err = new StringWriter();
        int exit = Launcher.Run(new[] { "--scene", "Showcase", "--hidden", "--fixed-step", "--unpaced", "--script", file, "--data-dir", Dir },
            TextWriter.Null, err);
        var lines = err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(code, exit);
        // Other lines on the error stream are allowed. Success forbids only lines that start with
        // the script's path, while a failure needs one line equal to the whole message.
        if (error == "") Assert.DoesNotContain(lines, l => l.StartsWith(file));
        else Assert.Contains(error.Replace("FILE", file), lines);
    }
}
