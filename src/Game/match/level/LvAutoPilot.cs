using System.Numerics;
using Teskal.Engine;

namespace Teskal;

/// <summary>The arena's size, kept on the level for whoever needs its bounds (the autoplay's map of the floor).</summary>
public sealed class LvArena : Component
{
    public float width = 32f, depth = 32f;
}

/// <summary>
/// Under autoplay, takes the player's hero where the hero AI never goes by itself: round obstacles to an enemy it
/// cannot see or hit, and to the exit once the round is cleared. With a clear shot at its focus the AI fights as
/// always. The way is found on a grid of the arena's floor, made once per layout (and again now and then, as
/// crates break), searched a few times a second; nothing is allocated after the first layout.
/// </summary>
public sealed class LvAutoPilot
{
    /// <summary>Enemies nearer than this, in the open, are left to the AI (it sees them and closes in).</summary>
    public const float LeaveToAI = 9f;
    const float Cell = 0.5f, Probe = 0.95f, Solid = 0.3f, Replan = 0.25f, Remap = 3f, Lookahead = 4;
    const int Near = 3;
    int _gi, _gj, _si, _sj;

    int _w, _h;
    float _x0, _z0;
    // 0 free, 1 too near an obstacle for a hull, 2 the obstacle itself.
    byte[] _blocked = Array.Empty<byte>();
    int[] _from = Array.Empty<int>();
    int[] _queue = Array.Empty<int>();
    LvCtrl_Round? _mappedFor;
    float _mapAge, _planAge = Replan;
    Vector3 _waypoint;
    bool _hasWay;

    static readonly int[] Dx = { 1, -1, 0, 0, 1, 1, -1, -1 }, Dz = { 0, 0, 1, -1, 1, -1, 1, -1 };

    public bool Steer(GameCtrl_Lv ctrl, Role_Hero h, float dt)
    {
        Vector3 target;
        var me = h.transform.position;
        if (ctrl.roundStep == GameCtrl_Lv.RoundStep.Complete) target = ctrl.GetPos_PointEnd();
        else if (ctrl.roundStep == GameCtrl_Lv.RoundStep.Run)
        {
            var focus = h.GetFocus();
            if (focus != null)
            {
                if (ClearShot(h, focus)) return false;
                target = focus.transform.position;
            }
            else
            {
                var foe = h.FindRole_Nearest(Role.OpponentsOf(h.team), 0f);
                if (foe == null) return false;
                if (Vector3.DistanceSquared(foe.transform.position, me) < LeaveToAI * LeaveToAI && ClearShot(h, foe)) return false;
                target = foe.transform.position;
            }
        }
        else return false;

        h.focusAuto = true;
        var layout = ctrl.rndCtrl;
        _mapAge += dt;
        _planAge += dt;
        if (!ReferenceEquals(layout, _mappedFor) || _mapAge > Remap) { Map(ctrl, h.world); _mappedFor = layout; _mapAge = 0; _planAge = Replan; }
        if (_planAge >= Replan) { _planAge = 0; _hasWay = Plan(me, target, out _waypoint); }
        var to = (_hasWay ? _waypoint : target) - me;
        if (to.X * to.X + to.Z * to.Z < 0.04f) to = target - me;
        h.SetMove(true, Utils.GetAngle(to.X, to.Z), true);
        return true;
    }

    /// <summary>Nothing between the hero's body and the other's that shots cannot break: a crate in the way is shot open.</summary>
    public static bool ClearShot(Role from, Role to)
    {
        var a = from.GetBodyCenterPos();
        var d = to.GetBodyCenterPos() - a;
        float len = d.Length();
        if (len < 1e-3f) return true;
        if (!from.world.Physics.Raycast(a, d / len, out var hit, len, Role.WallMask, QueryTriggerInteraction.Ignore)) return true;
        return hit.collider.GetComponent<BreakEvt_Coll>() != null;
    }

    // The floor as cells a hull can stand in.
    void Map(GameCtrl_Lv ctrl, World w)
    {
        var arena = ctrl.lvCtrl != null ? ctrl.lvCtrl.GetComponent<LvArena>() : null;
        float width = arena?.width ?? 32f, depth = arena?.depth ?? 32f;
        _w = Math.Max(1, (int)MathF.Ceiling(width / Cell));
        _h = Math.Max(1, (int)MathF.Ceiling(depth / Cell));
        _x0 = -width * 0.5f;
        _z0 = -depth * 0.5f;
        int n = _w * _h;
        if (_blocked.Length < n) { _blocked = new byte[n]; _from = new int[n]; _queue = new int[n]; }
        var physics = w.Physics;
        for (int j = 0; j < _h; j++)
            for (int i = 0; i < _w; i++)
            {
                var c = Centre(i, j, 0.85f);
                _blocked[j * _w + i] = !physics.CheckSphere(c, Probe, Role.WallMask, QueryTriggerInteraction.Ignore) ? (byte)0
                    : physics.CheckSphere(c, Solid, Role.WallMask, QueryTriggerInteraction.Ignore) ? (byte)2 : (byte)1;
            }
    }

    Vector3 Centre(int i, int j, float y) => new(_x0 + (i + 0.5f) * Cell, y, _z0 + (j + 0.5f) * Cell);

    int CellOf(Vector3 p)
    {
        int i = Math.Clamp((int)((p.X - _x0) / Cell), 0, _w - 1), j = Math.Clamp((int)((p.Z - _z0) / Cell), 0, _h - 1);
        return j * _w + i;
    }

    // The cells round the target and round the hero are open unless an obstacle stands in them: a crate or wall
    // beside an exit must not hide it, a hull pressed into a corner must find its way out, and no way leads
    // through a wall.
    bool Blocked(int c)
    {
        if (_blocked[c] == 0) return false;
        if (_blocked[c] == 2) return true;
        int i = c % _w, j = c / _w;
        int gi = i - _gi, gj = j - _gj, si = i - _si, sj = j - _sj;
        return gi * gi + gj * gj > Near * Near && si * si + sj * sj > Near * Near;
    }

    // Breadth-first from the target, so each cell points one step nearer to it; the waypoint is a few steps along.
    bool Plan(Vector3 from, Vector3 target, out Vector3 waypoint)
    {
        waypoint = target;
        int n = _w * _h;
        if (n <= 1) return false;
        int start = CellOf(from), goal = CellOf(target);
        _gi = goal % _w; _gj = goal / _w; _si = start % _w; _sj = start / _w;
        for (int c = 0; c < n; c++) _from[c] = -1;
        int head = 0, tail = 0;
        _queue[tail++] = goal;
        _from[goal] = goal;
        while (head < tail && _from[start] < 0)
        {
            int c = _queue[head++];
            int ci = c % _w, cj = c / _w;
            for (int k = 0; k < 8; k++)
            {
                int ni = ci + Dx[k], nj = cj + Dz[k];
                if (ni < 0 || nj < 0 || ni >= _w || nj >= _h) continue;
                int nc = nj * _w + ni;
                if (_from[nc] >= 0) continue;
                // The hero's own cell may touch a wall it is pressed against; every other step must be clear,
                // and a diagonal must not cut a corner.
                if (nc != start && Blocked(nc)) continue;
                if (k >= 4 && (Blocked(cj * _w + ni) || Blocked(nj * _w + ci))) continue;
                _from[nc] = c;
                _queue[tail++] = nc;
            }
        }
        if (_from[start] < 0) return false;
        int at = start;
        for (int s = 0; s < Lookahead && at != goal; s++) at = _from[at];
        if (at == goal) { waypoint = target; return true; }
        waypoint = Centre(at % _w, at / _w, 0);
        return true;
    }
}
