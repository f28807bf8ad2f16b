using MapleLane.Game.App;

namespace MapleLane.Game.Flow;

/// <summary>Base of the flow controller: an event source whose global bindings exist before the derived constructor's body runs.</summary>
public class BaseController : EventObject
{
    public BaseController()
    {
#pragma warning disable CA2214 // the bindings must exist before the derived constructor runs; they touch no derived state
        BindGlobalEvents();
#pragma warning restore CA2214
    }

    public virtual void BindGlobalEvents() { }
}
