namespace MapleLane.Engine;

/// <summary>Scene-wide operations on the current engine context.</summary>
public static class World
{
    /// <summary>Destroys the node at the end of this frame; it counts as not alive at once.</summary>
    public static void Destroy(SceneNode? node)
    {
        if (node == null || node.IsDestroyed || node.IsDestroyPending) return;
        node.Context.QueueDestroy(node);
    }

    /// <summary>Destroys the node now.</summary>
    public static void DestroyImmediate(SceneNode? node)
    {
        if (node == null || node.IsDestroyed) return;
        node.DestroyNow();
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        component.Node.Context.QueueDestroy(component);
    }

    public static IReadOnlyList<SceneNode> Roots => EngineContext.Current.RootList;

    /// <summary>Finds a node by path from the roots ("Canvas/UILayer").</summary>
    public static SceneNode? Find(string path)
    {
        var slash = path.IndexOf('/');
        var head = slash < 0 ? path : path[..slash];
        foreach (var r in EngineContext.Current.RootList)
        {
            if (r.Name != head || r.IsDestroyed) continue;
            if (slash < 0) return r;
            var f = r.Find(path[(slash + 1)..]);
            if (f != null) return f;
        }
        return null;
    }
}
