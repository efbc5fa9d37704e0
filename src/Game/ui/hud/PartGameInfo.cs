using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;
using static Teskal.MatchUi;

namespace Teskal;

/// <summary>
/// The match information box at the top centre: the time, and under it the mode's figures. Each variant keeps
/// the numbers it last wrote, so a text is built only when its number changes.
/// </summary>
public abstract class PartGameInfo : Component
{
    public KitLabel? txtTimeVal;
    string? _time;

    public virtual void SetShow()
    {
        gameObject.SetActive(true);
        _time = null;
        txtTimeVal?.SetText("02:00");
    }

    public abstract void UpdateShow(float dt);

    protected void UpdateTime()
    {
        // The run state keeps its last time text, so an unchanged second is the same string.
        var t = GameRun.GetPlayTimeShowStr();
        if (ReferenceEquals(t, _time)) return;
        _time = t;
        txtTimeVal?.SetText(t);
    }

    protected static void SetNum(KitLabel? l, ref int shown, int v)
    {
        if (v == shown) return;
        shown = v;
        l?.SetText(Num(v));
    }
}

/// <summary>Level, boss and teaching matches: time, the wave (level and teaching) and the enemies left.</summary>
public sealed class PartGameInfo_Lv : PartGameInfo
{
    public KitLabel? txtMasterCntVal;
    /// <summary>The wave as "2/4"; hidden in the boss mode, whose match has no waves.</summary>
    public KitLabel? txtRoundVal;
    public GameObject? ndRound;
    /// <summary>The enemies' figure: beside the wave, or in the middle when there is no wave.</summary>
    public RectTransform? ndMaster;
    public Vector2 masterBeside, masterAlone;
    int _cnt, _round, _rounds;

    public override void SetShow()
    {
        base.SetShow();
        _cnt = 0; _round = _rounds = -1;
        txtMasterCntVal?.SetText("0");
        bool waves = GameRun.mode != EGameMode.Boss;
        if (ndRound) ndRound!.SetActive(waves);
        if (ndMaster != null) ndMaster.anchoredPosition = waves ? masterBeside : masterAlone;
    }

    public override void UpdateShow(float dt)
    {
        UpdateTime();
        var ctrl = GameCtrl.Ins;
        if (ctrl == null) return;
        SetNum(txtMasterCntVal, ref _cnt, ctrl.GetMonsterCnt());
        if (GameRun.mode == EGameMode.Boss) return;
        int a = GameRun.round + 1, b = ctrl.GetRoundCnt();
        if (a == _round && b == _rounds) return;
        _round = a; _rounds = b;
        txtRoundVal?.SetText(Num(a) + "/" + Num(b));
    }
}

/// <summary>Buff stages: time, the floor reached of the stage's floors, and the enemies left.</summary>
public sealed class PartGameInfo_Buff : PartGameInfo
{
    public KitLabel? txtProgVal;
    public KitLabel? txtMonsterVal;
    int _round, _rounds, _cnt;

    public override void SetShow()
    {
        base.SetShow();
        _round = _rounds = _cnt = -1;
        txtProgVal?.SetText("1/10");
    }

    public override void UpdateShow(float dt)
    {
        UpdateTime();
        var ctrl = GameCtrl.Ins;
        if (ctrl == null) return;
        int a = GameRun.round + 1, b = ctrl.GetRoundCnt();
        if (a != _round || b != _rounds)
        {
            _round = a; _rounds = b;
            txtProgVal?.SetText(Num(a) + "/" + Num(b));
        }
        SetNum(txtMonsterVal, ref _cnt, ctrl.GetMonsterCnt());
    }
}

/// <summary>Team-versus matches: time, the icon of what the mode counts, and both sides' sums of it.</summary>
public sealed class PartGameInfo_Vs : PartGameInfo
{
    /// <summary>Mode icons: 0 kill, 1 badge, 2 resource.</summary>
    public GameObject?[] ndFlags = Array.Empty<GameObject?>();
    public KitLabel? txtTeam1Val, txtTeam2Val;
    int _t1, _t2;

    public static int FlagOf(EGameMode mode) => mode switch
    {
        EGameMode.Vs_Resource => 2,
        EGameMode.Vs_Badge => 1,
        _ => 0,
    };

    public override void SetShow()
    {
        base.SetShow();
        int k = FlagOf(GameRun.mode);
        for (int i = 0; i < ndFlags.Length; i++)
            if (ndFlags[i]) ndFlags[i]!.SetActive(i == k);
        _t1 = _t2 = 0;
        txtTeam1Val?.SetText("0");
        txtTeam2Val?.SetText("0");
    }

    public override void UpdateShow(float dt)
    {
        UpdateTime();
        int a = 0, b = 0;
        if (GameCtrl.Ins is { } ctrl && GameRun.mode is EGameMode.Vs_Kill or EGameMode.Vs_Badge or EGameMode.Vs_Resource)
        {
            var key = GameRun.mode switch
            {
                EGameMode.Vs_Badge => ETotalKey.Badge,
                EGameMode.Vs_Resource => ETotalKey.Resource,
                _ => ETotalKey.Kill,
            };
            a = ctrl.GetTeamTotal(ERoleTeam.Hero, key);
            b = ctrl.GetTeamTotal(ERoleTeam.Enemy, key);
        }
        SetNum(txtTeam1Val, ref _t1, a);
        SetNum(txtTeam2Val, ref _t2, b);
    }
}
