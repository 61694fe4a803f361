using System.Collections;
using System.Reflection;

namespace TofuRun.Engine;

/// <summary>Handle of a running routine; pass it to <see cref="Component.StopRoutine"/>.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Frames = new();

    internal Routine(Component owner)
    {
        Owner = owner;
    }

    public Component Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    internal object? Waiting;
    internal double WakeTime;

    /// <summary>Frame it last ran in; a yield never resumes in that same frame.</summary>
    internal int LastFrame = -1;
}

/// <summary>Yield this to resume after that many scaled seconds.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}

/// <summary>Yield this to resume once the condition holds (checked once per frame).</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition)
    {
        Condition = condition;
    }

    public Func<bool> Condition { get; }
}

/// <summary>Something that finishes later; a routine that yields it resumes the frame after it is done.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
}

/// <summary>Runs routines and delayed calls once per frame, after the updates.</summary>
public sealed class RoutineRunner
{
    private readonly GameHost _host;
    private readonly List<Routine> _routines = new();
    private readonly List<DelayedCall> _calls = new();
    private readonly List<DelayedCall> _dueCalls = new();

    internal RoutineRunner(GameHost host)
    {
        _host = host;
    }

    public int RunningCount => _routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner);
        r.Frames.Push(body);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            _host.Log.Warning($"A routine of {owner} was not started: its object is inactive.");
            r.IsRunning = false;
            return r;
        }
        _routines.Add(r);
        Advance(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        r.IsRunning = false;
    }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            if (_routines[i].Owner == owner)
                _routines[i].IsRunning = false;
        }
    }

    /// <summary>Ends the routines of every component of an object that just went inactive.</summary>
    internal void StopAllOn(GameObject go)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            if (_routines[i].Owner.GameObject == go)
                _routines[i].IsRunning = false;
        }
    }

    internal void Invoke(Component owner, string methodName, float delay)
    {
        var m = MessageCache.Find(owner.GetType(), methodName);
        if (m == null)
        {
            _host.Log.Error($"{owner} has no method '{methodName}' to call later.");
            return;
        }
        _calls.Add(new DelayedCall(owner, methodName, m, _host.Time.ScaledTime + Math.Max(0f, delay)));
    }

    internal void CancelInvoke(Component owner, string? methodName)
    {
        _calls.RemoveAll(c => c.Owner == owner && (methodName == null || c.Name == methodName));
        // A call cancelled by another call due in the same frame must not run either.
        foreach (var c in _dueCalls)
        {
            if (c.Owner == owner && (methodName == null || c.Name == methodName))
                c.Cancelled = true;
        }
    }

    internal bool IsInvoking(Component owner, string? methodName)
    {
        foreach (var c in _calls)
        {
            if (c.Owner == owner && (methodName == null || c.Name == methodName))
                return true;
        }
        return false;
    }

    /// <summary>One frame's turn: resume what is due, then make the due delayed calls.</summary>
    internal void Tick()
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning)
                continue;
            if (r.Owner.IsDestroyed || !r.Owner.GameObject.ActiveInHierarchy)
            {
                // Deactivating or destroying the owner ends its routines.
                r.IsRunning = false;
                continue;
            }
            if (r.LastFrame != _host.Time.FrameCount && IsDue(r))
                Advance(r);
        }
        _routines.RemoveAll(static r => !r.IsRunning);

        if (_calls.Count > 0)
        {
            // Take the due calls out first: a call that asks for another (even with no delay) gets it next frame.
            double now = _host.Time.ScaledTime;
            for (int i = 0; i < _calls.Count; i++)
            {
                var c = _calls[i];
                if (c.Due > now + 1e-9)
                    continue;
                _calls.RemoveAt(i);
                i--;
                _dueCalls.Add(c);
            }
            try
            {
                for (int i = 0; i < _dueCalls.Count; i++)
                {
                    var c = _dueCalls[i];
                    if (!c.Cancelled && !c.Owner.IsDestroyed && c.Owner.GameObject.ActiveInHierarchy)
                        _host.InvokeGuarded(c.Owner, c.Method);
                }
            }
            finally
            {
                _dueCalls.Clear();
            }
        }
    }

    internal void Clear(Predicate<Component> owned)
    {
        foreach (var r in _routines)
        {
            if (owned(r.Owner))
                r.IsRunning = false;
        }
        _routines.RemoveAll(static r => !r.IsRunning);
        _calls.RemoveAll(c => owned(c.Owner));
    }

    private bool IsDue(Routine r)
    {
        try
        {
            switch (r.Waiting)
            {
                case null:
                    return true;
                case WaitForSeconds:
                    return _host.Time.ScaledTime + 1e-9 >= r.WakeTime;
                case IAsyncOperation op:
                    return op.IsDone;
                case WaitUntil w:
                    return w.Condition();
                default:
                    return true;
            }
        }
        catch (Exception e)
        {
            // A broken wait condition ends its routine, not the frame.
            r.IsRunning = false;
            _host.ReportRoutineFailure(r.Owner, e);
            return false;
        }
    }

    private void Advance(Routine r)
    {
        r.LastFrame = _host.Time.FrameCount;
        while (r.IsRunning)
        {
            var top = r.Frames.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                r.IsRunning = false;
                _host.ReportRoutineFailure(r.Owner, e);
                return;
            }
            if (!more)
            {
                r.Frames.Pop();
                if (r.Frames.Count == 0)
                {
                    r.IsRunning = false;
                    return;
                }
                // The nested routine ended; its caller carries on at once.
                continue;
            }
            var y = top.Current;
            if (y is IEnumerator nested)
            {
                r.Frames.Push(nested);
                continue;
            }
            r.Waiting = y;
            if (y is WaitForSeconds w)
                r.WakeTime = _host.Time.ScaledTime + w.Seconds;
            return;
        }
    }

    private sealed class DelayedCall
    {
        public DelayedCall(Component owner, string name, MethodInfo method, double due)
        {
            Owner = owner;
            Name = name;
            Method = method;
            Due = due;
        }

        public Component Owner { get; }

        public string Name { get; }

        public MethodInfo Method { get; }

        public double Due { get; }

        public bool Cancelled { get; set; }
    }
}
