using MapleLane.Engine;
using MapleLane.Engine.Assets;
using MapleLane.Engine.Time;
using MapleLane.Game.App;
using MapleLane.Game.Loading;
using MapleLane.Game.Services;

namespace MapleLane.Game.Screens;

/// <summary>
/// Base of every full-screen screen: loads its template from "prefabs/ui/&lt;name&gt;" on the first opening, places the
/// instance under the user-interface layer, registers it with the <see cref="UIManager"/>, and fires "view.open" on
/// itself each time it has been shown. When its template cannot be loaded it fires <see cref="VIEW_LOAD_ERROR"/>
/// instead, so whoever waits for the screen is not left waiting.
/// </summary>
public class BaseView : EventObject, IUIView
{
    /// <summary>Fired on the screen when its template could not be loaded; it will never be shown.</summary>
    public const string VIEW_LOAD_ERROR = "view.load_error";
    public const string UI_PATH = "prefabs/ui/";

    protected SceneNode? prefab;
    protected SceneNode? transform;
    protected readonly SceneNode? parent;
    protected readonly string prefabPath;
    protected string viewName;
    protected bool isLoad;
    protected bool isInitComplete;
    /// <summary>Destroyed (or closed for good): a template that arrives later makes nothing.</summary>
    protected bool isDisposed;
    /// <summary>The template could not be loaded; the screen stays empty.</summary>
    protected bool isLoadFailed;

    public bool isHideScene { get; set; }

    public BaseView(string prefabPath) : this(prefabPath, UIManager.Instance.uiLayer) { }

    public BaseView(string prefabPath, SceneNode? parent) : base(nameof(BaseView))
    {
        this.prefabPath = prefabPath;
        this.parent = parent;
        viewName = "";
    }

    /// <summary>The template path of a screen class: "prefabs/ui/" and the name in lower case.</summary>
    public static string PathOf(string viewName) => UI_PATH + viewName.ToLowerInvariant();

    public string ViewName => viewName;
    public string PrefabPath => prefabPath;
    public SceneNode? Instance => prefab;
    public bool IsOpen => prefab is { IsDestroyed: false } p && p.ActiveSelf;
    public bool IsInitComplete => prefab is { IsDestroyed: false } && isInitComplete;
    public bool IsLoading => isLoad && prefab == null && !isLoadFailed && !isDisposed;
    public bool IsLoadFailed => isLoadFailed;
    public bool IsDisposed => isDisposed;

    /// <summary>Per-frame hook, called by a <see cref="ViewLogicObject"/> on the instance.</summary>
    public virtual void OnLateFrame(float time) { }

    public virtual void Open()
    {
        if (isDisposed) return;
        if (prefab == null || prefab.IsDestroyed)
        {
            if (!isLoad)
            {
                isLoad = true;
                Load();
            }
            return;
        }
        ActiveView();
        Fire(new BaseEvent(ViewEvent.VIEW_OPEN));
    }

    public virtual void Close(bool isDestroy)
    {
        if (!IsOpen && !isDestroy) return;
        var ui = UIManager.Existing;
        if (isDestroy)
        {
            isDisposed = true;
            ui?.RemoveView(this);
            if (prefab != null) World.Destroy(prefab);
            prefab = null;
            transform = null;
            AssetBundleManager.Existing?.UnloadUnusedAssets(false);
            // What the screen's template loaded (its atlases, 32 MB for the town map) goes once nothing holds it, even when
            // the throttled release above was skipped.
            if (EngineContext.CurrentOrNull is { } ctx) Bundle.CollectSoon(ctx);
        }
        else
            prefab!.SetActive(false);
        ui?.CloseView(this);
    }

    public override void Destroy()
    {
        base.Destroy();
        Close(true);
    }

    public virtual void Load()
    {
        // A screen whose template this content pack does not ship is reported without a failing bundle read.
        if (AssetBundleManager.Existing?.manifest is { } manifest && !manifest.Contains(prefabPath.ToLowerInvariant()))
        {
            Fail($"the content pack has no template {prefabPath}", asError: false);
            return;
        }
        var loader = new ResourceLoader(prefabPath, viewName);
        loader.Bind(LoadEvent.LOAD_COMPLETE, new EventObjectHandler(OnLoadComplete));
        loader.Bind(LoadEvent.LOAD_ERROR, new EventObjectHandler(OnLoadError));
        loader.Load();
    }

