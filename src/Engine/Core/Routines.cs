using System.Collections;

namespace Teskal.Engine;

/// <summary>Waits a number of scaled seconds (frozen while time scale is 0).</summary>
public sealed class WaitForSeconds { public readonly float seconds; public WaitForSeconds(float s) => seconds = s; }
/// <summary>Waits a number of real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime { public readonly float seconds; public WaitForSecondsRealtime(float s) => seconds = s; }
/// <summary>Waits until the condition holds; tested once a frame.</summary>
public sealed class WaitUntil { public readonly Func<bool> condition; public WaitUntil(Func<bool> c) => condition = c; }
/// <summary>Waits while the condition holds; tested once a frame.</summary>
public sealed class WaitWhile { public readonly Func<bool> condition; public WaitWhile(Func<bool> c) => condition = c; }
/// <summary>Resumes after the current frame's late updates.</summary>
public sealed class WaitForEndOfFrame { public static readonly WaitForEndOfFrame Instance = new(); }
/// <summary>Resumes after the next physics step.</summary>
public sealed class WaitForFixedUpdate { public static readonly WaitForFixedUpdate Instance = new(); }

/// <summary>A routine running across frames, owned by a component. <c>yield return null</c> waits one frame;
/// yielding another routine or an enumerator waits for it to finish.</summary>
public sealed class Routine
{
    internal readonly Component Owner;
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Wait;
    internal float Elapsed;
    internal bool Stopped;
    public bool IsDone { get; internal set; }

    internal Routine(Component owner, IEnumerator e) { Owner = owner; Stack.Push(e); }
}

internal sealed class RoutineRunner
{
    readonly World _w;
    readonly List<Routine> _list = new();
    readonly List<Routine> _endOfFrame = new();

    public RoutineRunner(World w) => _w = w;
    public int Count => _list.Count;

    public Routine Start(Component owner, IEnumerator e)
    {
        var r = new Routine(owner, e);
        if (owner._destroyed || !owner.gameObject._activeInHierarchy)
        {
            _w.Log.Warning($"Routine not started: '{owner.gameObject.name}' is inactive or destroyed.");
            r.IsDone = true;
            return r;
        }
        // Like the engines the game was written for: run to the first yield at once.
        if (Advance(r)) _list.Add(r);
        return r;
    }

    public void Stop(Routine r) { r.Stopped = true; r.IsDone = true; }

    public void StopAll(Component owner)
    {
        for (int i = 0; i < _list.Count; i++)
            if (_list[i].Owner == (object)owner) { _list[i].Stopped = true; _list[i].IsDone = true; }
    }

    /// <summary>Resumes the routines whose wait is over. Routines started now first run next frame.</summary>
    public void Step(bool fixedStep = false)
    {
        int n = _list.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _list[i];
            if (r.Stopped) continue;
            if (r.Owner._destroyed) { Stop(r); continue; }
            if (fixedStep != r.Wait is WaitForFixedUpdate) continue;
            if (r.Wait is WaitForEndOfFrame) continue;
            if (!Ready(r)) continue;
            if (!Advance(r)) r.IsDone = true;
        }
        Compact();
    }

    public void StepEndOfFrame()
    {
        int n = _list.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _list[i];
            if (r.Stopped || r.Wait is not WaitForEndOfFrame) continue;
            if (!Advance(r)) r.IsDone = true;
        }
        Compact();
    }

    void Compact()
    {
        for (int i = _list.Count - 1; i >= 0; i--)
            if (_list[i].IsDone) _list.RemoveAt(i);
    }

    bool Ready(Routine r)
    {
        var t = _w.Time;
        switch (r.Wait)
        {
            case null: return true;
            case WaitForSeconds ws: r.Elapsed += t.deltaTime; return r.Elapsed >= ws.seconds;
            case WaitForSecondsRealtime wr: r.Elapsed += t.unscaledDeltaTime; return r.Elapsed >= wr.seconds;
            case WaitUntil wu: return Test(wu.condition, r, true);
            case WaitWhile ww: return !Test(ww.condition, r, true);
            case Routine inner: return inner.IsDone;
            case AsyncOperation op: return op.isDone;
            default: return true;
        }
    }

    bool Test(Func<bool> f, Routine r, bool dflt)
    {
        try { return f(); }
        catch (Exception e) { _w.Log.Exception(e, r.Owner, "Routine condition"); Stop(r); return dflt; }
    }

    /// <summary>Runs the routine to its next wait. False when it has finished.</summary>
    bool Advance(Routine r)
    {
        r.Wait = null;
        r.Elapsed = 0;
        while (r.Stack.Count > 0)
        {
            if (r.Stopped) return false;
            var top = r.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e) { _w.Log.Exception(e, r.Owner, "Routine"); r.Stopped = true; return false; }
            if (r.Stopped) return false;
            if (!more) { r.Stack.Pop(); continue; }
            var y = top.Current;
            if (y is IEnumerator nested) { r.Stack.Push(nested); continue; }
            if (y is WaitForSeconds ws && ws.seconds <= 0) { r.Wait = null; return true; }
            r.Wait = y;
            return true;
        }
        return false;
    }
}
