using System.Numerics;
using Teskal.Engine;

namespace Teskal;

/// <summary>The per-combatant total a team sum is taken over.</summary>
public enum ETotalKey { Kill = 0, Badge = 1, Resource = 2 }

/// <summary>
/// The match controller: one per match scene, reached as <see cref="Ins"/>. The modes fill in what differs.
///
/// Order of its life:
///   Awake: Ins = this; camOffset = the camera's position (the scene places it relative to the origin).
///   Start: one background music picked at random (bgm_rdm); InitHero; InitGame; no target, no enemies counted.
///   Update, in this order: the HUD's target (also while paused); UpdateRunState (stop if it says so, or if
///     paused); UpdateTime (stop when time ran out); UpdateGame; a target from roles if none.
///   LateUpdate, after every component moved: UpdateMainCamera.
///   OnDestroy: Ins cleared.
/// A screen that cannot open never leaves the match waiting: the pause goes on playing, a revive counts as
/// refused, the game-over banner as closed, the results as the way back.
/// </summary>
public abstract class GameCtrl : Component
{
    public Camera? camMain;
    public Transform? rootHero;
    public Transform? rootBullets;
    public Transform? rootEffects;
    public bool bgm_rdm = true;
    public GameObject?[] bgms = Array.Empty<GameObject?>();
    public Role_Hero? hero;
    public List<Role> roles = new();
    public Vector3 camOffset;
    public Role? targetRole;
    public int monsterCnt;

    public static GameCtrl? Ins;

    // Made once: screens get the same delegates every time, so opening them allocates nothing.
    Action<EUIState, int> _cbPause = null!, _cbRevive = null!, _cbGameOver = null!, _cbTotal = null!;

    protected override void Awake()
    {
        Ins = this;
        camOffset = camMain != null ? camMain.transform.position : Vector3.Zero;
        _cbPause = OnPauseCallBack;
        _cbRevive = OnReviveCallBack;
        _cbGameOver = OnGameOverCallBack;
        _cbTotal = OnTotalCallBack;
    }

    protected override void Start()
    {
        if (bgm_rdm && bgms.Length > 0)
        {
            int pick = Rand.Range(0, bgms.Length);
            for (int i = 0; i < bgms.Length; i++)
                if (bgms[i] != null) bgms[i]!.SetActive(i == pick);
        }
        InitHero();
        InitGame();
        targetRole = null;
        monsterCnt = 0;
    }

    protected override void Update()
    {
        if (targetRole != null && !targetRole.IsRun()) targetRole = null;
        if (hero != null) targetRole = hero.GetFocus();

        if (UpdateRunState() || GameRun.PauseGame) return;
        float dt = Time.deltaTime;
        if (UpdateTime(dt)) return;
        UpdateGame(dt);

        if (targetRole == null)
        {
            foreach (var r in roles)
                if (r != null && r.IsRun() && r.team != ERoleTeam.Hero) { targetRole = r; break; }
        }
    }

