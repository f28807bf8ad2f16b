using MapleLane.Engine;
using MapleLane.Game.Objects.Framework;

namespace MapleLane.Game.Objects;

/// <summary>
/// One behaviour class of the item factory: the script type that selects it, its class name, whether only the content's
/// registration list ("scripttype.bytes") lets kinds use it, and how it is added to an object's root.
/// </summary>
public sealed class ItemClass(int scriptType, string name, bool registrable, Func<SceneNode, BaseItem> add)
{
    public int ScriptType { get; } = scriptType;
    public string Name { get; } = name;

    /// <summary>False for the edition's own table (108 entries); true for a class the configuration must register first.</summary>
    public bool Registrable { get; } = registrable;

    public BaseItem AddTo(SceneNode node) => add(node);
}
