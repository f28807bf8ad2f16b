using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using TriggerType = MapleLane.Game.Objects.Framework.ItemComponentTrigger.Type;

namespace MapleLane.Game.Objects.Clinic.Nursery;

/// <summary>
/// The baby: a small person with a body, a head and a face but no limbs or hair. It smiles when picked up, blinks
/// often, sits where it is dropped on a seat and lies asleep in a baby bed; a baby garment dropped on its body dresses
/// it and the garment it wore falls out.
/// </summary>
public sealed class BabyItem : CharacterItem
{
    public const float MIN_BABY_BLINK_WAIT = 3f;
    public const float MAX_BABY_BLINK_WAIT = 6f;
    public const string CLOTHING_TEMPLATE = "Model/Body/BabyClothing/";

    public override void InitCharacter()
    {
        var bodyTrans = model?.Find("Body");
        if (bodyTrans == null)
        {
            ItemContext.Current.ErrorOnce("物件" + KindId + " 未配置Model/Body");
            return;
        }
        body = new Body(bodyTrans, 0, -1, 0, 0, 0, 0);
        var headTrans = model!.Find("Body/Head");
        if (headTrans != null) head = new Head(headTrans, -2);
        var faceTrans = model.Find("Body/Head/Face");
        if (faceTrans != null) face = new Face(faceTrans);

        InitComponentTrigger(headTrans, TriggerType.Head, false, true);
        InitComponentTrigger(faceTrans, TriggerType.Face, false, true);
        InitComponentTrigger(face?.mouth, TriggerType.Mouth, true, false);
        InitComponentTrigger(bodyTrans, TriggerType.Body, false, true);

        var d = archiveData!;
        InitTops(d.topsId);
        InitBody(d.bodyId, d.bodyColor);
        InitHead(d.headId);
        InitFace(d.browId, d.eyeId, d.noseId, d.mouthId, d.featureId);
        ResetBlinkTime();
    }

    public override void TouchDown(TouchEventData touchEventData)
    {
        base.TouchDown(touchEventData);
        ChangeFaceAnimation(Face.State.Happy);
    }

    // No limbs to straighten when a drag starts.
    public override void ResetComponentState() { }

    public override int CalculateAngle()
    {
        if (parentItem != null && attachType == AttachType.LieLeftPlace) return (int)LIE_LEFT_ANGLE;
        return base.CalculateAngle();
    }

    public override void CheckColls()
    {
        if (archiveData == null) return;
        if (TrySeat() || TryBabyBed()) return;
        base.CheckColls();
    }

    /// <summary>The first seat touched that takes the baby: onto its sit point, or onto its surface.</summary>
    bool TrySeat()
    {
        var p = GetPosition();
        foreach (var c in itemColls)
        {
            var seat = c.item;
            if (!Exists(seat) || seat == this || !seat!.CanSit() || !seat.AttachItem(this, DepthType.Front, AttachType.Sit, false)) continue;
            switch ((ItemData.SIT_TYPE)seat.itemData.sitType)
            {
                case ItemData.SIT_TYPE.PointLocal:
                {
                    var sp = seat.GetSitPoint().Position;
                    SetArchiveDataPosition(new Vec2(sp.X, sp.Y));
                    MoveToLocalPosition(Vec2.Zero);
                    break;
                }
                case ItemData.SIT_TYPE.Point:
                {
                    var sp = seat.GetSitPoint().Position;
                    FreeFall(new Vec2(p.X, p.Y), new Vec2(sp.X, sp.Y), true);
                    break;
                }
                default:
                    Land(seat, p, 0f);
                    break;
            }
            return true;
        }
        return false;
    }

    /// <summary>The first baby bed under the baby that takes it: it lies asleep on the mattress where it was let go.</summary>
    bool TryBabyBed()
    {
        var p = GetPosition();
        foreach (var c in platformColls)
        {
            var bed = c.item;
            if (!Exists(bed) || c.coll.IsDestroyed || bed!.itemData.scriptType != ItemScriptTypeConst.BABY_BED) continue;
            if (c.coll.Node.Position.Y > p.Y || !bed.CanLie()) continue;
            if (!bed.AttachItem(this, DepthType.Ahead, AttachType.LieLeftPlace, false)) continue;
            Land(bed, p, LIE_LEFT_ANGLE);
            return true;
        }
        return false;
    }

    void Land(BaseItem host, Vec3 p, float angle)
    {
        var from = new Vec2(p.X, p.Y);
        var r = CheckPlatform(p, LayerConst.PLATFORM, host.GetPlatform(), false, true, angle);
        if (r.result)
        {
            var to = r.position;
            // The place point keeps a lying object's length centred on it inside the surface, but a baby turns about
            // its feet and lies to their left: moved half its length to the right it lies inside, not over the end.
            if (angle == LIE_LEFT_ANGLE && coll != null) to.X += coll.Size.Y * MathF.Abs(coll.Node.LossyScale.Y) / 2f;
            FreeFall(from, to, true);
        }
        else
        {
            var mp = (host.model ?? host.Node).Position;
            FreeFall(from, new Vec2(mp.X, mp.Y), true);
        }
    }

    // A baby keeps its place where its holder put it and is never measured for the drawer's stacking.
    public override void ResetPosition() { }

    public override void CalculateHeight() { }

    public override void InitTops(int id) => body?.SetTops(id, Template(CLOTHING_TEMPLATE + id), null);

    // The body is the baby's own drawing: only its tint changes.
    public override void InitBody(int id, Rgba32 color) => body?.SetColor(color);

    public override void LateUpdateAction()
    {
        LateUpdateBlink();
        LateUpdateCure();
        face?.LatedUpdate(EngineContext.Current.Clock.FrameTime);
    }

    public override void ResetBlinkTime() =>
        blinkTime = EngineContext.Current.Services.Random.Range(MIN_BABY_BLINK_WAIT, MAX_BABY_BLINK_WAIT);

    public override void PackDetialData(JsonObject obj) { }

    /// <summary>Puts on <paramref name="tops"/>; the garment worn until now falls out as a garment of its own.</summary>
    public bool ChangeTops(BabyClothingItem tops)
    {
        if (isLock || tops?.archiveData == null) return false;
        var p = GetPosition();
        var worn = SceneModel.Instance.GetBabyClothingDataByTopsId(GetTopsId());
        if (worn != null && (ItemContext.Current.place as Scene)?.CreateItem(worn.id, new Vec2(p.X, p.Y), GameConst.LAYER_SCENE) is { } made)
            // The ground under the baby is looked for from just above its feet, as for a person's garment: from below
            // them, a baby on the floor would have the search start inside the floor and sink the garment into it.
            DropOut(made, p);
        InitTops(tops.itemData.topsId);
        AudioManager.Instance.PlaySound("sound_explode");
        var at = new Vec3(p.X, p.Y + 0.4f, p.Z - 0.003f);
        EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_explode_1", at, 1f);
        EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_blink_1", at, 3f);
        return true;
    }
}
