using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Tests.Fixtures;
using static MapleLane.Game.Objects.Framework.BaseItem;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>
/// A person let go by the pointer with the body over a seat, swing, ride or bed of a place's first-visit layout sits or
/// lies there; in a bed the head rests on the pillow inside the bed and the blanket is drawn over the body.
/// </summary>
public class SeatDropTests
{
    public static TheoryData<int> Places => new() { 1, 2, 3, 4, 5, 6 };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_person_dropped_over_a_seat_or_bed_sits_or_lies_there(int mapId)
    {
        using var run = new PlaceRun(mapId);
        var seats = run.scene.items
            .Where(i => Exists(i) && i.archiveData!.layer == GameConst.LAYER_SCENE && i is not CharacterItem && (i.CanSit() || i.CanLie()))
            .OrderBy(i => i.GetPosition().X).ToList();
        var faults = new List<string>();
        // Those laid in a bed by the first-visit layout lie as a dropped one does.
        foreach (var lying in run.scene.items.OfType<CharacterItem>().Where(c => Exists(c) && c.attachType is AttachType.LieLeft or AttachType.LieRight or AttachType.LieCenter))
            CheckBed(lying.parentItem!, lying, $"{lying.itemData.id} laid out in {lying.parentItem!.itemData.id}", faults);
        if (seats.Count == 0)
        {
            Assert.Empty(faults);
            return;
        }
        var person = Person(run);
        var half = person.coll!.Size.Y * MathF.Abs(person.coll.Node.LossyScale.Y) / 2f;
        foreach (var seat in seats)
        {
            var top = Top(seat);
            var box = seat.coll!.RefreshWorldBox();
            // The body just over the seat or mattress, and higher up: over a bed anywhere, over a seat with the legs at its top.
            foreach (var rise in seat.CanLie() ? new[] { 0.3f, 1.5f } : new[] { 0.3f, 0.9f })
            {
                var feet = new Vec2(box.Center.X, top + rise - half * 0.6f);
                var what = $"{seat.itemData.id} at x {box.Center.X:0.0}, body {rise} above";
                if (!PlatformDropTests.Drop(run, person, feet, out var error))
                {
                    faults.Add(what + ": " + error);
                    continue;
                }
                run.host.Frames(90);
                if (person.parentItem != seat)
                {
                    faults.Add($"{what}: ended on {person.parentItem?.itemData.id ?? "the ground"} as {person.attachType}");
                    continue;
                }
                if (seat.CanSit() && !seat.CanLie() && person.attachType != AttachType.Sit) faults.Add($"{what}: {person.attachType}, not seated");
                if (person.attachType is AttachType.LieLeft or AttachType.LieRight or AttachType.LieCenter) CheckBed(seat, person, what, faults);
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.Empty(run.UnexpectedErrors());
    }

    static void CheckBed(BaseItem bed, CharacterItem person, string what, List<string> faults)
    {
        var head = person.Node.Find("Model/Body/Head")!.Position;
        var frame = bed.coll!.RefreshWorldBox();
        if (MathF.Abs(head.X - frame.Center.X) > frame.Extents.X - 0.3f) faults.Add($"{what}: the head at x {head.X:0.00} is not inside the bed");
        if (bed.frontMask != null && bed.frontMask.Position.Z >= person.Node.Find("Model/Body")!.Position.Z)
            faults.Add($"{what}: the blanket is drawn behind the body");
        // In sight: under a blanket the body (all but the head) is covered up to its top; on a bare bed or table it rests
        // on the top rather than sinking into it.
        var body = BodyBounds(person);
        // A cot's blanket is cut for a baby: a grown-up laid in one is not covered.
        if (bed.itemData.scriptType == ItemScriptTypeConst.BABY_BED) return;
        if (bed.frontMask?.Get<SpriteView>() is { Sprite: not null } blanket && bed.frontMask.ActiveInHierarchy)
        {
            var cover = blanket.WorldBounds;
            if (body.YMax > cover.YMax + 0.1f) faults.Add($"{what}: the body shows {body.YMax - cover.YMax:0.00} above the blanket");
            if (body.Y < cover.Y - 0.1f) faults.Add($"{what}: the body shows {cover.Y - body.Y:0.00} below the blanket");
        }
        else if (body.Y < Top(bed) - 0.2f) faults.Add($"{what}: the body sinks {Top(bed) - body.Y:0.00} into the bed");
    }

    /// <summary>Where the body is drawn, the head left out: the bounds of every shown picture of the body.</summary>
    static RectF BodyBounds(CharacterItem person)
    {
        var body = person.Node.Find("Model/Body")!;
        var head = body.Find("Head");
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var view in body.GetInChildren<SpriteView>())
        {
            if (view.Sprite == null || !view.Node.ActiveInHierarchy || head != null && view.Node.IsChildOf(head)) continue;
            var b = view.WorldBounds;
            x0 = MathF.Min(x0, b.X); y0 = MathF.Min(y0, b.Y); x1 = MathF.Max(x1, b.XMax); y1 = MathF.Max(y1, b.YMax);
        }
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The top of the seat or mattress: its highest surface, else the top of its model.</summary>
    static float Top(BaseItem seat)
    {
        var best = float.MinValue;
        foreach (var p in seat.platforms ?? [])
            foreach (var s in p.Children)
                if (s.Get<BoxCollider>() is { } c)
                {
                    var b = c.RefreshWorldBox();
                    best = MathF.Max(best, b.Center.Y + b.Extents.Y);
                }
        if (best > float.MinValue) return best;
        var m = seat.coll!.RefreshWorldBox();
        return m.Center.Y + m.Extents.Y;
    }

    /// <summary>A person of the place, or one brought in from the drawer, standing free; later drops pick it up wherever it is.</summary>
    static CharacterItem Person(PlaceRun run)
    {
        var person = run.scene.items.OfType<CharacterItem>()
            .Where(c => Exists(c) && c.itemData.scriptType == ItemScriptTypeConst.CHARACTER)
            .OrderBy(c => c.parentItem == null ? 0 : 1).ThenBy(c => c.archiveData!.layer == GameConst.LAYER_SCENE ? 0 : 1)
            .First();
        person.parentItem?.ReleaseAttachItem(person);
        if (person.archiveData!.layer != GameConst.LAYER_SCENE) run.scene.AttachItemToLayer(person, GameConst.LAYER_SCENE);
        person.ResetComponentState();
        person.SetPosition(run.scene.items.Where(i => Exists(i) && (i.CanSit() || i.CanLie())).Min(i => i.GetPosition().X) - 2f, 1.2f, person.GetPosition().Z);
        run.host.Frames(2);
        return person;
    }
}
