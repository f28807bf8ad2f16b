namespace MapleLane.Engine.Tweens;

/// <summary>
/// Tweens of a node's transform (usable as <c>node.ScaleTo(...)</c> or <c>Tweens.ScaleTo(node, ...)</c>). Each takes
/// its start value now, runs on the node's context by scaled frame time and may be given an ease and a completion.
/// </summary>
public static class Tweens
{
    static Tween Start(SceneNode node, Tween.Kind kind, Vec3 from, Vec3 to, float duration, Ease ease, Action? onComplete,
        float height = 0, int jumps = 0) =>
        node.Context.Tweens.Add(new Tween(node, kind, from, to, duration, ease, onComplete, height, jumps));

    /// <summary>Local scale to <paramref name="end"/>.</summary>
    public static Tween ScaleTo(this SceneNode node, Vec3 end, float duration, Ease ease = Ease.OutQuad, Action? onComplete = null) =>
        Start(node, Tween.Kind.Scale, node.LocalScale, end, duration, ease, onComplete);

    /// <summary>World position to <paramref name="end"/>.</summary>
    public static Tween MoveTo(this SceneNode node, Vec3 end, float duration, Ease ease = Ease.OutQuad, Action? onComplete = null) =>
        Start(node, Tween.Kind.Move, node.Position, end, duration, ease, onComplete);

    /// <summary>Local position to <paramref name="end"/>.</summary>
    public static Tween LocalMoveTo(this SceneNode node, Vec3 end, float duration, Ease ease = Ease.OutQuad, Action? onComplete = null) =>
        Start(node, Tween.Kind.LocalMove, node.LocalPosition, end, duration, ease, onComplete);

    /// <summary>
    /// World position to <paramref name="end"/> in <paramref name="jumpCount"/> hops, each rising <paramref name="height"/>
    /// above the straight path at its middle. Linear by default: the arcs then read as throws.
    /// </summary>
    public static Tween JumpTo(this SceneNode node, Vec3 end, float height, int jumpCount, float duration, Ease ease = Ease.Linear,
        Action? onComplete = null) =>
        Start(node, Tween.Kind.Jump, node.Position, end, duration, ease, onComplete, height, jumpCount);

    /// <summary>Local z angle (degrees) to <paramref name="endZ"/>, turning through the plain difference (no wrap to the short way).</summary>
    public static Tween RotateTo(this SceneNode node, float endZ, float duration, Ease ease = Ease.OutQuad, Action? onComplete = null) =>
        Start(node, Tween.Kind.RotateZ, new Vec3(0, 0, node.LocalEuler.Z), new Vec3(0, 0, endZ), duration, ease, onComplete);

    /// <summary>True while a tween of this node runs.</summary>
    public static bool IsTweening(this SceneNode node) => node.Context.Tweens.IsTweening(node);

    /// <summary>Kills the node's tweens (see <see cref="TweenRunner.Kill"/>); returns how many.</summary>
    public static int KillTweens(this SceneNode node, bool complete = false) => node.Context.Tweens.Kill(node, complete);
}
