using Teskal.Engine;

namespace Teskal;

/// <summary>
/// On one team-versus arena: its size (crystals stay within it) and its six spawn points, which the controller
/// takes as its own when this arena is the one drawn for the match.
/// </summary>
public sealed class VsArena : Component
{
    public float width = 32f, depth = 32f;
    public Transform?[] spawns = Array.Empty<Transform?>();
    public List<Grass> grass = new();
    public List<ResCrystalTower> towers = new();
    /// <summary>The file the arena was read from, for logs and the simulator's table.</summary>
    public string file = "";
    /// <summary>Floor kind and size: the sky, fog and light follow the arena drawn.</summary>
    public ArenaDef def = new();

    protected override void OnEnable() => LevelLook.Atmosphere(world, GameCtrl.Ins ? GameCtrl.Ins!.camMain : Camera.main, def);
}
