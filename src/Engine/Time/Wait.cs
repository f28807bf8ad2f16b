namespace MapleLane.Engine.Time;

/// <summary>Something a resumable task can wait for: yield one from the task's enumerator (null waits one frame).</summary>
public abstract class Wait
{
    public static Wait Frames(int n) => new FramesWait(n);
    public static Wait Seconds(float s) => new SecondsWait(s, real: false);
    public static Wait RealSeconds(float s) => new SecondsWait(s, real: true);
    public static readonly Wait EndOfFrame = new EndOfFrameWait();
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);
    public static Wait For(IAsyncOperation operation) => new UntilWait(() => operation.IsDone);
    public static Wait For(TaskHandle task) => new UntilWait(() => !task.IsRunning);
    /// <summary>Runs another enumerator in place, as part of the yielding task.</summary>
    public static Wait Run(IEnumerator<Wait?> body) => new NestedWait(body);

    internal abstract WaitState Begin(ClockState clock);
}

internal abstract class WaitState
{
    public virtual bool ResumesAtEndOfFrame => false;
    /// <summary>Called once per task step of a frame; true when the task may go on.</summary>
    public abstract bool Ready(ClockState clock);
}

sealed class FramesWait(int n) : Wait
{
    internal override WaitState Begin(ClockState clock) => new State(clock.FrameCount + Math.Max(1, n));

    sealed class State(long resumeFrame) : WaitState
    {
        public override bool Ready(ClockState clock) => clock.FrameCount >= resumeFrame;
    }
}

sealed class SecondsWait(float seconds, bool real) : Wait
{
    internal override WaitState Begin(ClockState clock) =>
        new State(real ? clock.RealTime + seconds : clock.Time + seconds, real);

    sealed class State(float until, bool real) : WaitState
    {
        public override bool Ready(ClockState clock) => (real ? clock.RealTime : clock.Time) >= until;
    }
}

sealed class EndOfFrameWait : Wait
{
    internal override WaitState Begin(ClockState clock) => State.Instance;

    sealed class State : WaitState
    {
        public static readonly State Instance = new();
        public override bool ResumesAtEndOfFrame => true;
        public override bool Ready(ClockState clock) => true;
    }
}

sealed class UntilWait(Func<bool> condition) : Wait
{
    internal override WaitState Begin(ClockState clock) => new State(condition);

    sealed class State(Func<bool> condition) : WaitState
    {
        public override bool Ready(ClockState clock) => condition();
    }
}

/// <summary>An operation that finishes later (a bundle open, a download).</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
}
