using System.Collections;

namespace GetawayGrid.Engine;

/// <summary>Yield this from a routine to resume once the given game time has passed.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Yield this to resume on the first frame at which the condition no longer holds.</summary>
public sealed class WaitWhile
{
    public WaitWhile(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

/// <summary>Yield this to resume on the first frame at which the condition holds.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

/// <summary>A running routine; it ends when its body ends, when stopped, or with its object.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }
    internal IEnumerator Body { get; }
    internal double ResumeAt;
    internal Func<bool>? ResumeWhen;
    public bool IsRunning { get; internal set; } = true;
}

/// <summary>
/// Runs routines: each is advanced to its first wait when started, then resumed once per frame
/// after the frame handlers, for as long as its object lives and is active.
/// </summary>
public sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<Routine> _running = new();

    internal RoutineRunner(World world) => _world = world;

    public int Count => _running.Count;

    // Owners going inactive or away stop their routines there and then (the world tells), so
    // only a routine started since the last pass can have an owner that is not live: the pass
    // looks at owners only then. And only a pass after a routine ended has any to drop.
    private bool _newSincePass, _endedSincePass;

    public Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        _running.Add(r);
        _newSincePass = true;
        Advance(r);
        return r;
    }

    public void Stop(Routine r) => End(r);

    public void StopAll(Component owner)
    {
        foreach (var r in _running) if (r.Owner == owner) End(r);
    }

    private void End(Routine r)
    {
        r.IsRunning = false;
        _endedSincePass = true;
    }

    internal void ResumeAll()
    {
        // Routines started during this pass wait for the next frame.
        var n = _running.Count;
        var now = _world.Time.time;
        var owners = _newSincePass;
        _newSincePass = false;
        for (var i = 0; i < n; i++)
        {
            var r = _running[i];
            if (!r.IsRunning) continue;
            if (owners && !OwnerAlive(r)) { End(r); continue; }
            if (now + 1e-9 < r.ResumeAt) continue;
            if (r.ResumeWhen != null && !r.ResumeWhen()) continue;
            Advance(r);
        }
        if (!_endedSincePass) return;
        _endedSincePass = false;
        _running.RemoveAll(static r => !r.IsRunning);
    }

    private bool OwnerAlive(Routine r) => !r.Owner.IsDestroyed && !r.Owner.gameObject.IsDestroyed && r.Owner.gameObject.activeInHierarchy;

    private void Advance(Routine r)
    {
        r.ResumeAt = 0;
        r.ResumeWhen = null;
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            End(r);
            _world.ReportHandlerException(r.Owner, "routine", e);
            return;
        }
        if (!more) { End(r); return; }
        switch (r.Body.Current)
        {
            case WaitForSeconds w:
                r.ResumeAt = _world.Time.time + w.Seconds;
                break;
            case WaitWhile w:
                r.ResumeWhen = () => !w.Condition();
                break;
            case WaitUntil w:
                r.ResumeWhen = w.Condition;
                break;
            default:
                // null or anything else: the next frame.
                r.ResumeAt = _world.Time.time + 1e-6;
                break;
        }
    }
}
