/*
 * Steps a speaker through its tunes with one number, musicIndex: 0 is off and n plays tunes[n -
 * 1]. Init takes it from the saved state, a tap raises it, and PackData saves it again. PlayMusic
 * turns the number into sound and notes, so it has to follow each change of the index.
 */
using System.Text.Json.Nodes;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Home;

/// <summary>A speaker: taps step through its tunes (the kind's drag sounds) and off again.</summary>
public class SpeakerItem : BaseItem
{
    public int musicIndex;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        musicIndex = data.state;
        PlayMusic();
    }

    public void PlayMusic()
    {
        var tunes = itemData.dragSound;
        if (tunes is not { Length: > 0 }) return;
        // With two tunes, taps give 1, 2, then 3, which is past the length and becomes 0, off.
        if (musicIndex < 0 || musicIndex > tunes.Length) musicIndex = 0;
        if (musicIndex > 0)
        {
            // Called on base because this class's own override is empty.
            base.PlayDragEffect(-0.0004f, 0);
            AudioManager.Instance.PlayAudio(tunes[musicIndex - 1], true, GetAudioPlayer(false));
        }
        else
        {
            RemoveAudioPlayer();
            base.StopDragEffect();
        }
    }

    // The speaker's tune and notes are its own: a drag neither starts nor stops them.
    public override void PlayDragEffect(float z, int sortType) { }
    public override void StopDragEffect() { }
    public override void PlayDragSound() { }
    public override void StopDragSound() { }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        musicIndex++;
        PlayMusic();
        AudioManager.Instance.PlaySound("sound_btn_1");
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.STATE] = R.Int(musicIndex);
    }
}
