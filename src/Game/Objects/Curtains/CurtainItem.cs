using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Engine.Time;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Curtains;

/// <summary>
/// A stage curtain with several designs: the model shows the current one; told by its rope, the next design falls over
/// it from above in 4 s ("Curtain", whose children are the designs in order). The design shown is saved. A curtain
/// without designs stays as it is.
/// </summary>
public class CurtainItem : BaseItem
{
    public enum Anim { Static = 0, Down = 1 }

    public const float UP_POSITION = 8.7f;
    public const float DOWN_POSITION = 0f;
    const float FALL_SPEED = 0.25f;

    public SceneNode? curtain;
    public int curtainAmount;
    public int curIndex;
    public Anim anim = Anim.Static;
    public float animTimer;
    SpriteView? modelView;
    SpriteView? fallingView;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        modelView = model?.Get<SpriteView>();
        curtain = FindChild(model, "Curtain");
        curtainAmount = curtain?.Children.Count ?? 0;
        fallingView = curtain?.Get<SpriteView>();
        ZKTransform.SetLocalZ(curtain, -ZAxisConst.ITEM_INSIDE_GAP);
        SetCurtain(data.state);
    }

    /// <summary>The sprite of design <paramref name="index"/>, null when there is no such design or it has no sprite.</summary>
    Sprite? Design(int index) =>
        curtain != null && index >= 0 && index < curtainAmount ? curtain.Children[index].Get<SpriteView>()?.Sprite : null;

    public void SetCurtain(int index)
    {
        if (index == curIndex || curtainAmount == 0) return;
        curIndex = index >= 0 && index < curtainAmount ? index : 0;
        if (modelView != null && Design(curIndex) is { } sprite) modelView.Sprite = sprite;
    }

    /// <summary>True when no fall runs and there is a design to change to.</summary>
    public bool CanChangeCurtain() => anim == Anim.Static && curtainAmount > 0;

    public void ChangeNextCurtain()
    {
        if (!CanChangeCurtain()) return;
        curIndex = (curIndex + 1) % curtainAmount;
        if (fallingView != null && Design(curIndex) is { } sprite) fallingView.Sprite = sprite;
        anim = Anim.Down;
        animTimer = 0f;
    }

    // The fall only: the curtain is never dragged, so the base's per-frame update does not run.
    protected override void OnLateFrame()
    {
        if (anim != Anim.Down || archiveData == null) return;
        animTimer += FALL_SPEED * Clock.FrameTime;
        var t = MathF.Min(animTimer, 1f);
        ZKTransform.SetLocalY(curtain, UP_POSITION + (DOWN_POSITION - UP_POSITION) * t);
        if (animTimer < 1f) return;
        anim = Anim.Static;
        if (modelView != null && fallingView?.Sprite is { } shown) modelView.Sprite = shown;
        ZKTransform.SetLocalY(curtain, UP_POSITION);
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        if (curIndex != 0) obj[A.STATE] = R.Int(curIndex);
    }
}
