using MapleLane.Engine.Rendering;

namespace MapleLane.Game.Objects.Prizes;

/// <summary>One lit point of the roulette: its light, whose alpha shows how recently the running light passed, and its icon.</summary>
public sealed class RoulettePointData
{
    /// <summary>0 dark, between 0 and 1 fading, 1 just passed, 2 held lit.</summary>
    public float alpha;
    public SpriteView? spriteRender;
    public SpriteView? iconRender;

    public RoulettePointData(float alpha, SpriteView? spriteRender, SpriteView? iconRender)
    {
        this.spriteRender = spriteRender;
        this.iconRender = iconRender;
        SetAlpha(alpha);
    }

    public void SetAlpha(float val)
    {
        alpha = val;
        if (spriteRender == null) return;
        var c = spriteRender.Color;
        spriteRender.Color = c.WithAlpha(Math.Clamp(val, 0f, 1f));
    }
}
