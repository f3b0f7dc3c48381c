using System.Collections;

namespace Quorvane.Platform;

/// <summary>Yield this from a routine to wait a number of seconds of engine time.</summary>
public sealed class WaitForSeconds(double seconds)
{
    public double Seconds { get; } = seconds;
}

/// <summary>Yield this from a routine to resume at the end of the current frame.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>A running deferred routine. Yield it from another routine to wait for it.</summary>
public sealed class Coroutine
{
    internal enum WaitKind { None, NextFrame, Seconds, EndOfFrame, Routine }

    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitKind Wait;
    internal long ResumeTicks;
    internal long ResumeAfterFrame;
    internal Coroutine? WaitingFor;
    internal readonly long Sequence;

    internal Coroutine(Component owner, IEnumerator routine, long sequence)
    {
        Owner = owner;
        Stack.Push(routine);
        Sequence = sequence;
    }

    public Component Owner { get; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    public void Stop() { IsDone = true; Stack.Clear(); }

    internal void Finish() => Stop();
}

/// <summary>
/// The scene's deferred routines. A routine runs at once up to its first wait; afterwards the
/// waiting routines resume in the order they were started: those waiting a frame or seconds in
/// the frame's routine phase, those waiting for the end of the frame at the end of the frame.
/// </summary>
public sealed class CoroutineRunner
{
    private readonly Scene _scene;
    private readonly List<Coroutine> _routines = new();
    private long _sequence;

    internal CoroutineRunner(Scene scene) => _scene = scene;

    /// <summary>How many routines are waiting.</summary>
    public int Count => _routines.Count(r => !r.IsDone);

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine, ++_sequence);
        _routines.Add(c);
        Step(c);
        return c;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.Stop();
    }

    /// <summary>
    /// Engine time (ticks) at which the first waiting routine resumes: now for one waiting for a
    /// frame or the end of one; null when none waits.
    /// </summary>
    internal long? NextDueTicks()
    {
        long? next = null;
        foreach (var r in _routines)
        {
            if (r.IsDone) continue;
            long at = r.Wait switch
            {
                Coroutine.WaitKind.Seconds => r.ResumeTicks,
                Coroutine.WaitKind.Routine => long.MaxValue, // follows the routine it waits for
                _ => _scene.TimeTicks,
            };
            if (at != long.MaxValue && (next == null || at < next)) next = at;
        }
        return next;
    }

    /// <summary>Resumes the routines whose frame or seconds wait is over.</summary>
    internal void RunDue()
    {
        foreach (var r in _routines.ToArray())
        {
            if (r.IsDone) continue;
            bool due = r.Wait switch
            {
                Coroutine.WaitKind.NextFrame => _scene.FrameCount > r.ResumeAfterFrame,
                Coroutine.WaitKind.Seconds => _scene.TimeTicks >= r.ResumeTicks,
                Coroutine.WaitKind.Routine => r.WaitingFor!.IsDone,
                _ => false,
            };
            if (due) Step(r);
        }
        _routines.RemoveAll(r => r.IsDone);
    }

    /// <summary>Resumes the routines that wait for the end of the frame (also those that start waiting meanwhile).</summary>
    internal void RunEndOfFrame()
    {
        // A routine that yields end-of-frame again waits for the next frame's end.
        var frame = _scene.FrameCount;
        while (true)
        {
            var due = _routines.Where(r => !r.IsDone && r.Wait == Coroutine.WaitKind.EndOfFrame && r.ResumeAfterFrame <= frame).ToList();
            if (due.Count == 0) break;
            foreach (var r in due)
            {
                Step(r);
                if (!r.IsDone && r.Wait == Coroutine.WaitKind.EndOfFrame) r.ResumeAfterFrame = frame + 1;
            }
        }
        // Routines waiting on another routine that just ended resume at once.
        foreach (var r in _routines.ToArray())
            if (!r.IsDone && r.Wait == Coroutine.WaitKind.Routine && r.WaitingFor!.IsDone) Step(r);
        _routines.RemoveAll(r => r.IsDone);
    }

    private void Step(Coroutine c)
    {
        c.Wait = Coroutine.WaitKind.None;
        while (!c.IsDone && c.Stack.Count > 0)
        {
            var top = c.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _scene.ReportError(c.Owner, "routine", e);
                c.Finish();
                return;
            }
            if (c.IsDone) return; // stopped from inside
            if (!moved) { c.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    c.Wait = Coroutine.WaitKind.NextFrame;
                    c.ResumeAfterFrame = _scene.FrameCount;
                    return;
                case WaitForSeconds w:
                    c.Wait = Coroutine.WaitKind.Seconds;
                    c.ResumeTicks = _scene.TimeTicks + (long)Math.Round(w.Seconds * TimeSpan.TicksPerSecond);
                    return;
                case WaitForEndOfFrame:
                    c.Wait = Coroutine.WaitKind.EndOfFrame;
                    c.ResumeAfterFrame = _scene.FrameCount;
                    return;
                case IEnumerator nested:
                    c.Stack.Push(nested);
                    continue;
                case Coroutine other:
                    if (other.IsDone) continue;
                    c.Wait = Coroutine.WaitKind.Routine;
                    c.WaitingFor = other;
                    return;
                default:
                    c.Wait = Coroutine.WaitKind.NextFrame;
                    c.ResumeAfterFrame = _scene.FrameCount;
                    return;
            }
        }
        c.Finish();
    }
}
