/*
 * Maps layer numbers to names and back, and builds bit masks from names. Names is filled once,
 * when the type is initialised, and is indexed by the layer constants. Lookups scan its 32 slots
 * and report an unknown name as -1, which GetMask skips.
 */
namespace Teskal.Engine;

/// <summary>The fixed table of physics and drawing layers, looked up by name.</summary>
public static class Layers
{
    /// <summary>
    /// One bit of an int mask for each layer, so this cannot grow without changing the mask type.
    /// </summary>
    public const int Count = 32;

    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Hero = 8;
    public const int Enemy = 9;
    public const int ShieldHero = 10;
    public const int ShieldEnemy = 11;
    public const int Building = 12;
    public const int Wooden = 13;
    public const int Grass = 14;
    public const int Bullet = 15;
    public const int Ground = 16;
    public const int Loot = 17;
    public const int Effect = 18;
    public const int Crystal = 19;

    static readonly string[] Names = BuildNames();

    /// <summary>
    /// Fills each slot before naming some, so gaps such as 3, 6 and 7 hold no null. A few names
    /// differ from their constants, as with "Shield_Hero", and lookups compare case and spacing
    /// exactly.
    /// </summary>
    static string[] BuildNames()
    {
        var n = new string[Count];
        for (int i = 0; i < Count; i++) n[i] = "";
        n[Default] = "Default"; n[TransparentFX] = "TransparentFX"; n[IgnoreRaycast] = "Ignore Raycast";
        n[Water] = "Water"; n[UI] = "UI"; n[Hero] = "Hero"; n[Enemy] = "Enemy";
        n[ShieldHero] = "Shield_Hero"; n[ShieldEnemy] = "Shield_Enemy"; n[Building] = "Building";
        n[Wooden] = "Wooden"; n[Grass] = "Grass"; n[Bullet] = "Bullet"; n[Ground] = "Ground";
        n[Loot] = "Loot"; n[Effect] = "Effect"; n[Crystal] = "Crystal";
        return n;
    }

    /// <summary>The layer's index, or -1 for an unknown name.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++) if (Names[i] == name) return i;
        return -1;
    }

    /// <summary>The layer's name, or "" for an unnamed slot.</summary>
    public static string LayerToName(int layer) => (uint)layer < Count ? Names[layer] : "";

    /// <summary>A bit mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int m = 0;
        // "Hero" and "Enemy" are layers 8 and 9 and give 256 | 512 = 768.
        foreach (var n in names) { int l = NameToLayer(n); if (l >= 0) m |= 1 << l; }
        return m;
    }

    public const int AllMask = ~0;
}
