using MapleLane.Engine;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;

namespace MapleLane.Game.Objects.Characters;

/// <summary>A simple animal that only blinks.</summary>
public class AnimalAItem : BaseItem
{
    public SceneNode? eye;
    public float blinkTimer;
    public bool isBlink;

    public override void Init(ItemArchiveData data) => base.Init(data);
}
