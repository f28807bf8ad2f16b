using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Incubators;

/// <summary>
/// The count-down both incubators share: minutes and seconds on two two-digit displays, and the light that pulses
/// while an egg is kept warm.
/// </summary>
public sealed class IncubatorClock
{
    public const float DEFAULT_EGG_TIME = 60f;

    public int lastUpdateNum;
    public int hourVal;
    public int minuteVal;
    public float lightAphaAnimTimer;
    readonly DigitDisplay? hour;
    readonly DigitDisplay? minute;
    readonly SceneNode? light;
    readonly SpriteView? lightSprite;

    public IncubatorClock(BaseItem owner, SceneNode? displays, SpriteAssets? spriteAssets)
    {
        hour = new DigitDisplay(TemplateParts.Require(owner, displays, "Hour"), spriteAssets, 2);
        minute = new DigitDisplay(TemplateParts.Require(owner, displays, "Minute"), spriteAssets, 2);
        light = TemplateParts.Require(owner, owner.model, "Back/Light");
        lightSprite = light?.Get<SpriteView>();
    }

    public bool LightActive => light?.ActiveSelf ?? false;

    /// <summary>What the displays show, "mm:ss".</summary>
    public string Text => hour!.Text + ":" + minute!.Text;

    /// <summary>An egg's incubation time in seconds: its configuration as a number; empty, unreadable, not finite or not above 0 counts 60.</summary>
    public static float EggTime(BaseItem egg)
    {
        var text = egg.itemData.scriptParams;
        if (!float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var t)
            || !float.IsFinite(t) || t <= 0f)
            return DEFAULT_EGG_TIME;
        return t;
    }

    /// <summary>Shows the whole seconds left (rounded up) as minutes and seconds; the same second is not redrawn.</summary>
    public void UpdateTime(float time)
    {
        var s = (int)Math.Min(int.MaxValue, MathF.Ceiling(Math.Max(0f, time)));
        if (s == lastUpdateNum) return;
        lastUpdateNum = s;
        hourVal = s / 60;
        minuteVal = s % 60;
        hour?.Show(hourVal);
        minute?.Show(minuteVal);
    }

    /// <summary>
    /// One frame of an incubator's count-down: takes <paramref name="dt"/> off a running timer, shows what is left and
    /// pulses the light. True on the frame the time runs out (the caller hatches the egg and stops).
    /// </summary>
    public static bool CountDown(IncubatorClock? clock, ref float timer, float dt)
    {
        if (timer <= 0f) return false;
        timer -= dt;
        clock?.UpdateTime(timer);
        if (timer <= 0f) return true;
        clock?.Pulse(dt);
        return false;
    }

    /// <summary>An incubator keeps pet eggs only.</summary>
    public static bool TakesItem(BaseItem item) => item?.archiveData != null && item.itemData.scriptType == ItemScriptTypeConst.PET_EGG;

    /// <summary>An egg is set on the platform from above: one held below its place point does not go on it.</summary>
    public static bool IsBelowPlatform(SceneNode? placePoint, BaseItem item) => placePoint != null && item.GetPosition().Y < placePoint.Position.Y;

    public void SetLightActive(bool on)
    {
        if (on) lightAphaAnimTimer = 0f;
        light?.SetActive(on);
    }

    public void Pulse(float dt)
    {
        lightAphaAnimTimer += 2f * dt;
        if (lightSprite != null) lightSprite.Color = new ColorF(1f, 1f, 1f, 0.8f + 0.2f * MathF.Sin(lightAphaAnimTimer));
    }
}
