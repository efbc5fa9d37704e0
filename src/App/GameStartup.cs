using Teskal.Engine;

namespace Teskal.App;

/// <summary>
/// Where the game's start-up plugs into the desktop host: register the game's scenes and object templates
/// here and return the path of the first scene. Until then the host opens the showcase.
/// </summary>
public static class GameStartup
{
    /// <summary>Registers scenes and templates; returns the first scene's path, or null when the game has none yet.</summary>
    public static string? Register(World world)
    {
        return null;
    }
}
