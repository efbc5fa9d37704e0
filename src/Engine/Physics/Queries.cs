using System.Numerics;

namespace Teskal.Engine;

// Ray casts, sphere casts and overlaps. Each query brings the colliders it looks at up to date with
// their transforms first, so objects moved in Update are found where they are now.
public sealed partial class PhysicsWorld
{
    readonly List<RaycastHit> _hitScratch = new();

    bool HitsTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);

    /// <summary>True when the live collider in this slot is one the query looks at; syncs it if so.</summary>
    bool Candidate(int slot, int layerMask, bool triggers)
    {
        ref var e = ref _e[slot];
        if (!e.live || (layerMask & (1 << e.layer)) == 0 || (e.trigger && !triggers)) return false;
        SyncIfStale(slot);
        return e.valid;
    }

    static bool RayAabb(Vector3 o, Vector3 invD, Vector3 min, Vector3 max, float maxDist)
    {
        var t1 = (min - o) * invD;
        var t2 = (max - o) * invD;
        var lo = Vector3.Min(t1, t2);
        var hi = Vector3.Max(t1, t2);
        float tEnter = MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0f));
        float tExit = MathF.Min(MathF.Min(hi.X, hi.Y), MathF.Min(hi.Z, maxDist));
        return !float.IsNaN(tEnter) && !float.IsNaN(tExit) ? tEnter <= tExit : true;
    }

    static bool Prepare(ref Vector3 direction, ref float maxDistance)
    {
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len) || !(maxDistance >= 0)) return false;
        direction /= len;
        return true;
    }

    /// <summary>The nearest collider the ray meets within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastSolid(origin, direction, out hitInfo, maxDistance, layerMask, HitsTriggers(queryTriggerInteraction) ? AllLayers : 0);

    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Whether the ray meets anything.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider the ray meets, nearest first, into <paramref name="results"/> (cleared first). Returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAllSolid(origin, direction, results, maxDistance, layerMask, HitsTriggers(queryTriggerInteraction) ? AllLayers : 0);

    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.origin, ray.direction, results, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider the ray meets, nearest first, as a new array.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        RaycastAll(origin, direction, _hitScratch, maxDistance, layerMask, queryTriggerInteraction);
        var arr = _hitScratch.ToArray();
        _hitScratch.Clear();
        return arr;
    }

    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The nearest hits that fit into <paramref name="results"/>, nearest first. Returns how many were written.</summary>
    public int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        int n = RaycastAll(ray.origin, ray.direction, _hitScratch, maxDistance, layerMask, queryTriggerInteraction);
        n = Math.Min(n, results.Length);
        for (int i = 0; i < n; i++) results[i] = _hitScratch[i];
        _hitScratch.Clear();
        return n;
    }

    /// <summary>
    /// As <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int, QueryTriggerInteraction)"/> for solid things:
    /// trigger volumes on <paramref name="layerMask"/> are skipped unless their layer is also in <paramref name="triggerLayers"/>
    /// (a shield bubble stops a beam, a pick-up's reach does not).
    /// </summary>
    public bool RaycastSolid(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance, int layerMask, int triggerLayers = 0)
    {
        hitInfo = default;
        if (!Prepare(ref direction, ref maxDistance)) return false;
        var invD = Vector3.One / direction;
        float best = float.PositiveInfinity;
        int bestId = int.MaxValue;
        for (int s = 0; s < _slotCount; s++)
        {
            if (!SolidCandidate(s, layerMask, triggerLayers)) continue;
            ref var e = ref _e[s];
            if (!RayAabb(origin, invD, e.shape.min, e.shape.max, maxDistance)) continue;
            if (!Geo.Ray(e.shape, origin, direction, maxDistance, out float t, out var n)) continue;
            if (t > best || (t == best && e.id > bestId)) continue;
            best = t; bestId = e.id;
            hitInfo = new RaycastHit { point = origin + direction * t, normal = n, distance = t, collider = e.col! };
        }
        return bestId != int.MaxValue;
    }

    /// <summary>Every hit of <see cref="RaycastSolid"/>, nearest first, into <paramref name="results"/> (cleared first). Returns the count.</summary>
    public int RaycastAllSolid(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance, int layerMask, int triggerLayers = 0)
    {
        results.Clear();
        if (!Prepare(ref direction, ref maxDistance)) return 0;
        var invD = Vector3.One / direction;
        for (int s = 0; s < _slotCount; s++)
        {
            if (!SolidCandidate(s, layerMask, triggerLayers)) continue;
            ref var e = ref _e[s];
            if (!RayAabb(origin, invD, e.shape.min, e.shape.max, maxDistance)) continue;
            if (!Geo.Ray(e.shape, origin, direction, maxDistance, out float t, out var n)) continue;
            results.Add(new RaycastHit { point = origin + direction * t, normal = n, distance = t, collider = e.col! });
        }
        SortByDistance(results);
        return results.Count;
    }

    bool SolidCandidate(int slot, int layerMask, int triggerLayers)
    {
        ref var e = ref _e[slot];
        if (!e.live || (layerMask & (1 << e.layer)) == 0 || (e.trigger && (triggerLayers & (1 << e.layer)) == 0)) return false;
        SyncIfStale(slot);
        return e.valid;
    }

    static void SortByDistance(List<RaycastHit> hits)
    {
        // Few hits per ray: insertion sort, ties by registration order so results do not depend on slots.
        for (int i = 1; i < hits.Count; i++)
        {
            var h = hits[i];
            int j = i - 1;
            while (j >= 0 && (hits[j].distance > h.distance || (hits[j].distance == h.distance && hits[j].collider._id > h.collider._id)))
            {
                hits[j + 1] = hits[j];
                j--;
            }
            hits[j + 1] = h;
        }
    }

    /// <summary>The nearest collider a sphere of <paramref name="radius"/> meets when swept along the ray.
    /// Colliders the sphere already overlaps at the start are not reported.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        if (!Prepare(ref direction, ref maxDistance) || !(radius >= 0)) return false;
        bool triggers = HitsTriggers(queryTriggerInteraction);
        var invD = Vector3.One / direction;
        var grow = new Vector3(radius);
        float best = float.PositiveInfinity;
        int bestId = int.MaxValue;
        for (int s = 0; s < _slotCount; s++)
        {
            if (!Candidate(s, layerMask, triggers)) continue;
            ref var e = ref _e[s];
            if (!RayAabb(origin, invD, e.shape.min - grow, e.shape.max + grow, maxDistance)) continue;
            if (!Geo.SphereSweep(e.shape, origin, direction, radius, MathF.Min(maxDistance, best), out float t, out var n, out var p)) continue;
            if (t > best || (t == best && e.id > bestId)) continue;
            best = t; bestId = e.id;
            hitInfo = new RaycastHit { point = p, normal = n, distance = t, collider = e.col! };
        }
        return bestId != int.MaxValue;
    }

    public bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        SphereCast(ray.origin, radius, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Colliders touching or inside the sphere, into <paramref name="results"/> (cleared first), oldest first. Returns the count.</summary>
    public int OverlapSphere(Vector3 position, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        if (!(radius >= 0) || !float.IsFinite(position.X + position.Y + position.Z)) return 0;
        bool triggers = HitsTriggers(queryTriggerInteraction);
        var probe = Shape.Round(position, position, radius);
        for (int s = 0; s < _slotCount; s++)
        {
            if (!Candidate(s, layerMask, triggers)) continue;
            ref var e = ref _e[s];
            if (!Geo.AabbOverlap(probe, e.shape)) continue;
            if (Geo.Distance(e.shape, position) > radius) continue;
            results.Add(e.col!);
        }
        // Registration order, so results do not depend on which slots were reused.
        for (int i = 1; i < results.Count; i++)
        {
            var c = results[i];
            int j = i - 1;
            while (j >= 0 && results[j]._id > c._id) { results[j + 1] = results[j]; j--; }
            results[j + 1] = c;
        }
        return results.Count;
    }

    readonly List<Collider> _colScratch = new();

    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        OverlapSphere(position, radius, _colScratch, layerMask, queryTriggerInteraction);
        var arr = _colScratch.ToArray();
        _colScratch.Clear();
        return arr;
    }

    /// <summary>Fills <paramref name="results"/> with the first colliders found (oldest first); returns how many were written.</summary>
    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        int n = Math.Min(OverlapSphere(position, radius, _colScratch, layerMask, queryTriggerInteraction), results.Length);
        for (int i = 0; i < n; i++) results[i] = _colScratch[i];
        _colScratch.Clear();
        return n;
    }

    public bool CheckSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (!(radius >= 0)) return false;
        bool triggers = HitsTriggers(queryTriggerInteraction);
        var probe = Shape.Round(position, position, radius);
        for (int s = 0; s < _slotCount; s++)
        {
            if (!Candidate(s, layerMask, triggers)) continue;
            ref var e = ref _e[s];
            if (Geo.AabbOverlap(probe, e.shape) && Geo.Distance(e.shape, position) <= radius) return true;
        }
        return false;
    }

    /// <summary>Solid colliders on <paramref name="layerMask"/> whose bounds meet the box from min to max (for movers).</summary>
    internal void SolidsInBounds(Vector3 min, Vector3 max, int layerMask, List<int> slots)
    {
        slots.Clear();
        for (int s = 0; s < _slotCount; s++)
        {
            if (!Candidate(s, layerMask, triggers: false)) continue;
            ref var e = ref _e[s];
            if (e.shape.min.X > max.X || e.shape.max.X < min.X || e.shape.min.Y > max.Y || e.shape.max.Y < min.Y ||
                e.shape.min.Z > max.Z || e.shape.max.Z < min.Z) continue;
            slots.Add(s);
        }
    }

    internal ref readonly Shape ShapeAt(int slot) => ref _e[slot].shape;
    internal Collider ColliderAt(int slot) => _e[slot].col!;
}
