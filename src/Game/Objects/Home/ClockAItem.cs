using System.Globalization;
using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Home;

/// <summary>
/// A wall clock whose hands show the computer's local time, shifted by the kind's scriptParams hours when that is a
/// positive whole number. The hands move once a minute, counted from when the clock was built.
/// </summary>
public class ClockAItem : BaseItem
{
    public const float REFRESH_TIME = 60f;

    public SceneNode? hour;
    public SceneNode? minute;
    public int difVal;
    public float timer;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        hour = FindChild(model, "Hour");
        minute = FindChild(model, "Minute");
        difVal = int.TryParse(itemData.scriptParams, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
        ShowNow();
    }

    void ShowNow()
    {
        var now = Node.Context.Services.SystemInfo.LocalNow;
        ShowTime(now.Hour % 12, now.Minute);
    }

    /// <summary>Hour 0 to 11, minute 0 to 59.</summary>
    public void ShowTime(int h, int m)
    {
        var mf = m / 60f;
        var hf = difVal <= 0 ? h : difVal + h > 12 ? difVal + h - 12 : difVal + h;
        ZKTransform.SetLocalRotationZ(hour, (mf + hf) / 12f * -360f);
        ZKTransform.SetLocalRotationZ(minute, mf * -360f);
    }

    protected override void OnLateFrame()
    {
        timer += Clock.FrameTime;
        if (timer < REFRESH_TIME) return;
        timer = 0f;
        ShowNow();
    }
}
