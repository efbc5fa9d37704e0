namespace Teskal.Engine;

/// <summary>
/// The keys (and pad buttons) the desktop host answers itself: full screen and screenshot. The game sets them
/// from the player's controls; Alt+Enter always toggles full screen as well.
/// </summary>
public static class HostKeyMap
{
    public static Key fullscreen = Key.F11, screenshot = Key.F12;
    public static GamepadButton? fullscreenPad, screenshotPad;

    public static void Reset()
    {
        fullscreen = Key.F11; screenshot = Key.F12;
        fullscreenPad = screenshotPad = null;
    }
}
