using MapleLane.Engine;
using MapleLane.Engine.Rendering;

namespace MapleLane.Game.Objects.Sky;

/// <summary>One star of the star field: its clone, its sprite and its twinkle timers.</summary>
public sealed class StarData
{
    public readonly SceneNode transform;
    public readonly SceneNode gameObject;
    public readonly SpriteView? sprite;
    /// <summary>The star is shown; its next fade is a fade-out.</summary>
    public bool appear;
    public float waitTime;
    public float animTime;

    public StarData(SceneNode transform)
    {
        this.transform = transform;
        gameObject = transform;
        sprite = transform.Get<SpriteView>();
        Init();
    }

    public void Init()
    {
        appear = true;
        if (sprite != null) sprite.Color = ColorF.White;
        waitTime = transform.Context.Services.Random.Range(0f, 20f);
        animTime = 0f;
    }

    public void ResetWaitTime()
    {
        waitTime = transform.Context.Services.Random.Range(2f, 10f);
        animTime = 0f;
    }

    public void ResetAnimTime()
    {
        waitTime = 0f;
        animTime = 1f;
    }
}
