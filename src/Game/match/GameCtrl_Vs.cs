using Teskal.Engine;

namespace Teskal;

/// <summary>
/// Controller of the three team-versus modes: six heroes on two sides, sides decided by the layers of the spawn
/// points they start on. Dead heroes come back at their own spawn point after their wait; the match runs the
/// whole time limit, then the sides' totals of the mode's key decide.
/// </summary>
public class GameCtrl_Vs : GameCtrl
{
    public Transform?[] bornPos = Array.Empty<Transform?>();
    public GameObject?[] ndMaps_kill = Array.Empty<GameObject?>();
    public GameObject?[] ndMaps_Badge = Array.Empty<GameObject?>();
    public GameObject?[] ndMaps_Resource = Array.Empty<GameObject?>();
    public GameObject? ndResourceTower;
    public List<Role_Hero> teamHero = new();
    public List<Role_Hero> teamEnemy = new();
    /// <summary>The arena drawn for this match, when it came from the arena files (its spawn points are then <see cref="bornPos"/>).</summary>
    public VsArena? arena;

    /// <summary>The total that decides a match of this mode.</summary>
    public static ETotalKey KeyOf(EGameMode mode) => mode switch
    {
        EGameMode.Vs_Badge => ETotalKey.Badge,
        EGameMode.Vs_Resource => ETotalKey.Resource,
        _ => ETotalKey.Kill,
    };

    public override void InitGame()
    {
        foreach (var arr in new[] { ndMaps_kill, ndMaps_Badge, ndMaps_Resource })
            foreach (var m in arr) if (m) m!.SetActive(false);
        if (ndResourceTower) ndResourceTower!.SetActive(false);

        GameObject? map;
        switch (GameRun.mode)
        {
            case EGameMode.Vs_Resource:
                map = ActivateOne(ndMaps_Resource);
                if (ndResourceTower) ndResourceTower!.SetActive(true);
                break;
            case EGameMode.Vs_Badge: map = ActivateOne(ndMaps_Badge); break;
            default: map = ActivateOne(ndMaps_kill); break;
        }
        // An arena read from its file brings its own six spawn points.
        arena = map ? map!.GetComponent<VsArena>() : null;
        if (arena != null && arena.spawns.Length == ArenaCheck.SpawnCount) bornPos = arena.spawns;

        teamHero.Clear();
        teamEnemy.Clear();
        if (bornPos.Length < ArenaCheck.SpawnCount)
        {
            // Nowhere to put six heroes: back to the menu rather than a pile-up at the origin.
            Log.ErrorFormat("[GameCtrl_Vs] {0} spawn points, six are needed; back to the menu", bornPos.Length);
            GameRun.runState = ERunState.Menu;
            return;
        }
        if (hero != null) teamHero.Add(hero);
        int ownLayer = LayerOf(0);
        for (int i = 0; i < GameRun.heroAIs.Count; i++)
        {
            var info = GameRun.heroAIs[i];
            var h = Role_Hero.Create(info.skin, info.lv);
            if (h == null) continue;
            h.SetAI_On(true);
            if (rootHero != null) h.transform.SetParent(rootHero, false);
            if (LayerOf(i + 1) == ownLayer) { h.team = ERoleTeam.Hero; teamHero.Add(h); }
            else { h.team = ERoleTeam.Enemy; teamEnemy.Add(h); }
            roles.Add(h);
        }
        for (int j = 0; j < roles.Count; j++) PlaceAtSpawn(roles[j], j, layer: true);
    }

    static GameObject? ActivateOne(GameObject?[] maps)
    {
        if (maps.Length == 0) return null;
        var m = maps[Rand.Range(0, maps.Length)];
        if (m) m!.SetActive(true);
        return m;
    }

    int LayerOf(int spawn) => spawn >= 0 && spawn < bornPos.Length && bornPos[spawn] ? bornPos[spawn]!.gameObject.layer : -1;

    void PlaceAtSpawn(Role r, int j, bool layer)
    {
        if (j < 0 || j >= bornPos.Length || !bornPos[j])
        {
            Log.WarningFormat("[GameCtrl_Vs] no spawn point {0} for {1}; it stays where it is", j, r.name);
            return;
        }
        var p = bornPos[j]!;
        if (layer) r.SetLayerMask(p.gameObject.layer);
        r.transform.SetPositionAndRotation(p.position, p.rotation);
    }

    public override void UpdateGame(float dt)
    {
        for (int j = 0; j < roles.Count; j++)
        {
            var r = roles[j];
            if (r == null) continue;
            if (r.IsState(ERoleState.Die))
            {
                if (r.UpdateRevive(dt))
                {
                    r.SetRevive();
                    PlaceAtSpawn(r, j, layer: false);
                    if (r == hero) Music.Play(Music.INDEX.ef29_revive);
                }
            }
            else if (r.IsState(ERoleState.Run) && r.prop != null && r.prop.IsDead())
            {
                r.SetDead();
                // The killer took the fallen one's badges.
                if (GameRun.mode == EGameMode.Vs_Badge) Music.Play(Music.INDEX.ef26_badge_pick);
                else Music.Play(r == hero ? Music.INDEX.ef27_hero_dead : Music.INDEX.ef28_enemy_dead);
            }
        }
    }

    public override void InitOverInfo()
    {
        var info = new OverInfo { time = GameRun.playTime, enemyInfos = new List<PlayerRunInfo>() };
        GameRun.overInfo = info;
        foreach (var h in teamHero) info.heroInfos.Add(Line(h));
        foreach (var h in teamEnemy) info.enemyInfos.Add(Line(h));

        var key = KeyOf(GameRun.mode);
        int H = GetTeamTotal(ERoleTeam.Hero, key), E = GetTeamTotal(ERoleTeam.Enemy, key);
        info.succ = H >= E;
        info.total_hero = H;
        info.total_enemy = E;
        int per = GameRun.mode switch { EGameMode.Vs_Badge => 8, EGameMode.Vs_Resource => 5, _ => 10 };
        info.rwd_exp = info.rwd_gold = (info.succ ? 100 : 30) + per * H;

        var winners = info.succ ? info.heroInfos : info.enemyInfos;
        int best = BestPlayer(winners);
        if (best >= 0) { var b = winners[best]; b.mvp = true; winners[best] = b; }

        bool tasks = GameSave_Task.AddProg((int)ETaskIndex.Play_Single, 1);
        // A team match counts for the team-battle task too.
        tasks |= GameSave_Task.AddProg((int)ETaskIndex.Play_Team, 1);
        if (info.succ && best == 0) tasks |= GameSave_Task.AddProg((int)ETaskIndex.Mvp, 1);
        if (tasks) MatchSaves.Save(GameSave_Task.Save);
    }

    /// <summary>Most kills, then most damage, then the earliest: the index of the best player, or -1 for an empty side.</summary>
    public static int BestPlayer(List<PlayerRunInfo> side)
    {
        int best = -1;
        for (int i = 0; i < side.Count; i++)
        {
            if (best < 0) { best = i; continue; }
            var a = side[i]; var b = side[best];
            if (a.kills > b.kills || (a.kills == b.kills && a.dmg > b.dmg)) best = i;
        }
        return best;
    }

    internal static PlayerRunInfo Line(Role_Hero h)
    {
        var t = h.total;
        return new PlayerRunInfo
        {
            skin = h.skin,
            lv = h.lv,
            dmg = t?.dmg ?? 0,
            kills = t?.kills ?? 0,
            badges = t?.badges ?? 0,
            resouces = t?.resources ?? 0,
        };
    }
}
