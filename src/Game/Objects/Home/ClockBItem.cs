/*
 * Shows the local time as four digit sprites. Init finds the displays and the sprite set and draws
 * the time once; OnLateFrame then adds up frame time and redraws after each refresh interval.
 * ShowNumber turns a value into two digits and caches the renderers of each display on first use.
 */
using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Engine.Time;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Home;

/// <summary>A digital clock: the computer's local hours on "Num1" and minutes on "Num2", two digits each.</summary>
public class ClockBItem : BaseItem
{
    public SceneNode? num1Trans;
    public SceneNode? num2Trans;
    public readonly Dictionary<SceneNode, SpriteView?[]> numDic = new();
    public SpriteAssets? spriteAssets;
    public float timer;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        spriteAssets = model?.Get<SpriteAssets>();
        num1Trans = FindChild(model, "Num1");
        num2Trans = FindChild(model, "Num2");
        // Has to come last, since drawing needs the sprite set and both displays.
        ShowNow();
    }

    void ShowNow()
    {
        var now = Node.Context.Services.SystemInfo.LocalNow;
        ShowTime(now.Hour, now.Minute);
    }

    public void ShowTime(int h, int m)
    {
        ShowNumber(num1Trans, h);
        ShowNumber(num2Trans, m);
    }

    /// <summary>Two digits, zero-padded, on the renderers "0" (tens) and "1" (units) of a display.</summary>
    void ShowNumber(SceneNode? display, int value)
    {
        if (display == null) return;
        if (!numDic.TryGetValue(display, out var views))
            numDic[display] = views = [FindChild(display, "0")?.Get<SpriteView>(), FindChild(display, "1")?.Get<SpriteView>()];
        // Clamping keeps the text at exactly two characters, one for each renderer: 7 becomes
        // "07", and 120 would show as 99.
        var text = Math.Clamp(value, 0, 99).ToString("D2", System.Globalization.CultureInfo.InvariantCulture);
        for (var i = 0; i < 2; i++)
            if (views[i] != null) views[i]!.Sprite = spriteAssets?.GetSprite(text[i].ToString());
    }

    protected override void OnLateFrame()
    {
        timer += Clock.FrameTime;
        // The interval counts from Init and not from the full minute: a clock built at 10:15:40
        // turns to 10:16 at about 10:16:40.
        if (timer < ClockAItem.REFRESH_TIME) return;
        timer = 0f;
        ShowNow();
    }
}
