/*
 * Plays the nursery and ward objects of place 1 and checks how people, babies and things attach,
 * change and come back after a visit. PlaceRun supplies the place, the touches and the running of
 * frames; Person sets a free grown-up on the floor, and DropAt lets an object go above a target
 * and waits for it to settle. Where several items share an id, an archive index or the parent
 * tells them apart. The last test uses GameDriver instead, because it travels between places.
 */
using System.Text.Json.Nodes;
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Clinic.Nursery;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Objects.Ropes;
using MapleLane.Game.Tests.Fixtures;
using static MapleLane.Game.Objects.Framework.BaseItem;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>The nursery and ward corner played in the real hospital: babies, rompers, baby beds, the sleeping bag, the stretcher and the compass.</summary>
public class NurseryScenarioTests
{
    public static TheoryData<string, Type> Kinds => new()
    {
        { "hosp_baby", typeof(BabyItem) },
        { "hosp_baby_romper_mint", typeof(BabyClothingItem) },
        { "hosp_baby_bed", typeof(BabyBedItem) },
        { "hosp_sleeping_bag", typeof(SleepingBedItem) },
        { "hosp_stretcher", typeof(StretcherItem) },
        { "hosp_compass", typeof(CompassItem) },
        { "hosp_teddy", typeof(ZNullItem) },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_is_made_as_its_class_and_comes_back_after_a_visit(string kind, Type cls)
    {
        using var p = new PlaceRun(1);
        var item = p.Find(kind);
        Assert.IsType(cls, item);
        var index = item.archiveData!.index;
        p.LeaveAndReturn();
        // The archive index names one record even when the place holds several items of the kind.
        // A single match shows that the item was neither lost nor made twice.
        var back = Assert.Single(p.scene.items, i => Exists(i) && i.archiveData!.index == index);
        Assert.IsType(cls, back);
        Assert.Equal(kind, back.itemData.id);
        Assert.Empty(p.Errors());
    }

    /// <summary>A free person of the place, standing at <paramref name="x"/>.</summary>
    static CharacterItem Person(PlaceRun p, float x)
    {
        // A person on another layer or held by a parent is passed over, since setting the position
        // is meant to stand them on the floor at 1.2. The few frames afterwards let the scene take
        // up the move.
        var person = p.scene.items.OfType<CharacterItem>().First(c => c.itemData.scriptType == ItemScriptTypeConst.CHARACTER
            && Exists(c) && c.archiveData!.layer == GameConst.LAYER_SCENE && c.parentItem == null);
        person.SetPosition(x, 1.2f, person.GetPosition().Z);
        p.host.Frames(5);
        return person;
    }

    /// <summary>Picks the object up and lets it go with the bottom of its collider at <paramref name="bottom"/>.</summary>
    static void DropAt(PlaceRun p, BaseItem item, Vec2 bottom)
    {
        // A failed drop is reported with its own error text, before later checks could fail for a
        // less obvious reason. The 90 frames leave time to fall and settle.
        Assert.True(PlatformDropTests.Drop(p, item, bottom, out var error), error);
        p.host.Frames(90);
    }

    [Fact]
    public void Babies_sleep_side_by_side_in_a_baby_bed_and_keep_their_romper_and_bed_over_a_save()
    {
        using var p = new PlaceRun(1);
        // An empty bed is chosen so that the count of two at the end means exactly the two babies
        // dropped here.
        var bed = p.All("hosp_baby_bed").First(b => b.childItems.Count == 0);
        var laid = p.Find<BabyItem>("hosp_baby");
        Assert.IsType<BabyBedItem>(laid.parentItem);
        var baby = p.Find<BabyItem>("hosp_baby_b");
        var other = p.Spawn("hosp_baby", new Vec2(bed.GetPosition().X + 2.5f, 1.2f));
        p.host.Frames(30);
        // The babies lie about 1.06 above the bed's position. They are let go 2 and 3 above that,
        // 0.6 to either side of the middle, so they have to fall into place next to each other.
        var top = bed.GetPosition().Y + 1.06f;
        DropAt(p, baby, new Vec2(bed.GetPosition().X - 0.6f, top + 2f));
        DropAt(p, other, new Vec2(bed.GetPosition().X + 0.6f, top + 3f));
        foreach (var b in new[] { baby, (BabyItem)other })
        {
            Assert.Same(bed, b.parentItem);
            Assert.Equal(AttachType.LieLeftPlace, b.attachType);
            Assert.True(b.IsSleep());
            Assert.Equal(90, b.CalculateAngle());
            Assert.InRange(b.GetPosition().Y, top - 0.1f, top + 0.6f);
            // Head and feet inside the bed's frame, wherever over the bed it was let go.
            var frame = bed.coll!.RefreshWorldBox();
            Assert.InRange(b.Node.Find("Model/Body/Head")!.Position.X, frame.Center.X - frame.Extents.X + 0.1f, frame.Center.X + frame.Extents.X);
            Assert.InRange(b.GetPosition().X, frame.Center.X - frame.Extents.X, frame.Center.X + frame.Extents.X - 0.1f);
        }
        Assert.Equal(2, bed.childItems.Count);

        var record = new JsonObject();
        baby.PackData(record);
        // The romper is saved as the baby's tops id, here 2, while no hair id is written at all.
        Assert.Equal(2, record[AttributeName.TOPS_ID]!.GetValue<int>());
        Assert.Null(record[AttributeName.HAIR_ID]);
        p.LeaveAndReturn();
        var back = p.Find<BabyItem>("hosp_baby_b");
        Assert.Equal(AttachType.LieLeftPlace, back.attachType);
        Assert.Equal(2, back.GetTopsId());
        Assert.IsType<BabyBedItem>(back.parentItem);
        Assert.Empty(p.Errors());
    }

    [Fact]
    public void A_romper_dresses_a_baby_and_is_gone_and_a_grown_up_does_not_take_it()
    {
        using var p = new PlaceRun(1);
        var baby = p.Find<BabyItem>("hosp_baby_b");
        var romper = p.Find<BabyClothingItem>("hosp_baby_romper_coral");
        Assert.Equal(BabyClothingItem.State.Unfold, romper.state);
        var person = Person(p, baby.GetPosition().X + 3f);
        var adultTops = person.GetTopsId();

        // A grown-up's body does not take it: it lands folded, still there.
        DropAt(p, romper, new Vec2(person.GetPosition().X, person.GetPosition().Y + 1.1f * MathF.Abs(person.Node.LossyScale.Y)));
        Assert.True(Exists(romper));
        Assert.Equal(adultTops, person.GetTopsId());
        Assert.Equal(BabyClothingItem.State.Fold, romper.state);
        // The grown-up is moved far off so as not to be under the next drops.
        person.SetPosition(166f, 1.2f, person.GetPosition().Z);

        var before = p.All("hosp_baby_romper_mint").Count();
        var body = baby.Node.Find("Model/Body")!.Position;
        // Let go 0.3 above the baby's body, the coral romper is used up: the item ceases to exist
        // and the baby's tops id becomes 3.
        DropAt(p, romper, new Vec2(body.X, body.Y + 0.3f));
        Assert.False(Exists(romper));
        Assert.Equal(3, baby.GetTopsId());
        // The romper the baby wore (mint, tops 2) falls out beside it, folded and on the floor.
        var shed = Assert.Single(p.All("hosp_baby_romper_mint").OfType<BabyClothingItem>(), r => r.parentItem == null);
        // The count goes up by one because the mint romper was until now just an id on the baby,
        // not an item of its own.
        Assert.Equal(before + 1, p.All("hosp_baby_romper_mint").Count());
        Assert.Equal(BabyClothingItem.State.Fold, shed.state);
        Assert.Equal(1.2f, shed.GetPosition().Y, 1);

        // A locked baby refuses: the garment stays.
        baby.isLock = true;
        // The body position noted earlier is used again, so just the lock differs from the drop
        // that worked.
        DropAt(p, shed, new Vec2(body.X, body.Y + 0.3f));
        Assert.True(Exists(shed));
        Assert.Equal(3, baby.GetTopsId());
        p.LeaveAndReturn();
        Assert.Equal(3, p.Find<BabyItem>("hosp_baby_b").GetTopsId());
        Assert.Empty(p.Errors());
    }

    [Fact]
    public void A_tapped_empty_sleeping_bag_rolls_up_and_unrolls_but_not_with_a_sleeper_in_it()
    {
        using var p = new PlaceRun(1);
        var bag = p.Find<SleepingBedItem>("hosp_sleeping_bag");
        var index = bag.archiveData!.index;
        var x = bag.GetPosition().X;
        p.Tap(bag);
        p.host.Frames(60);
        Assert.False(Exists(bag));
        var rolled = Assert.IsType<SleepingBedItem>(p.Find("hosp_sleeping_bag_rolled"));
        // Rolling up replaces the bag with an item of another id that takes over the same archive
        // record, so the place still has one bag to save.
        Assert.Equal(index, rolled.archiveData!.index);
        Assert.Equal(x, rolled.GetPosition().X, 1);
        Assert.Equal(1.2f, rolled.GetPosition().Y, 1);
        p.LeaveAndReturn();
        rolled = p.Find<SleepingBedItem>("hosp_sleeping_bag_rolled");
        p.Tap(rolled);
        p.host.Frames(60);
        bag = p.Find<SleepingBedItem>("hosp_sleeping_bag");
        // The rolled bag is gone for good and the laid-out one owns the record, where it lies.
        Assert.DoesNotContain(rolled, p.scene.items);
        // The record must hold the position of the bag now lying there; a stale x would put it
        // elsewhere on the next visit.
        Assert.Equal(bag.GetPosition().X, bag.archiveData!.x, 2);
        Assert.Equal(GameConst.LAYER_SCENE, bag.archiveData.layer);

        // With a sleeper in it a tap changes nothing.
        var person = Person(p, bag.GetPosition().X - 3f);
        DropAt(p, person, new Vec2(bag.GetPosition().X, bag.GetPosition().Y + 0.5f));
        Assert.Same(bag, person.parentItem);
        Assert.Equal(AttachType.LieLeft, person.attachType);
        // The touch is handed straight to the bag, since a tap at this point could be caught by
        // the sleeper lying on it.
        bag.QuicklyTouch(p.TouchAt(new Vec2(bag.GetPosition().X, bag.GetPosition().Y)));
        p.host.Frames(5);
        Assert.True(Exists(bag));
        Assert.Empty(p.All("hosp_sleeping_bag_rolled"));
        Assert.Empty(p.Errors());
    }

    [Fact]
    public void The_stretcher_takes_a_patient_rolls_its_wheels_and_rides_only_in_a_transport()
    {
        using var p = new PlaceRun(1);
        var stretcher = p.Find<StretcherItem>("hosp_stretcher");
        var table = p.All("table_wood").First();
        Assert.False(stretcher.CanPlaceOnItem(table));
        var person = Person(p, stretcher.GetPosition().X - 3f);
        DropAt(p, person, new Vec2(stretcher.GetPosition().X, stretcher.GetPosition().Y + 1.5f));
        Assert.Same(stretcher, person.parentItem);

        var start = stretcher.GetPosition().X;
        // Hold keeps the finger down, so the wheels can be read during the ride. They have to have
        // turned by then, and the patient must still be aboard after Let has dropped the stretcher
        // to the floor.
        p.Hold(stretcher, new Vec2(start - 2f, stretcher.GetPosition().Y + 0.9f), GameDriver.ModelCenter(stretcher));
        Assert.NotEqual(0f, stretcher.leftTyre!.LocalEuler.Z);
        p.Let(new Vec2(start - 2f, stretcher.GetPosition().Y + 0.9f));
        Assert.Equal(1.2f, stretcher.GetPosition().Y, 1);
        Assert.Same(stretcher, person.parentItem);
        Assert.Empty(p.Errors());
    }

    [Fact]
    public void The_compass_swings_for_six_seconds_ignoring_touches_and_rests_pointing_up()
    {
        using var p = new PlaceRun(1);
        var compass = p.Find<CompassItem>("hosp_compass");
        var touch = p.TouchAt(new Vec2(compass.GetPosition().X, compass.GetPosition().Y));
        compass.TouchDown(touch);
        compass.TouchUp(touch);
        Assert.True(compass.isPlayAnim);
        // The copy matters: comparing the array with itself later on would pass even if a touch
        // had drawn new angles.
        var angles = (float[])compass.animAngles.Clone();
        Assert.InRange(angles[0], 60, 179);
        // Six angles give five gaps, each from 60 to 179 degrees. The swing starts down and then
        // up: 100, -20, 90, for example, has gaps of 120 and 110.
        for (var i = 1; i < 6; i++) Assert.InRange(MathF.Abs(angles[i] - angles[i - 1]), 60, 179);
        Assert.True(angles[1] < angles[0] && angles[2] > angles[1]);
        p.Seconds(2.5f);
        compass.TouchDown(touch);
        compass.TouchUp(touch);
        Assert.Equal(angles, compass.animAngles);
        // Together with the 2.5 s before the second touch this makes 6.5 s, just past the
        // six-second swing. Had that touch restarted the swing, it would still be running.
        p.Seconds(4f);
        Assert.False(compass.isPlayAnim);
        Assert.Equal(0f, MathF.Abs(compass.pole!.LocalEuler.Z % 360f), 1);
        Assert.Empty(p.Errors());
    }

    [Fact]
    public void The_drip_tube_runs_from_the_dock_to_the_bracelet()
    {
        using var p = new PlaceRun(1);
        var tube = p.Find<RopeItem>("hosp_drip_tube");
        Assert.Equal("hosp_drip_dock", tube.parentItem?.itemData.id);
        var bracelet = p.Find<HadRopeItem>("hosp_drip_bracelet");
        Assert.NotNull(tube.joint);
        // The tube's far end is tied to a node inside the bracelet's model, so the two items must
        // both be present for the target to be found.
        Assert.Same(bracelet.Node.Find("Model/HoseEnd"), tube.target);
        Assert.NotNull(bracelet.originalPoint);
        Assert.Empty(p.Errors());
    }

    [Fact]
    public void The_ward_bed_keeps_its_sleeper_over_visits_to_other_places()
    {
        using var g = GameDriver.Boot();
        // Place 1 is entered three times, first fresh and then after places 2 and 3, so the
        // sleeper has to survive two returns.
        foreach (var place in new[] { 1, 2, 1, 3, 1 })
        {
            // The mark is taken before entering, so errors and warnings are counted for this one
            // visit.
            var mark = g.LogMark;
            g.Enter(place);
            Assert.Empty(g.LinesSince(mark, "Error", "Warning"));
            if (place != 1) continue;
            var sleeper = g.One<CharacterItem>("character4");
            Assert.Equal("people_ward_bed", sleeper.parentItem?.itemData.id);
            Assert.Equal(AttachType.LieLeft, sleeper.attachType);
        }
    }
}
