using System.Numerics;
using Teskal.Engine;

namespace Teskal;

/// <summary>
/// Controller of boss mode: the player's hero and five computer heroes, all on the player's side, against the
/// boss set-up chosen in the menu. Won when the boss side has been gone for 2 seconds; lost on the time limit.
/// </summary>
public class GameCtrl_Boss : GameCtrl
{
    public GameObject? rootBosses;
    public BossCtrl_Map?[] mapCtrls = Array.Empty<BossCtrl_Map?>();
    public BossCtrl_Boss?[] bossCtrls = Array.Empty<BossCtrl_Boss?>();
    public BossCtrl_Map? mapUsed;
    public BossCtrl_Boss? bossUsed;
    public List<Role_Hero> teamHero = new();
    public float finishTimer;

    public override void InitGame()
    {
        int pick = mapCtrls.Length > 0 ? Rand.Range(0, mapCtrls.Length) : -1;
        if (pick < 0) Log.Error("[GameCtrl_Boss] no arena in this scene; the heroes stand where they are");
        for (int i = 0; i < mapCtrls.Length; i++)
            if (mapCtrls[i]) mapCtrls[i]!.gameObject.SetActive(i == pick);
        mapUsed = pick >= 0 ? mapCtrls[pick] : null;

        teamHero.Clear();
        if (hero != null) teamHero.Add(hero);
        foreach (var info in GameRun.heroAIs)
        {
            var h = Role_Hero.Create(info.skin, info.lv);
            if (h == null) continue;
            h.SetAI_On(true);
            h.team = ERoleTeam.Hero;
            if (rootHero != null) h.transform.SetParent(rootHero, false);
            teamHero.Add(h);
            roles.Add(h);
        }
        int points = mapUsed != null ? mapUsed.heroPoints.Count(p => p) : 0;
        if (mapUsed != null && points < teamHero.Count)
            Log.ErrorFormat("[GameCtrl_Boss] arena {0} has {1} hero points for {2} heroes; the others stand beside them", mapUsed.name, points, teamHero.Count);
        for (int j = 0; j < teamHero.Count; j++) PlaceAtSpawn(teamHero[j], j, layer: true);

        foreach (var b in bossCtrls) if (b) b!.gameObject.SetActive(false);
        int lv = GameRun.lv;
        if (lv < 0 || lv >= bossCtrls.Length || !bossCtrls[lv])
        {
            // A boss the scene does not hold: the first set-up plays, rather than an empty side won at once.
            int fallback = Array.FindIndex(bossCtrls, b => b);
            Log.ErrorFormat("[GameCtrl_Boss] boss {0} is not in this scene ({1} there); set-up {2} plays", lv, bossCtrls.Length, fallback);
            lv = fallback;
        }
        if (lv >= 0)
        {
            bossUsed = bossCtrls[lv];
            bossUsed!.gameObject.SetActive(true);
        }
        if (rootBosses) rootBosses!.SetActive(true);
        finishTimer = 2f;
    }

    void PlaceAtSpawn(Role r, int j, bool layer)
    {
        var all = mapUsed != null ? mapUsed.heroPoints : Array.Empty<GameObject?>();
        var points = all.Where(p => p).ToArray();
        if (points.Length == 0)
        {
            Log.WarningFormat("[GameCtrl_Boss] no spawn point {0} for {1}; it stays where it is", j, r.name);
            return;
        }
        // Too few points: the extra heroes stand in a row beside the last points, never on top of another hero.
        int k = j < points.Length ? j : j % points.Length;
        var p = points[k]!.transform;
        var beside = j < points.Length ? Vector3.Zero : new Vector3(2.5f * (j / points.Length), 0, 0);
        if (layer) r.SetLayerMask(points[k]!.layer);
        r.transform.SetPositionAndRotation(p.position + beside, p.rotation);
    }

    public override void UpdateGame(float dt)
    {
        for (int j = 0; j < teamHero.Count; j++)
        {
            var r = teamHero[j];
            if (r == null) continue;
            if (r.IsState(ERoleState.Die))
            {
                if (r.UpdateRevive(dt))
                {
                    r.SetRevive();
                    PlaceAtSpawn(r, j, layer: false);
                }
            }
            else if (r.IsState(ERoleState.Run) && r.prop != null && r.prop.IsDead())
                r.SetDead();
        }

        monsterCnt = 0;
        foreach (var r in roles)
            if (r != null && r.IsRun() && r.team == ERoleTeam.Monster) monsterCnt++;
        if (monsterCnt > 0) finishTimer = 2f;
        else
        {
            finishTimer -= dt;
            if (finishTimer < 0)
            {
                GameRun.overFlag = EGameOverFlag.Succ;
                GameRun.runState = ERunState.Over1;
            }
        }
    }

    /// <summary>Boss-side combatants alive in the last frame.</summary>
    public override int GetRoundCnt() => monsterCnt;

    public override void InitOverInfo()
    {
        var info = new OverInfo { time = GameRun.playTime, succ = GameRun.overFlag == EGameOverFlag.Succ };
        GameRun.overInfo = info;
        foreach (var h in teamHero)
        {
            var line = GameCtrl_Vs.Line(h);
            line.kills = line.badges = line.resouces = 0;
            info.heroInfos.Add(line);
        }
        info.rwd_exp = info.rwd_gold = info.succ ? 300 : 100;

        int best = -1;
        for (int i = 0; i < info.heroInfos.Count; i++)
            if (best < 0 || info.heroInfos[i].dmg > info.heroInfos[best].dmg) best = i;
        if (best >= 0) { var b = info.heroInfos[best]; b.mvp = true; info.heroInfos[best] = b; }

        bool tasks = GameSave_Task.AddProg((int)ETaskIndex.Play_Single, 1);
        if (best == 0) tasks |= GameSave_Task.AddProg((int)ETaskIndex.Mvp, 1);
        if (tasks) MatchSaves.Save(GameSave_Task.Save);
    }
}

/// <summary>One boss arena: spawn point j of hero j (its layer is the hero's), and where the boss stands.</summary>
public class BossCtrl_Map : Component
{
    public GameObject?[] heroPoints = Array.Empty<GameObject?>();
    public GameObject? bossPoint;
}

/// <summary>One boss set-up: the boss and its minions are the objects under it.</summary>
public class BossCtrl_Boss : Component
{
    public Role? boss;
}
