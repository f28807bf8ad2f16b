/*
 * Switches a shower between spray with looping sound and silence. Init and QuicklyTouch both go
 * through SetState, which acts only on a real change, and PackData stores the result as the state
 * that Init reads back. The spray node is kept in bubbleEfc between switches until RemoveBubbleEfc
 * returns it to the pool.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Water;

/// <summary>A shower head a tap turns on and off: water spray under "Efc" and a looping water sound while on.</summary>
public class ShowerNozzleItem : BaseItem
{
    public enum State { Close = 0, Open = 1 }

    public const string WATER_SOUND = "sound_water_2";

    public State state = State.Close;
    /// <summary>
    /// Passed by reference to PlayDragEffectLoop, which can therefore fill it in.
    /// </summary>
    public SceneNode? bubbleEfc;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        SetState(data.state);
    }

    public void SetState(int val)
    {
        // Any value other than Open counts as Close, so a record with state 7 loads as off. Since
        // the field starts as Close, such a load starts and stops nothing.
        var s = val == (int)State.Open ? State.Open : State.Close;
        if (s == state) return;
        state = s;
        if (s == State.Open)
        {
            PlayBubbleEffect();
            PlayAudio(WATER_SOUND, true);
        }
        else
        {
            StopBubbleEffect();
            RemoveAudioPlayer();
        }
    }

    public void PlayBubbleEffect() => PlayDragEffectLoop(ref bubbleEfc);

    public void StopBubbleEffect() => SetEffectLoop(bubbleEfc, false);

    /// <summary>The spray goes back to the pool with the shower.</summary>
    public override void RemoveBubbleEfc()
    {
        if (bubbleEfc == null) return;
        // A node that is already dead is not handed to the pool; the reference is dropped either
        // way.
        if (bubbleEfc.IsAlive) GamePoolManager.Existing?.Despawn(bubbleEfc);
        bubbleEfc = null;
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        AudioManager.Instance.PlaySound("sound_btn_1");
        SetState(state == State.Open ? (int)State.Close : (int)State.Open);
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.STATE] = R.Int((int)state);
    }
}
