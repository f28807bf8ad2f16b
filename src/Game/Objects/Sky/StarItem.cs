using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Engine.Time;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;

namespace MapleLane.Game.Objects.Sky;

/// <summary>
/// The night sky's star field: when night falls the place scatters clones of "Star1" and "Star2" over strips of sky
/// (a few big ones and more small ones per strip), each fading out and in again at random intervals; at full day it is
/// hidden. Clones are kept for later nights. Never moved by the framework.
/// </summary>
public class StarItem : BaseItem, IStarField
{
    public const float EACH_WIDTH = 5.12f;
    public const float START_Y = 7f;
    public const float END_Y = 10f;
    /// <summary>The veil sprite's own width, and how far past the place's right end it reaches.</summary>
    public const float NIGHT_SPRITE_WIDTH = 5.12f;
    public const float VEIL_MARGIN = 8f;

    public SceneNode? star1;
    public SceneNode? star2;
    public float width;
    public readonly List<StarData> star1s = new();
    public readonly List<StarData> star2s = new();
    public bool isVisible = true;
    /// <summary>The dim veil over the sky ("Night"), shown with the stars and deepening as the sun's light goes.</summary>
    public SpriteView? night;
    float nightAlpha;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        star1 = FindChild(model, "Star1");
        star2 = FindChild(model, "Star2");
        night = FindChild(model, "Night")?.Get<SpriteView>();
        if (night != null) nightAlpha = night.Color.A;
    }

    /// <summary>
    /// The width of sky to fill, from the field's left end: the stars are scattered over it and the veil is stretched to
    /// reach past its right end, so that night falls over the whole place however wide it is.
    /// </summary>
    public void InitWidth(float layerWidth)
    {
        width = layerWidth;
        var veil = night?.Node;
        if (veil == null) return;
        var scale = veil.LocalScale;
        var reach = layerWidth + VEIL_MARGIN - veil.LocalPosition.X;
        veil.LocalScale = new Vec3(MathF.Max(scale.X, reach / NIGHT_SPRITE_WIDTH), scale.Y, scale.Z);
    }

    public void SetStarVisible(bool val)
    {
        isVisible = val;
        model?.SetActive(val);
    }

    public void InitStars()
    {
        var random = Node.Context.Services.Random;
        var used1 = 0;
        var used2 = 0;
        var stripStart = 0f;
        var filled = 0f;
        while (filled < width)
        {
            var count1 = random.RangeExclusive(0, 3);
            var stripEnd = MathF.Min(filled + EACH_WIDTH, width);
            filled = stripEnd;
            for (var i = 0; i < count1; i++)
            {
                var x = random.Range(stripStart, stripStart + EACH_WIDTH);
                if (x <= stripEnd) PlaceStar(star1, star1s, ref used1, x);
            }
            var count2 = random.RangeExclusive(2, 6);
            for (var i = 0; i < count2; i++)
            {
                var x = random.Range(stripStart, stripStart + EACH_WIDTH);
                if (x <= stripEnd) PlaceStar(star2, star2s, ref used2, x);
            }
            stripStart += EACH_WIDTH;
        }
        for (var i = used1; i < star1s.Count; i++) star1s[i].gameObject.SetActive(false);
        for (var i = used2; i < star2s.Count; i++) star2s[i].gameObject.SetActive(false);
    }

    void PlaceStar(SceneNode? template, List<StarData> list, ref int used, float x)
    {
        StarData star;
        if (list.Count > used)
        {
            star = list[used];
            star.Init();
        }
        else
        {
            var clone = CreateStar(template);
            if (clone == null) return;
            star = new StarData(clone);
            list.Add(star);
        }
        star.gameObject.SetActive(true);
        star.transform.LocalPosition = new Vec3(x, Node.Context.Services.Random.Range(START_Y, END_Y), 0f);
        used++;
    }

    public SceneNode? CreateStar(SceneNode? template)
    {
        if (template == null || model == null) return null;
        var clone = template.Instantiate(model);
        clone.SetActive(true);
        return clone;
    }

    protected override void OnLateFrame()
    {
        if (!isVisible) return;
        if (night != null) night.Color = night.Color.WithAlpha(nightAlpha * (1f - Math.Clamp(Scene.Existing?.sunPercent ?? 0f, 0f, 1f)));
        UpdateStartState(star1s);
        UpdateStartState(star2s);
    }

    public void UpdateStartState(List<StarData> list)
    {
        var dt = Clock.FrameTime;
        foreach (var star in list)
        {
            if (!star.gameObject.ActiveSelf) continue;
            if (star.animTime <= 0f)
            {
                star.waitTime -= dt;
                if (star.waitTime <= 0f) star.ResetAnimTime();
                continue;
            }
            star.animTime = MathF.Max(0f, star.animTime - 0.5f * dt);
            var alpha = (int)((star.appear ? star.animTime : 1f - star.animTime) * 255f);
            if (star.sprite != null) star.sprite.Color = new ColorF(1f, 1f, 1f, alpha / 255f);
            if (star.animTime <= 0f)
            {
                star.appear = !star.appear;
                star.ResetWaitTime();
            }
        }
    }
}
