/*
 * Plays the two scanner animations and switches between their screens. The scanner picks the
 * screen through SetDisplayerType, which first stops whatever runs, then starts a pill with
 * PlayGame1Anim or a marker with PlayGame2Anim. The pill is advanced by OnLateFrame from the
 * shared fill, alpha, rotation and scale fields, while each marker is a separate component that
 * gets its path here and is kept in animObjs for removal. Init has to run first, as it finds the
 * nodes used by the rest.
 */
using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Engine.Time;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Clinic.Exam;

/// <summary>
/// The body scanner's monitor: "Game1" shows the stomach with its water, where a swallowed pill fades in, spins,
/// shrinks and fades while the water sinks; "Game2" shows the gut, along which a marker travels for every meal.
/// </summary>
public sealed class BodyScannerDisplayerItem : BaseItem
{
    public enum Anim { Static = 0, Game1 = 1, Game2 = 2 }

    /// <summary>
    /// Corner points of the marker's route, in order: right, down, left, down and so on through the
    /// bends, ending in a short drop at the bottom.
    /// </summary>
    static readonly Vec3[] PATH =
    [
        new(-0.487f, 0.895f, 0f), new(0.894f, 0.895f, 0f), new(0.894f, 0.433f, 0f), new(-0.904f, 0.433f, 0f),
        new(-0.904f, 0.012f, 0f), new(0.867f, 0.012f, 0f), new(0.867f, -0.45f, 0f), new(-0.897f, -0.45f, 0f),
        new(-0.897f, -0.932f, 0f), new(0.54f, -0.932f, 0f), new(0.54f, -1.128f, 0f),
    ];

    public SceneNode? game1;
    public SceneNode? game2;
    public Anim anim;
    public SpriteView? waterSprite;
    public SpriteView? pill;
    public SceneNode? pillEfc;
    public SceneNode? waterLineTrans;
    public float fillAmount;
    public float pillAlpha;
    public float pillRotate;
    public float pillScale;
    /// <summary>
    /// 0 fades the pill in, 1 dissolves it, 2 is the end, where OnLateFrame has no case and the
    /// last values stay on screen.
    /// </summary>
    public int game1AnimStage;
    public List<MoveAnimAObject> animObjs = new();

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        var screen = TemplateParts.Require(this, model, "Displayer");
        game1 = TemplateParts.Require(this, screen, "Game1");
        game2 = TemplateParts.Require(this, screen, "Game2");
        ZKTransform.SetLocalZ(game1, -0.00001f);
        ZKTransform.SetLocalZ(game2, -0.00001f);
        waterSprite = TemplateParts.Require(this, game1, "WaterFill")?.Get<SpriteView>();
        FillMaterial.Setup(waterSprite);
        pill = TemplateParts.Require(this, game1, "Pill")?.Get<SpriteView>();
        pillEfc = TemplateParts.Require(this, game1, "PillEfc");
        waterLineTrans = TemplateParts.Require(this, game1, "WaterLine");
    }

    public void SetDisplayerType(int type)
    {
        // Done for each type, including the one already shown, so any call removes travelling
        // markers and halts a running pill, because the reset also sets anim to Static.
        ResetGame2Anim();
        switch (type)
        {
            case 0:
                game1?.SetActive(false);
                game2?.SetActive(false);
                break;
            case 1:
                game1?.SetActive(true);
                game2?.SetActive(false);
                ResetGame1Anim();
                break;
            case 2:
                game1?.SetActive(false);
                game2?.SetActive(true);
                break;
        }
    }

    void ResetGame2Anim()
    {
        anim = Anim.Static;
        // A marker may already be gone by the time of the reset, so only live ones are destroyed.
        foreach (var marker in animObjs)
            if (marker != null && !marker.IsDestroyed && marker.Node.IsAlive) marker.DestroySelf();
        animObjs.Clear();
    }

    void ResetGame1Anim()
    {
        // Full water and an invisible pill are the idle picture. Scale and rotation can stay as
        // they are, since PlayGame1Anim sets them before the pill is seen again.
        SetFillAmount(1f);
        SetPillAlpha(0f);
        anim = Anim.Static;
        pillEfc?.SetActive(false);
        SetEffectLoop(pillEfc, false);
    }

    void SetFillAmount(float val)
    {
        fillAmount = val;
        FillMaterial.SetFill(waterSprite, val);
        // Moves the line with the water's surface: a fill of 1 puts it at 0.46, 0.5 at -0.29 and 0
        // at -1.04.
        ZKTransform.SetLocalY(waterLineTrans, val * 1.5f - 1.04f);
    }

    void SetPillAlpha(float val)
    {
        pillAlpha = val;
        if (pill != null) pill.Color = new ColorF(1f, 1f, 1f, val);
    }

    void SetPillRotate(float val)
    {
        pillRotate = val;
        if (pill == null) return;
        var e = pill.Node.LocalEuler;
        pill.Node.LocalEuler = new Vec3(e.X, e.Y, val);
    }

    void SetPillScale(float val)
    {
        pillScale = val;
        if (pill == null) return;
        var s = pill.Node.LocalScale;
        pill.Node.LocalScale = new Vec3(val, val, s.Z);
    }

    public void PlayGame1Anim(SpriteView? spriteRender)
    {
        // Starts from the beginning even when an earlier pill is still dissolving, so a second
        // pill refills the water and replaces the first.
        SetFillAmount(1f);
        SetPillAlpha(0f);
        SetPillRotate(0f);
        SetPillScale(1f);
        game1AnimStage = 0;
        anim = Anim.Game1;
        pillEfc?.SetActive(true);
        SetEffectLoop(pillEfc, true);
        if (pill != null) pill.Sprite = spriteRender?.Sprite;
    }

    public void PlayGame2Anim()
    {
        var template = game2?.Find("Anim/Copy");
        if (template == null) return;
        // The copy is placed beside its template and gets its points before it is activated and
        // played. Each call adds another marker, so several can travel at once.
        var copy = template.Instantiate(template.Parent);
        var marker = copy.Add<MoveAnimAObject>();
        marker.SetPoints(PATH);
        animObjs.Add(marker);
        copy.SetActive(true);
        marker.PlayAnim();
    }

    // Replaces the base per-frame update: the monitor is never moved by the framework.
    protected override void OnLateFrame()
    {
        if (anim != Anim.Game1) return;
        var dt = Clock.FrameTime;
        switch (game1AnimStage)
        {
            case 0:
                // Takes one second from 0 to 1; the cap makes the test for 1 below exact.
                SetPillAlpha(Math.Min(1f, pillAlpha + dt));
                if (pillAlpha >= 1f) game1AnimStage = 1;
                break;
            case 1:
                // Scale and alpha both fall from 1 by 0.25 a second and reach 0 together after
                // about four seconds. In that time the pill makes four turns and the water sinks
                // from 1 to about 0.5.
                SetPillRotate(pillRotate + 360f * dt);
                SetPillScale(pillScale - 0.25f * dt);
                SetPillAlpha(pillAlpha - 0.25f * dt);
                SetFillAmount(fillAmount - 0.125f * dt);
                if (pillScale <= 0f)
                {
                    // Ending the stage here keeps the scale from going further below zero and
                    // stops the water near half; only the effect's loop is switched off, its node
                    // stays active.
                    game1AnimStage = 2;
                    SetEffectLoop(pillEfc, false);
                }
                break;
        }
    }
}
