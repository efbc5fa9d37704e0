using System.Numerics;
using Teskal.Engine;

namespace Teskal;

/// <summary>
/// Controller of the round-based modes: level, buff floors and the teaching match. A level is a row of rounds;
/// each round is one of the layouts of its group. The controller shows a layout, waits until the arena has
/// been empty for 2 seconds, opens the exit, waits for the hero on it, shows the next-round banner and swaps in
/// the next layout. Clearing the last round wins; the hero's death offers revival.
///
/// Round steps: Start -> Run (at once, or after the buff choice) -> Complete (arena empty for 2 s) -> Trans (hero
/// on the exit) -> Wait -> (banner opened: next layout) -> Start (banner closed); after the last round, Wait with
/// the run state Over1. A revival keeps the step. A level that is not in the scene, or a mode this controller
/// does not play, sends the match back to the menu.
/// </summary>
public class GameCtrl_Lv : GameCtrl
{
    public enum RoundStep { Start = 0, Run = 1, Complete = 2, Trans = 3, Wait = 4 }

    /// <summary>Seconds the arena must stay empty before a round counts as cleared.</summary>
    public const float FinishDelay = 2f;
    /// <summary>Squared ground distance from the exit below which the hero is on it.</summary>
    public const float ExitReach = 1.5f;
    /// <summary>Fighting time under which the second star is won.</summary>
    public const float StarTime = 180f;
    /// <summary>Share of the hero's maximum hit points it must keep (strictly more) for the third star.</summary>
    public const float StarHpRate = 0.8f;
    /// <summary>Experience and gold per floor reached, by buff stage.</summary>
    public static readonly int[] BuffExp = { 10, 15, 20, 25 }, BuffGold = { 30, 40, 50, 60 };

    public GameObject?[] maps = Array.Empty<GameObject?>();
    public GameObject? decosParent;
    public LvCtrl_Lv?[] lvs = Array.Empty<LvCtrl_Lv?>();
    public LvCtrl_Lv?[] buffs = Array.Empty<LvCtrl_Lv?>();
    public LvCtrl_Lv? teach;
    public LvCtrl_Lv? lvCtrl;
    public LvCtrl_Round? rndCtrl;
    public RoundStep roundStep;
    public float finishTimer;

    Action<EUIState, int> _cbBuff = null!, _cbRound = null!;
    readonly LvAutoPilot _pilot = new();

    protected override void Awake()
    {
        base.Awake();
        _cbBuff = OnBuffCallBack;
        _cbRound = OnRoundCallBack;
    }

    // ---- set-up ----

    public void InitEnvironment()
    {
        foreach (var m in maps) if (m) m!.SetActive(false);
        if (decosParent)
            foreach (var c in decosParent!.transform.children) c.gameObject.SetActive(false);
    }

    public override void InitGame()
    {
        InitEnvironment();
        switch (GameRun.mode)
        {
            case EGameMode.Teach: lvCtrl = teach; break;
            case EGameMode.Buff: lvCtrl = At(buffs, GameRun.lv); break;
            case EGameMode.Lv: lvCtrl = At(lvs, GameRun.lv); break;
            default:
                Log.Error("game mode is error!!, must in [Lv, Buff]");
                GoBack("mode " + GameRun.mode + " is not played here");
                return;
        }
        if (lvCtrl == null)
        {
            GoBack(GameRun.mode == EGameMode.Teach ? "the scene has no teaching match" : $"{GameRun.mode} {GameRun.lv} is not in this scene ({(GameRun.mode == EGameMode.Buff ? buffs : lvs).Length} there)");
            return;
        }
        if (hero == null)
        {
            GoBack("there is no hero to play with");
            return;
        }
        lvCtrl.StartActive();
        rndCtrl = null;
        ActionRound(0);
        roundStep = RoundStep.Start;
        finishTimer = FinishDelay;
        monsterCnt = 0;
    }

    static LvCtrl_Lv? At(LvCtrl_Lv?[] list, int index) => index >= 0 && index < list.Length && list[index] ? list[index] : null;

    // Nothing here could ever move the match on: back to the menu rather than an empty arena.
    void GoBack(string why)
    {
        Log.ErrorFormat("[GameCtrl_Lv] {0}; back to the menu", why);
        lvCtrl = null;
        rndCtrl = null;
        roundStep = RoundStep.Wait;
        GameRun.runState = ERunState.Menu;
    }

    /// <summary>Swaps in a layout of the round and puts the hero on its start point.</summary>
    public void ActionRound(int round)
    {
        InitEnvironment();
        if (rndCtrl) rndCtrl!.gameObject.SetActive(false);
        GameRun.round = round;
        rndCtrl = lvCtrl?.GetRound(round);
        // A new round's enemies may register a frame or more after it starts: the countdown starts full.
        finishTimer = FinishDelay;
        if (rndCtrl == null)
        {
            GoBack($"round {round} has no layout");
            return;
        }
        rndCtrl.StartActive();
        PlaceHeroAtStart();
    }

