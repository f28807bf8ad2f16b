/*
 * Plays place 4 through a GameDriver, dragging tyres, sprays, cars and a wrench as a finger would,
 * then checks the items' state, the scene's item list and the counts of sounds played. A Drag with
 * settle null keeps the finger down, so that a state can be checked during the hold before Release
 * ends it. Two of the tests end with Revisit to show what is saved, and they find their items
 * again afterwards instead of using the earlier references.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Objects.Cars;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>The park's toy cars: tyres fitted by dropping them on a car, paint sprayed on, and the wrench.</summary>
public class ToyCarScenarioTests
{
    /// <summary>
    /// The point is fixed when this is called: it is worked out from the item's position at that
    /// moment and does not follow the item once the drag begins.
    /// </summary>
    static Vec2 At(BaseItem item, float dx, float dy) => new(item.GetPosition().X + dx, item.GetPosition().Y + dy);

    [Fact]
    public void A_tyre_dropped_over_both_tyres_of_a_car_replaces_the_one_it_met_first_and_the_old_tyre_falls_off()
    {
        using var game = GameDriver.InPlace(4);
        var car = game.Find<CarItem>("toy_car_saloon");
        var sport = game.Find<TyreItem>("tyre_sport");
        Assert.Equal((1, 1), (car.leftTyreId, car.rightTyreId));
        var plainBefore = game.All("tyre_plain").Count;
        // The index is kept because the fitted tyre has to be gone from the scene afterwards, and
        // this is how the check below recognises it.
        var sportIndex = sport.archiveData!.index;
        var embeds = game.Played("sound_embed");

        // Comes in from the right: the right tyre is met first, then the left one as well.
        game.Drag(sport, [At(car, 1.6f, 0.32f), At(car, 0f, 0.32f)], hold: 10, settle: null);
        // Both tyre triggers must be touched at the moment of release. With only one touched, the
        // result below would not show that the first one met wins.
        Assert.Equal(2, sport.itemCompColls.Count(c => c.trigger?.type is ItemComponentTrigger.Type.LeftTyre or ItemComponentTrigger.Type.RightTyre));
        game.Release(120);

        // Only the right side takes the new id: the left keeps 1 although its trigger was touched
        // too.
        Assert.Equal((1, 2), (car.leftTyreId, car.rightTyreId));
        Assert.Same(car.GetSprite(2), car.rightTyre!.Get<SpriteView>()!.Sprite);
        Assert.DoesNotContain(game.Scene.items, i => i.archiveData!.index == sportIndex);
        var fallen = game.All("tyre_plain");
        Assert.Equal(plainBefore + 1, fallen.Count);
        Assert.Equal(embeds + 1, game.Played("sound_embed"));
        // Other plain tyres already lie in the place, so the one that fell is taken to be the
        // plain tyre nearest the right wheel.
        var old = fallen.OrderBy(t => MathF.Abs(t.GetPosition().X - car.rightTyre.Position.X)).First();
        Assert.True(old.IsStatic() && MathF.Abs(old.GetPosition().Y - car.GetPosition().Y) < 0.05f, "the old tyre lies on the ground by the car");
        Assert.True(old.GetPosition().X > car.rightTyre.Position.X + 0.5f, "it falls beside the wheel, clear of the new tyre");

        // Fitting the kind the car already has still drops one and removes the fitted one.
        var big = game.Find<TyreItem>("tyre_big");
        var buggy = game.Find<CarItem>("toy_car_buggy");
        var bigBefore = game.All("tyre_big").Count;
        game.Drag(big, [At(buggy, -1.6f, 0.32f), At(buggy, -0.62f, 0.32f)], hold: 10, settle: 120);
        Assert.Equal((3, 3), (buggy.leftTyreId, buggy.rightTyreId));
        // One loose big tyre is used up and one drops, so the count stays level. With the saloon
        // the plain count rose by one, because the tyre used up was of another kind.
        Assert.Equal(bigBefore, game.All("tyre_big").Count);

        game.Revisit();
        car = game.Find<CarItem>("toy_car_saloon");
        Assert.Equal((1, 2), (car.leftTyreId, car.rightTyreId));
        Assert.Same(car.GetSprite(2), car.rightTyre!.Get<SpriteView>()!.Sprite);
    }

    [Fact]
    public void A_tyre_let_go_away_from_cars_just_falls_and_a_car_with_no_loose_kind_of_its_tyre_fits_without_dropping()
    {
        using var game = GameDriver.InPlace(4);
        var car = game.Find<CarItem>("toy_car_saloon");
        var tyre = game.Find<TyreItem>("tyre_big");
        game.Drag(tyre, [At(tyre, 0.5f, 2f)], settle: 150);
        Assert.True(tyre.IsAlive && MathF.Abs(tyre.GetPosition().Y - 1.2f) < 0.05f, "it lies on the ground");

        // Id 7 has no sprite, as the next check shows, and it stands for a fitted kind that has no
        // loose tyre to drop. Changing it must therefore add no tyre to the scene and play no
        // further sound_explode.
        car.SetLeftTyre(7);
        Assert.Null(car.leftTyre!.Get<SpriteView>()!.Sprite);
        var tyres = game.Scene.items.Count(i => i is TyreItem);
        var pops = game.Played("sound_explode");
        // The first argument, true, picks the left side, and 3 is the id that leftTyreId must hold
        // afterwards.
        car.ChangeTyre(true, 3);
        Assert.Equal(tyres, game.Scene.items.Count(i => i is TyreItem));
        Assert.Equal(pops, game.Played("sound_explode"));
        Assert.Equal(3, car.leftTyreId);
    }

    [Fact]
    public void A_spray_on_the_spoiler_blends_the_roof_from_white_in_3_s_and_a_car_without_a_roof_area_saves_no_second_colour()
    {
        using var game = GameDriver.InPlace(4);
        var car = game.Find<CarItem>("toy_car_saloon");
        var spray = game.Find<CarSprayItem>("spray_mint");
        var mint = spray.itemData.color;
        var spoiler = car.color3!;

        // The spray's mist reaches 1.5 to its left and 1.17 up: held so that it covers the spoiler but not the roof.
        var finger = At(car, -0.7f, -0.2f);
        game.Drag(spray, [finger], hold: 2, settle: null);
        // Steers by feedback: each round measures how far the mist's centre is from a point 1.2
        // left of the spoiler and moves the finger by half of that. A gap of 0.8 moves it 0.4, and
        // if the spray keeps up the next move is 0.2. The loop ends once the spoiler is the
        // target, or after 40 rounds, when the check below fails.
        for (var i = 0; i < 40 && spray.targetObject?.Node != spoiler; i++)
        {
            var centre = new Vec2(spray.GetPosition().X, spray.GetPosition().Y) + CarSprayItem.SPRAY_OFFSET;
            var want = new Vec2(spoiler.Position.X - 1.2f, spoiler.Position.Y);
            finger += (want - centre) * 0.5f;
            game.MoveTo(finger, 2);
        }
        Assert.Same(spoiler, spray.targetObject!.Node);
        Assert.Equal(Rgba32.White, spray.originalColor);
        // Stops part of the way through the blend, so the roof must show a colour between white
        // and the spray's own. The 110 frames held later bring the total to 192, by which time the
        // blend must be complete.
        game.Hold(90 - 8);
        var mid = car.GetColor(car.color2!);
        Assert.InRange(mid.G, 234, 244);
        Assert.InRange(mid.R, 180, 200);
        Assert.Equal(255, spray.newColor.A);
        game.Hold(110);
        // The roof ends fully opaque whatever alpha the spray's colour has, and the spoiler that
        // was touched stays white: color3 is only the area that is hit, while color2 takes the
        // paint.
        Assert.Equal(mint with { A = 255 }, car.GetColor(car.color2!));
        Assert.Equal(Rgba32.White, car.GetColor(spoiler));
        // The body's colour is read after the spraying and compared after the revisit, so the test
        // asks only that it is kept, not that it has a certain value.
        var body = car.GetColor(car.color1!);
        game.Release(60);
        Assert.Null(spray.targetObject);

        var buggy = game.Find<CarItem>("toy_car_buggy");
        var saved = new JsonObject();
        buggy.PackData(saved);
        // The buggy has no color2, so PackData must leave these three keys out altogether, while
        // key 27 is still written.
        Assert.False(saved.ContainsKey("30") || saved.ContainsKey("31") || saved.ContainsKey("32"));
        Assert.Equal(127, (int)saved["27"]!);

        game.Revisit();
        car = game.Find<CarItem>("toy_car_saloon");
        Assert.Equal(mint with { A = 255 }, car.GetColor(car.color2!));
        Assert.Equal(body, car.GetColor(car.color1!));
        Assert.Null(game.Find<CarItem>("toy_car_buggy").color2);
    }

    [Fact]
    public void A_held_car_turns_its_tyres_by_its_facing_and_hums_and_the_wrench_rocks_its_head_while_held()
    {
        using var game = GameDriver.InPlace(4);
        var car = game.Find<CarItem>("toy_car_buggy");
        game.Drag(car, [At(car, 0.5f, 1.5f)], hold: 30, settle: null);
        Assert.True(game.Played("sound_car_2") > 0);
        var turned = car.leftTyre!.RotationZ;
        Assert.NotEqual(0f, turned);
        // With dirX above zero the tyre's RotationZ equals the car's angle, otherwise its
        // negative: an angle of 30 gives 30 or -30. Both sides are negated here, and they are
        // compared to one decimal place.
        Assert.Equal(car.archiveData!.dirX > 0 ? -car.angle : car.angle, -turned, 1);
        game.Release(60);

        var wrench = game.Find<CarToolItem>("toy_wrench");
        game.Drag(wrench, [At(wrench, 0.3f, 1.5f)], hold: 8, settle: null);
        var seen = new List<float>();
        // Sampled after every single frame, so that the extremes of the swing are not missed. The
        // ranges below allow 0.1 short of 15 degrees, since a frame need not land exactly on the
        // peak.
        for (var i = 0; i < 60; i++) { game.Hold(1); seen.Add(wrench.tool!.LocalEuler.Z); }
        Assert.InRange(seen.Max(), 14.9f, 15.01f);
        Assert.InRange(seen.Min(), -15.01f, -14.9f);
        game.Release(30);
        Assert.Equal(0f, wrench.tool!.LocalEuler.Z);
    }
}
