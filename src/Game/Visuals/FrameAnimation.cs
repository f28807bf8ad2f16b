/*
 * Steps curFrame through an atlas and shows the matching sprite on a world sprite renderer or,
 * failing that, a user-interface image. OnFrame adds the frame time to timer, turns it into whole
 * steps, and calls Step and UpdateFrame for each. Play, PlayReversed, Stop and Continue only set
 * the state that OnFrame reads, while JumpToFrame draws at once. The frame count is read again
 * from the atlas before use, so assets may be swapped while playing.
 */
using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Engine.Time;
using MapleLane.Game.App;

namespace MapleLane.Game.Visuals;

/// <summary>
/// Plays the sprites of an atlas on its node's renderer, one every <see cref="interval"/> seconds, catching up
/// several frames in one update after a long frame. Without frames or with an interval that is not positive
/// it shows nothing and does not advance.
/// </summary>
public sealed class FrameAnimation : Behaviour
{
    public SpriteView? sprite;
    public int curFrame;
    public int maxFrame;
    public bool isReversed;
    public float timer;
    public AtlasData? assets;
    public float interval = 0.2f;
    public bool isLoop;
    public bool isPlaying;
    public int stepNum;

    ISpriteTarget? target;
    bool warned;

    protected override void OnCreated()
    {
        sprite = Node.Get<SpriteView>();
        RefreshFrameCount();
    }

    protected override void OnFrame()
    {
        if (!isPlaying) return;
        RefreshFrameCount();
        // The negated test refuses a NaN interval too. The timer stands still meanwhile, and the
        // warning is logged only once per component.
        if (maxFrame < 0 || !(interval > 0))
        {
            if (!warned)
            {
                warned = true;
                Trace.LogWarning(maxFrame < 0 ? "FrameAnimation: no sprites to play" : "FrameAnimation: interval must be positive", Node);
            }
            return;
        }
        timer += Clock.FrameTime;
        // With interval 0.2 and timer 0.65 this gives 3 steps; the subtraction at the end keeps
        // the remaining 0.05 for the next update.
        stepNum = (int)Math.Min(int.MaxValue, MathF.Floor(timer / interval));
        if (stepNum <= 0) return;
        // Whole cycles of a loop change nothing that is seen, so only the rest is stepped.
        var steps = isLoop ? stepNum % (maxFrame + 1) : Math.Min(stepNum, maxFrame + 1);
        // A loop that comes round exactly still redraws its current frame: with four sprites, 8
        // steps leave 0 to take and 9 leave 1.
        if (steps == 0) UpdateFrame();
        for (var i = 0; i < steps && isPlaying; i++)
        {
            Step();
            UpdateFrame();
        }
        timer -= stepNum * interval;
    }

    void Step()
    {
        if (!isReversed)
        {
            curFrame++;
            // A loop wraps after the last frame, whereas a single run stops on reaching it, which
            // also ends the stepping in OnFrame.
            if (isLoop) { if (curFrame > maxFrame) curFrame = 0; }
            else if (curFrame >= maxFrame) { curFrame = maxFrame; isPlaying = false; }
        }
        else
        {
            curFrame--;
            if (isLoop) { if (curFrame < 0) curFrame = maxFrame; }
            else if (curFrame <= 0) { curFrame = 0; isPlaying = false; }
        }
    }

    void RefreshFrameCount() => maxFrame = (assets?.sprites?.Count ?? 0) - 1;

    public void Play(bool isLoop)
    {
        curFrame = 0;
        isPlaying = true;
        this.isLoop = isLoop;
        isReversed = false;
    }

    /// <summary>
    /// Starts from curFrame and keeps isLoop as it was, so a full backward run needs GotoLastFrame
    /// first.
    /// </summary>
    public void PlayReversed()
    {
        isPlaying = true;
        isReversed = true;
    }

    public void Stop() => isPlaying = false;

    public void Continue() => isPlaying = true;

    public void IsLoop(bool val) => isLoop = val;

    public void JumpToFrame(int val)
    {
        RefreshFrameCount();
        curFrame = maxFrame < 0 ? 0 : Math.Clamp(val, 0, maxFrame);
        UpdateFrame();
    }

    public void GotoFirstFrame() => JumpToFrame(0);

    public void GotoLastFrame() => JumpToFrame(int.MaxValue);

    /// <summary>Shows the current frame; nothing when the atlas has no such frame.</summary>
    public void UpdateFrame()
    {
        var list = assets?.sprites;
        if (list == null || curFrame < 0 || curFrame >= list.Count) return;
        var t = Target();
        if (t != null) t.Sprite = list[curFrame];
    }

    ISpriteTarget? Target()
    {
        if (sprite == null) sprite = Node.Get<SpriteView>();
        if (sprite != null)
        {
            // Keeps the wrapper between frames and makes a new one only when the sprite field
            // refers to another renderer.
            if (target is not SpriteViewTarget v || v.View != sprite) target = new SpriteViewTarget(sprite);
        }
        else target ??= SpriteTargets.ForImage(Node);
        return target;
    }

    protected override void CopyFrom(Component source)
    {
        var s = (FrameAnimation)source;
        curFrame = s.curFrame;
        maxFrame = s.maxFrame;
        isReversed = s.isReversed;
        timer = s.timer;
        assets = s.assets;
        interval = s.interval;
        isLoop = s.isLoop;
        isPlaying = s.isPlaying;
        stepNum = s.stepNum;
    }
}
