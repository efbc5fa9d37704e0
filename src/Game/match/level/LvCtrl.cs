using Teskal.Engine;

namespace Teskal;

/// <summary>One level (or buff stage, or the teaching match): one group per round, each group's children its alternative layouts.</summary>
public class LvCtrl_Lv : Component
{
    public GameObject?[] groups = Array.Empty<GameObject?>();

    /// <summary>Every round hidden, the level itself shown.</summary>
    public void StartActive()
    {
        foreach (var g in groups) if (g) g!.SetActive(false);
        gameObject.SetActive(true);
    }

    public int GetRoundCnt() => groups.Length;

    /// <summary>One of the round's layouts at random, shown with its group; none (logged) for a round without layouts.</summary>
    public LvCtrl_Round? GetRound(int round)
    {
        var g = round >= 0 && round < groups.Length ? groups[round] : null;
        int n = g ? g!.transform.childCount : 0;
        if (n == 0)
        {
            Log.Error("error!! lvCtrl = " + name + ",  round = " + round);
            return null;
        }
        int a = n == 1 ? 0 : Rand.Range(0, n);
        for (int i = 0; i < n; i++) g!.transform.GetChild(i).gameObject.SetActive(false);
        var layout = g!.transform.GetChild(a).GetComponent<LvCtrl_Round>();
        g.SetActive(true);
        if (layout == null) Log.Error("error!! lvCtrl = " + name + ",  round = " + round + ": its layout " + a + " has no LvCtrl_Round");
        return layout;
    }
}

/// <summary>One layout of a round: the map pieces and decorations it needs, where the hero starts and where the exit is.</summary>
public class LvCtrl_Round : Component
{
    public GameObject?[] maps_used = Array.Empty<GameObject?>();
    public GameObject?[] decos_used = Array.Empty<GameObject?>();
    public GameObject? pointStart;
    public GameObject? pointEnd;

    /// <summary>Its pieces and itself shown (its enemies come to life and register), the exit hidden until the round is cleared.</summary>
    public void StartActive()
    {
        foreach (var m in maps_used) if (m) m!.SetActive(true);
        foreach (var d in decos_used) if (d) d!.SetActive(true);
        gameObject.SetActive(true);
        if (pointEnd) pointEnd!.SetActive(false);
    }
}