    public void OnLoadComplete(BaseEvent evt)
    {
        var loader = evt.sender as ResourceLoader;
        try
        {
            if (isDisposed || parent == null || parent.IsDestroyed)
            {
                Trace.Log($"screen {viewName}: its template arrived after the screen was gone and is dropped");
                return;
            }
            if (loader?.resource is not SceneNode template)
            {
                Fail($"the template {prefabPath} is not a node tree");
                return;
            }
            prefab = template.Instantiate(parent);
            transform = prefab;
            prefab.SetAsLastSibling();
            prefab.Name = viewName;
            ActiveView();
            OnLoaded();
            isInitComplete = true;
            Fire(new BaseEvent(ViewEvent.VIEW_OPEN));
        }
        finally
        {
            loader?.Destroy();
        }
    }

    void OnLoadError(BaseEvent evt)
    {
        if (isDisposed) return;
        Fail($"its template {prefabPath} could not be loaded ({evt.parameters})");
    }

    void Fail(string why, bool asError = true)
    {
        isLoadFailed = true;
        var line = $"screen {viewName}: {why}; it is not shown";
        if (asError) EngineContext.Current.Logger.Error(line);
        else EngineContext.Current.Logger.Warning(line);
        // Never a blank window without a word: the grown-ups see what is wrong.
        EngineContext.Current.Notice = "A screen of the game cannot be shown: its content is missing or damaged. Installing the game again mends it.";
        OnLoadFailed();
        Fire(new BaseEvent(VIEW_LOAD_ERROR));
    }

    /// <summary>Hook run once when the template could not be loaded.</summary>
    protected virtual void OnLoadFailed() { }

    public virtual void ActiveView()
    {
        prefab?.SetActive(true);
        // The first screen shown replaces the engine's start-up dots.
        if (prefab != null) EngineContext.Current.LoadingIndicator.Visible = false;
        UIManager.Instance.AddView(this);
    }

    /// <summary>Runs once the instance has been made: the screen finds its children and wires its buttons.</summary>
    public virtual void OnLoaded() { }

    /// <summary>The descendant of the instance's root at a "/"-separated path; null without an instance or a match.</summary>
    public SceneNode? GetChild(string name)
    {
        if (prefab == null || prefab.IsDestroyed)
        {
            Trace.Log($"screen {viewName}: no instance to find {name} in");
            return null;
        }
        return prefab.Find(name);
    }

    /// <summary>
    /// A child the screen relies on, looked up while it is being built: a template without it is reported once, as an
    /// error naming the path, and the screen goes on without that part instead of failing in a later frame.
    /// </summary>
    protected SceneNode? Need(string path)
    {
        var node = GetChild(path);
        if (node == null && prefab != null)
            EngineContext.Current.Logger.Error($"screen {viewName}: its template {prefabPath} has no child \"{path}\"; that part of the screen does nothing");
        return node;
    }

    /// <summary>A component the screen relies on, on a child it needs (reported like <see cref="Need"/> when missing).</summary>
    protected T? Need<T>(string path) where T : Component
    {
        var node = Need(path);
        if (node == null) return null;
        var c = node.Get<T>();
        if (c == null)
            EngineContext.Current.Logger.Error($"screen {viewName}: \"{path}\" of its template {prefabPath} has no {typeof(T).Name}; that part of the screen does nothing");
        return c;
    }

    /// <summary>
    /// Runs a task of this screen on the entry object; it ends at its first step after the screen's instance is gone
    /// (destroyed, or replaced by another).
    /// </summary>
    protected TaskHandle? StartViewTask(IEnumerator<Wait?> task)
    {
        var instance = prefab;
        return TaskHost.Start(WhileAlive(task, () => instance != null && instance == prefab && !instance.IsDestroyed && instance.IsAlive), viewName);
    }

    /// <summary>Steps <paramref name="task"/> while <paramref name="alive"/> holds before each step.</summary>
    protected static IEnumerator<Wait?> WhileAlive(IEnumerator<Wait?> task, Func<bool> alive)
    {
        using (task)
        {
            while (alive() && task.MoveNext())
                yield return task.Current;
        }
    }
}
