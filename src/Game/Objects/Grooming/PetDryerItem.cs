/*
 * Shows the light mode that the cabinet's button hands over and pulses the back light while a mode
 * is on. Init collects the light nodes, InitPetDryerState switches them and picks the front
 * colour, and OnLateFrame then drives the pulse. The flag isLightOn links the two: while it is
 * false no frame touches the sprites.
 */
using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Engine.Time;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Containers;
using MapleLane.Game.Objects.Framework;

namespace MapleLane.Game.Objects.Grooming;

/// <summary>The pet drying cabinet: a cabinet whose coloured lights its button switches through three modes.</summary>
public sealed class PetDryerItem : ContainerItem
{
    public static readonly Rgba32 MODEL_A_COLOR = new(255, 255, 51, 255);
    public static readonly Rgba32 MODEL_B_COLOR = new(255, 51, 153, 255);
    public static readonly Rgba32 MODEL_C_COLOR = new(255, 102, 255, 255);

    public SceneNode? frontLight;
    public SpriteView? frontLightSprite;
    public SceneNode? backLight;
    /// <summary>
    /// One entry for each direct child of the back light; a child without a sprite leaves a null,
    /// which SetLightAlpha skips.
    /// </summary>
    public readonly List<SpriteView?> backLightSprites = new();
    public float lightAphaAnimTimer;
    public bool isLightOn;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        frontLight = TemplateParts.Require(this, model, "Front/Light");
        frontLightSprite = frontLight?.Get<SpriteView>();
        backLight = TemplateParts.Require(this, model, "Back/Light");
        // Emptied first so that a repeated Init does not collect the sprites twice.
        backLightSprites.Clear();
        if (backLight != null)
            foreach (var c in backLight.Children) backLightSprites.Add(c.Get<SpriteView>());
    }

    /// <summary>Follows its button: lights off for no mode, else the mode's front colour and a pulsing back light.</summary>
    public void InitPetDryerState(PetDryerBtnItem? item)
    {
        if (item == null) return;
        if (item.state == PetDryerBtnItem.State.None)
        {
            isLightOn = false;
            backLight?.SetActive(false);
            frontLight?.SetActive(false);
            return;
        }
        isLightOn = true;
        SetAlpha(0.8f);
        // The pulse starts from sine 0, that is from its middle value 0.8.
        lightAphaAnimTimer = 0f;
        var c = item.state switch
        {
            PetDryerBtnItem.State.ModelA => MODEL_A_COLOR,
            PetDryerBtnItem.State.ModelB => MODEL_B_COLOR,
            _ => MODEL_C_COLOR,
        };
        // Bytes become fractions of 1: mode A's 255, 255, 51 gives 1, 1, 0.2.
        if (frontLightSprite != null) frontLightSprite.Color = new ColorF(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
        backLight?.SetActive(true);
        frontLight?.SetActive(true);
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (!isLightOn) return;
        lightAphaAnimTimer += 2f * Clock.FrameTime;
        // The alpha swings between 0.6 and 1.0. The timer runs at twice real time, so one full
        // pulse takes about 3.14 s.
        SetLightAlpha(0.8f + 0.2f * MathF.Sin(lightAphaAnimTimer));
    }

    public void SetLightAlpha(float val)
    {
        // The colour is set to white as well, so the mode's tint appears only on the front light.
        foreach (var s in backLightSprites)
            if (s != null) s.Color = new ColorF(1f, 1f, 1f, val);
    }
}
