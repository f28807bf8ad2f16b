namespace MapleLane.Engine;

/// <summary>Base of everything that sits on a <see cref="SceneNode"/>.</summary>
public abstract class Component
{
    SceneNode? node;
    bool enabled = true;

    /// <summary>The node this component sits on; set when it is added.</summary>
    public SceneNode Node => node ?? throw new InvalidOperationException($"{GetType().Name} is not on a node");

    internal bool HasNode => node != null;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            OnEnabledChanged();
        }
    }

    /// <summary>On an active node and enabled.</summary>
    public bool IsActiveAndEnabled => enabled && node != null && node.ActiveInHierarchy;

    public bool IsDestroyed => node == null || node.IsDestroyed || Removed;

    internal bool Removed { get; set; }

    internal void Attach(SceneNode n) => node = n;

    protected virtual void OnEnabledChanged() { }

    /// <summary>A new instance of the same type carrying this one's settings (used by <see cref="SceneNode.Instantiate"/>).</summary>
    internal Component CloneComponent()
    {
        var copy = (Component)Activator.CreateInstance(GetType())!;
        copy.enabled = enabled;
        copy.CopyFrom(this);
        return copy;
    }

    /// <summary>Copies the settings a template carries from <paramref name="source"/> (same type). Derived types copy their own.</summary>
    protected virtual void CopyFrom(Component source) { }

    public T? Get<T>() where T : class => Node.Get<T>();
}
