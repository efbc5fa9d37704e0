using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Teskal.Engine.Raylib;

public sealed unsafe partial class SceneRenderer
{
    void LoadEffects() { }

    void UnloadEffects() { }

    void DrawEffects(World world, Camera cam) { }
}
