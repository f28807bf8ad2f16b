/*
 * Shakes the top of a table while the person attached to it is static. AttachItem remembers the
 * person, lights the scanner's monitor and starts the hum, and ReleaseAttachItem reverses this for
 * that same person. OnLateFrame reads the remembered person and moves the platform around the rest
 * position taken in Init, then puts it back when the shaking ends.
 */
using MapleLane.Engine;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;

namespace MapleLane.Game.Objects.Clinic.Exam;

/// <summary>The vibrating table: a person lying on it makes its top shake and hum and lights the scanner's monitor.</summary>
public sealed class VibratorItem : BaseItem
{
    public CharacterItem? character;
    public SceneNode? targetPlatform;
    public Vec3 originalPosition;
    /// <summary>
    /// True once the top has been put back, so that the rest position is written one time per stop
    /// and not in every idle frame.
    /// </summary>
    public bool isChangeToOriginal;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        // Only the first platform shakes. Without one nothing moves, though monitor and hum still
        // work.
        targetPlatform = platforms is { Count: > 0 } ? platforms[0] : null;
        originalPosition = targetPlatform?.LocalPosition ?? Vec3.Zero;
    }

    static ScannerDisplayerItem? Monitor() =>
        Scene.Existing?.GetItemByScriptType(ItemScriptTypeConst.SCANNER_DISPLAYER) as ScannerDisplayerItem;

    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        // Both tests must hold: a CharacterItem with another script type is attached without
        // starting anything.
        if (item is CharacterItem person && item.itemData.scriptType == ItemScriptTypeConst.CHARACTER)
        {
            character = person;
            if (Monitor() is { } monitor)
            {
                monitor.IsShowDisplayer(true);
                PlayAudio("sound_vibrator", true);
            }
        }
        return base.AttachItem(item, depthType, attachType, updatePosition);
    }

    public override void ReleaseAttachItem(BaseItem item)
    {
        if (item == null) return;
        // Other things leaving the table do not stop the hum or darken the monitor.
        if (item == character)
        {
            character = null;
            if (Monitor() is { } monitor)
            {
                monitor.IsShowDisplayer(false);
                RemoveAudioPlayer();
            }
        }
        base.ReleaseAttachItem(item);
    }

    // Replaces the base per-frame update: the table itself is never moved by the framework.
    protected override void OnLateFrame()
    {
        if (targetPlatform == null) return;
        // A person who left the game no longer lies here.
        if (character != null && !Exists(character)) character = null;
        if (character != null && character.IsStatic())
        {
            var random = Node.Context.Services.Random;
            // Offset from the stored rest position, not from the current one, so the jitter cannot
            // add up to a drift: the top stays within 0.05 sideways and 0.02 up or down.
            targetPlatform.LocalPosition = originalPosition + new Vec3(random.Range(-0.05f, 0.05f), random.Range(-0.02f, 0.02f), 0f);
            isChangeToOriginal = false;
        }
        else if (!isChangeToOriginal)
        {
            targetPlatform.LocalPosition = originalPosition;
            isChangeToOriginal = true;
        }
    }
}
