/*
 * Plays one of three step-by-step pictures on a monitor, chosen by the kind of the first tool in a
 * shared list. Tools join and leave through AddToothTool and RemoveToothTool, and both end in
 * CheckDisplayerType, which switches the panel and restarts the sound. OnLateFrame then advances
 * the active picture one sprite at a time through its own index and progress. Type 0 means that no
 * picture runs, and an index equal to the sprite count means that the picture is finished.
 * Entering a picture resets it, so its progress does not outlast a switch to another type.
 */
using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Engine.Time;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Clinic.Exam;

/// <summary>
/// The dental monitor: while a tool is on a mouth it plays the tool's picture (holes drilled, tiles filled, masks wiped
/// away) with the tool's sound, and a finished picture ends with a sparkle.
/// </summary>
public sealed class ToothMachineDisplayerItem : BaseItem
{
    /// <summary>
    /// Opacity gained per second: at 0.5 a hole takes 2 seconds, at 0.75 a tile or mask takes about
    /// 1.33.
    /// </summary>
    const float GAME1_SPEED = 0.5f;
    const float GAME2_SPEED = 0.75f;
    const float GAME3_SPEED = 0.75f;

    public SceneNode? game1;
    public SceneNode? game2;
    public SceneNode? game3;
    public int type;
    /// <summary>
    /// Kept in order of arrival: the first entry alone decides picture and sound, and the next one
    /// takes over when it leaves.
    /// </summary>
    public readonly List<BaseItem> toothTools = new();
    /// <summary>
    /// The sparkle last shown, remembered so that a picture change or a new sparkle can return it
    /// to the pool. It may have ended by itself by then, hence the IsAlive test in ResetEfc.
    /// </summary>
    public SceneNode? efc;
    public readonly List<SpriteView> game1Sprites = new();
    public int game1Index;
    public float game1Progress;
    public readonly List<SpriteView> game2Sprites = new();
    public SpriteView? game2Sprite;
    public SpriteView? game2CompleteSprite;
    public int game2Index;
    public float game2Progress;
    public readonly List<SpriteView> game3Sprites = new();
    public SpriteView? game3CompleteSprite;
    public int game3Index;
    public float game3Progress;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        var screen = TemplateParts.Require(this, model, "Displayer");
        game1 = screen?.Find("Game1");
        game2 = screen?.Find("Game2");
        game3 = screen?.Find("Game3");
        ZKTransform.SetLocalZ(game1, -0.00001f);
        ZKTransform.SetLocalZ(game2, -0.00001f);
        ZKTransform.SetLocalZ(game3, -0.00001f);
        Collect(game1, "Hole", game1Sprites);
        Collect(game2, "Tile", game2Sprites);
        Collect(game3, "Mask", game3Sprites);
        game2Sprite = game2?.Find("Sprite")?.Get<SpriteView>();
        game2CompleteSprite = game2?.Find("CompleteSprite")?.Get<SpriteView>();
        game3CompleteSprite = game3?.Find("CompleteSprite")?.Get<SpriteView>();
    }

    static void Collect(SceneNode? panel, string part, List<SpriteView> into)
    {
        if (panel == null) return;
        // Sprites are stored in child order, which is the order in which they are played. A child
        // whose name matches but which has no SpriteView is left out, so it neither shows nor
        // takes up a step.
        foreach (var c in panel.Children)
            if (c.Name.Contains(part, StringComparison.Ordinal) && c.Get<SpriteView>() is { } s) into.Add(s);
    }

    public void AddToothTool(BaseItem item)
    {
        // One entry per tool, so that a single Remove takes it off entirely even if it was added
        // twice.
        if (!toothTools.Contains(item)) toothTools.Add(item);
        CheckDisplayerType();
    }

    public void RemoveToothTool(BaseItem item)
    {
        toothTools.Remove(item);
        CheckDisplayerType();
    }

    void CheckDisplayerType()
    {
        if (toothTools.Count == 0)
        {
            SetDisplayerType(0);
            RemoveAudioPlayer();
            return;
        }
        // A first tool that is gone freezes the picture until the list changes.
        var first = toothTools[0];
        if (!Exists(first)) return;
        switch (first.itemData.type)
        {
            case ItemTypeConst.TOOTH_TOOL_1: SetDisplayerType(1); break;
            case ItemTypeConst.TOOTH_TOOL_2: SetDisplayerType(2); break;
            case ItemTypeConst.TOOTH_TOOL_3: SetDisplayerType(3); break;
        }
        PlayAudio(first.itemData.dragSound);
    }

    void PlayAudio(string[]? sounds)
    {
        if (sounds == null || sounds.Length == 0 || string.IsNullOrEmpty(sounds[0])) return;
        // Restarted from its beginning at every call.
        RemoveAudioPlayer();
        PlayAudio(sounds[0], true);
    }

    void SetDisplayerType(int t)
    {
        // An unchanged type keeps the picture's progress: when a second tool of the same kind
        // takes over, drilling goes on where it was. Once the list is empty the type drops to 0,
        // so the next tool finds a different type and starts its picture from the beginning.
        if (t == type) return;
        type = t;
        ResetEfc();
        game1?.SetActive(t == 1);
        game2?.SetActive(t == 2);
        game3?.SetActive(t == 3);
        switch (t)
        {
            case 1: ResetGame1(); break;
            case 2: ResetGame2(); break;
            case 3: ResetGame3(); break;
        }
    }

    void ResetEfc()
    {
        if (efc != null && efc.IsAlive) GamePoolManager.Existing?.Despawn(efc);
        efc = null;
    }

    // Replaces the base per-frame update: the monitor never follows a drag or falls.
    protected override void OnLateFrame()
    {
        if (type != 0) AddProgress(Clock.FrameTime);
    }

    void AddProgress(float val)
    {
        if (type == 0 || toothTools.Count == 0 || !Exists(toothTools[0])) return;
        switch (type)
        {
            case 1: AddGame1Progress(val); break;
            case 2: AddGame2Progress(val); break;
            case 3: AddGame3Progress(val); break;
        }
    }

    void AddGame1Progress(float val)
    {
        // A finished picture stops here and stays as it is, so Complete runs once per run. A panel
        // without sprites also stops here and never sparkles.
        if (game1Index >= game1Sprites.Count) return;
        // Capped at 1 because the value is used as opacity; the surplus is dropped, not carried to
        // the next hole. From 0.99 a frame of 0.04 seconds would give 1.01, which becomes 1, and
        // the next hole starts at 0.
        game1Progress = MathF.Min(1f, game1Progress + GAME1_SPEED * val);
        var hole = game1Sprites[game1Index];
        hole.Color = new ColorF(1f, 1f, 1f, game1Progress);
        // ResetGame1 hid the hole; it appears on its turn, with its low starting opacity already
        // set.
        hole.Node.SetActive(true);
        if (game1Progress < 1f) return;
        game1Progress = 0f;
        if (++game1Index >= game1Sprites.Count) Complete();
    }

    void AddGame2Progress(float val)
    {
        if (game2Index >= game2Sprites.Count) return;
        game2Progress = MathF.Min(1f, game2Progress + GAME2_SPEED * val);
        var tile = game2Sprites[game2Index];
        tile.Color = new ColorF(1f, 1f, 1f, game2Progress);
        tile.Node.SetActive(true);
        if (game2Progress < 1f) return;
        game2Progress = 0f;
        if (++game2Index < game2Sprites.Count) return;
        // Finished tiles stay visible until the last one is opaque; then they and the sprite shown
        // with them give way together to the complete picture.
        foreach (var s in game2Sprites) s.Node.SetActive(false);
        game2Sprite?.Node.SetActive(false);
        game2CompleteSprite?.Node.SetActive(true);
        Complete();
    }

    void AddGame3Progress(float val)
    {
        if (game3Index >= game3Sprites.Count) return;
        game3Progress = MathF.Min(1f, game3Progress + GAME3_SPEED * val);
        // Runs opposite to the other two pictures: a mask starts opaque and fades, so a progress
        // of 0.25 leaves an opacity of 0.75.
        game3Sprites[game3Index].Color = new ColorF(1f, 1f, 1f, 1f - game3Progress);
        if (game3Progress < 1f) return;
        game3Progress = 0f;
        if (++game3Index < game3Sprites.Count) return;
        foreach (var s in game3Sprites) s.Node.SetActive(false);
        game3CompleteSprite?.Node.SetActive(true);
        Complete();
    }

    /// <summary>A finished picture: the loop stops, "sound_blink" and the sparkle over the screen.</summary>
    void Complete()
    {
        AudioManager.Instance.PlaySound("sound_blink");
        // Only the loop ends here. The tool stays in the list and the type stays set, so the
        // finished picture remains on the screen.
        RemoveAudioPlayer();
        ResetEfc();
        // The first panel marks the spot for all three pictures, even while it is inactive; model
        // and then the item's own node stand in when it was not found.
        var at = (game1 ?? model ?? Node).Position;
        efc = EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_blink_1", at with { Z = at.Z - 0.00001f }, 3f);
    }

    /// <summary>
    /// Answers for the picture now shown only, and is false when none is. A panel with no sprites
    /// counts as complete at once, since its index 0 already equals the count.
    /// </summary>
    public bool IsComplete => type switch
    {
        1 => game1Index >= game1Sprites.Count,
        2 => game2Index >= game2Sprites.Count,
        3 => game3Index >= game3Sprites.Count,
        _ => false,
    };

    void ResetGame1()
    {
        foreach (var s in game1Sprites) s.Node.SetActive(false);
        game1Index = 0;
        game1Progress = 0f;
    }

    void ResetGame2()
    {
        // Hiding is enough here: AddGame2Progress writes a tile's opacity before showing it again.
        foreach (var s in game2Sprites) s.Node.SetActive(false);
        game2Sprite?.Node.SetActive(true);
        game2CompleteSprite?.Node.SetActive(false);
        game2Index = 0;
        game2Progress = 0f;
    }

    void ResetGame3()
    {
        foreach (var s in game3Sprites)
        {
            // The masks need both steps, because a finished run left them inactive and fully
            // transparent. Without the white colour they would come back invisible.
            s.Node.SetActive(true);
            s.Color = ColorF.White;
        }
        game3CompleteSprite?.Node.SetActive(false);
        game3Index = 0;
        game3Progress = 0f;
    }
}
