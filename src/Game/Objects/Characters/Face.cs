/*
 * Draws a face by choosing, for eye, brow and mouth, one sprite out of a small array indexed by
 * the current state. The setters fill the arrays from template nodes, the state changers pick an
 * entry, and Redraw copies it to the rig node. ChangeAnimation starts an expression, and
 * LatedUpdate must then be called each frame to run its timer and return it to Default. The ill
 * flag is applied only when drawing, so the states beneath it survive and show again on recovery.
 */
using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Characters;

/// <summary>
/// Brow, eyes, nose, mouth and a feature, with the expression states (blink, eat, sleep, happy) and the ill look.
/// The eye, mouth and brow variants are siblings of the chosen template node ("Close", "Happy", "Ill", "Open").
/// </summary>
public sealed class Face : CharacterComponent
{
    public enum State { Default = 0, Blink = 1, Eat = 2, Sleep = 3, Happy = 4 }
    public enum EyeState { Normal = 0, Close = 1, Happy = 2, Ill = 3 }
    public enum MouthState { Normal = 0, Open = 1, Ill = 2 }
    public enum BrowState { Normal = 0, Ill = 1 }

    public const float BLINK_TIME = 0.25f;
    public const float HAPPY_TIME = 2f;
    public const float EAT_STEP_TIME = 0.2f;
    public const int EAT_STEPS = 9;

    public int browId, eyeId, mouthId, noseId, featureId;
    public readonly SceneNode? eye, brow, mouth, nose, feature;
    /// <summary>
    /// The arrays are indexed by casting the state enums, so a new enum value needs a longer array
    /// here.
    /// </summary>
    public readonly SpriteView?[] eyeSprites = new SpriteView?[4];
    public readonly SpriteView?[] mouthSprites = new SpriteView?[3];
    public readonly SpriteView?[] browSprites = new SpriteView?[2];
    public EyeState eyeState;
    public MouthState mouthState;
    public BrowState browState;
    public State state;
    public float animTimer;
    public bool isClosing;
    public int eatTimer;
    public bool isIll;

    public Face(SceneNode? transform) : base(transform)
    {
        brow = Child(transform, "Brow");
        eye = Child(transform, "Eye");
        nose = Child(transform, "Nose");
        mouth = Child(transform, "Mouth");
        feature = Child(transform, "Feature");
        // Each step of -Z_UNIT lifts a node just in front of its parent: the face before the head,
        // and brow, eye, nose and mouth before the face.
        ZKTransform.SetLocalZ(transform, -Z_UNIT);
        ZKTransform.SetLocalZ(brow, -Z_UNIT);
        ZKTransform.SetLocalZ(eye, -Z_UNIT);
        ZKTransform.SetLocalZ(nose, -Z_UNIT);
        ZKTransform.SetLocalZ(mouth, -Z_UNIT);
    }

    /// <summary>
    /// Variants hang beside the numbered nodes under the same parent, so the search goes through
    /// copy's parent.
    /// </summary>
    static SpriteView? Variant(SceneNode copy, string name) => copy.Parent?.Find(name)?.Get<SpriteView>();

    public void SetBrow(int id, SceneNode? copy)
    {
        // An id already shown or one without a template leaves the old brow and its id in place.
        // As ids start at 0, a first call with 0 also changes nothing.
        if (id == browId || copy == null) return;
        browId = id;
        browSprites[(int)BrowState.Normal] = copy.Get<SpriteView>();
        // Loaded once and then kept: the ill brow is shared by the ids under that parent, whereas
        // the normal sprite is replaced with each id.
        browSprites[(int)BrowState.Ill] ??= Variant(copy, "Ill");
        RedrawBrow();
    }

    public void SetEye(int id, SceneNode? copy)
    {
        if (id == eyeId || copy == null) return;
        eyeId = id;
        eyeSprites[(int)EyeState.Normal] = copy.Get<SpriteView>();
        eyeSprites[(int)EyeState.Close] ??= Variant(copy, "Close");
        eyeSprites[(int)EyeState.Happy] ??= Variant(copy, "Happy");
        eyeSprites[(int)EyeState.Ill] ??= Variant(copy, "Ill");
        RedrawEye();
    }

    public void SetNose(int id, SceneNode? copy)
    {
        if (id == noseId || copy == null) return;
        noseId = id;
        ChangeSprite(nose, copy);
    }

    public void SetMouth(int id, SceneNode? copy)
    {
        if (id == mouthId || copy == null) return;
        mouthId = id;
        mouthSprites[(int)MouthState.Normal] = copy.Get<SpriteView>();
        mouthSprites[(int)MouthState.Open] ??= Variant(copy, "Open");
        mouthSprites[(int)MouthState.Ill] ??= Variant(copy, "Ill");
        RedrawMouth();
    }

