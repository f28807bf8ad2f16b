using MapleLane.Engine;
using MapleLane.Game.App;

namespace MapleLane.Game.Services;

/// <summary>Shows a pooled effect at a position for a number of seconds.</summary>
public sealed class EffectManager : Singleton<EffectManager>
{
    public SceneNode? ShowEffect(string path, Vec3 pos, float lifeTime) => StartEffect(path, pos, lifeTime);

    /// <summary>Spawns the effect registered under <paramref name="path"/> at world position <paramref name="pos"/> and hands it back after <paramref name="lifeTime"/> seconds; null when nothing could be spawned.</summary>
    public SceneNode? StartEffect(string path, Vec3 pos, float lifeTime)
    {
        var pool = GamePoolManager.Instance;
        var effect = pool.Spawn(path);
        if (effect == null) return null;
        effect.Position = pos;
        effect.LocalScale = Vec3.One;
        pool.Despawn(effect, lifeTime);
        return effect;
    }
}
