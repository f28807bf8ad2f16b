/*
 * Runs tasks written as enumerators that yield waits. Start steps a new task at once; after that
 * StepAll polls its wait state, and StepEndOfFrame resumes tasks parked on an end-of-frame wait.
 * Both resume through Step, which runs a task until it yields a wait that is not nested, ends or
 * fails. Stopping only clears IsRunning; the entry stays listed until Compact runs after a pass.
 */
namespace MapleLane.Engine.Time;

/// <summary>A running resumable task.</summary>
public sealed class TaskHandle
{
    internal readonly Behaviour Host;
    /// <summary>
    /// Innermost enumerator on top; only the top one advances, and the task ends when the stack is
    /// empty.
    /// </summary>
    internal readonly Stack<IEnumerator<Wait?>> Stack = new();
    internal WaitState? Waiting;

    internal TaskHandle(Behaviour host, IEnumerator<Wait?> body)
    {
        Host = host;
        Stack.Push(body);
    }

    public bool IsRunning { get; internal set; } = true;

    /// <summary>
    /// A body that stops its own task still runs on to its next yield.
    /// </summary>
    public void Stop() => IsRunning = false;
}

/// <summary>Steps every resumable task of a context once per frame, and the end-of-frame waits after the late phase.</summary>
public sealed class TaskRunner
{
    readonly EngineContext context;
    readonly List<TaskHandle> tasks = new();
    readonly List<TaskHandle> endOfFrame = new();

    internal TaskRunner(EngineContext context) => this.context = context;

    public int Count => tasks.Count;

    public TaskHandle Start(Behaviour host, IEnumerator<Wait?> body)
    {
        var h = new TaskHandle(host, body);
        tasks.Add(h);
        Step(h);
        return h;
    }

    public void StopAll(Behaviour host)
    {
        foreach (var t in tasks)
            if (t.Host == host) t.IsRunning = false;
    }

    internal void StepAll()
    {
        // Tasks started during this pass ran their first step already; a count taken now leaves them to the next frame.
        var n = tasks.Count;
        for (var i = 0; i < n; i++)
        {
            var t = tasks[i];
            if (!t.IsRunning || t.Waiting == null || t.Waiting.ResumesAtEndOfFrame) continue;
            bool ready;
            try { ready = t.Waiting.Ready(context.Clock); }
            catch (Exception e) { Fail(t, e); continue; }
            if (ready) Step(t);
        }
        Compact();
    }

    internal void StepEndOfFrame()
    {
        endOfFrame.Clear();
        // Collected first because a step may start tasks and so change the list. A task that
        // yields another end-of-frame wait is not stepped twice in this pass.
        foreach (var t in tasks)
            if (t.IsRunning && t.Waiting is { ResumesAtEndOfFrame: true })
                endOfFrame.Add(t);
        foreach (var t in endOfFrame)
            Step(t);
        Compact();
    }

    void Step(TaskHandle t)
    {
        t.Waiting = null;
        while (t.IsRunning)
        {
            if (t.Host.IsDestroyed) { t.IsRunning = false; break; }
            var top = t.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e) { Fail(t, e); return; }
            if (!moved)
            {
                t.Stack.Pop();
                if (t.Stack.Count == 0) { t.IsRunning = false; break; }
                // The enumerator below resumes in this same step, so finishing a nested body costs
                // no extra frame.
                continue;
            }
            var w = top.Current;
            if (w is NestedWait nested)
            {
                t.Stack.Push(nested.Body);
                continue;
            }
            // A null yield waits one frame: begun at frame 10, it is ready once FrameCount reaches
            // 11.
            t.Waiting = (w ?? NextFrame).Begin(context.Clock);
            return;
        }
    }

    static readonly Wait NextFrame = Wait.Frames(1);

    void Fail(TaskHandle t, Exception e)
    {
        t.IsRunning = false;
        context.Logger.Error($"task on {t.Host.GetType().Name} ({(t.Host.HasNode ? t.Host.Node.Path : "?")}) failed: {e}");
    }

    void Compact()
    {
        tasks.RemoveAll(t => !t.IsRunning || t.Host.IsDestroyed);
    }
}

/// <summary>Runs another enumerator in place, as part of the task that yields it.</summary>
public sealed class NestedWait(IEnumerator<Wait?> body) : Wait
{
    internal IEnumerator<Wait?> Body { get; } = body;
    /// <summary>
    /// Step pushes Body onto the task's stack instead of calling this.
    /// </summary>
    internal override WaitState Begin(ClockState clock) => throw new InvalidOperationException("nested waits are unrolled by the task runner");
}
