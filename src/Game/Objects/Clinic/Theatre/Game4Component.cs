using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Game.Constants;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Clinic.Theatre;

/// <summary>
/// Monitor game 4: a picture cut into tiles that lie scattered; a tile dragged within a tenth of a unit of its place
/// snaps in and stays.
/// </summary>
public class Game4Component : OperationComponent
{
    protected float MIN_X = -1.5f;
    protected float MAX_X = 1.43f;
    protected float MIN_Y = -2.3f;
    protected float MAX_Y = 3.1f;
    /// <summary>How near (in x and in y) a tile must come to its place to snap in.</summary>
    public const float SNAP = 0.1f;
    const float FITTED_Z = 0.00001f;
    const float LOOSE_Z = 0.00004f;

    public SceneNode? touchTile;
    public SceneNode? targetTileBox;
    public Vec2 lastTouchPoint;
    public readonly List<SceneNode> completeTiles = new();
    public readonly List<SceneNode> efcs = new();
    public float newX;
    public float newY;
    public SceneNode? btnBack;
    /// <summary>The loose and fitted tiles, in child order.</summary>
    public readonly List<SceneNode> tiles = new();
    readonly List<SceneNode> loose = new();

    public (float minX, float maxX, float minY, float maxY) Range => (MIN_X, MAX_X, MIN_Y, MAX_Y);

    protected virtual void Init() { }

    static bool IsTile(SceneNode node) => node.Name.Contains("Tile", StringComparison.Ordinal) && node.Name.Length <= 5;

    protected override void OnCreated()
    {
        Init();
        btnBack = Node.Find("BtnBack");
        var random = Node.Context.Services.Random;
        foreach (var c in Node.Children)
        {
            if (!IsTile(c)) continue;
            tiles.Add(c);
            var x = random.Range(MIN_X, MAX_X);
            ZKTransform.SetLocalXY(c, x, random.Range(MIN_Y, MAX_Y));
        }
    }

    /// <summary>The place of a tile: the child named after it with "Box".</summary>
    public SceneNode? BoxOf(SceneNode tile) => Node.Find(tile.Name + "Box");

    public override void TouchDown(TouchEventData touchEventData)
    {
        if (displayer == null) return;
        base.TouchDown(touchEventData);
        touchTile = null;
        targetTileBox = null;
        var hit = TouchedPiece(touchEventData.curPos);
        if (MonitorGamePieces.IsPiece(hit, btnBack))
        {
            lastTouchPoint = touchEventData.curPos;
            MonitorGamePieces.GoBack(displayer);
            return;
        }
        // A tile's picture may have parts of its own: the tile is the child of the game that holds the hit.
        var tile = hit;
        while (tile != null && tile.Parent != Node) tile = tile.Parent;
        if (tile != null && IsTile(tile) && !completeTiles.Contains(tile) && BoxOf(tile) is { } box)
        {
            targetTileBox = box;
            touchTile = tile;
            LayLoose(tile);
        }
        lastTouchPoint = touchEventData.curPos;
    }

    public override void TouchMove(TouchEventData touchEventData)
    {
        base.TouchMove(touchEventData);
        if (touchTile != null && targetTileBox != null && !touchTile.IsDestroyed) Drag(touchEventData.curPos);
        lastTouchPoint = touchEventData.curPos;
    }

    void Drag(Vec2 at)
    {
        var d = MonitorGamePieces.LocalDelta(Node, lastTouchPoint, at);
        var local = touchTile!.LocalPosition;
        newX = Math.Clamp(local.X + d.X, MIN_X, MAX_X);
        newY = Math.Clamp(local.Y + d.Y, MIN_Y, MAX_Y);
        var box = targetTileBox!.LocalPosition;
        if (MathF.Abs(newX - box.X) < SNAP && MathF.Abs(newY - box.Y) < SNAP)
        {
            ZKTransform.SetLocalXY(touchTile, box.X, box.Y);
            // A fitted tile lies just over its slot, under every loose tile, so that none hides beneath it.
            ZKTransform.SetLocalZ(touchTile, box.Z - FITTED_Z);
            AudioManager.Instance.PlaySound(AudioConst.EMBED);
            MonitorGamePieces.PlayCompleteEfc(Node, efcs, touchTile.Position);
            completeTiles.Add(touchTile);
            var collider = touchTile.Get<BoxCollider>();
            if (collider != null) collider.Enabled = false;
            touchTile = null;
            targetTileBox = null;
            return;
        }
        ZKTransform.SetLocalXY(touchTile, newX, newY);
    }

    /// <summary>The loose tiles keep their drawing order, the one picked up in front of them all.</summary>
    void LayLoose(SceneNode picked)
    {
        loose.Clear();
        foreach (var t in tiles)
            if (t != picked && !completeTiles.Contains(t)) loose.Add(t);
        loose.Sort((a, b) => b.LocalPosition.Z.CompareTo(a.LocalPosition.Z));
        loose.Add(picked);
        for (var k = 0; k < loose.Count; k++) ZKTransform.SetLocalZ(loose[k], -LOOSE_Z - FITTED_Z * (k + 1));
    }

    protected override void OnDestroyed() => MonitorGamePieces.ReturnEfcs(efcs);
}
