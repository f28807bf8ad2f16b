using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Game.App;

namespace MapleLane.Game.Services;

/// <summary>Gives every renderer under its node, inactive ones included, one sorting order on its first frame.</summary>
public sealed class UIDepth : Behaviour
{
    public int order;

    protected override void OnFirstFrame()
    {
        foreach (var sprite in Node.GetInChildren<SpriteView>(includeInactive: true))
            sprite.SortingOrder = order;
        foreach (var emitter in Node.GetInChildren<ParticleEmitter>(includeInactive: true))
            emitter.SortingOrder = order;
        if (ClientConfig.PLATFORM != PlatformType.Editor)
            World.Destroy(this);
    }

    protected override void CopyFrom(Component source) => order = ((UIDepth)source).order;
}
