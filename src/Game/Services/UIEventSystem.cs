using MapleLane.Engine;
using MapleLane.Engine.Input;
using MapleLane.Engine.UI;

namespace MapleLane.Game.Services;

/// <summary>The pointer listeners through which the screens wire their buttons.</summary>
public sealed class UIEventSystem : PointerTrigger
{
    /// <summary>The node's listener component, added when it has none.</summary>
    public static UIEventSystem Get(SceneNode go) => go.Get<UIEventSystem>() ?? go.Add<UIEventSystem>();

    /// <summary>Adds a listener for one pointer-event kind (<see cref="PointerEventKind"/>).</summary>
    public void AddEventListener(int evtType, Action<PointerEvent> callback) => Add((PointerEventKind)evtType, callback);

    public void AddEventListener(PointerEventKind evtType, Action<PointerEvent> callback) => Add(evtType, callback);

    public static void ClearEvents(SceneNode go) => go.Get<UIEventSystem>()?.Triggers.Clear();
}