    void PlaceHeroAtStart()
    {
        if (hero == null || rndCtrl == null || !rndCtrl.pointStart) return;
        var p = rndCtrl.pointStart!.transform;
        hero.transform.SetPositionAndRotation(p.position, p.rotation);
        hero.ClearDusts();
    }

    /// <summary>World position of the current exit marker (the hero's arrow points there).</summary>
    public Vector3 GetPos_PointEnd() => rndCtrl != null && rndCtrl.pointEnd ? rndCtrl.pointEnd!.transform.position : Vector3.Zero;

    // ---- the frame ----

    public override void UpdateGame(float dt)
    {
        if (hero == null || hero.prop == null || hero.prop.IsDead())
        {
            GameRun.runState = ERunState.Revive;
            return;
        }

        monsterCnt = 0;
        switch (roundStep)
        {
            case RoundStep.Start:
                if (GameRun.mode == EGameMode.Buff)
                {
                    roundStep = RoundStep.Wait;
                    GameRun.SetPauseGame(true);
                    if (!UIMgr.ShowUI(EUI.Buff, true, _cbBuff, null))
                    {
                        Log.Warning("[GameCtrl_Lv] the buff choice did not open; the floor starts without one");
                        _cbBuff(EUIState.Closed, -1);
                    }
                }
                else
                {
                    GameRun.SetPauseGame(false);
                    BeginRun();
                }
                break;
            case RoundStep.Run:
                foreach (var r in roles)
                    if (r && r.IsRun() && !r.IsHero()) monsterCnt++;
                if (monsterCnt == 0)
                {
                    finishTimer -= dt;
                    if (finishTimer < 0)
                    {
                        roundStep = RoundStep.Complete;
                        if (rndCtrl != null && rndCtrl.pointEnd) rndCtrl.pointEnd!.SetActive(true);
                    }
                }
                else finishTimer = FinishDelay;
                if (GameRun.mode == EGameMode.Teach)
                {
                    if (GameRun.teachStep == ETeachStep.Part1_Over) GameRun.teachStep = ETeachStep.Part2_Start;
                    else if (GameRun.teachStep == ETeachStep.Part2_Over) GameRun.teachStep = ETeachStep.Part3_Start;
                }
                break;
            case RoundStep.Complete:
                if (GameRun.mode == EGameMode.Teach && GameRun.teachStep == ETeachStep.Over_Wait) GameRun.teachStep = ETeachStep.Over;
                if (IsHeroOnExit() && !TeachHoldsExit())
                {
                    roundStep = RoundStep.Trans;
                    if (GameRun.mode == EGameMode.Teach)
                    {
                        if (GameRun.teachStep == ETeachStep.Move_Ing) GameRun.teachStep = ETeachStep.Part1_Over;
                        else if (GameRun.teachStep == ETeachStep.Skill_Over) GameRun.teachStep = ETeachStep.Part2_Over;
                    }
                }
                break;
            case RoundStep.Trans:
                roundStep = RoundStep.Wait;
                if (GameRun.round + 1 < GetRoundCnt())
                {
                    if (!UIMgr.ShowUI(EUI.ShowNextRound, true, _cbRound, null))
                    {
                        Log.Warning("[GameCtrl_Lv] the next-round banner did not open; the next round starts at once");
                        _cbRound(EUIState.Opened, 0);
                        _cbRound(EUIState.Closed, 0);
                    }
                }
                else
                {
                    GameRun.runState = ERunState.Over1;
                    GameRun.overFlag = EGameOverFlag.Succ;
                }
                break;
            case RoundStep.Wait:
                break;
        }
    }

    void BeginRun()
    {
        roundStep = RoundStep.Run;
        finishTimer = FinishDelay;
    }

    /// <summary>
    /// The teaching match's last exit waits while the lesson's last part (the items, the closing page) is under way:
    /// a player quick to the exit would otherwise end the match before the last pages. Only while the HUD that runs
    /// the lesson is up.
    /// </summary>
    bool TeachHoldsExit() => GameRun.mode == EGameMode.Teach && GameRun.round + 1 >= GetRoundCnt()
        && GameRun.teachStep >= ETeachStep.Part3_Start && UIMgr.IsShowing(EUI.Game);

    /// <summary>The hero stands on the exit: squared distance on the ground below <see cref="ExitReach"/>.</summary>
    public bool IsHeroOnExit()
    {
        if (hero == null || rndCtrl == null || !rndCtrl.pointEnd) return false;
        var a = hero.transform.position;
        var b = rndCtrl.pointEnd!.transform.position;
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz < ExitReach;
    }

