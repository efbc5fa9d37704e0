using System.Numerics;

namespace Teskal.Engine;

/// <summary>
/// The physics of a world. Each fixed step: bodies move, colliders are brought up to date, a grid over the
/// floor finds candidate pairs, exact tests keep the touching ones, contacts push dynamic bodies out, and then
/// trigger and contact events go out in pair order (lower registration id first).
/// Nothing here allocates once the buffers have grown to the scene's size.
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem
{
    public const int AllLayers = ~0;
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    struct Entry
    {
        public Shape shape;
        public Collider? col;
        public GameObject? go;
        public Transform? parent;   // parent when the body was resolved
        public Rigidbody? rb;
        public int id, layer, version, rbEpoch;
        public bool trigger, dynamic, live;
        public bool valid;          // finite shape: a NaN position must not touch everything
        public bool continuous;     // sweeps its path between steps (round triggers only)
        public bool hasFrom, swept; // a centre from the last step is known; this step tests the swept shape
        public Vector3 from;
        public Shape sweep;         // the path since the last step: a capsule from the old centre to the new
    }

    enum Evt : byte { Enter, Stay, Exit }

    struct Pair
    {
        public long key;
        public Collider a, b;       // a has the lower id
        public bool contact, entered, dead;
        public Vector3 normal;      // from b towards a
        public Vector3 point, relVel; // relVel: a's velocity minus b's
        public float depth;
    }

    readonly World _world;
    readonly int[] _layerMasks = new int[Layers.Count];

    Entry[] _e = new Entry[256];
    int _slotCount;
    readonly Stack<int> _free = new();
    readonly List<int> _pendingFree = new();
    readonly List<int> _added = new();
    int[] _order = new int[256];
    int _orderCount;
    int _nextId = 1;
    int _rbEpoch;
    int _liveCount;

    readonly List<Rigidbody> _bodies = new();

    Pair[] _found = new Pair[256];
    int _foundCount;
    Pair[] _pairs = new Pair[256];
    int _pairCount;
    Pair[] _spare = new Pair[256];
    Pair[] _exits = new Pair[64];
    int _exitCount;
    long[] _sortKeys = new long[256];
    int[] _sortIdx = new int[256];

    readonly Stack<Collision> _collisionPool = new();

    public Vector3 gravity = new(0, -9.81f, 0);
    /// <summary>Whether queries see triggers when they pass <see cref="QueryTriggerInteraction.UseGlobal"/>.</summary>
    public bool queriesHitTriggers = true;
    /// <summary>Friction of every contact (share of the normal push that brakes sliding).</summary>
    public float friction = 0.6f;
    /// <summary>Which pairs of solid colliders without a dynamic body still report contacts (they are never pushed).</summary>
    public ContactPairsMode contactPairsMode = ContactPairsMode.DefaultContactPairs;

    public PhysicsWorld(World world)
    {
        _world = world;
        Array.Fill(_layerMasks, AllLayers);
    }

    public int colliderCount => _liveCount;
    /// <summary>Pairs touching after the last step (triggers and contacts).</summary>
    public int activePairCount { get { int n = 0; for (int i = 0; i < _pairCount; i++) if (!_pairs[i].dead) n++; return n; } }

    // ---- layer matrix ----

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1); CheckLayer(layer2);
        if (ignore) { _layerMasks[layer1] &= ~(1 << layer2); _layerMasks[layer2] &= ~(1 << layer1); }
        else { _layerMasks[layer1] |= 1 << layer2; _layerMasks[layer2] |= 1 << layer1; }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1); CheckLayer(layer2);
        return (_layerMasks[layer1] & (1 << layer2)) == 0;
    }

    /// <summary>The layers that <paramref name="layer"/> meets, as a mask.</summary>
    public int GetLayerCollisionMask(int layer) { CheckLayer(layer); return _layerMasks[layer]; }

    static void CheckLayer(int l)
    {
        if ((uint)l >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(l), $"layer {l} is not in 0..{Layers.Count - 1}");
    }

    // ---- registration (colliders join on OnEnable, leave on OnDisable) ----

    internal void Register(Collider c)
    {
        if (c._slot >= 0) return;
        int slot;
        if (_free.Count > 0) slot = _free.Pop();
        else
        {
            if (_slotCount == _e.Length) Array.Resize(ref _e, _e.Length * 2);
            slot = _slotCount++;
        }
        c._slot = slot;
        c._id = _nextId++;
        c._shapeDirty = true;
        var go = c.gameObject;
        _e[slot] = new Entry
        {
            col = c, go = go, id = c._id, layer = go.layer, trigger = c.isTrigger, continuous = c.continuous, live = true,
            version = int.MinValue, rbEpoch = _rbEpoch - 1,
        };
        _added.Add(slot);
        _liveCount++;
    }

    internal void Unregister(Collider c)
    {
        int slot = c._slot;
        if (slot < 0) return;
        c._slot = -1;
        _e[slot] = default;
        _pendingFree.Add(slot);
        _liveCount--;
        // End its pairs now, so the side still alive hears of it at once.
        for (int i = 0; i < _pairCount; i++)
        {
            if (_pairs[i].dead || (_pairs[i].a != c && _pairs[i].b != c)) continue;
            _pairs[i].dead = true;
            if (_pairs[i].entered) { var p = _pairs[i]; Deliver(ref p, Evt.Exit, checkDead: false, index: -1); }
        }
    }

    internal void OnColliderChanged(Collider c)
    {
        if (c._slot < 0) return;
        ref var e = ref _e[c._slot];
        e.trigger = c.isTrigger;
        e.continuous = c.continuous;
        e.hasFrom = e.swept = false;
    }

    void IEngineSystem.LayerChanged(GameObject g)
    {
        var comps = g.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c._slot >= 0) _e[c._slot].layer = g.layer;
    }

    internal void AddBody(Rigidbody rb)
    {
        if (rb._inWorld) return;
        rb._inWorld = true;
        _bodies.Add(rb);
        _rbEpoch++;
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (!rb._inWorld) return;
        rb._inWorld = false;
        _bodies.Remove(rb);
        _rbEpoch++;
    }

    // ---- the step ----

    public void FixedStep(float dt)
    {
        if (dt <= 0) return;
        Integrate(dt);
        RefreshOrder();
        for (int i = 0; i < _orderCount; i++) Sync(_order[i]);
        PrepareSweeps();
        Detect();
        SortFound();
        ResolveContacts();
        SendEvents();
    }

    void Integrate(float dt)
    {
        var g = gravity;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            rb._push = Vector3.Zero;
            var t = rb.transform;
            if (rb.isKinematic)
            {
                rb._accel = rb._dv = Vector3.Zero;
                if (rb._hasMove) { rb.velocity = (rb._movePos - t.position) / dt; t.position = rb._movePos; rb._hasMove = false; }
                if (rb._hasRot) { t.rotation = rb._moveRot; rb._hasRot = false; }
                continue;
            }
            var v = rb.velocity + rb._dv + rb._accel * dt;
            if (rb.useGravity) v += g * dt;
            rb._accel = rb._dv = Vector3.Zero;
            if (rb.drag > 0) v *= MathF.Max(0f, 1f - rb.drag * dt);
            var cons = rb.constraints;
            v = Freeze(v, cons);
            rb.velocity = v;
            if (rb._hasMove) { t.position = rb._movePos; rb._hasMove = false; }
            else if (v != Vector3.Zero) t.position += v * dt;
            if (rb._hasRot) { t.rotation = rb._moveRot; rb._hasRot = false; }
            else
            {
                var w = rb.angularVelocity;
                if ((cons & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0;
                if ((cons & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0;
                if ((cons & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0;
                if (rb.angularDrag > 0) w *= MathF.Max(0f, 1f - rb.angularDrag * dt);
                rb.angularVelocity = w;
                float a = w.Length();
                if (a > 1e-9f) t.rotation = Quaternion.CreateFromAxisAngle(w / a, a * dt) * t.rotation;
            }
        }
    }

    static Vector3 Freeze(Vector3 v, RigidbodyConstraints c)
    {
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0;
        return v;
    }

    /// <summary>Drops left colliders from the live list and appends the ones that joined.</summary>
    void RefreshOrder()
    {
        int n = 0;
        for (int i = 0; i < _orderCount; i++)
            if (_e[_order[i]].live) _order[n++] = _order[i];
        _orderCount = n;
        for (int i = 0; i < _added.Count; i++)
        {
            int s = _added[i];
            if (!_e[s].live) continue;
            if (_orderCount == _order.Length) Array.Resize(ref _order, _order.Length * 2);
            _order[_orderCount++] = s;
            Sync(s);
        }
        _added.Clear();
        // Slots freed since the last step are no longer listed: they may be reused now.
        for (int i = 0; i < _pendingFree.Count; i++) _free.Push(_pendingFree[i]);
        _pendingFree.Clear();
    }

    /// <summary>Brings a collider's shape, layer and body up to date with its transform.</summary>
    void Sync(int slot)
    {
        ref var e = ref _e[slot];
        var c = e.col!;
        var t = c.transform;
        // Walking up for the body every step is too dear for moving colliders: look again only when a body
        // joined or left, or the collider changed parent.
        if (e.rbEpoch != _rbEpoch || !ReferenceEquals(e.parent, t.parent))
        {
            e.rbEpoch = _rbEpoch;
            e.parent = t.parent;
            e.rb = c._rb = c.attachedRigidbody;
        }
        e.dynamic = e.rb is { isKinematic: false };
        int v = t.version;
        if (c._shapeDirty || v != e.version)
        {
            e.shape = c.ComputeShape();
            e.valid = float.IsFinite(e.shape.min.X + e.shape.min.Y + e.shape.min.Z + e.shape.max.X + e.shape.max.Y + e.shape.max.Z)
                && float.IsFinite(e.shape.radius + e.shape.half.X + e.shape.half.Y + e.shape.half.Z);
            e.version = v;
            c._shapeDirty = false;
        }
    }

    /// <summary>Continuous triggers test the capsule from where they stood at the last step to where they stand now.</summary>
    void PrepareSweeps()
    {
        for (int i = 0; i < _orderCount; i++)
        {
            ref var e = ref _e[_order[i]];
            e.swept = false;
            if (!e.continuous || !e.trigger || !e.valid || e.shape.kind != ShapeKind.Round) { e.hasFrom = false; continue; }
            var centre = (e.shape.p0 + e.shape.p1) * 0.5f;
            if (e.hasFrom && e.from != centre)
            {
                // A capsule's own length is folded into the radius: a little generous, never short.
                float r = e.shape.radius + Vector3.Distance(e.shape.p0, e.shape.p1) * 0.5f;
                e.sweep = Shape.Round(e.from, centre, r);
                e.swept = true;
            }
            e.from = centre;
            e.hasFrom = true;
        }
    }

    static ref Shape TestShape(ref Entry e) => ref e.swept ? ref e.sweep : ref e.shape;

    /// <summary>Brings one collider up to date if it moved since it was last synced (queries between steps).</summary>
    void SyncIfStale(int slot)
    {
        ref var e = ref _e[slot];
        var c = e.col!;
        if (c._shapeDirty || c.transform.version != e.version || e.rbEpoch != _rbEpoch) Sync(slot);
    }

    /// <summary>Brings every collider up to date with its transform now.</summary>
    public void SyncTransforms()
    {
        for (int i = 0; i < _slotCount; i++) if (_e[i].live) SyncIfStale(i);
    }

    void EnsureSort(int n)
    {
        if (_sortKeys.Length < n)
        {
            int size = Math.Max(n, _sortKeys.Length * 2);
            _sortKeys = new long[size];
            _sortIdx = new int[size];
        }
    }

    // Broad phase: a uniform grid over x and z (the arena floor), rebuilt each step by counting sort.
    // A pair sharing several cells is tested only in the cell holding the low corner of their overlap.
    // Colliders spanning many cells (floors, long walls) skip the grid and are tested against everyone.
    const int BigCells = 64;
    int[] _cx0 = new int[256], _cx1 = new int[256], _cz0 = new int[256], _cz1 = new int[256];
    int[] _cellStart = new int[256], _cellFill = new int[256], _cellItems = new int[256];
    readonly List<int> _big = new();

    void Detect()
    {
        _foundCount = 0;
        int n = _orderCount;
        if (n < 2) return;
        var order = _order;
        var e = _e;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue, sum = 0;
        int valid = 0;
        for (int i = 0; i < n; i++)
        {
            if (!e[order[i]].valid) continue;
            valid++;
            ref var sh = ref TestShape(ref e[order[i]]);
            minX = MathF.Min(minX, sh.min.X); minZ = MathF.Min(minZ, sh.min.Z);
            maxX = MathF.Max(maxX, sh.max.X); maxZ = MathF.Max(maxZ, sh.max.Z);
            sum += MathF.Max(sh.max.X - sh.min.X, sh.max.Z - sh.min.Z);
        }
        if (valid < 2) return;
        if (!(maxX - minX < 1e7f) || !(maxZ - minZ < 1e7f)) { DetectAll(); return; } // absurd spans
        // Cells about twice the typical size; coarser when the grid would outgrow the collider count.
        float cell = MathF.Max(2f * sum / valid, 0.25f);
        long nx, nz;
        while (true)
        {
            nx = (long)((maxX - minX) / cell) + 1;
            nz = (long)((maxZ - minZ) / cell) + 1;
            if (nx * nz <= 4L * n + 64) break;
            cell *= 1.5f;
        }
        int cols = (int)nx, cells = (int)(nx * nz);
        if (_cx0.Length < n) { int m = Math.Max(n, _cx0.Length * 2); _cx0 = new int[m]; _cx1 = new int[m]; _cz0 = new int[m]; _cz1 = new int[m]; }
        if (_cellStart.Length < cells + 1) { int m = Math.Max(cells + 1, _cellStart.Length * 2); _cellStart = new int[m]; _cellFill = new int[m]; }
        Array.Clear(_cellStart, 0, cells + 1);
        _big.Clear();
        float inv = 1f / cell;
        int total = 0;
        for (int i = 0; i < n; i++)
        {
            if (!e[order[i]].valid) { _cx0[i] = -2; continue; }
            ref var sh = ref TestShape(ref e[order[i]]);
            int x0 = (int)((sh.min.X - minX) * inv), x1 = (int)((sh.max.X - minX) * inv);
            int z0 = (int)((sh.min.Z - minZ) * inv), z1 = (int)((sh.max.Z - minZ) * inv);
            x1 = Math.Min(x1, cols - 1); z1 = Math.Min(z1, (int)nz - 1);
            x0 = Math.Min(x0, x1); z0 = Math.Min(z0, z1);
            _cx0[i] = x0; _cx1[i] = x1; _cz0[i] = z0; _cz1[i] = z1;
            int span = (x1 - x0 + 1) * (z1 - z0 + 1);
            if (span > BigCells) { _big.Add(i); _cx0[i] = -1; continue; }
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) _cellStart[z * cols + x + 1]++;
            total += span;
        }
        for (int c = 0; c < cells; c++) _cellStart[c + 1] += _cellStart[c];
        if (_cellItems.Length < total) _cellItems = new int[Math.Max(total, _cellItems.Length * 2)];
        Array.Copy(_cellStart, _cellFill, cells);
        for (int i = 0; i < n; i++)
        {
            if (_cx0[i] < 0) continue;
            for (int z = _cz0[i]; z <= _cz1[i]; z++)
                for (int x = _cx0[i]; x <= _cx1[i]; x++) _cellItems[_cellFill[z * cols + x]++] = i;
        }
        for (int c = 0; c < cells; c++)
        {
            int s0 = _cellStart[c], s1 = _cellStart[c + 1];
            if (s1 - s0 < 2) continue;
            int cx = c % cols, cz = c / cols;
            for (int a = s0; a < s1; a++)
            {
                int i = _cellItems[a];
                for (int b = a + 1; b < s1; b++)
                {
                    int j = _cellItems[b];
                    if (Math.Max(_cx0[i], _cx0[j]) != cx || Math.Max(_cz0[i], _cz0[j]) != cz) continue;
                    TestPair(order[i], order[j]);
                }
            }
        }
        for (int k = 0; k < _big.Count; k++)
        {
            int bi = _big[k];
            for (int i = 0; i < n; i++)
            {
                if (i == bi || _cx0[i] == -2 || (_cx0[i] == -1 && i < bi)) continue; // two big ones meet once
                TestPair(order[bi], order[i]);
            }
        }
    }

    void DetectAll()
    {
        for (int i = 0; i < _orderCount; i++)
            for (int j = i + 1; j < _orderCount; j++) TestPair(_order[i], _order[j]);
    }

    void TestPair(int sa, int sb)
    {
        ref var a = ref _e[sa];
        ref var b = ref _e[sb];
        if (!a.valid || !b.valid || !Geo.AabbOverlap(TestShape(ref a), TestShape(ref b))) return;
        bool trig = a.trigger || b.trigger;
        if (!trig && !a.dynamic && !b.dynamic && !ReportsStillPair(a.rb, b.rb)) return;
        if (ReferenceEquals(a.go, b.go)) return;
        if (a.rb != null && ReferenceEquals(a.rb, b.rb)) return;
        if ((_layerMasks[a.layer] & (1 << b.layer)) == 0) return;
        bool aFirst = a.id < b.id;
        ref var lo = ref aFirst ? ref a : ref b;
        ref var hi = ref aFirst ? ref b : ref a;
        Vector3 normal = default, point = default;
        float depth = 0;
        if (trig) { if (!Geo.Overlap(TestShape(ref lo), TestShape(ref hi))) return; }
        else if (!Geo.Contact(lo.shape, hi.shape, out normal, out depth, out point)) return;
        if (_foundCount == _found.Length) Array.Resize(ref _found, _found.Length * 2);
        ref var p = ref _found[_foundCount++];
        p.key = ((long)lo.id << 32) | (uint)hi.id;
        p.a = lo.col!; p.b = hi.col!;
        p.contact = !trig; p.entered = false; p.dead = false;
        p.normal = normal; p.point = point; p.depth = depth;
        p.relVel = !trig ? VelocityOf(lo.rb) - VelocityOf(hi.rb) : Vector3.Zero;
    }

    // Neither side is dynamic here, so a body on a side means a kinematic one.
    bool ReportsStillPair(Rigidbody? ra, Rigidbody? rb)
    {
        var m = contactPairsMode;
        if (m == ContactPairsMode.EnableAllContactPairs) return ra is not null || rb is not null;
        if (ra is not null && rb is not null) return m == ContactPairsMode.EnableKinematicKinematicPairs;
        if (ra is not null || rb is not null) return m == ContactPairsMode.EnableKinematicStaticPairs;
        return false;
    }

    static Vector3 VelocityOf(Rigidbody? rb) => rb is null ? Vector3.Zero : rb.velocity;

    /// <summary>Puts the found pairs into key order in <see cref="_spare"/>.</summary>
    void SortFound()
    {
        int n = _foundCount;
        EnsureSort(n);
        if (_spare.Length < n) _spare = new Pair[Math.Max(n, _spare.Length * 2)];
        for (int i = 0; i < n; i++) { _sortKeys[i] = _found[i].key; _sortIdx[i] = i; }
        Array.Sort(_sortKeys, _sortIdx, 0, n);
        for (int i = 0; i < n; i++) _spare[i] = _found[_sortIdx[i]];
        // Drop references held by the scratch buffer so destroyed colliders can be collected.
        Array.Clear(_found, 0, n);
    }

    void ResolveContacts()
    {
        float mu = friction;
        for (int i = 0; i < _foundCount; i++)
        {
            ref var p = ref _spare[i];
            if (!p.contact) continue;
            var ra = p.a._rb; var rb = p.b._rb;
            bool dynA = ra is { isKinematic: false }, dynB = rb is { isKinematic: false };
            float ia = dynA ? 1f / ra!.mass : 0f, ib = dynB ? 1f / rb!.mass : 0f;
            float total = ia + ib;
            if (total <= 0) continue;
            var n = p.normal;
            if (dynA) Push(ra!, n, p.depth * ia / total);
            if (dynB) Push(rb!, -n, p.depth * ib / total);
            // Take out the closing speed along the normal (no bounce), then brake the sliding.
            var vRel = VelocityOf(ra) - VelocityOf(rb);
            float vn = Vector3.Dot(vRel, n);
            if (vn >= 0) continue;
            float j = -vn / total;
            var vt = vRel - n * vn;
            float vtLen = vt.Length();
            Vector3 imp = n * j;
            if (vtLen > 1e-6f && mu > 0)
            {
                float jt = MathF.Min(vtLen / total, mu * j);
                imp -= vt / vtLen * jt;
            }
            if (dynA) ra!.velocity = Freeze(ra.velocity + imp * ia, ra.constraints);
            if (dynB) rb!.velocity = Freeze(rb.velocity - imp * ib, rb.constraints);
        }
    }

    static void Push(Rigidbody rb, Vector3 n, float depth)
    {
        // Adjacent boxes report the same penetration: only push by what is still missing along n.
        float done = Vector3.Dot(rb._push, n);
        float need = depth - done;
        if (need <= 0) return;
        var d = Freeze(n * need, rb.constraints);
        rb._push += d;
        rb.transform.position += d;
    }

    void SendEvents()
    {
        // Pairs of the last step missing now have parted.
        _exitCount = 0;
        int i = 0, k = 0, n = _foundCount;
        while (i < _pairCount || k < n)
        {
            long ki = i < _pairCount ? _pairs[i].key : long.MaxValue;
            long kk = k < n ? _spare[k].key : long.MaxValue;
            if (ki < kk)
            {
                if (!_pairs[i].dead)
                {
                    if (_exitCount == _exits.Length) Array.Resize(ref _exits, _exits.Length * 2);
                    _exits[_exitCount++] = _pairs[i];
                }
                i++;
            }
            else if (kk < ki) k++;
            else { _spare[k].entered = _pairs[i].entered && !_pairs[i].dead; i++; k++; }
        }
        Array.Clear(_pairs, 0, _pairCount);
        (_pairs, _spare) = (_spare, _pairs);
        _pairCount = n;

        for (int e = 0; e < _exitCount; e++) Deliver(ref _exits[e], Evt.Exit, checkDead: false, index: -1);
        Array.Clear(_exits, 0, _exitCount);
        _exitCount = 0;

        // Callbacks may end pairs (SetActive(false), enabled = false): re-read the flags each time.
        // A side whose destruction was asked for earlier in this step hears and causes nothing more; a pair
        // skipped before it ever entered sends no exit either.
        for (int p = 0; p < _pairCount; p++)
        {
            if (_pairs[p].dead) continue;
            if (Dying(_pairs[p].a) || Dying(_pairs[p].b)) continue;
            var evt = _pairs[p].entered ? Evt.Stay : Evt.Enter;
            _pairs[p].entered = true;
            var copy = _pairs[p];
            Deliver(ref copy, evt, checkDead: true, index: p);
        }
    }

    /// <summary>The collider, its object or an ancestor is to be destroyed at the end of this frame.</summary>
    static bool Dying(Collider c)
    {
        if (c._destroyRequested || c._destroyed) return true;
        for (Transform? t = c.transform; t != null; t = t._parent)
        {
            var g = t.gameObject;
            if (g._destroyRequested || g._destroyed) return true;
        }
        return false;
    }

    void Deliver(ref Pair p, Evt evt, bool checkDead, int index)
    {
        if (!p.contact)
        {
            Dispatch(p.a, p.b, evt, null);
            if (checkDead && _pairs[index].dead) return;
            Dispatch(p.b, p.a, evt, null);
            return;
        }
        var col = _collisionPool.Count > 0 ? _collisionPool.Pop() : new Collision();
        col.collider = p.b;
        col.relativeVelocity = p.relVel;
        col._contact = new ContactPoint { point = p.point, normal = p.normal, separation = -p.depth, thisCollider = p.a, otherCollider = p.b };
        Dispatch(p.a, p.b, evt, col);
        if (!checkDead || !_pairs[index].dead)
        {
            col.collider = p.a;
            col.relativeVelocity = -p.relVel;
            col._contact = new ContactPoint { point = p.point, normal = -p.normal, separation = -p.depth, thisCollider = p.b, otherCollider = p.a };
            Dispatch(p.b, p.a, evt, col);
        }
        col.collider = null!;
        col._contact = default;
        _collisionPool.Push(col);
    }

    /// <summary>Calls the event on every live component of the collider's object, then of its body's object.</summary>
    void Dispatch(Collider self, Collider other, Evt evt, Collision? col)
    {
        var go = self.gameObject;
        DispatchTo(go, other, evt, col);
        var rb = self._rb;
        if (rb is not null && !ReferenceEquals(rb.gameObject, go)) DispatchTo(rb.gameObject, other, evt, col);
    }

    void DispatchTo(GameObject go, Collider other, Evt evt, Collision? col)
    {
        if (go._destroyed || !go._activeInHierarchy) return;
        var comps = go.components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed || c is Transform) continue;
            if (!go._activeInHierarchy) return; // deactivated by an earlier component's callback
            try
            {
                if (col is null)
                {
                    if (evt == Evt.Enter) c.OnTriggerEnter(other);
                    else if (evt == Evt.Stay) c.OnTriggerStay(other);
                    else c.OnTriggerExit(other);
                }
                else
                {
                    if (evt == Evt.Enter) c.OnCollisionEnter(col);
                    else if (evt == Evt.Stay) c.OnCollisionStay(col);
                    else c.OnCollisionExit(col);
                }
            }
            catch (Exception e)
            {
                _world.Log.Exception(e, c, evt switch
                {
                    Evt.Enter => col is null ? "OnTriggerEnter" : "OnCollisionEnter",
                    Evt.Stay => col is null ? "OnTriggerStay" : "OnCollisionStay",
                    _ => col is null ? "OnTriggerExit" : "OnCollisionExit",
                });
            }
        }
    }
}
