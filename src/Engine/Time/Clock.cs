namespace MapleLane.Engine.Time;

/// <summary>The frame clock of one engine context.</summary>
public sealed class ClockState
{
    /// <summary>A frame longer than this (a stall, a window drag) counts as this long.</summary>
    public const float MaxFrameTime = 1f / 3f;

    public float FrameTime { get; private set; }
    public float UnscaledFrameTime { get; private set; }
    /// <summary>Scaled time since start.</summary>
    public float Time { get; private set; }
    /// <summary>Unscaled, uncapped time since start.</summary>
    public float RealTime { get; private set; }
    public float TimeScale { get; set; } = 1f;
    public float FixedStep { get; set; } = 0.02f;
    /// <summary>Frames completed before this one; 0 during the first frame.</summary>
    public long FrameCount { get; private set; } = -1;

    internal double FixedAccumulator;

    internal void Advance(float realDelta)
    {
        FrameCount++;
        if (realDelta < 0) realDelta = 0;
        RealTime += realDelta;
        UnscaledFrameTime = Math.Min(realDelta, MaxFrameTime);
        FrameTime = UnscaledFrameTime * TimeScale;
        Time += FrameTime;
        FixedAccumulator += FrameTime;
    }
}

/// <summary>Static access to the current context's clock.</summary>
public static class Clock
{
    static ClockState S => EngineContext.Current.Clock;
    public static float FrameTime => S.FrameTime;
    public static float UnscaledFrameTime => S.UnscaledFrameTime;
    public static float Time => S.Time;
    public static float RealTime => S.RealTime;
    public static long FrameCount => S.FrameCount;
    public static float FixedStep => S.FixedStep;
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }
}
