using System.Text.Json.Nodes;
using MapleLane.Game.Objects.Clinic.Pharmacy;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>The pharmacy's packer and test tubes played in the real hospital.</summary>
public class PharmacyScenarioTests
{
    static Vec2 Above(BaseItem item, float y) => new(GameDriver.ModelCenter(item).X, item.GetPosition().Y + y);

    [Fact]
    public void A_pill_on_the_packer_is_wrapped_a_pill_taken_off_in_time_and_anything_else_are_not()
    {
        using var p = new PlaceRun(1);
        var packer = p.Find<MedicinePackerItem>("hosp_packer");
        var pill = p.Find("hosp_pill_coral");
        p.Carry(pill, Above(packer, 2.2f));
        var package = Assert.IsAssignableFrom<BaseItem>(pill.parentItem);
        Assert.Equal("hosp_pill_pack_coral", package.itemData.id);
        Assert.Equal(BaseItem.AttachType.Pack, pill.attachType);
        Assert.Empty(packer.waitPackItems);

        // Taken off again within 0.6 s: it stays a loose pill.
        var other = p.Find("hosp_pill_mint");
        p.Hold(other, Above(packer, 2.2f));
        p.Let(Above(packer, 2.2f), frames: 12);
        Assert.Same(packer, other.parentItem);
        Assert.True(packer.IsContainsItem(other));
        p.Carry(other, new Vec2(packer.GetPosition().X + 3.5f, 2.5f));
        p.Wait(1f);
        Assert.Null(other.parentItem);
        Assert.Empty(p.All("hosp_pill_pack_mint"));

        // A package or a tube on the packer is never wrapped.
        var tube = p.Find("hosp_test_tube_sky");
        p.Carry(tube, Above(packer, 2.2f));
        p.Wait(1f);
        Assert.Same(packer, tube.parentItem);
        Assert.Empty(packer.waitPackItems);
        Assert.Single(p.All("hosp_pill_pack_coral"));

        // The wrapped pill comes back inside its package.
        p.LeaveAndReturn();
        var back = p.Find("hosp_pill_coral");
        Assert.Equal("hosp_pill_pack_coral", back.parentItem?.itemData.id);
        Assert.Empty(p.Errors());
    }

    [Fact]
    public void A_tube_pours_into_the_nearest_tube_on_its_left_and_only_tilts_over_one_on_its_right()
    {
        using var p = new PlaceRun(1);
        var pourer = (TestTubeItem)p.Spawn("hosp_test_tube_coral", new Vec2(162f, 1.2f));
        var far = (TestTubeItem)p.Spawn("hosp_test_tube_sky", new Vec2(161f, 1.2f));
        var near = (TestTubeItem)p.Spawn("hosp_test_tube_sky", new Vec2(161.2f, 1.2f));
        var right = (TestTubeItem)p.Spawn("hosp_test_tube_sunflower", new Vec2(162.5f, 1.2f));
        p.host.Frames(5);
        Assert.Equal(0.5f, pourer.fillAmount);
        foreach (var t in new[] { far, near, right }) t.SetFillAmount(0.2f);

        pourer.OnItemTriggerEnter(new ColliderData(right.coll!, right));
        p.Seconds(0.5f);
        Assert.Equal(TestTubeItem.POUR_ANGLE, pourer.curAngle, 1);
        Assert.Equal(0.5f, pourer.fillAmount);
        Assert.Equal(0.2f, right.fillAmount);

        pourer.OnItemTriggerEnter(new ColliderData(far.coll!, far));
        pourer.OnItemTriggerEnter(new ColliderData(near.coll!, near));
        p.Seconds(0.4f);
        Assert.Equal(0.2f, far.fillAmount);
        Assert.InRange(near.fillAmount, 0.35f, 0.45f);
        Assert.NotEqual(near.itemData.bodyColor, near.liquidColor);
        p.Seconds(1f);
        Assert.Equal(0f, pourer.fillAmount);
        Assert.Equal(0f, pourer.targetAngle);

        // Fill and mixed colour survive a save.
        var colour = near.liquidColor;
        var fill = near.fillAmount;
        var record = new JsonObject();
        near.PackData(record);
        p.LeaveAndReturn();
        var back = p.All("hosp_test_tube_sky").OfType<TestTubeItem>().Single(t => MathF.Abs(t.GetPosition().X - 161.2f) < 0.05f);
        Assert.Equal(fill, back.fillAmount, 3);
        Assert.Equal(colour, back.liquidColor);
        Assert.Equal(fill, back.waterSprite!.Material.Fill, 3);
        Assert.Empty(p.Errors());
    }
}
