using Teskal.Engine;

namespace Teskal;

/// <summary>
/// Objects spawned many times a second (bullets, booms, floating numbers) come back here instead of being
/// destroyed, and are handed out again: a match frame then builds no object trees. A released object is switched
/// off as the frame ends (until then it stands where it was, as a destroyed one would) and waits where it is;
/// one destroyed meanwhile (it went with its parent or its scene) is simply skipped. One pool per world.
/// </summary>
public sealed class SpawnPool : IEngineSystem
{
    readonly World _world;
    readonly Dictionary<Template, Queue<GameObject>> _free = new();
    readonly List<GameObject> _releasing = new();
    // Given-back objects wait here, switched off: away from the panel or root they flew under, which may go first.
    GameObject? _holder;

    /// <summary>Blasts whose bullets have all ended, ready for the next (see <see cref="BlastHits.Take"/>).</summary>
    internal readonly Stack<BlastHits> blasts = new();

    /// <summary>Objects built from a template, objects handed out again, objects given back.</summary>
    public long created, reused, released;

    SpawnPool(World world) => _world = world;

    public static SpawnPool Of(World world)
    {
        var p = world.GetSystem<SpawnPool>();
        if (p != null) return p;
        p = new SpawnPool(world);
        world.AddSystem(p);
        return p;
    }

    /// <summary>
    /// An object of <paramref name="template"/>: one given back before (switched off: the caller places it and
    /// switches it on with <see cref="Show"/>) or a new one (already on). Null without a template. With
    /// <paramref name="startAgain"/> a reused object's components run Start again before their next Update, as a new
    /// one's do (skills, strikes and sounds set themselves up in Start and wait for it).
    /// </summary>
    public GameObject? Take(Template? template, bool startAgain = false)
    {
        if (template is null) return null;
        if (_free.TryGetValue(template, out var queue))
        {
            while (queue.Count > 0)
            {
                var go = queue.Dequeue();
                if (!go) continue;
                var tag = go.GetComponent<Pooled>();
                if (tag == null) continue;
                tag.released = false;
                reused++;
                if (startAgain) go.StartAgain();
                return go;
            }
        }
        var made = _world.Instantiate(template);
        if (made == null) return null;
        made.AddComponent<Pooled>().template = template;
        created++;
        return made;
    }

    /// <summary>Switches on an object from <see cref="Take"/> once it is placed.</summary>
    public static void Show(GameObject go)
    {
        if (!go.activeSelf) go.SetActive(true);
    }

    /// <summary>
    /// Gives an object back at the end of this frame; one that did not come from a pool is destroyed. It waits where
    /// it is (the next one of its kind is most likely taken for the same root), or, <paramref name="park"/>ed, in the
    /// pool's own holder (floating numbers, whose panels differ each time and may go first).
    /// </summary>
    public static void Release(GameObject go, bool park = false)
    {
        if (!go) return;
        var tag = go.GetComponent<Pooled>();
        if (tag == null || tag.template is null) { go.world.Destroy(go); return; }
        if (tag.released) return;
        tag.released = true;
        tag.park = park;
        Of(go.world)._releasing.Add(go);
    }

    /// <summary>Gives a pooled object back at once (switched off now); false for one that did not come from a pool.</summary>
    public static bool ReleaseNow(GameObject go)
    {
        if (!go) return false;
        var tag = go.GetComponent<Pooled>();
        if (tag == null || tag.template is null) return false;
        tag.released = true;
        // Its parent may be about to go (a panel's numbers at a revival): it waits in the pool's own holder.
        Of(go.world).PutBack(go, tag, toHolder: true);
        return true;
    }

    /// <summary>True while the object is given back and waits to be handed out again.</summary>
    public static bool IsReleased(GameObject go) => go.GetComponent<Pooled>() is { released: true };

    /// <summary>True once the object has ended: destroyed, or given back and switched off.</summary>
    public static bool IsGone(GameObject? go) => !go || (IsReleased(go!) && !go!.activeSelf);

    void IEngineSystem.EndOfFrame()
    {
        for (int i = 0; i < _releasing.Count; i++)
        {
            var go = _releasing[i];
            if (!go) continue;
            var tag = go.GetComponent<Pooled>();
            // Given back at once meanwhile (it is switched off already), or taken again.
            if (tag == null || !tag.released || tag.template is null || !go.activeSelf) continue;
            PutBack(go, tag, toHolder: tag.park);
        }
        _releasing.Clear();
    }

    // Handed out oldest first: parked ones are then the holder's first children, found at once when they leave it.
    void PutBack(GameObject go, Pooled tag, bool toHolder)
    {
        go.SetActive(false);
        if (toHolder)
        {
            if (!_holder) _holder = new GameObject(_world, "spawn pool");
            go.transform.SetParent(_holder!.transform, false);
        }
        if (!_free.TryGetValue(tag.template!, out var queue)) _free[tag.template!] = queue = new Queue<GameObject>();
        queue.Enqueue(go);
        released++;
    }
}

/// <summary>Marks an object of a <see cref="SpawnPool"/>: the template it is given back to.</summary>
public sealed class Pooled : Component
{
    public Template? template;
    internal bool released, park;
}
