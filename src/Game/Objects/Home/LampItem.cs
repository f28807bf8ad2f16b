using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Home;

/// <summary>
/// A lamp a tap switches on and off. While on and powered it shows "Light" and adds its intensity (the kind's
/// scriptParams) to the place's light, reported through "game.open_close_lamp"; the place's power switch takes the
/// power away from every lamp.
/// </summary>
public class LampItem : BaseItem
{
    public enum State { Close = 0, Open = 1 }

    public const string DEFAULT_SOUND = "sound_lamp_open_close";

    public State state;
    public bool hadEletric = true;
    public SceneNode? lightTrans;
    /// <summary>This lamp's light counts in the place's sum (so that it can take it away when it goes).</summary>
    bool reportedOn;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        lightTrans = FindChild(model, "Light");
        SetState(data.state);
    }

    public override void PlayClickSound() { }

    /// <summary>The light a lit lamp adds; a text that is no number gives none, with an error line once per kind.</summary>
    public float Intensity => ScriptParamsNumber("灯光强度配置错误：");

    public void SetState(int val)
    {
        state = val == (int)State.Open ? State.Open : State.Close;
        if (lightTrans == null || !hadEletric) return;
        Report(state == State.Open);
    }

    public void HadEletric(bool val)
    {
        if (val == hadEletric) return;
        hadEletric = val;
        if (state != State.Open || lightTrans == null) return;
        Report(val);
    }

    void Report(bool on)
    {
        lightTrans!.SetActive(on);
        reportedOn = on;
        var index = archiveData!.index;
        GlobalEventSystem.Fire(new BaseEvent(GameEvent.OPEN_CLOSE_LAMP, on ? new object[] { index, true, Intensity } : new object[] { index, false }));
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        var sounds = itemData.clickSound;
        if (state == State.Open)
        {
            AudioManager.Instance.PlaySound(sounds is { Length: >= 2 } ? sounds[1] : DEFAULT_SOUND);
            if (!string.IsNullOrEmpty(itemData.effect) && lightTrans != null)
            {
                var p = lightTrans.Position;
                EffectManager.Instance.ShowEffect(PathConst.EFFECT + itemData.effect, new Vec3(p.X, p.Y, p.Z - 0.00001f), 2f);
            }
            SetState((int)State.Close);
        }
        else
        {
            AudioManager.Instance.PlaySound(sounds is { Length: >= 1 } ? sounds[0] : DEFAULT_SOUND);
            SetState((int)State.Open);
        }
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.STATE] = R.Int((int)state);
    }

    /// <summary>A lit lamp that is binned or removed takes its light with it.</summary>
    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (!reportedOn || archiveData == null) return;
        reportedOn = false;
        GlobalEventSystem.Fire(new BaseEvent(GameEvent.OPEN_CLOSE_LAMP, new object[] { archiveData.index, false }));
    }
}
