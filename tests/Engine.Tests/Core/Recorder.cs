/*
 * Overrides the lifecycle hooks so that each call leaves an entry in call order; without a log the
 * entries are dropped, but onUpdate still runs.
 */
namespace Teskal.Engine.Tests.Core;

/// <summary>Writes each lifecycle call as "name.Hook" into a shared log.</summary>
public class Recorder : Component
{
    public List<string>? log;
    public string tagName = "";
    public Action<Recorder>? onUpdate;

    string Id => string.IsNullOrEmpty(tagName) ? gameObject.name : tagName;
    void W(string hook) => log?.Add($"{Id}.{hook}");

    protected internal override void Awake() => W("Awake");
    protected internal override void OnEnable() => W("OnEnable");
    protected internal override void Start() => W("Start");
    /// <summary>
    /// The entry is written before the callback, so it stays in the log even if onUpdate throws.
    /// </summary>
    protected internal override void Update() { W("Update"); onUpdate?.Invoke(this); }
    protected internal override void LateUpdate() => W("LateUpdate");
    protected internal override void OnDisable() => W("OnDisable");
    protected internal override void OnDestroy() => W("OnDestroy");
}
