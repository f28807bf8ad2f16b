/*
 * Fills one user-interface image from an asynchronously loaded sprite bundle. SetImage records the
 * wanted names and calls Init, which replaces any running SpriteLoader with a new one; its
 * completion event lands in OnLoadComplete, which picks the sprite, sizes the node and runs
 * completeAction. The loader field ties these steps together: it is non-null only while a load is
 * pending, and events from a loader other than the current one are ignored.
 */
using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Engine.UI;
using MapleLane.Game.App;
using MapleLane.Game.Loading;

namespace MapleLane.Game.Screens;

/// <summary>
/// A user-interface image whose sprite comes from a sprite bundle: hidden until the sprite has arrived, then shown at
/// its native size. Asking again for the sprite already shown loads nothing and only calls the completion callback.
/// </summary>
public sealed class ImageContainer
{
    public const int UI_LAYER = 5;

    string path = "";
    string resourceName = "";
    string spriteName = "";
    SceneNode? transform;
    public SceneNode? parent;
    UiImage? image;
    /// <summary>
    /// Used only when OnLoadComplete has to create the node; an existing node keeps its own layer.
    /// </summary>
    int layer = UI_LAYER;
    SpriteLoader? loader;
    /// <summary>
    /// Runs after a completed load, and at once when SetImage gets the names already held; a failed
    /// load does not run it.
    /// </summary>
    public Action? completeAction;
    ColorF color = ColorF.White;

    public ImageContainer(SceneNode? transform)
    {
        this.transform = transform;
        image = transform?.Get<UiImage>();
        if (image != null) image.Enabled = false;
    }

    /// <summary>
    /// Only records the names; loading begins when Init is called.
    /// </summary>
    public ImageContainer(string path, string resourceName, SceneNode? transform, string spriteName = "", int layer = UI_LAYER) : this(transform)
    {
        this.path = path ?? "";
        this.resourceName = resourceName ?? "";
        this.spriteName = spriteName ?? "";
        this.layer = layer;
    }

    public SceneNode? Transform => transform;
    public UiImage? Image => image;
    public bool IsLoading => loader != null;

    public void Init()
    {
        if (loader != null)
        {
            loader.Destroy(true);
            loader = null;
        }
        // An empty path still cancels the running load above but starts none.
        if (path.Length == 0) return;
        loader = new SpriteLoader(path, resourceName, isUnloadAB: true, isCommonRes: false);
        loader.Bind(LoadEvent.LOAD_COMPLETE, new EventObjectHandler(OnLoadComplete));
        loader.Bind(LoadEvent.LOAD_ERROR, new EventObjectHandler(OnLoadError));
        loader.Load();
    }

    public void SetColor(ColorF color)
    {
        // Remembered as well as applied, because OnLoadComplete sets the image's colour again from
        // this field.
        this.color = color;
        if (image != null) image.Color = color;
    }

    public void SetMaterial(Material mat)
    {
        if (image != null) image.Material = mat;
    }

    public void SetImage(string path, string resourceName, string spriteName, int layer = UI_LAYER)
    {
        if (path == this.path && resourceName == this.resourceName && spriteName == this.spriteName)
        {
            completeAction?.Invoke();
            return;
        }
        this.path = path ?? "";
        this.resourceName = resourceName ?? "";
        this.spriteName = spriteName ?? "";
        this.layer = layer;
        // Makes the old sprite transparent while the new one loads; the color field is untouched,
        // so OnLoadComplete can restore the tint.
        if (image != null) image.Color = new ColorF(1, 1, 1, 0);
        Init();
    }

    public void OnLoadComplete(BaseEvent evt)
    {
        var from = evt.sender as SpriteLoader;
        if (from != loader) return;     // an older load that was replaced
        // The node may have been destroyed during the load, or never given; a new one is then
        // built, under parent if that is set.
        if (transform == null || transform.IsDestroyed)
        {
            transform = new SceneNode(resourceName) { Layer = layer };
            transform.Add<RectNode>();
            if (parent != null) transform.SetParent(parent, keepWorld: false);
            image = transform.Add<UiImage>();
        }
        else
            image ??= transform.Get<UiImage>() ?? transform.Add<UiImage>();

        Sprite? sprite = null;
        // Without a sprite name the first sprite of the bundle is taken, or none if it is empty.
        if (spriteName.Length == 0) sprite = from!.resource is { Length: > 0 } all ? all[0] : null;
        else sprite = from!.GetSprite(spriteName);
        if (sprite != null) image.Sprite = sprite;
        image.Color = color;
        image.Enabled = true;
        // Native size comes from the sprite's rectangle: one of 120 by 80 gives a SizeDelta of
        // (120, 80).
        if (image.Sprite is { } shown && transform.Get<RectNode>() is { } rect)
            rect.SizeDelta = new Vec2(shown.Rect.Width, shown.Rect.Height);
        // Cleared before the callback, so a SetImage made inside completeAction can store its new
        // loader without it being overwritten here.
        loader = null;
        from.Destroy();
        completeAction?.Invoke();
    }

    void OnLoadError(BaseEvent evt)
    {
        // A failure of a replaced load must not clear the loader that took its place.
        if (evt.sender != loader) return;
        EngineContext.Current.Logger.Warning($"image {resourceName}: its sprites in {path} could not be loaded; it stays hidden");
        loader = null;
    }
}
