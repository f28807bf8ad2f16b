using MapleLane.Engine.Input;
using MapleLane.Engine.Physics;
using MapleLane.Engine.Rendering;
using MapleLane.Engine.Time;

namespace MapleLane.Engine;

/// <summary>Base of every scripted component. The engine calls these in the frame order of the host.</summary>
public abstract class Behaviour : Component
{
    internal bool Created;
    internal bool Started;
    internal bool InStartQueue;
    BehaviourHooks? hooks;

    /// <summary>The repeated calls this behaviour's class overrides (looked up once per class).</summary>
    internal BehaviourHooks Hooks => hooks ??= BehaviourHookTable.Of(GetType());

    /// <summary>When added to an active node, instantiated, or first activated.</summary>
    protected virtual void OnCreated() { }
    /// <summary>Before the first frame this behaviour takes part in.</summary>
    protected virtual void OnFirstFrame() { }
    protected virtual void OnFrame() { }
    protected virtual void OnLateFrame() { }
    protected virtual void OnPhysicsStep() { }
    /// <summary>A trigger contact began (sent to the collider's node and to its body's node).</summary>
    protected virtual void OnAreaEnter(BoxCollider other) { }
    protected virtual void OnAreaExit(BoxCollider other) { }
    protected virtual void OnFocusChanged(bool focused) { }
    protected virtual void OnDestroyed() { }
    protected virtual void OnOverlayGui(IOverlay overlay) { }
    protected virtual void OnPress(PointerEvent e) { }
    protected virtual void OnDragMove(PointerEvent e) { }

    internal void CallCreated() => OnCreated();
    internal void CallFirstFrame() => OnFirstFrame();
    internal void CallFrame() => OnFrame();
    internal void CallLateFrame() => OnLateFrame();
    internal void CallPhysicsStep() => OnPhysicsStep();
    internal void CallAreaEnter(BoxCollider other) => OnAreaEnter(other);
    internal void CallAreaExit(BoxCollider other) => OnAreaExit(other);
    internal void CallFocusChanged(bool focused) => OnFocusChanged(focused);
    internal void CallDestroyed() => OnDestroyed();
    internal void CallOverlayGui(IOverlay overlay) => OnOverlayGui(overlay);
    internal void CallPress(PointerEvent e) => OnPress(e);
    internal void CallDragMove(PointerEvent e) => OnDragMove(e);

    /// <summary>Starts a resumable task hosted on this behaviour; it runs to its first wait at once and ends when this behaviour's node is destroyed.</summary>
    public TaskHandle StartTask(IEnumerator<Wait?> task) => Node.Context.Tasks.Start(this, task);

    public void StopTask(TaskHandle? handle) => handle?.Stop();

    public void StopAllTasks() => Node.Context.Tasks.StopAll(this);
}
