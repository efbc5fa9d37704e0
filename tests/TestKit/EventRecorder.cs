using System.Collections;
using Teskal.Engine;

namespace Teskal.TestKit;

/// <summary>"who.event" strings in the order things happened; tests assert the whole sequence at once.</summary>
public sealed class EventRecorder : IReadOnlyList<string>
{
    readonly List<string> _events = new();

    public void Add(string who, string evt) => _events.Add($"{who}.{evt}");
    public void Add(string entry) => _events.Add(entry);
    public void Clear() => _events.Clear();

    /// <summary>What was recorded so far, and a fresh start.</summary>
    public string[] Take()
    {
        var a = _events.ToArray();
        _events.Clear();
        return a;
    }

    public int Count => _events.Count;
    public string this[int index] => _events[index];
    public IEnumerator<string> GetEnumerator() => _events.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    public override string ToString() => string.Join(", ", _events);
}

/// <summary>
/// Writes each lifecycle call as "who.Hook" (who: <see cref="who"/>, else the object's name) and then runs the
/// matching action, so a test can do something re-entrant from inside any hook.
/// </summary>
public class Recorder : Component
{
    public EventRecorder? log;
    public string who = "";
    public Action<Recorder>? onAwake, onEnable, onStart, onUpdate, onLateUpdate, onDisable, onDestroy;

    string Id => string.IsNullOrEmpty(who) ? gameObject.name : who;

    void W(string hook, Action<Recorder>? then)
    {
        log?.Add(Id, hook);
        then?.Invoke(this);
    }

    protected override void Awake() => W("Awake", onAwake);
    protected override void OnEnable() => W("OnEnable", onEnable);
    protected override void Start() => W("Start", onStart);
    protected override void Update() => W("Update", onUpdate);
    protected override void LateUpdate() => W("LateUpdate", onLateUpdate);
    protected override void OnDisable() => W("OnDisable", onDisable);
    protected override void OnDestroy() => W("OnDestroy", onDestroy);
}
