using Teskal.Engine;

namespace Teskal;

/// <summary>
/// What a script's expect and await lines see of the game's screens: names are <see cref="EUI"/> names
/// (any case), and a screen counts as open while it is opening or open in this world's current scene.
/// </summary>
public sealed class ScreenProbe : IScriptProbe
{
    readonly World _world;
    readonly List<string> _open = new();

    public ScreenProbe(World world) => _world = world;

    public bool IsKnownScreen(string name) => TryScreen(name, out _);

    public bool IsScreenOpen(string name)
    {
        if (!TryScreen(name, out var ui)) return false;
        return UIMgr.uis.TryGetValue(ui, out var s) && IsOpen(s);
    }

    public IReadOnlyList<string> OpenScreens()
    {
        _open.Clear();
        foreach (var ui in Enum.GetValues<EUI>())
            if (UIMgr.uis.TryGetValue(ui, out var s) && IsOpen(s)) _open.Add(ui.ToString());
        return _open;
    }

    bool IsOpen(UIBase s) => s && s.world == _world && !s.IsClosed() && s.state is EUIState.Opening or EUIState.Opened;

    static bool TryScreen(string name, out EUI ui)
    {
        foreach (var v in Enum.GetValues<EUI>())
            if (string.Equals(v.ToString(), name, StringComparison.OrdinalIgnoreCase)) { ui = v; return true; }
        ui = default;
        return false;
    }
}
