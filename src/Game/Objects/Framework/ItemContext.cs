using MapleLane.Engine;
using MapleLane.Game.App;

namespace MapleLane.Game.Objects.Framework;

/// <summary>The object framework's state in one engine context: the loaded place, and which template faults were already reported.</summary>
public sealed class ItemContext
{
    /// <summary>The loaded place; set by the place while one is loaded.</summary>
    public IItemPlace? place;

    /// <summary>The drag counter shared by every object (1 to 100).</summary>
    public int globalDragIndex;

    readonly HashSet<string> reported = new(StringComparer.Ordinal);

    public static ItemContext Current => EngineContext.Current.Singletons.GetOrCreate(static () => new ItemContext());

    /// <summary>Writes a template warning to the developer log once per text (the text names the kind).</summary>
    public void WarnOnce(string text)
    {
        if (reported.Add(text)) Trace.LogWarning(text);
    }

    /// <summary>Writes a template error to the developer log once per text (the text names the kind).</summary>
    public void ErrorOnce(string text)
    {
        if (reported.Add(text)) Trace.LogError(text);
    }
}
