using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Scene;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Characters;

/// <summary>
/// A pet: it blinks, opens its mouth for food, eats and grows (into its next kind, or fat), falls ill from poison and
/// is cured by a pill, a syringe or a drink, gets messy under a dryer, clean under a comb and thin on a treadmill,
/// wears things on its head and leaves droppings on a double tap.
/// </summary>
public class AnimalBItem : BaseItem
{
    public enum State { Default = 0, Blink = 1, Eat = 2, Happy = 3 }
    public enum BodyState { Normal = 0, Mess = 1, Fat = 2, FatMess = 3 }
    public enum EyeState { Normal = 0, Close = 1, Happy = 2, Ill = 3 }
    public enum MouthState { Normal = 0, Open = 1 }

    public State state;
    public BodyState bodyState;
    public SceneNode? eye;
    public EyeState eyeState;
    public SpriteView? eyeSprite;
    public SceneNode? mouth;
    public BoxCollider? mouthColl;
    public MouthState mouthState;
    public SpriteView? mouthSprite;
    public SceneNode? head;
    public BoxCollider? headColl;
    public SceneNode? fatTrans;
    public SceneNode? messTrans;
    public float blinkTime;
    public bool isClosing;
    public float animTimer;
    public bool isIll;
    public float waitCure;
    public float eatGrowUpTimer;
    public float waitGrowUpTimer;
    public Vec2 originalOffset;
    public Vec2 originalSize;
    public float blowHairTimer;
    public bool isPlayBlowHairAnim;
    public Vec3 originalModelScale;
    public SceneNode? bubbleEfc;

    public override void Init(ItemArchiveData data) => base.Init(data);

    public virtual void ResetBlinkTime() { }

    public override bool CanEatThings() => true;

    /// <summary>A food reached the mouth: poison makes it ill, a pill cures, anything else is a meal toward growth.</summary>
    public override void EatThings(BaseItem eatItem) { }

    /// <summary>When ill, the cure takes effect a second later.</summary>
    public void Cure() { }

    /// <summary>A drink counted toward growth, under the same conditions as a meal.</summary>
    public void AddGrowUpTime(float val) { }

    public void SetMouthState(MouthState val) { }
    public void SetEyeState(EyeState val) { }
    public void IsIll(bool val) { }
    public void ResetEye() { }
    public void ResetMouth() { }

    /// <summary>A dryer starts blowing: the fur shivers, and after a second it turns messy.</summary>
    public void PlayBlowHairAnim() { }

    /// <summary>The dryer stops: scale and rotation come back.</summary>
    public void StopBlowHairAnim() { }

    public void TurnToMess() { }
    public void TurnToClean() { }
    public void TurnToThin() { }

    public override bool CanPutHead(BaseItem item) => false;

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.STATE] = R.Int((int)bodyState);
        obj[A.INT_PARAM_1] = R.Int(isIll ? 1 : 0);
    }
}
