/*
 * Loads a place's template and looks up the layer nodes that other code places objects in. Init
 * needs mapId set beforehand and starts a ResourceLoader, whose outcome arrives in
 * OnResourceLoadComplete or OnResourceLoadError. Success fills the node fields before the
 * completion event fires; each failure handled here goes through Fail, which clears the map first
 * and then reports. The loader field marks the load being waited for, and a result from a
 * different loader is not used.
 */
using MapleLane.Engine;
using MapleLane.Game.App;
using MapleLane.Game.Loading;

namespace MapleLane.Game.Places;

/// <summary>
/// The loaded place's map: its template instantiated as "Map", with the scene layer (objects and their layout, audio,
/// background art), the distant layer, the ground and the right end of the camera's scroll range.
/// Fires "load.load_complete" once the template is in place, "load.load_error" when it cannot be loaded.
/// </summary>
public sealed class Map : EventObject
{
    public int mapId;
    public SceneNode? map;
    public SceneNode? sceneLayer;
    public SceneNode? sceneLayerItem;
    public SceneNode? sceneLayerAudio;
    public SceneNode? sceneLyaerFront;
    /// <summary>
    /// World x of the Border node; a template without one leaves this value untouched.
    /// </summary>
    public float sceneLayerBorder;
    public SceneNode? distLayer;
    public SceneNode? distLayerItem;
    public SceneNode? groundTrans;

    /// <summary>
    /// Set only while a load is pending; the handlers compare the event's sender with it.
    /// </summary>
    ResourceLoader? loader;

    public Map() : base(nameof(Map)) { }

    public static string BundlePath(int mapId) => "prefabs/map/map" + mapId;
    public static string AssetName(int mapId) => "Map" + mapId + ".prefab";

    public override void Init()
    {
        loader = new ResourceLoader(BundlePath(mapId), AssetName(mapId), dontDestroySprite: false);
        loader.Bind(LoadEvent.LOAD_COMPLETE, new EventObjectHandler(OnResourceLoadComplete));
        loader.Bind(LoadEvent.LOAD_ERROR, new EventObjectHandler(OnResourceLoadError));
        loader.Load();
    }

    public void OnResourceLoadComplete(BaseEvent evt)
    {
        var l = evt.sender as ResourceLoader;
        // A result that arrives after Destroy, or after another Init replaced the loader, is
        // released without touching the map.
        if (l != loader || IsEventObjectDestroyed)
        {
            l?.Destroy();
            return;
        }
        loader = null;
        if (l?.resource is not SceneNode template)
        {
            l?.Destroy();
            Fail("its template is not a node tree");
            return;
        }
        // The instance is made before the loader is destroyed, because the template comes from
        // that loader.
        var inst = template.Instantiate();
        l.Destroy();
        inst.Name = "Map";
        inst.LocalPosition = Vec3.Zero;
        map = inst;
        sceneLayer = Child(inst, "SceneLayer");
        distLayer = Child(inst, "DistLayer");
        groundTrans = Child(inst, "Ground");
        // These two layers are required, while Ground, Texture and Border may be missing.
        if (sceneLayer == null || distLayer == null)
        {
            // map is already assigned here, so Fail also destroys the half-built instance.
            Fail("its template lacks \"SceneLayer\" or \"DistLayer\"");
            return;
        }
        sceneLayer.Position = Vec3.Zero;
        // A template without this container gets an empty one, so after a successful load the
        // field is not null.
        sceneLayerItem = Child(sceneLayer, "Item") ?? MakeChild(sceneLayer, "Item");
        sceneLayerAudio = Child(sceneLayer, "Audio") ?? MakeChild(sceneLayer, "Audio");
        var texture = Child(sceneLayer, "Texture");
        if (texture != null) texture.Position = new Vec3(0, 0, 5);
        sceneLyaerFront = sceneLayer.Find("Texture/Front");
        // Front hangs below Texture, so it is placed after its parent; in the reverse order,
        // moving Texture to z 5 would shift it again.
        if (sceneLyaerFront != null) sceneLyaerFront.Position = Vec3.Zero;
        var border = Child(sceneLayer, "Border");
        if (border != null) sceneLayerBorder = border.Position.X;
        else EngineContext.Current.Logger.Warning($"map {mapId} has no SceneLayer/Border; the camera does not scroll");
        distLayerItem = Child(distLayer, "Item") ?? MakeChild(distLayer, "Item");
        Fire(new BaseEvent(LoadEvent.LOAD_COMPLETE));
    }

    void OnResourceLoadError(BaseEvent evt)
    {
        if (evt.sender != loader) return;
        loader = null;
        Fail("its bundle did not load");
    }

    /// <summary>
    /// The map is cleared before the event fires, so listeners find no leftover nodes.
    /// </summary>
    void Fail(string why)
    {
        EngineContext.Current.Logger.Error($"map {mapId} ({BundlePath(mapId)}) could not be loaded: {why}");
        ClearMap();
        Fire(new BaseEvent(LoadEvent.LOAD_ERROR, why));
    }

    /// <summary>Called on every camera move; the layers do not move with the camera.</summary>
    public void UpdateLayerPosition(float scale) { }

    public void ClearMap()
    {
        if (map != null) World.Destroy(map);
        // The fields point into the destroyed tree, so they are all dropped together with it.
        map = sceneLayer = sceneLayerItem = sceneLayerAudio = sceneLyaerFront = distLayer = distLayerItem = groundTrans = null;
    }

    public override void Destroy()
    {
        // With the field empty, a late completion no longer matches and OnResourceLoadComplete
        // destroys that loader itself.
        loader = null;
        base.Destroy();
    }

    /// <summary>
    /// Looks at direct children only and returns the first with this exact name; a null parent
    /// gives null.
    /// </summary>
    internal static SceneNode? Child(SceneNode? parent, string name)
    {
        if (parent == null) return null;
        foreach (var c in parent.Children)
            if (c.Name == name) return c;
        return null;
    }

    static SceneNode MakeChild(SceneNode parent, string name)
    {
        var n = new SceneNode(name);
        // With keepWorld off, the new node's placement counts relative to its parent.
        n.SetParent(parent, keepWorld: false);
        return n;
    }
}
