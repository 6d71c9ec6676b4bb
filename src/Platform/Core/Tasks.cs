using System.Collections;

namespace TinyQuest.Platform;

/// <summary>Yield from a task to wait this many seconds of game time.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Something a task can wait on without blocking frames.</summary>
public interface IAwaitable
{
    bool IsDone { get; }
}

/// <summary>A delayed task: a routine that resumes between frame ticks.</summary>
public sealed class TaskRoutine
{
    readonly Stack<IEnumerator> stack = new();
    float waitUntil = float.NegativeInfinity;
    IAwaitable? waitingOn;
    internal bool Finished;

    internal TaskRoutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        stack.Push(routine);
    }

    public Behaviour Owner { get; }
    public bool IsDone => Finished;
    internal int StartFrame = -1;

    /// <summary>Whether the task's wait ends in this frame: its timer or what it waited on came due.</summary>
    internal bool DueNow(Engine engine) =>
        (waitUntil > float.NegativeInfinity && engine.Time >= waitUntil) || (waitingOn != null && waitingOn.IsDone);

    /// <summary>Advances the task; returns false once it has ended.</summary>
    internal bool Step(Engine engine)
    {
        if (Finished) return false;
        if (Owner.Node.IsDestroyed || !Owner.Node.ActiveInHierarchy) { Finished = true; return false; }
        if (engine.Time < waitUntil) return true;
        waitUntil = float.NegativeInfinity;
        if (waitingOn != null && !waitingOn.IsDone) return true;
        waitingOn = null;
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                engine.ReportScriptError(Owner, "task", e);
                Finished = true;
                return false;
            }
            if (!more) { stack.Pop(); continue; }
            switch (top.Current)
            {
                case null: return true;
                case WaitSeconds w: waitUntil = engine.Time + w.Seconds; return true;
                case IAwaitable a: if (a.IsDone) continue; waitingOn = a; return true;
                case IEnumerator nested: stack.Push(nested); continue;
                default: return true;
            }
        }
        Finished = true;
        return false;
    }
}
