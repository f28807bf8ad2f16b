namespace MapleLane.Engine.Tweens;

/// <summary>
/// One running change of a node's transform toward an end value. Start values are taken when the tween is made; it
/// advances with the scaled frame time in the frame phase, calls its completion once at the end, and is dropped
/// without completing when its node is destroyed or the tween is killed.
/// </summary>
public sealed class Tween
{
    internal enum Kind { Scale, LocalMove, Move, Jump, RotateZ }

    readonly Kind kind;
    readonly Vec3 from;
    readonly Vec3 to;
    readonly float height;
    readonly int jumps;
    readonly float duration;
    float elapsed;
    Ease ease;
    Action? onComplete;

    internal Tween(SceneNode node, Kind kind, Vec3 from, Vec3 to, float duration, Ease ease, Action? onComplete,
        float height = 0, int jumps = 0)
    {
        Node = node;
        this.kind = kind;
        this.from = from;
        this.to = to;
        this.duration = MathF.Max(0, duration);
        this.ease = ease;
        this.onComplete = onComplete;
        this.height = height;
        this.jumps = Math.Max(1, jumps);
    }

    public SceneNode Node { get; }

    /// <summary>Neither finished, killed nor dropped with its node.</summary>
    public bool IsRunning { get; private set; } = true;

    /// <summary>Progress in [0, 1] before easing.</summary>
    public float Progress => duration <= 0 ? (IsRunning ? 0 : 1) : Math.Clamp(elapsed / duration, 0, 1);

    public Tween SetEase(Ease value)
    {
        ease = value;
        return this;
    }

    /// <summary>Called once when the tween reaches its end (not when it is killed or its node is destroyed).</summary>
    public Tween OnComplete(Action? callback)
    {
        onComplete = callback;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to the end and calls its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsRunning) return;
        if (complete && NodeAlive)
        {
            Apply(1);
            Finish();
            return;
        }
        IsRunning = false;
        onComplete = null;
    }

    bool NodeAlive => IsAlive(Node);

    /// <summary>Neither the node nor an ancestor is destroyed or about to be.</summary>
    internal static bool IsAlive(SceneNode node)
    {
        if (node.IsDestroyed) return false;
        for (var p = node; p != null; p = p.Parent)
            if (p.IsDestroyPending) return false;
        return true;
    }

    /// <summary>Advances by <paramref name="dt"/>; false once the tween is over.</summary>
    internal bool Step(float dt)
    {
        if (!IsRunning) return false;
        if (!NodeAlive)
        {
            IsRunning = false;
            onComplete = null;
            return false;
        }
        elapsed += dt;
        if (duration > 0 && elapsed < duration)
        {
            Apply(elapsed / duration);
            return true;
        }
        Apply(1);
        Finish();
        return false;
    }

    void Finish()
    {
        IsRunning = false;
        var callback = onComplete;
        onComplete = null;
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Node.Context.Logger.Error($"tween completion on {Node.Path} failed: {e}"); }
    }

    void Apply(float t)
    {
        var e = Easing.Apply(ease, t);
        var v = t >= 1 ? to : from + (to - from) * e;
        switch (kind)
        {
            case Kind.Scale: Node.LocalScale = v; break;
            case Kind.LocalMove: Node.LocalPosition = v; break;
            case Kind.Move: Node.Position = v; break;
            case Kind.RotateZ:
                var euler = Node.LocalEuler;
                Node.LocalEuler = new Vec3(euler.X, euler.Y, v.Z);
                break;
            case Kind.Jump:
                // Each jump is a parabola over the straight path, peaking at `height` halfway through it.
                var k = e * jumps;
                var u = t >= 1 ? 0 : k - MathF.Floor(k);
                Node.Position = v + new Vec3(0, height * 4 * u * (1 - u), 0);
                break;
        }
    }
}