    protected override void LateUpdate() => UpdateMainCamera();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Ins, this)) Ins = null;
    }

    // ---- virtual operations ----

    /// <summary>Creates the player's hero at the origin under rootHero, first in roles.</summary>
    public virtual void InitHero()
    {
        if (hero != null)
        {
            roles.Remove(hero);
            Destroy(hero.gameObject);
        }
        hero = null;

        int skin = GameSave_Role.GetIndex();
        GameRun.skin = skin;
        GameRun.skinLv = GameSave_Role.GetLv(skin);
        // A trial is spent when the match starts, and kept spent even if the player quits mid-match.
        int used = GameSave_Role.GetTrialTimes_Used(skin);
        GameSave_Role.UseTrialTimes(skin);
        if (GameSave_Role.GetTrialTimes_Used(skin) != used) GameSave_Role.Save();

        var h = Role_Hero.Create(GameRun.skin, GameRun.skinLv);
        if (h == null) return;
        h.SetAI_On(false);
        h.team = ERoleTeam.Hero;
        if (rootHero != null) h.transform.SetParent(rootHero, false);
        h.transform.position = Vector3.Zero;
        hero = h;
        roles.Insert(0, h);
    }

    public abstract void InitGame();

    public abstract void UpdateGame(float dt);

    /// <summary>The camera keeps its offset from the hero; its rotation is left alone.</summary>
    public virtual void UpdateMainCamera()
    {
        if (camMain == null || hero == null) return;
        camMain.transform.position = hero.transform.position + camOffset;
    }

    /// <summary>Advances play time; true when the match has just ended by time.</summary>
    public virtual bool UpdateTime(float dt)
    {
        GameRun.Update(dt);
        if (!GameRun.IsPlayTimeOver()) return false;
        GameRun.SetPauseGame(true);
        GameRun.overFlag = EGameOverFlag.TimeOver;
        GameRun.runState = ERunState.Over1;
        return true;
    }

    /// <summary>Acts on the run state; true when the rest of the frame must be skipped.</summary>
    public virtual bool UpdateRunState()
    {
        switch (GameRun.runState)
        {
            case ERunState.Start:
                GameRun.runState = ERunState.Run;
                return true;
            case ERunState.Run:
                return false;
            case ERunState.Wait:
            case ERunState.Over3:
                return true;
            case ERunState.Back:
                GameRun.runState = ERunState.Wait;
                DoBack();
                return true;
            case ERunState.Menu:
                GameRun.runState = ERunState.Wait;
                DoBackToMenu();
                return true;
            case ERunState.Pause:
                GameRun.runState = ERunState.Wait;
                GameRun.SetPauseGame(true);
                if (!UIMgr.ShowUI(EUI.Pause, true, _cbPause, null))
                {
                    Log.Warning("[GameCtrl] the pause screen did not open; play goes on");
                    _cbPause(EUIState.Closed, 0);
                }
                return true;
            case ERunState.Revive:
                GameRun.runState = ERunState.Wait;
                GameRun.SetPauseGame(true);
                if (!UIMgr.ShowUI(EUI.Revive, true, _cbRevive, null))
                {
                    Log.Warning("[GameCtrl] the revive screen did not open; counted as refused");
                    _cbRevive(EUIState.Closed, 0);
                }
                return true;
            case ERunState.Over1:
                GameRun.runState = ERunState.Wait;
                GameRun.SetPauseGame(true);
                if (!UIMgr.ShowUI(EUI.ShowGameOver, true, _cbGameOver, null))
                {
                    Log.Warning("[GameCtrl] the game-over banner did not open; counted as closed");
                    _cbGameOver(EUIState.Closed, 0);
                }
                return true;
            case ERunState.Over2:
                GameRun.runState = ERunState.Wait;
                GameRun.SetPauseGame(true);
                DoGameOver();
                return true;
            default:
                Log.Error("run state error!!");
                return true;
        }
    }

    /// <summary>Appends a combatant unless it is already listed.</summary>
    public virtual void AddRole(Role role)
    {
        if (!roles.Contains(role)) roles.Add(role);
    }

    /// <summary>The sum of one total over the combatants of a team.</summary>
    public virtual int GetTeamTotal(ERoleTeam team, ETotalKey key)
    {
        int sum = 0;
        foreach (var r in roles)
        {
            if (r == null || r.total == null || r.team != team) continue;
            sum += key switch
            {
                ETotalKey.Kill => r.total.kills,
                ETotalKey.Badge => r.total.badges,
                ETotalKey.Resource => r.total.resources,
                _ => 0,
            };
        }
        return sum;
    }

    public virtual Role? GetTargetRole() => targetRole;

    public virtual int GetMonsterCnt() => monsterCnt;

    public virtual int GetRoundCnt() => 1;

    public virtual void DoReviveHero() { }

    /// <summary>
    /// Under autoplay, steers the player's hero this frame instead of its AI; false leaves the AI in charge.
    /// No mode steers by default.
    /// </summary>
    public virtual bool AutoPilot(Role_Hero h, float dt) => false;

    /// <summary>End-of-match evaluation: the results screen of the mode, or straight back.</summary>
    public virtual void DoGameOver()
    {
        foreach (var b in bgms)
            if (b != null) b.SetActive(false);

        var flag = GameRun.overFlag;
        switch (GameRun.mode)
        {
            case EGameMode.Lv:
                if (flag == EGameOverFlag.Succ) { InitOverInfo(); ShowTotal(EUI.Total); }
                else { GameRun.needShowSkinLvup_CD = 0; GameRun.runState = ERunState.Back; }
                break;
            case EGameMode.Teach:
                if (flag == EGameOverFlag.Succ) { InitOverInfo(); ShowTotal(EUI.Total); }
                else GameRun.runState = ERunState.Back;
                break;
            case EGameMode.Buff:
                if (flag != EGameOverFlag.Succ) GameRun.needShowSkinLvup_CD = 0;
                InitOverInfo();
                ShowTotal(EUI.Total);
                break;
            case EGameMode.Vs_Kill:
            case EGameMode.Vs_Badge:
            case EGameMode.Vs_Resource:
                if (flag == EGameOverFlag.TimeOver) { InitOverInfo(); ShowTotal(EUI.Total_Team); }
                else GameRun.runState = ERunState.Back;
                break;
            case EGameMode.Boss:
                if (flag == EGameOverFlag.Back) { GameRun.runState = ERunState.Back; break; }
                if (flag == EGameOverFlag.Succ) GameRun.needShowSkinLvup_CD = 0;
                InitOverInfo();
                ShowTotal(EUI.Total_Boss);
                break;
            default:
                // Nothing would ever move the match on from here.
                Log.ErrorFormat("[GameCtrl] game over in unknown mode {0}; going back", (int)GameRun.mode);
                GameRun.runState = ERunState.Back;
                break;
        }
    }

    void ShowTotal(EUI ui)
    {
        if (UIMgr.ShowUI(ui, true, _cbTotal, null)) return;
        Log.WarningFormat("[GameCtrl] the results screen {0} did not open; going back", ui);
        GameRun.runState = ERunState.Back;
    }

    public virtual void InitOverInfo() { }

    // ---- screen callbacks ----

    void OnPauseCallBack(EUIState state, int code)
    {
        if (state != EUIState.Closed) return;
        if (code == 0)
        {
            GameRun.SetPauseGame(false);
            GameRun.runState = ERunState.Run;
        }
        else
        {
            GameRun.overFlag = EGameOverFlag.Back;
            GameRun.runState = ERunState.Over1;
        }
    }

    void OnReviveCallBack(EUIState state, int code)
    {
        if (state != EUIState.Closed) return;
        if (code == 1)
        {
            GameRun.SetPauseGame(false);
            GameRun.runState = ERunState.Run;
            DoReviveHero();
        }
        else
        {
            GameRun.overFlag = EGameOverFlag.Dead;
            GameRun.runState = ERunState.Over1;
        }
    }

    void OnGameOverCallBack(EUIState state, int code)
    {
        if (state != EUIState.Closed) return;
        GameRun.runState = ERunState.Over2;
    }

    /// <summary>Given to the results screens: the scene change starts as soon as the screen starts closing.</summary>
    public void OnTotalCallBack(EUIState state, int code)
    {
        if (state == EUIState.Closing) GameRun.runState = ERunState.Back;
    }

    /// <summary>Leaves the match: to the level list in level mode, else to the menu.</summary>
    public void DoBack()
    {
        GameRun.SetPauseGame(true);
        if (PlayerMatch.Active && PlayerMatch.fromEditor) { UIMgr.ShowConvertScene(EditorScene.Path); return; }
        UIMgr.ShowConvertScene(GameRun.mode == EGameMode.Lv ? UIMgr.Scene_Level : UIMgr.Scene_Menu);
    }

    public void DoBackToMenu()
    {
        GameRun.SetPauseGame(true);
        if (PlayerMatch.Active && PlayerMatch.fromEditor) { UIMgr.ShowConvertScene(EditorScene.Path); return; }
        UIMgr.ShowConvertScene(UIMgr.Scene_Menu);
    }
}
