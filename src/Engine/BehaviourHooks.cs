using System.Collections.Concurrent;
using System.Reflection;
using MapleLane.Engine.Physics;
using MapleLane.Engine.Rendering;

namespace MapleLane.Engine;

/// <summary>
/// The engine's repeated calls that a behaviour's class overrides: a behaviour hears only those, so that a place of
/// thousands of objects does not pay for calls that do nothing.
/// </summary>
[Flags]
internal enum BehaviourHooks
{
    None = 0,
    PhysicsStep = 1,
    Frame = 2,
    LateFrame = 4,
    OverlayGui = 8,
    /// <summary>Trigger contacts, begun or ended.</summary>
    Area = 16,
}

internal static class BehaviourHookTable
{
    static readonly ConcurrentDictionary<Type, BehaviourHooks> ByType = new();

    public static BehaviourHooks Of(Type type) => ByType.GetOrAdd(type, static t => Find(t));

    static BehaviourHooks Find(Type type)
    {
        var hooks = BehaviourHooks.None;
        if (Overrides(type, "OnPhysicsStep", Type.EmptyTypes)) hooks |= BehaviourHooks.PhysicsStep;
        if (Overrides(type, "OnFrame", Type.EmptyTypes)) hooks |= BehaviourHooks.Frame;
        if (Overrides(type, "OnLateFrame", Type.EmptyTypes)) hooks |= BehaviourHooks.LateFrame;
        if (Overrides(type, "OnOverlayGui", [typeof(IOverlay)])) hooks |= BehaviourHooks.OverlayGui;
        if (Overrides(type, "OnAreaEnter", [typeof(BoxCollider)]) || Overrides(type, "OnAreaExit", [typeof(BoxCollider)]))
            hooks |= BehaviourHooks.Area;
        return hooks;
    }

    /// <summary>Whether a class between <paramref name="type"/> and <see cref="Behaviour"/> overrides the named call.</summary>
    static bool Overrides(Type type, string name, Type[] parameters)
    {
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, declared, null, parameters, null);
            if (m != null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }
}
