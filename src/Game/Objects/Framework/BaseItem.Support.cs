using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Engine.Rendering;
using MapleLane.Engine.Tweens;
using MapleLane.Game.Constants;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Framework;

// Non-virtual helpers of the contract, and the seams that the drag, motion and release machinery fills.
public partial class BaseItem
{
    /// <summary>The kind's scriptParams read as a number (invariant culture); a text that is no finite number gives 0, with
    /// <paramref name="errorText"/>, the kind's id and the text logged once per kind.</summary>
    protected float ScriptParamsNumber(string errorText)
    {
        var text = itemData.scriptParams;
        if (float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)) return v;
        ItemContext.Current.ErrorOnce(errorText + itemData.id + " " + text);
        return 0f;
    }

    // ---- seams: implemented by the touch and drag, motion and water, and release parts of the framework ----

    /// <summary>The press: touch time, contacts cleared, press sound, and the start of a drag for kinds with canDrag.</summary>
    partial void DragTouchDown(TouchEventData touchEventData);
    /// <summary>Flip by the finger's direction and the new drag target.</summary>
    partial void DragTouchMove(TouchEventData touchEventData);
    /// <summary>Double tap, tap, end of the drag with the release resolution, contacts cleared.</summary>
    partial void DragTouchUp(TouchEventData touchEventData);
    /// <summary>The drag follow step of <see cref="LatedUpdateDrag"/>.</summary>
    partial void FollowDragFinger();
    partial void LatedUpdateModelMoveAnim();
    /// <summary>The motion step: glides, falls, bounces, slides and the bob in water.</summary>
    partial void LateUpdateMoveAnim();
    partial void LateUpdateZoomAnim();
    partial void LateUpdateDragMoveAnim();
    partial void LateUpdateRotateAnim();
    partial void LatedUpdateWaterLine();
    /// <summary>The tilt toward the drag angle or back to <see cref="CalculateAngle"/>.</summary>
    partial void DragRotate(bool isBack);
    /// <summary>Sets the resting angle at once (run by <see cref="ResetState"/>).</summary>
    partial void ResetAngleToRest();
    /// <summary>The release resolution: eat, put on a part, hold, combine, bin, platform or water, ground.</summary>
    partial void ResolveRelease();
    /// <summary>Spawns the water line for a floating object.</summary>
    partial void AddWaterLineEffect();
    /// <summary>Moves the water line after the object moved.</summary>
    partial void UpdateWaterLineToObject();
    /// <summary>A child attached to an object floating in water floats with it.</summary>
    partial void ChildEntersWater(BaseItem child);

    /// <summary>
    /// Takes the pose an attachment needs (sitting, lying); false refuses the attachment. Objects take any attachment;
    /// people override it with their pose change.
    /// </summary>
    protected internal virtual bool TakeAttachPose(AttachType type) => true;

    // ---- contacts ----

    /// <summary>True when an entry matches: by object when given, else by trigger, else by collider; false when none is given.</summary>
    public static bool ContainerItemColl(BaseItem? item, ItemComponentTrigger? trigger, BoxCollider? coll, List<ColliderData> list)
    {
        if (item == null && trigger == null && coll == null) return false;
        foreach (var d in list)
        {
            if (item != null) { if (d.item == item) return true; }
            else if (trigger != null) { if (d.trigger == trigger) return true; }
            else if (d.coll == coll) return true;
        }
        return false;
    }

    /// <summary>Removes and returns the first entry with this collider.</summary>
    public static ColliderData? RemoveColl(List<ColliderData> list, BoxCollider coll)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].coll != coll) continue;
            var d = list[i];
            list.RemoveAt(i);
            return d;
        }
        return null;
    }

    /// <summary>Empties the contact lists; part triggers still open are told the contact ended.</summary>
    public void ClearColls()
    {
        itemColls.Clear();
        platformColls.Clear();
        storageBoxColls.Clear();
        foreach (var d in itemCompColls)
        {
            var t = d.trigger;
            if (t != null && !t.IsDestroyed) t.OnExitCollision?.Invoke(this, t);
        }
        itemCompColls.Clear();
    }

    /// <summary>True when this object or an ancestor must be tried first on release.</summary>
    public bool CollNeedFront()
    {
        for (var p = this; p != null; p = p.parentItem)
            if (p.archiveData?.itemData.collForceFront == true) return true;
        return false;
    }

    static float ColliderZ(BoxCollider c) => c.IsDestroyed ? 0f : c.Node.Position.Z;

    // ---- attachment ----

    /// <summary>The first platform transform, else "Model", else the object's own transform.</summary>
    public SceneNode GetPlatformPoint() => platforms is { Count: > 0 } ? platforms[0] : model ?? Node;

    /// <summary>The first platform transform, else "Model".</summary>
    public SceneNode? GetPlatform() => platforms is { Count: > 0 } ? platforms[0] : model;

    public SceneNode GetStackPoint() => GetAnchor("StackPoint");

    /// <summary>A named anchor under "Model"; "Model" (or the root) stands in, with a warning once per kind.</summary>
    SceneNode GetAnchor(string name)
    {
        var anchor = FindChild(model, name);
        if (anchor != null) return anchor;
        ItemContext.Current.WarnOnce("物件" + KindId + " 未配置" + name);
        return model ?? Node;
    }

    static void SetLocalXY(BaseItem item, float x, float y)
    {
        var lp = item.Node.LocalPosition;
        item.Node.LocalPosition = new Vec3(x, y, lp.Z);
    }

    /// <summary>The angle this kind takes on <paramref name="parent"/> by the parent's place types, else its normal angle.</summary>
    int AngleOnParent(BaseItem parent)
    {
        var d = itemData;
        var types = d.parentAngleTyes;
        var placeTypes = parent.itemData.canPlaceTypes;
        if (types != null && d.parentAngles != null && placeTypes != null)
            for (var i = 0; i < types.Length && i < d.parentAngles.Length; i++)
                if (Array.IndexOf(placeTypes, types[i]) >= 0) return d.parentAngles[i];
        return d.normalAngle;
    }

    /// <summary>Children marked to stay in their place are let go by a person (checked down the tree).</summary>
    public void CheckDontPutOtherSceneItem()
    {
        var isPerson = itemData.scriptType == ItemScriptTypeConst.CHARACTER;
        for (var i = childItems.Count - 1; i >= 0; i--)
        {
            var c = childItems[i];
            if (isPerson && c.itemData.dontPutOtherScene) ReleaseAttachItem(c);
            else c.CheckDontPutOtherSceneItem();
        }
    }

    /// <summary>Releases every child, the last first.</summary>
    public void ReleaseAllAttachItems()
    {
        for (var i = childItems.Count - 1; i >= 0; i--) ReleaseAttachItem(childItems[i]);
    }

    /// <summary>Every descendant: each child followed by its own descendants.</summary>
    public List<BaseItem> GetAllChilds()
    {
        var list = new List<BaseItem>();
        AddAll(this, list);
        return list;

        static void AddAll(BaseItem item, List<BaseItem> into)
        {
            foreach (var c in item.childItems)
            {
                into.Add(c);
                AddAll(c, into);
            }
        }
    }

    /// <summary>
    /// Removes the object: released from its parent, its draw-order node taken off, any drag ended. It counts as
    /// gone at once (<see cref="IsAlive"/>) and its engine object is destroyed at the end of the frame.
    /// </summary>
    public void DestroySelf()
    {
        if (!IsAlive) return;
        parentItem?.ReleaseAttachItem(this);
        depthSystem?.RemoveFromParent();
        isDrag = false;
        ReturnPooledParts();
        Node.KillTweens();
        World.Destroy(Node);
    }

    protected override void OnDestroyed()
    {
        RemoveAudioPlayer();
        // The water line is not under the object: it would stay behind in the place.
        RemoveWaterLine();
    }


    // ---- sounds and effects ----

    string? PickSound(string[]? names)
    {
        if (names == null || names.Length == 0) return null;
        var pick = names[Node.Context.Services.Random.RangeExclusive(0, names.Length)];
        return string.IsNullOrEmpty(pick) ? null : pick;
    }

    void PlayRandomSound(string[]? names)
    {
        var name = PickSound(names);
        if (name != null) AudioManager.Instance.PlaySound(name);
    }

    public void PlayAudio(string? name, bool isLoop)
    {
        if (string.IsNullOrEmpty(name)) return;
        AudioManager.Instance.PlayAudio(name, isLoop, GetAudioPlayer(true));
    }

    /// <summary>Gives the object's own player back.</summary>
    public void RemoveAudioPlayer()
    {
        if (audioPlayer == null) return;
        AudioManager.Existing?.RemoveAudio(audioPlayer);
        audioPlayer = null;
    }

    /// <summary>The effect <paramref name="name"/> from the pool, set on <paramref name="anchor"/> at its origin and unscaled; null when the pool has none.</summary>
    public static SceneNode? SpawnEffectAt(SceneNode anchor, string name)
    {
        var efc = GamePoolManager.Instance.Spawn(PathConst.EFFECT + name);
        if (efc == null) return null;
        efc.SetParent(anchor, keepWorld: false);
        efc.LocalPosition = Vec3.Zero;
        efc.LocalScale = Vec3.One;
        return efc;
    }

    /// <summary>
    /// Loops the kind's drag effect on the model's "Efc" point (drawn just in front of the model), spawning it into
    /// <paramref name="efc"/> the first time; nothing when the kind has none or the model no such point.
    /// </summary>
    protected void PlayDragEffectLoop(ref SceneNode? efc)
    {
        var name = itemData.dragEfc;
        if (string.IsNullOrEmpty(name)) return;
        if (efc == null)
        {
            var anchor = FindChild(model, "Efc");
            if (anchor == null) return;
            ZKTransform.SetLocalZ(anchor, -0.00025f);
            efc = SpawnEffectAt(anchor, name);
            if (efc == null) return;
        }
        SetEffectLoop(efc, true);
    }

    /// <summary>Loops (and restarts) or lets run out every particle emitter under <paramref name="efc"/>.</summary>
    public static void SetEffectLoop(SceneNode? efc, bool val)
    {
        if (efc == null || !efc.IsAlive) return;
        foreach (var e in efc.GetInChildren<ParticleEmitter>(includeInactive: true))
        {
            e.Loop = val;
            if (val) e.Play();
        }
    }

    // ---- shaders ----

    /// <summary>Swaps every sprite's lit shader for its water twin, or back; other shaders stay.</summary>
    public void ChangeShader(ShaderType type)
    {
        if (sprites == null) return;
        foreach (var s in sprites)
        {
            var current = s.Material.Shader;
            var target = type == ShaderType.Water
                ? current switch
                {
                    ShaderConst.Lit => ShaderConst.WATER, ShaderConst.FILL => ShaderConst.WATER_FILL,
                    ShaderConst.FLAT => ShaderConst.WATER_FLAT, ShaderConst.FLAT_FILL => ShaderConst.WATER_FLAT_FILL, _ => null,
                }
                : current switch
                {
                    ShaderConst.WATER => ShaderConst.Lit, ShaderConst.WATER_FILL => ShaderConst.FILL,
                    ShaderConst.WATER_FLAT => ShaderConst.FLAT, ShaderConst.WATER_FLAT_FILL => ShaderConst.FLAT_FILL, _ => null,
                };
            if (target != null) s.Material = s.Material.WithShader(target);
        }
    }

    /// <summary>Sets the material float "_WaterHeight" on every sprite of the object.</summary>
    public void SetShaderWaterHeight(float v)
    {
        if (sprites == null) return;
        foreach (var s in sprites) s.Material.SetFloat(Material.WaterHeightProperty, v);
    }
}
