using System.Numerics;
using Teskal.Engine;

namespace Teskal;

// What the combat rules call in parts that later issues build (crystals), under the names those parts use, with
// the least behaviour that keeps play honest: nothing is faked as done.

/// <summary>A resource crystal. Here: the drop of a killed carrier is logged; crystals come with the resource mode.</summary>
public class ResCrystal : Component
{
    public static List<ResCrystal> Create(int cnt, Vector3 pos)
    {
        if (Log.debug) Log.Info("resource crystals dropped -- " + cnt + " at " + pos);
        return new List<ResCrystal>();
    }
}
