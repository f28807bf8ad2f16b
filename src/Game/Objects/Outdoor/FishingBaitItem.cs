using System.Text.Json.Nodes;
using MapleLane.Engine.Time;
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Creators;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Outdoor;

/// <summary>
/// The bait on a fishing line: a cast (a tap on it or on its rod) sinks it into the water, where after a pause one of
/// the kind's create ids bites with a pop; the bait rises again with the catch on its hook, which must be taken off
/// before the next cast. No more than the kind's create amount of catches live at once.
/// </summary>
public class FishingBaitItem : BaseItem
{
    public enum Anim { None = 0, Down = 1, StayDown = 2, Create = 3, Up = 4 }

    /// <summary>World heights: the water surface, the bait at the bottom of a cast, the bait at rest.</summary>
    public const float WATER_HEIGHT = 1.1f;
    public const float MIN_Y = 0.8f;
    public const float MAX_Y = 1.6f;

    public Anim anim = Anim.None;
    public float animTimer;
    public bool isPlaySound;
    public float originalY;

    public override void ResetState()
    {
        base.ResetState();
        inWater = true;
        originalY = GetPosition().Y;
        waterHeight = WATER_HEIGHT;
        ChangeShader(ShaderType.Water);
        SetShaderWaterHeight(WATER_HEIGHT);
        AddWaterLine();
    }

    /// <summary>A ring on the water under the bait, as wide as the effect is made (not widened to the object).</summary>
    public override void AddWaterLine()
    {
        if (waterLine != null) return;
        var line = GamePoolManager.Instance.Spawn(PathConst.EFFECT + WATER_LINE_EFC);
        if (line == null) return;
        line.Position = new Vec3(GetPosition().X, WATER_HEIGHT, 0f);
        line.LocalScale = Vec3.One;
        waterLine = line;
    }

    int LiveCatches => archiveData?.createIndexs.Count ?? 0;

    bool HasCatchOn()
    {
        foreach (var c in childItems)
            if (Exists(c)) return true;
        return false;
    }

    public void StartFishing()
    {
        if (anim != Anim.None || HasCatchOn()) return;
        if (LiveCatches < itemData.createAmount)
        {
            anim = Anim.Down;
            animTimer = 0f;
        }
        else AudioManager.Instance.PlaySound(AudioConst.ERROR);
        isPlaySound = false;
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        AudioManager.Instance.PlaySound(AudioConst.BTN_1);
        StartFishing();
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (anim == Anim.None || archiveData == null) return;
        animTimer += Clock.FrameTime;
        switch (anim)
        {
            case Anim.Down:
                SetBaitY(MAX_Y + (MIN_Y - MAX_Y) * MathF.Min(animTimer, 1f));
                if (animTimer > 0.6f && !isPlaySound)
                {
                    isPlaySound = true;
                    AudioManager.Instance.PlaySound(AudioConst.FISHING_ROD_1);
                }
                if (animTimer >= 1f) Next(Anim.StayDown);
                break;
            case Anim.StayDown:
                if (animTimer < 1f) break;
                Next(Anim.Create);
                if (LiveCatches < itemData.createAmount) Catch();
                break;
            case Anim.Create:
                if (animTimer >= 1f) Next(Anim.Up);
                break;
            case Anim.Up:
                SetBaitY(MIN_Y + (MAX_Y - MIN_Y) * MathF.Min(animTimer, 1f));
                if (animTimer >= 1f) Next(Anim.None);
                break;
        }
    }

    void Next(Anim step)
    {
        anim = step;
        animTimer = 0f;
    }

    void SetBaitY(float y)
    {
        var p = GetPosition();
        SetPosition(p.X, y, p.Z);
    }

    /// <summary>A random catch on the hook with a pop; nothing when the place cannot make it.</summary>
    void Catch()
    {
        var p = GetPosition();
        var item = CreateLinks.Create(CreateLinks.PickId(this), p);
        if (item == null) return;
        AudioManager.Instance.PlaySound(AudioConst.EXPLODE);
        var at = item.GetPosition();
        EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_explode_1", new Vec3(at.X, at.Y + 0.4f, at.Z - 0.0004f), 1f);
        EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_blink_1", new Vec3(at.X, at.Y + 0.2f, at.Z - 0.0004f), 3f);
        AttachItem(item, DepthType.Front, AttachType.PlacePoint, true);
        AddCreateItem(item);
        depthSystem?.SortSelf(true);
    }

    /// <summary>The rest height in place of the live one, so that a bait saved during a cast comes back at rest.</summary>
    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.Y] = R.Number(originalY);
    }
}
