using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.Services;

namespace MapleLane.Game.Screens.MapDecorations;

/// <summary>
/// A developer's camera mover: while an arrow key is held the main camera moves that way at 2 units a second (left
/// before right before up before down). Nothing in the game attaches it; the host that does gives it the keys.
/// </summary>
public sealed class MapEditor : Behaviour
{
    public enum Arrow { Left, Right, Up, Down }

    public SceneNode? obstacleDemo;
    public SceneNode? obstaclesTrans;
    public Vec2 downPos;
    public Vec2 upPos;
    public readonly Dictionary<string, SceneNode> obstacles = new(StringComparer.Ordinal);

    /// <summary>Whether an arrow key is held; none is without a keyboard.</summary>
    public Func<Arrow, bool> isKeyHeld = static _ => false;

    protected override void OnFirstFrame() { }

    protected override void OnFrame()
    {
        var camera = CameraManager.Existing?.cameraTrans;
        if (camera == null) return;
        var step = 2f * Clock.FrameTime;
        var p = camera.Position;
        if (isKeyHeld(Arrow.Left)) camera.Position = p with { X = p.X - step };
        else if (isKeyHeld(Arrow.Right)) camera.Position = p with { X = p.X + step };
        else if (isKeyHeld(Arrow.Up)) camera.Position = p with { Y = p.Y + step };
        else if (isKeyHeld(Arrow.Down)) camera.Position = p with { Y = p.Y - step };
    }
}