    /// <summary>Under autoplay: to enemies out of sight, then to the open exit.</summary>
    public override bool AutoPilot(Role_Hero h, float dt) => h == hero && _pilot.Steer(this, h, dt);

    /// <summary>Play time counts fighting time only.</summary>
    public override bool UpdateTime(float dt) => roundStep == RoundStep.Run && base.UpdateTime(dt);

    public override int GetMonsterCnt() => monsterCnt;

    public override int GetRoundCnt() => lvCtrl != null ? lvCtrl.GetRoundCnt() : 1;

    /// <summary>The hero comes back on the layout's start point; the round keeps its step.</summary>
    public override void DoReviveHero()
    {
        if (hero == null) return;
        hero.SetRevive();
        PlaceHeroAtStart();
    }

    void OnBuffCallBack(EUIState state, int code)
    {
        if (state != EUIState.Closed) return;
        GameRun.SetPauseGame(false);
        BeginRun();
    }

    void OnRoundCallBack(EUIState state, int code)
    {
        if (state == EUIState.Opened) ActionRound(GameRun.round + 1);
        else if (state == EUIState.Closed && GameRun.runState != ERunState.Menu) roundStep = RoundStep.Start;
    }

    // ---- results ----

    /// <summary>Stars and rewards of a level or the teaching match; floor, score and rewards of a buff stage.</summary>
    public override void InitOverInfo()
    {
        var info = new OverInfo { time = GameRun.playTime, enemyInfos = null, rwd_exp = 0, rwd_gold = 0 };
        GameRun.overInfo = info;
        var t = hero != null ? hero.total : null;
        info.heroInfos.Add(new PlayerRunInfo
        {
            skin = GameRun.skin,
            lv = GameRun.skinLv,
            dmg = t?.dmg ?? 0,
            kills = t?.kills ?? 0,
            badges = t?.badges ?? 0,
            resouces = t?.resources ?? 0,
            mvp = false,
        });

        if (GameRun.mode is EGameMode.Lv or EGameMode.Teach)
        {
            info.lvStars = new List<int> { 1, 0, 0 };
            int stars = 1;
            if (info.time < StarTime) { info.lvStars[1] = 1; stars++; }
            if (hero != null && hero.prop is { } p && p.hp > StarHpRate * p.hpMax) { info.lvStars[2] = 1; stars++; }
            bool own = PlayerMatch.Active;
            if (own) { if (PlayerMatch.file.Length > 0) PlayerLevelRecords.AddStars(PlayerMatch.file, info.lvStars); }
            else if (GameRun.mode == EGameMode.Lv && GameSave_Lv.AddStarFlag(GameRun.lv, info.lvStars)) MatchSaves.Save(GameSave_Lv.Save);
            info.rwd_exp = own ? 0 : stars * 10 + 30;
            info.rwd_gold = own ? 0 : stars * 10 + 50;
            if (GameRun.mode == EGameMode.Teach)
            {
                if (GameSave_Base.IsTeachRwdGot()) { info.rwd_exp = 10; info.rwd_gold = 20; }
                else { GameSave_Base.SetTeachRwdGot(); MatchSaves.Save(GameSave_Base.Save); }
            }
        }
        else if (GameRun.mode == EGameMode.Buff)
        {
            int s = GameRun.lv, f = GameRun.round;
            info.buff_stage = s;
            info.buff_floor = f;
            info.buff_score = (int)MathF.Floor(0.1f * (t?.dmg ?? 0)) + f * 1000;
            if (s >= 0 && s < BuffExp.Length)
            {
                info.rwd_exp = f * BuffExp[s];
                info.rwd_gold = f * BuffGold[s];
            }
            else Log.WarningFormat("[GameCtrl_Lv] buff stage {0} has no reward row, nothing paid", s);
            if (GameRun.overFlag == EGameOverFlag.Succ && GameSave_Lv.SetBuffStage(GameRun.skin, s + 1)) MatchSaves.Save(GameSave_Lv.Save);
        }

        bool tasks = GameSave_Task.AddProg((int)ETaskIndex.Play_Single, 1);
        if (GameRun.mode == EGameMode.Lv && !PlayerMatch.Active)
        {
            int total = GameSave_Lv.GetStarCnt_Total();
            for (int i = (int)ETaskIndex.Lv_Star_S; i <= (int)ETaskIndex.Lv_Star_E; i++)
                tasks |= GameSave_Task.SetProg(i, total);
        }
        if (tasks) MatchSaves.Save(GameSave_Task.Save);
    }
}
