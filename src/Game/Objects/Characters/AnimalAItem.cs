/*
 * Makes an animal blink by squashing its eye. Init draws the first wait; each late frame then
 * either counts that wait down or, once isBlink is set, plays the blink and draws the next wait.
 */
using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;

namespace MapleLane.Game.Objects.Characters;

/// <summary>A simple animal that only blinks: its eye squashes shut and opens again every 5 to 10 seconds.</summary>
public class AnimalAItem : BaseItem
{
    public SceneNode? eye;
    /// <summary>
    /// Seconds left until the blink, then the blink's progress from 0 to 1.
    /// </summary>
    public float blinkTimer;
    public bool isBlink;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        eye = FindChild(model, "Eye");
        blinkTimer = Node.Context.Services.Random.Range(5f, 10f);
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (!isBlink)
        {
            blinkTimer -= Clock.FrameTime;
            if (blinkTimer <= 0f)
            {
                isBlink = true;
                blinkTimer = 0f;
            }
            return;
        }
        if (eye == null) return;
        blinkTimer += 5f * Clock.FrameTime;
        var t = blinkTimer;
        // At 5 a second the timer reaches 0.5 after 0.1 s, with the height down to 1 - 0.9 = 0.1,
        // and 1 after 0.2 s, with the height back at 1.
        if (t <= 0.5f) eye.LocalScale = new Vec3(1f, 1f - 1.8f * t, 1f);
        else if (t <= 1f) eye.LocalScale = new Vec3(1f, 0.1f + 1.8f * (t - 0.5f), 1f);
        else
        {
            eye.LocalScale = Vec3.One;
            isBlink = false;
            blinkTimer = Node.Context.Services.Random.Range(5f, 10f);
        }
    }
}