    public void SetFeature(int id, SceneNode? copy)
    {
        // Unlike the other setters this accepts a null template: the id is stored and null goes on
        // to ChangeSprite.
        if (id == featureId) return;
        featureId = id;
        ChangeSprite(feature, copy);
    }

    public void ChangeEyeState(EyeState val)
    {
        if (val == eyeState) return;
        // The new state is stored even while ill, though the eye drawn remains the ill one.
        eyeState = val;
        RedrawEye();
    }

    public void ChangeMouthState(MouthState val)
    {
        if (val == mouthState) return;
        mouthState = val;
        RedrawMouth();
    }

    public void ChangeBrowState(BrowState val)
    {
        if (val == browState) return;
        browState = val;
        RedrawBrow();
    }

    public void IsIll(bool val)
    {
        isIll = val;
        RedrawEye();
        RedrawBrow();
        RedrawMouth();
    }

    /// <summary>
    /// Illness replaces any eye state, so an ill person's blink or sleep does not show in the eyes.
    /// </summary>
    void RedrawEye() => Redraw(eye, eyeSprites[(int)(isIll ? EyeState.Ill : eyeState)]);
    void RedrawBrow() => Redraw(brow, browSprites[(int)(isIll ? BrowState.Ill : browState)]);
    /// <summary>
    /// Illness replaces only the normal mouth; an open mouth still shows as open.
    /// </summary>
    void RedrawMouth() => Redraw(mouth, mouthSprites[(int)(isIll && mouthState == MouthState.Normal ? MouthState.Ill : mouthState)]);

    void Redraw(SceneNode? element, SpriteView? from)
    {
        if (element == null) return;
        ChangeSprite(element, from);
    }

    public void ChangeAnimation(State val)
    {
        // Sleep can be left only through Default. A Blink or Eat during sleep is ignored, so a
        // caller must wake the person first.
        if (state == State.Sleep && val != State.Default) return;
        // Eating may be cut off in mid-chew, so the mouth is set back to full size before any new
        // expression.
        ZKTransform.SetLocalScaleXY(mouth, 1f, 1f);
        state = val;
        switch (val)
        {
            case State.Default:
                // Only the eyes are reset; a mouth opened through ChangeMouthState stays open, for
                // example across a blink.
                ChangeEyeState(EyeState.Normal);
                break;
            case State.Blink:
                isClosing = true;
                animTimer = 0;
                ChangeEyeState(EyeState.Close);
                break;
            case State.Eat:
                animTimer = 0;
                eatTimer = 0;
                ChangeEyeState(EyeState.Happy);
                ChangeMouthState(MouthState.Normal);
                break;
            case State.Sleep:
                ChangeEyeState(EyeState.Close);
                ChangeMouthState(MouthState.Normal);
                break;
            case State.Happy:
                animTimer = 0;
                ChangeEyeState(EyeState.Happy);
                ChangeMouthState(MouthState.Normal);
                break;
        }
    }

    /// <summary>The expression timers, once per late phase.</summary>
    public void LatedUpdate(float dt)
    {
        switch (state)
        {
            case State.Happy:
                animTimer += dt;
                if (animTimer >= HAPPY_TIME) ChangeAnimation(State.Default);
                break;
            case State.Eat:
                animTimer += dt;
                if (animTimer < EAT_STEP_TIME)
                {
                    // f runs from 0 to 0.4 within a step. Even steps shrink the mouth from 1
                    // towards 0.6 and odd ones grow it from 0.8 towards 1.2; at 0.1 seconds the
                    // scale is 0.8 or 1.
                    var f = animTimer / 0.1f * 0.2f;
                    var s = eatTimer % 2 == 0 ? 1f - f : 0.8f + f;
                    ZKTransform.SetLocalScaleXY(mouth, s, s);
                }
                else
                {
                    // The time left over is dropped at each step, so the nine steps take at least
                    // 9 × 0.2 = 1.8 seconds, and a little more at low frame rates.
                    eatTimer++;
                    animTimer = 0;
                    if (eatTimer >= EAT_STEPS) ChangeAnimation(State.Default);
                }
                break;
            case State.Blink:
                if (!isClosing) break;
                animTimer += dt;
                if (animTimer > BLINK_TIME)
                {
                    isClosing = false;
                    ChangeAnimation(State.Default);
                }
                break;
        }
    }

    public void SetBoxColliderEnabled(bool val)
    {
        // Face and mouth are the two nodes here that CharacterItem gives part triggers.
        SetColliderEnabled(transform, val);
        SetColliderEnabled(mouth, val);
    }
}
