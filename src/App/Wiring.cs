using Teskal.Engine.Raylib;

namespace Teskal.App;

/// <summary>Connects the host to the pieces that draw and sound beside the 3D pass (widgets, fonts, audio).</summary>
static class Wiring
{
    public static void Start(DesktopHost host)
    {
    }

    public static void Stop(DesktopHost host)
    {
    }
}
