using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Engine.Time;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Food;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Cars;

/// <summary>
/// A toy car: dragged, its tyres spin and its engine hums; its paint areas ("Color1", optional "Color2" and "Color3"
/// under "Front") take colour from a spray, and each tyre can be swapped for a loose one.
/// </summary>
public class CarItem : BaseItem
{
    /// <summary>Tyre spin in degrees per second while the car is held.</summary>
    public const float SPEED = 360f;
    const float Z_STEP = ZAxisConst.ITEM_INSIDE_GAP;
    /// <summary>How far beside its wheel an old tyre falls off.</summary>
    const float LOOSE_TYRE_GAP = 0.75f;

    public SceneNode? color1;
    public SceneNode? color2;
    public SceneNode? color3;
    public SpriteView[]? color1s;
    public SpriteView[]? color2s;
    public int leftTyreId;
    public int rightTyreId;
    public SceneNode? leftTyre;
    public SceneNode? rightTyre;
    public SpriteAssets? tyreAssets;
    public float angle;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        color1 = FindChild(frontMask, "Color1");
        if (color1 != null)
        {
            color1s = AreaSprites(color1);
            InitComponentTrigger(color1, ItemComponentTrigger.Type.CarColor);
            SetColor1(data.bodyColor);
        }
        color2 = FindChild(frontMask, "Color2");
        if (color2 != null)
        {
            color2s = AreaSprites(color2);
            InitComponentTrigger(color2, ItemComponentTrigger.Type.CarColor);
            SetColor2(data.color);
            color3 = FindChild(frontMask, "Color3");
            if (color3 != null) InitComponentTrigger(color3, ItemComponentTrigger.Type.CarColor);
            ZKTransform.SetLocalZ(color2, -Z_STEP);
        }
        var body = FindChild(frontMask, "Body");
        if (body != null)
            foreach (var c in body.Children) ScaleZ(c);
        tyreAssets = model?.Get<SpriteAssets>();
        leftTyre = FindChild(body, "LeftTyre");
        rightTyre = FindChild(body, "RightTyre");
        if (leftTyre != null) InitComponentTrigger(leftTyre, ItemComponentTrigger.Type.LeftTyre);
        if (rightTyre != null) InitComponentTrigger(rightTyre, ItemComponentTrigger.Type.RightTyre);
        SetLeftTyre(data.intParam1);
        SetRightTyre(data.intParam2);
    }

    static void ScaleZ(SceneNode c)
    {
        var p = c.LocalPosition;
        c.LocalPosition = new Vec3(p.X, p.Y, p.Z * Z_STEP);
    }

    static SpriteView[] AreaSprites(SceneNode area)
    {
        var list = new List<SpriteView>();
        foreach (var c in area.Children)
        {
            ScaleZ(c);
            var s = c.Get<SpriteView>();
            if (s != null) list.Add(s);
        }
        return list.ToArray();
    }

    void InitComponentTrigger(SceneNode obj, ItemComponentTrigger.Type type)
    {
        obj.Layer = LayerConst.ITEM_COMPONENT;
        var trigger = obj.Get<ItemComponentTrigger>() ?? obj.Add<ItemComponentTrigger>();
        trigger.Init(this, type, null, null, null);
        var c = obj.Get<Engine.Physics.BoxCollider>();
        if (c != null) c.IsTrigger = true;
    }

    public override void PlayDragSound() =>
        PlayAudio(itemData.model.Contains('1') ? "sound_car_1" : "sound_car_2", true);

    public override void StopDragSound() => RemoveAudioPlayer();

    public override void TouchMove(TouchEventData touchEventData)
    {
        base.TouchMove(touchEventData);
        angle -= Clock.FrameTime * SPEED;
        SetTyreRotate(angle);
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.INT_PARAM_1] = R.Int(leftTyreId);
        obj[A.INT_PARAM_2] = R.Int(rightTyreId);
        var c1 = FirstColor(color1s);
        obj[A.BODY_COLOR_R] = R.Int(c1.R);
        obj[A.BODY_COLOR_G] = R.Int(c1.G);
        obj[A.BODY_COLOR_B] = R.Int(c1.B);
        if (color2 == null) return;
        var c2 = FirstColor(color2s);
        obj[A.COLOR_R] = R.Int(c2.R);
        obj[A.COLOR_G] = R.Int(c2.G);
        obj[A.COLOR_B] = R.Int(c2.B);
    }

    static Rgba32 FirstColor(SpriteView[]? sprites) =>
        sprites is { Length: > 0 } ? sprites[0].Color.ToRgba32() : Rgba32.White;

    public void SetColor1(Rgba32 color) => Tint(color1s, color);

    public void SetColor2(Rgba32 color) => Tint(color2s, color);

    static void Tint(SpriteView[]? sprites, Rgba32 color)
    {
        if (sprites == null) return;
        var c = color.ToColorF();
        foreach (var s in sprites) s.Color = c;
    }

    public void SetLeftTyre(int id)
    {
        leftTyreId = id;
        ShowTyre(leftTyre, id);
    }

    public void SetRightTyre(int id)
    {
        rightTyreId = id;
        ShowTyre(rightTyre, id);
    }

    void ShowTyre(SceneNode? tyre, int id)
    {
        var view = tyre?.Get<SpriteView>();
        if (view != null) view.Sprite = GetSprite(id);
    }

    /// <summary>The sprite "tyre_" + id of the car's set; none when it has no such sprite.</summary>
    public Sprite? GetSprite(int id) => tyreAssets?.GetSprite("tyre_" + id.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void SetTyreRotate(float a)
    {
        if (archiveData != null && archiveData.dirX <= 0) a = -a;
        if (leftTyre != null) leftTyre.RotationZ = a;
        if (rightTyre != null) rightTyre.RotationZ = a;
    }

    /// <summary>Fits a tyre of kind <paramref name="id"/>; the old tyre falls off as a loose tyre when the table has one of its kind.</summary>
    public void ChangeTyre(bool isLeft, int id)
    {
        var tyre = isLeft ? leftTyre : rightTyre;
        var old = SceneModel.Instance.GetItemDataByTyreId(isLeft ? leftTyreId : rightTyreId);
        if (old != null)
        {
            AudioManager.Instance.PlaySound(KitchenFx.EXPLODE_SOUND);
            var at = (tyre ?? Node).Position;
            var carAt = GetPosition();
            // It falls just outside the car, beside the wheel it came off, so that it does not hide the new tyre.
            var dropX = at.X + (at.X < carAt.X ? -LOOSE_TYRE_GAP : LOOSE_TYRE_GAP);
            var loose = Scene.Existing?.CreateItem(old.id, new Vec2(dropX, at.Y), GameConst.LAYER_SCENE);
            loose?.DropDown(new Vec3(dropX, carAt.Y + 0.02f, carAt.Z), false);
            var fx = new Vec3(at.X, carAt.Y + 0.51f, carAt.Z - ZAxisConst.ITEM_INSIDE_EFC);
            KitchenFx.Effect(EffectConst.EXPLODE_1, fx, 1f);
            KitchenFx.Effect("efc_blink_1", fx, 3f);
        }
        if (isLeft) SetLeftTyre(id); else SetRightTyre(id);
        AudioManager.Instance.PlaySound("sound_embed");
    }

    /// <summary>"Color1" paints the first colour; "Color2" and "Color3" the second, when the car has it.</summary>
    public void ChangeColor(SceneNode trans, Rgba32 color)
    {
        if (trans == color1) SetColor1(color);
        else if (color2 != null) SetColor2(color);
    }

    /// <summary>The colour of an area's first sprite; white for any other area ("Color3" included).</summary>
    public Rgba32 GetColor(SceneNode comp)
    {
        if (comp == color1) return FirstColor(color1s);
        if (comp == color2 && color2 != null) return FirstColor(color2s);
        return Rgba32.White;
    }
}
