/*
 * Runs a small timed state machine around a face being composed in five part ids and a colour
 * index. While anim is Static, TouchDown turns a button press into a new id and redraws that part
 * on the display, or hands over to Confirm. Confirm picks the person and starts MoveRight, after
 * which OnLateFrame steps through StayRight and MoveLeft back to Static, writing the ids and
 * colour to the person as StayRight ends. InitFace and InitColor load a whole face at once, and
 * Init and PackData carry the same values through the save.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Engine.Rendering;
using MapleLane.Engine.Time;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Salon;

/// <summary>
/// The face-lift machine: six buttons compose a face and a skin colour on the dummy head of its display; confirm slides
/// its cover over the person lying on its bed (its first child item), who comes out with that face and skin.
/// </summary>
public class FaceLiftMachineItem : BaseItem
{
    /// <summary>
    /// The stages run in numeric order and return to Static: 1 s to the right, 1.5 s there, 1 s
    /// back, so about 3.5 s in all.
    /// </summary>
    public enum Anim { Static = 0, MoveRight = 1, StayRight = 2, MoveLeft = 3 }

    public const float ORIGINAL_X = 0.6f;
    public const float TARGET_X = 3.0f;
    public const int MAX_EYE_ID = 10;
    public const int MAX_NOSE_ID = 6;
    public const int MAX_BROW_ID = 16;
    public const int MAX_MOUTH_ID = 13;
    public const int MAX_FEATURE_ID = 11;
    const string FACE = "Model/Body/Head/Face/";

    /// <summary>
    /// Entries 0 and 2 are equal, so a search by colour gives 0 for both, while stepping with the
    /// button visits each index. The save holds an index into this array, so reordering it would
    /// recolour saved machines.
    /// </summary>
    public readonly Rgba32[] colors =
    [
        new(237, 178, 160, 255), new(255, 222, 194, 255), new(237, 178, 160, 255), new(161, 114, 84, 255), new(168, 100, 77, 255),
    ];

    /// <summary>
    /// These ids are the last part of the template paths under FACE. The buttons produce values
    /// from 1 up to the matching maximum, but values arriving through InitFace are stored
    /// unchecked.
    /// </summary>
    public int eyeId, noseId, browId, mouthId, featureId;
    public int colorIndex;
    public Anim anim;
    /// <summary>
    /// Seconds spent in the current stage; set back to 0 at each change of stage.
    /// </summary>
    public float animTimer;
    public SceneNode? head;
    public SceneNode? face;
    public SceneNode? mask;
    public readonly List<SceneNode> btns = new();
    /// <summary>
    /// The person being served, set by Confirm. It keeps its value after a run, and it may
    /// disappear during one, so OnLateFrame tests it with Exists before each use.
    /// </summary>
    public CharacterItem? selectCharacter;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        var btnRoot = FindChild(model, "Btns");
        ZKTransform.SetLocalZ(btnRoot, -0.00001f);
        if (btnRoot != null)
            for (var i = 0; i < btnRoot.Children.Count; i++)
            {
                var b = SalonParts.AsButton(btnRoot.Children[i])!;
                btns.Add(b);
                // Buttons from the fourth onwards get their own small Z shift; the first three
                // keep the depth the model gives them.
                if (i >= 3) ZKTransform.SetLocalZ(b, -0.00001f);
            }
        head = FindChild(model, "Head");
        face = head?.Find("Face");
        mask = FindChild(model, "Mask");
        // These tiny Z steps fix the drawing order without moving anything visibly. Local offsets
        // add up along the tree: with unscaled nodes the face lies at -0.00002 - 0.00003 =
        // -0.00005 from the head's parent, and its Feature at -0.00004.
        ZKTransform.SetLocalZ(head, -0.00002f);
        ZKTransform.SetLocalZ(face, -0.00003f);
        ZKTransform.SetLocalZ(face?.Find("Feature"), 0.00001f);
        ZKTransform.SetLocalZ(FindChild(model, "Body"), -0.00001f);
        ZKTransform.SetLocalZ(FindChild(model, "Hair"), -0.00005f);
        ZKTransform.SetLocalZ(FindChild(model, "HairBack"), -0.00001f);
        ZKTransform.SetLocalZ(FindChild(model, "Displayer"), -0.00005f);
        ZKTransform.SetLocalZ(mask, 0.00002f);
        // Must follow the lookup of face above, because the Reset methods draw through that node
        // and do nothing while it is null.
        InitFace(data.eyeId, data.noseId, data.browId, data.mouthId, data.featureId);
        // The general state value of the record holds the colour index here; PackData writes it
        // back under the same key.
        colorIndex = data.state;
        ResetColor();
    }

    /// <summary>The machine's own order: eye, nose, brow, mouth, feature.</summary>
    public void InitFace(int eyeId, int noseId, int browId, int mouthId, int featureId)
    {
        (this.eyeId, this.noseId, this.browId, this.mouthId, this.featureId) = (eyeId, noseId, browId, mouthId, featureId);
        ResetEye();
        ResetNose();
        ResetBrow();
        ResetMouth();
        ResetFeature();
    }

    /// <summary>Selects the first of the colours equal to the given one in all four bytes, else the first.</summary>
    public void InitColor(Rgba32 color)
    {
        // IndexOf gives -1 for an unlisted colour, and Max turns that into 0. The person's exact
        // colour is then lost, and a confirm gives them the first colour instead.
        colorIndex = Math.Max(0, Array.IndexOf(colors, color));
        ResetColor();
    }

    /// <summary>Tints the dummy head; an index past the colours (a damaged save) leaves it as the model has it.</summary>
    public void ResetColor()
    {
        if (colorIndex < 0 || colorIndex >= colors.Length) return;
        var skin = head?.Find("Sprite")?.Get<SpriteView>();
        if (skin != null) ZKTransform.SetSpriteColor(skin, colors[colorIndex]);
    }

    /// <summary>
    /// Each Reset method redraws one part from its current id, so the id has to be stored first. An
    /// id whose template yields no sprite leaves that part blank.
    /// </summary>
    public void ResetEye() => ChangeSprite(face?.Find("Eye"), CharacterItem.Template(FACE + "Eye/" + eyeId));
    public void ResetNose() => ChangeSprite(face?.Find("Nose"), CharacterItem.Template(FACE + "Nose/" + noseId));
    public void ResetBrow() => ChangeSprite(face?.Find("Brow"), CharacterItem.Template(FACE + "Brow/" + browId));
    public void ResetMouth() => ChangeSprite(face?.Find("Mouth"), CharacterItem.Template(FACE + "Mouth/" + mouthId));
    public void ResetFeature() => ChangeSprite(face?.Find("Feature"), CharacterItem.Template(FACE + "Feature/" + featureId));

    /// <summary>The part's "Sprite" takes copy's sprite and its full local position; without one it is cleared in place.</summary>
    public static void ChangeSprite(SceneNode? trans, SceneNode? copy)
    {
        var renderer = trans?.Find("Sprite")?.Get<SpriteView>();
        if (renderer == null) return;
        var from = copy?.Get<SpriteView>();
        if (from == null)
        {
            renderer.Sprite = null;
            return;
        }
        renderer.Sprite = from.Sprite;
        renderer.Node.LocalPosition = copy!.LocalPosition;
    }

    /// <summary>
    /// Steps through 1..max and wraps to 1, so 0 is not reached by pressing. With max 10, 9 gives
    /// 10, 10 gives 1, and an unset 0 gives 1.
    /// </summary>
    static int Next(int id, int max) => id + 1 > max ? 1 : id + 1;

    public void NextEye() { eyeId = Next(eyeId, MAX_EYE_ID); ResetEye(); }
    public void NextNose() { noseId = Next(noseId, MAX_NOSE_ID); ResetNose(); }
    public void NextBrow() { browId = Next(browId, MAX_BROW_ID); ResetBrow(); }
    public void NextMouth() { mouthId = Next(mouthId, MAX_MOUTH_ID); ResetMouth(); }
    public void NextFeature() { featureId = Next(featureId, MAX_FEATURE_ID); ResetFeature(); }
    /// <summary>
    /// Colour indexes start at 0, unlike the part ids, so with five colours 4 wraps to 0. An index
    /// beyond the array also returns to 0.
    /// </summary>
    public void NextColor() { colorIndex = colorIndex + 1 >= colors.Length ? 0 : colorIndex + 1; ResetColor(); }

    public void SetBtnState(SceneNode? trans, bool isDown) => SalonParts.SetBtnState(trans, isDown);

    public override void TouchDown(TouchEventData touchEventData)
    {
        base.TouchDown(touchEventData);
        // Ignoring presses during a run keeps the buttons from changing the ids between confirm
        // and the moment they are applied.
        if (anim != Anim.Static) return;
        SceneNode? hit = null;
        // The zero direction makes this a test at the touched point. Buttons sit two levels below
        // the model, under Btns, so the grandparent check drops colliders of other items; the
        // first match ends the search even if it proves not to be a button.
        foreach (var h in Physics.RaycastAll(touchEventData.curPos, Vec2.Zero, 15f, 1 << LayerConst.ITEM_CHECK_AREA))
            if (h.Collider.Node.Parent?.Parent == model) { hit = h.Collider.Node; break; }
        if (hit == null || !btns.Contains(hit)) return;
        switch (hit.Name)
        {
            case "Btn1": NextEye(); break;
            case "Btn2": NextNose(); break;
            case "Btn3": NextBrow(); break;
            case "Btn4": NextMouth(); break;
            case "Btn5": NextFeature(); break;
            case "Btn6": NextColor(); break;
            case "BtnConfirm":
                SetBtnState(hit, true);
                Confirm();
                // Confirm plays its own sounds, for success or error, so this returns before the
                // shared click below.
                return;
            default: return;
        }
        SetBtnState(hit, true);
        AudioManager.Instance.PlaySound("sound_btn_1");
    }

    void Confirm()
    {
        // The bed is taken to be the first child item, so the order of childItems matters here.
        var bed = childItems.Count > 0 ? childItems[0] : null;
        var person = SalonParts.FirstPerson(bed);
        if (person == null)
        {
            AudioManager.Instance.PlaySound("sound_error");
            return;
        }
        selectCharacter = person;
        // Keeps the person from being touched under the cover; StayRight turns the collider on
        // again when it applies the face.
        person.SetColliderEnabled(false);
        anim = Anim.MoveRight;
        animTimer = 0f;
        AudioManager.Instance.PlaySound("sound_btn_1");
        AudioManager.Instance.PlaySound("sound_face_lift_machine_1");
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        base.TouchUp(touchEventData);
        // Raises all the buttons, since the finger may have left the one it pressed.
        foreach (var b in btns) SetBtnState(b, false);
    }

    /// <summary>Replaces the base's per-frame work: the machine stands where it is and only runs its cover.</summary>
    protected override void OnLateFrame()
    {
        if (anim == Anim.Static) return;
        animTimer += Clock.FrameTime;
        switch (anim)
        {
            case Anim.MoveRight:
                // The timer serves directly as the blend factor because the move lasts 1 s: at 0.5
                // s the cover is at 0.6 + 2.4 * 0.5 = 1.8.
                ZKTransform.SetLocalX(mask, HairDressingMachineItem.Lerp(ORIGINAL_X, TARGET_X, animTimer));
                if (animTimer < 1f) break;
                anim = Anim.StayRight;
                animTimer = 0f;
                AudioManager.Instance.PlaySound("sound_explode");
                // If the person has gone, the effects are skipped but the stages go on, so the
                // cover still returns and the machine becomes usable again.
                if (Exists(selectCharacter))
                {
                    var p = selectCharacter!.GetPosition();
                    var at = new Vec3(p.X - 2f, p.Y, GetPosition().Z);
                    EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_explode_1", at, 2f);
                    EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_blink_1", at, 3f);
                }
                break;
            case Anim.StayRight:
                if (animTimer < 1.5f) break;
                anim = Anim.MoveLeft;
                animTimer = 0f;
                if (Exists(selectCharacter))
                {
                    // The person's own order: brow, eye, nose, mouth, feature.
                    selectCharacter!.InitFace(browId, eyeId, noseId, mouthId, featureId);
                    // The same range check as in ResetColor: an index outside the array leaves the
                    // person's skin unchanged while the face is still applied.
                    if (colorIndex >= 0 && colorIndex < colors.Length) selectCharacter.SetBodyColor(colors[colorIndex]);
                    selectCharacter.SetColliderEnabled(true);
                    AudioManager.Instance.PlaySound("sound_face_lift_machine_2");
                }
                break;
            case Anim.MoveLeft:
                ZKTransform.SetLocalX(mask, HairDressingMachineItem.Lerp(TARGET_X, ORIGINAL_X, animTimer));
                if (animTimer < 1f) break;
                anim = Anim.Static;
                animTimer = 0f;
                break;
        }
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.EYE_ID] = R.Int(eyeId);
        obj[A.BROW_ID] = R.Int(browId);
        obj[A.MOUTH_ID] = R.Int(mouthId);
        obj[A.NOSE_ID] = R.Int(noseId);
        obj[A.FEATURE_ID] = R.Int(featureId);
        obj[A.STATE] = R.Int(colorIndex);
    }
}
