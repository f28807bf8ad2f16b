/*
 * Keeps the light mode of the drying cabinet and pushes it to the cabinet whenever it changes. A
 * tap or a restored save ends in SetBtnState, which stores the mode, finds the cabinet, lets it
 * read the mode back from this button and lights the matching lamp. The button works without a
 * cabinet: the mode and its own lamps still change.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Grooming;

/// <summary>The drying cabinet's button: each tap chooses the next light mode (none, A, B, C) of the place's cabinet.</summary>
public sealed class PetDryerBtnItem : BaseItem
{
    public enum State { None = 0, ModelA = 1, ModelB = 2, ModelC = 3 }

    public State state;
    public PetDryerItem? petDryer;
    public SceneNode? btnLight1;
    public SceneNode? btnLight2;
    public SceneNode? btnLight3;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        btnLight1 = TemplateParts.Require(this, model, "BtnLight1");
        btnLight2 = TemplateParts.Require(this, model, "BtnLight2");
        btnLight3 = TemplateParts.Require(this, model, "BtnLight3");
    }

    public override void ResetState()
    {
        base.ResetState();
        var saved = archiveData?.state ?? 0;
        // A saved number outside 0 to 3 becomes None, so the enum never holds a value without a
        // mode.
        SetBtnState(saved is >= 0 and <= 3 ? (State)saved : State.None);
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        AudioManager.Instance.PlaySound(AudioConst.BTN_1);
        // Stepping relies on the enum's consecutive numbers: 0, 1, 2, 3, then back to 0.
        SetBtnState(state == State.ModelC ? State.None : state + 1);
    }

    public void SetBtnState(State val)
    {
        // Setting the current mode again does nothing, so a new button restored with 0 leaves the
        // cabinet and the lamps untouched.
        if (val == state) return;
        // The mode must be stored before the cabinet is called, because InitPetDryerState reads it
        // from this button.
        state = val;
        // Written back so that a later ResetState restores the current mode and not the one first
        // loaded.
        if (archiveData != null) archiveData.state = (int)val;
        InitPetDryer();
        if (petDryer != null) petDryer.InitPetDryerState(this);
        btnLight1?.SetActive(val == State.ModelA);
        btnLight2?.SetActive(val == State.ModelB);
        btnLight3?.SetActive(val == State.ModelC);
    }

    /// <summary>Finds the place's drying cabinet; one that was removed meanwhile is looked for again.</summary>
    public void InitPetDryer()
    {
        if (petDryer != null && !Exists(petDryer)) petDryer = null;
        petDryer ??= Scene.Existing?.GetItemByScriptType(ItemScriptTypeConst.PET_DRYER) as PetDryerItem;
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.STATE] = R.Int((int)state);
    }
}
