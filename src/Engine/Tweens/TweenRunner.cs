namespace MapleLane.Engine.Tweens;

/// <summary>The running tweens of one engine context, stepped once per frame after the frame callbacks.</summary>
public sealed class TweenRunner
{
    readonly List<Tween> active = new();

    public int Count => active.Count;

    internal Tween Add(Tween t)
    {
        active.Add(t);
        return t;
    }

    /// <summary>Advances every tween; tweens started by a completion begin with the next frame.</summary>
    internal void Step(float dt)
    {
        if (active.Count == 0) return;
        var n = active.Count;
        for (var i = 0; i < n; i++)
            active[i].Step(dt);
        active.RemoveAll(static t => !t.IsRunning);
    }

    public bool IsTweening(SceneNode node)
    {
        if (!Tween.IsAlive(node)) return false;
        foreach (var t in active)
            if (t.Node == node && t.IsRunning) return true;
        return false;
    }

    /// <summary>Kills every tween of the node; with <paramref name="complete"/> they end at their end values and complete.</summary>
    public int Kill(SceneNode node, bool complete = false)
    {
        var killed = 0;
        var n = active.Count;
        for (var i = 0; i < n; i++)
        {
            var t = active[i];
            if (t.Node != node || !t.IsRunning) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }
}
