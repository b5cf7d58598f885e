using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Reuses the short-lived clones of one-shot sounds and effects: a clone's life ends after its set
/// time as if destroyed (it is deactivated and kept for the next use of the same template), so
/// steady play makes no garbage. Per host. A small survivor object ends the clones on time even when
/// nothing else spawns. Clones in use go with their scene; parked ones outlive scene loads, so the
/// next level reuses them instead of cloning anew, unless their template went with the old scene.
/// </summary>
public sealed class ClonePool
{
    struct Busy
    {
        public GameObject clone;
        public GameObject template;
        public double releaseAt;
    }

    // Sized for a level's worth of effects and sounds, so growing them is not a cost of play.
    readonly Dictionary<GameObject, Stack<GameObject>> _free = new(64, ReferenceEqualityComparer.Instance);
    readonly List<Busy> _busy = new(128);
    // Copies made at a scene's load, outside the scene (see Ready): a spawn that finds no parked clone
    // brings one in, exactly as a clone made then would come in, instead of copying the template in play.
    readonly Dictionary<GameObject, Stack<GameObject>> _ahead = new(64, ReferenceEqualityComparer.Instance);

    GameObject? _ticker;

    // Room in each template's stack for the clones usually parked at once, so parking one makes nothing.
    const int STACK_ROOM = 8;

    public static ClonePool Instance => GameHost.Require().Singleton(static () => new ClonePool(GameHost.Require()));

    ClonePool(GameHost host) => host.Scenes.Loaded += _ => ForgetDead();

    /// <summary>Clones currently in use (diagnostics and tests).</summary>
    public int BusyCount => _busy.Count;

    /// <summary>Templates the pool keeps clones for (diagnostics and tests).</summary>
    public int TemplateCount => _free.Count;

    /// <summary>
    /// A live copy of <paramref name="template"/> at the given pose (and parent), active and woken,
    /// that ends after <paramref name="lifetime"/> scaled seconds. <paramref name="prepare"/> runs on
    /// the clone before it wakes (a pitch to set).
    /// </summary>
    public GameObject Spawn(GameObject template, Vector3 position, Quaternion rotation, float lifetime, Transform? parent = null, Action<GameObject>? prepare = null)
    {
        EnsureTicker();
        ReleaseDue();
        GameObject clone;
        if (_free.TryGetValue(template, out var stack) && TryPop(stack, out var reused))
        {
            clone = reused;
            // In use it belongs to the scene again, like a fresh clone.
            EngineObject.DestroyOnLoad(clone);
            clone.transform.SetParent(parent, false);
            clone.transform.SetPositionAndRotation(position, rotation);
            prepare?.Invoke(clone);
            clone.SetActive(true);
        }
        else
        {
            clone = _ahead.TryGetValue(template, out var ahead) && ahead.Count > 0
                ? EngineObject.InstantiateCopy(ahead.Pop(), position, rotation)
                : EngineObject.Instantiate(template, position, rotation);
            // Its place for when it is parked, made now rather than when it ends in play.
            if (!_free.ContainsKey(template)) _free[template] = new Stack<GameObject>(STACK_ROOM);
            if (parent is not null) clone.transform.SetParent(parent, true);
            if (prepare is not null)
            {
                // A new clone has already woken; apply and restart what depends on the preparation.
                prepare(clone);
            }
        }
        _busy.Add(new Busy { clone = clone, template = template, releaseAt = GameHost.Require().Time.time + Math.Max(0f, lifetime) });
        return clone;
    }

    /// <summary>
    /// Makes parked clones of <paramref name="template"/> up to <paramref name="count"/> ahead of use
    /// (at a scene's set-up), so the effect's first spawns in play make nothing.
    /// </summary>
    public void Prewarm(GameObject template, int count)
    {
        EnsureTicker();
        if (!_free.TryGetValue(template, out var stack)) _free[template] = stack = new Stack<GameObject>(STACK_ROOM);
        for (int n = stack.Count; n < count; n++) Park(template, EngineObject.Instantiate(template));
    }

    /// <summary>
    /// Makes sure <paramref name="count"/> clones of <paramref name="template"/> can be spawned without
    /// copying it in play, by copying it now (a scene's load) as needed; the copies wake only when
    /// spawned, so a sound does not play and an effect does not start here. Each user asks for its own
    /// share: the counts of one scene add up.
    /// </summary>
    public void Ready(GameObject? template, int count)
    {
        if (template is null || count <= 0) return;
        if (!_ahead.TryGetValue(template, out var ahead)) _ahead[template] = ahead = new Stack<GameObject>(Math.Max(STACK_ROOM, count));
        if (!_free.TryGetValue(template, out var free)) _free[template] = free = new Stack<GameObject>(Math.Max(STACK_ROOM, count));
        int wanted = (_wanted.TryGetValue(template, out int w) ? w : 0) + count;
        _wanted[template] = wanted;
        while (free.Count + ahead.Count < wanted) ahead.Push(EngineObject.CopyAhead(template));
    }

