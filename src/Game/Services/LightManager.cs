using MapleLane.Engine;
using MapleLane.Game.App;

namespace MapleLane.Game.Services;

/// <summary>The scene light level, published as the global colour that lit sprite materials multiply with their tint.</summary>
public sealed class LightManager : Singleton<LightManager>
{
    /// <summary>The name of the global colour the lit materials read.</summary>
    public const string SCENE_LIGHT_COLOR = "_SceneLightColor";

    public float sceneLightVal;
    public ColorF sceneLightColor = ColorF.White;
    public readonly ColorF minSceneLightColor = new(0.28f, 0.32f, 0.40f, 1f);
    public readonly ColorF maxSceneLightColor = new(1f, 1f, 1f, 1f);

    /// <summary>Sets the light level: 0 is night, 1 full light; the colour is clamped to that range, the level is kept as given.</summary>
    public void SetSceneLight(float val)
    {
        sceneLightVal = val;
        var t = Math.Clamp(val, 0f, 1f);
        var lo = minSceneLightColor;
        var hi = maxSceneLightColor;
        sceneLightColor = new ColorF(lo.R + (hi.R - lo.R) * t, lo.G + (hi.G - lo.G) * t, lo.B + (hi.B - lo.B) * t, lo.A + (hi.A - lo.A) * t);
        EngineContext.Current.SceneLight = sceneLightColor;
    }
}
