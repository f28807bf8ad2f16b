using MapleLane.Engine;
using MapleLane.Game.App;
using MapleLane.Game.Data;
using MapleLane.Game.Model;
using MapleLane.Game.Objects;
using MapleLane.Game.Objects.Framework;

namespace MapleLane.Game.Places;

/// <summary>
/// Chooses the behaviour class of a kind by its script type, from the table in <see cref="ItemClasses"/>; a type without
/// a class lives as a plain <see cref="BaseItem"/> and says so in the log. Classes outside the edition's table come in
/// only when the content's configuration registers their script type (table "scripttype.bytes", read at start-up before
/// any place loads).
/// </summary>
public static class ItemFactory
{
    static readonly Dictionary<int, ItemClass> ByType = ItemClasses.All.ToDictionary(c => c.ScriptType);

    /// <summary>The script types that have a behaviour class, with the class each selects (108 entries).</summary>
    public static readonly IReadOnlyDictionary<int, string> ScriptClasses =
        ItemClasses.All.Where(c => !c.Registrable).ToDictionary(c => c.ScriptType, c => c.Name);

    /// <summary>Script types outside the edition's table whose class is in this build: the configuration may register them.</summary>
    public static readonly IReadOnlyDictionary<int, string> RegistrableClasses =
        ItemClasses.All.Where(c => c.Registrable).ToDictionary(c => c.ScriptType, c => c.Name);

    /// <summary>Name of the configuration table that lists the registered script types.</summary>
    public const string SCRIPT_TYPE_TABLE = "scripttype.bytes";

    /// <summary>The script types registered in this run (one set per engine context).</summary>
    sealed class Registry
    {
        public readonly HashSet<int> types = new();
    }

    static HashSet<int> Registered => EngineContext.Current.Singletons.GetOrCreate(static () => new Registry()).types;

    /// <summary>
    /// Lets kinds of <paramref name="scriptType"/> get their class. Refused (with a log line) for a type of the
    /// edition's table, which keeps its own entry, and for a type whose class is not in this build.
    /// </summary>
    public static bool RegisterScriptType(int scriptType)
    {
        if (ScriptClasses.ContainsKey(scriptType))
        {
            Trace.LogWarning("script type " + scriptType + " is in the factory table already; its registration is ignored");
            return false;
        }
        if (!RegistrableClasses.ContainsKey(scriptType))
        {
            Trace.LogError("script type " + scriptType + " has no class in this build and cannot be registered");
            return false;
        }
        Registered.Add(scriptType);
        return true;
    }

    public static bool IsRegistered(int scriptType) => Registered.Contains(scriptType);

    /// <summary>Reads the script type table (a count, then one Int32 per type) and registers each; false when it is damaged.</summary>
    public static bool ParseScriptTypeConfig(Stream stream)
    {
        var rows = SceneModel.ReadTable(stream, SCRIPT_TYPE_TABLE, 4, ParseUtil.ReadInt32);
        if (rows == null) return false;
        foreach (var t in rows) RegisterScriptType(t);
        return true;
    }

    /// <summary>Adds the behaviour of <paramref name="d"/>'s script type to the object's root.</summary>
    public static BaseItem AddItemScript(SceneNode node, ItemData d)
    {
        if (ByType.TryGetValue(d.scriptType, out var cls) && (!cls.Registrable || IsRegistered(d.scriptType)))
            return cls.AddTo(node);
        // Every unregistered type outside the edition's table lives as a plain object; only an unmapped type is a fault
        // of the table.
        if (!ScriptClasses.ContainsKey(d.scriptType)) Trace.LogError("无法找到的脚本类型：" + d.scriptType + " 物件ID：" + d.id);
        return node.Add<BaseItem>();
    }
}