    /// <summary>
    /// As <see cref="Ready"/>, for an effect many objects of a scene share and only a few play at once:
    /// the scene's share is raised to <paramref name="count"/> if it is lower, not added to.
    /// </summary>
    public void ReadyAtLeast(GameObject? template, int count)
    {
        if (template is null) return;
        int have = _wanted.TryGetValue(template, out int w) ? w : 0;
        if (have < count) Ready(template, count - have);
    }

    // What this scene's users asked Ready for, per template.
    readonly Dictionary<GameObject, int> _wanted = new(ReferenceEqualityComparer.Instance);

    static bool TryPop(Stack<GameObject> stack, out GameObject clone)
    {
        while (stack.Count > 0)
        {
            clone = stack.Pop();
            if (clone.Alive()) return true;
        }
        clone = null!;
        return false;
    }

    /// <summary>
    /// Ends a clone from this pool now, as if its time were up (effects that finish early call this
    /// instead of destroying themselves); false when <paramref name="clone"/> is not one in use.
    /// </summary>
    public bool Release(GameObject clone)
    {
        for (int i = _busy.Count - 1; i >= 0; i--)
        {
            var b = _busy[i];
            if (b.clone != clone) continue;
            _busy.RemoveAt(i);
            Park(b.template, clone);
            return true;
        }
        return false;
    }

    /// <summary>Ends an effect: back to the pool when it came from there, else destroyed.</summary>
    public static void Despawn(GameObject go)
    {
        if (!Instance.Release(go)) EngineObject.Destroy(go);
    }

    /// <summary>Ends the clones whose time is up (every frame, and before each spawn so a clone can be reused at once).</summary>
    public void ReleaseDue()
    {
        double now = GameHost.Require().Time.time;
        for (int i = _busy.Count - 1; i >= 0; i--)
        {
            var b = _busy[i];
            if (!b.clone.Alive()) { _busy.RemoveAt(i); continue; }
            if (b.releaseAt > now + 1e-9) continue;
            _busy.RemoveAt(i);
            Park(b.template, b.clone);
        }
    }

    void Park(GameObject template, GameObject clone)
    {
        clone.SetActive(false);
        clone.transform.SetParent(null, false);
        EngineObject.DontDestroyOnLoad(clone);
        if (!_free.TryGetValue(template, out var stack)) _free[template] = stack = new Stack<GameObject>(STACK_ROOM);
        stack.Push(clone);
    }

    void EnsureTicker()
    {
        if (_ticker.Alive()) return;
        _ticker = new GameObject("ClonePool");
        _ticker.AddComponent<Ticker>().pool = this;
        EngineObject.DontDestroyOnLoad(_ticker);
    }

    // Clones in use went with the old scene. A template that went too (a scene object) takes its
    // parked clones along: holding them would keep that scene's objects alive. A lasting template keeps
    // its place even with no clone parked: the new scene's set-up has just made it (see Ready), and its
    // first spawn in play would otherwise make it again.
    void ForgetDead()
    {
        _wanted.Clear();
        _busy.RemoveAll(static b => !b.clone.Alive());
        List<GameObject>? goneAhead = null;
        foreach (var template in _ahead.Keys)
            if (!template.Alive()) (goneAhead ??= new List<GameObject>()).Add(template);
        if (goneAhead is not null) foreach (var t in goneAhead) _ahead.Remove(t);
        List<GameObject>? gone = null;
        foreach (var (template, stack) in _free)
        {
            if (!template.Alive()) (gone ??= new List<GameObject>()).Add(template);
            else if (!stack.Any(static c => c.Alive())) stack.Clear();
        }
        if (gone is null) return;
        foreach (var t in gone)
        {
            foreach (var c in _free[t]) if (c.Alive()) EngineObject.Destroy(c);
            _free.Remove(t);
        }
    }

    /// <summary>Ends due clones once a frame.</summary>
    public sealed class Ticker : Component
    {
        [NonSerializedField] public ClonePool? pool;

        protected override void Update() => pool?.ReleaseDue();
    }
}
