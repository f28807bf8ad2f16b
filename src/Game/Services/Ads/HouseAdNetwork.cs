/*
 * Implements the ad network interfaces locally, so the ad flow can run without a real provider. A
 * load posts its answer to the engine, and the fill flag decides whether that answer is success or
 * failure. Showing a loaded ad opens a HouseAdPanel, and closing the panel runs the callback that
 * reports the end of the ad to its listener. The static Showing reference is shared by both kinds
 * of ad, so one open panel keeps a second from opening.
 */
using MapleLane.Engine;
using MapleLane.Engine.UI;

namespace MapleLane.Game.Services.Ads;

/// <summary>
/// The desktop's ad network: nothing leaves the machine. Without fill (the default) every load fails, so no ad ever
/// shows; with fill, ads load on the next frame and show as the game's own house panel, closed with one tap.
/// </summary>
public sealed class HouseAdNetwork(bool fill) : IAdNetwork
{
    /// <summary>
    /// The reason code handed to the failure callbacks when fill is off.
    /// </summary>
    public const int NO_FILL = 3;
    public readonly bool fill = fill;

    /// <summary>The panel on screen, if any.</summary>
    public static HouseAdPanel? Showing { get; internal set; }

    public void Initialize() { }
    public IInterstitialAd NewInterstitialAd(string unitId) => new Interstitial(this);
    public IRewardedAd NewRewardedAd(string unitId) => new Rewarded(this);

    /// <summary>
    /// Posting keeps the interface's promise that a callback comes after LoadAd has returned, so
    /// callers can finish storing the ad and its state first.
    /// </summary>
    static void Later(Action a) => EngineContext.Current.Post(a);

    sealed class Interstitial(HouseAdNetwork net) : IInterstitialAd
    {
        public IAdListener? AdListener { get; set; }
        public bool IsLoaded { get; private set; }

        /// <summary>
        /// The listener is looked up when the posted action runs, not when LoadAd is called.
        /// </summary>
        public void LoadAd(AdRequest request) => Later(() =>
        {
            IsLoaded = net.fill;
            if (net.fill) AdListener?.OnAdLoaded();
            else AdListener?.OnAdFailed(NO_FILL);
        });

        public void Show()
        {
            if (!IsLoaded) return;
            // One load pays for one show: the flag drops before the listener hears anything, so
            // another Show does nothing until a new load succeeds.
            IsLoaded = false;
            AdListener?.OnAdOpened();
            AdListener?.OnAdImpression();
            HouseAdPanel.Open(() => AdListener?.OnAdClosed());
        }
    }

    sealed class Rewarded(HouseAdNetwork net) : IRewardedAd
    {
        bool destroyed;
        public bool IsLoaded { get; private set; }

        public void LoadAd(AdRequest request, Action onLoaded, Action<int> onFailed) => Later(() =>
        {
            // Destroy may come between the request and this posted answer; the load then ends
            // without either callback.
            if (destroyed) return;
            IsLoaded = net.fill;
            if (net.fill) onLoaded();
            else onFailed(NO_FILL);
        });

        public void Show(IRewardAdStatusListener listener)
        {
            if (!IsLoaded || destroyed) return;
            IsLoaded = false;
            listener.OnRewardAdOpened();
            // Reward and close are both reported when the panel closes, reward first, so the
            // listener has banked it before it resets the load state.
            HouseAdPanel.Open(() =>
            {
                listener.OnRewarded(1);
                listener.OnRewardAdClosed();
            });
        }

        public void Destroy()
        {
            destroyed = true;
            IsLoaded = false;
        }
    }
}

/// <summary>The house ad: a full-screen panel of the game's own colours over everything, with a large close button.</summary>
public sealed class HouseAdPanel
{
    readonly SceneNode root;
    readonly Action closed;

    HouseAdPanel(SceneNode parent, Action closed)
    {
        this.closed = closed;
        root = new SceneNode("HouseAd");
        root.SetParent(parent, false);
        // As last sibling the panel comes after the nodes already in the layer, which puts it on
        // top of them.
        root.SetAsLastSibling();
        root.Add<RectNode>().Stretch();
        root.Add<UiImage>().Color = new ColorF(0.29f, 0.2f, 0.15f, 0.85f);

        var panel = Child(root, "Panel", new Vec2(0.5f, 0.5f), new Vec2(1100, 700), Vec2.Zero);
        panel.Add<UiImage>().Color = new Rgba32(0x9b, 0xd4, 0xf5, 255).ToColorF();
        var band = Child(panel, "Band", new Vec2(0.5f, 0f), new Vec2(1100, 220), new Vec2(0, 110));
        band.Add<UiImage>().Color = new Rgba32(0x8f, 0xd1, 0x6a, 255).ToColorF();
        Text(panel, "Title", "Maple Lane", 96, new Vec2(0, 150));
        Text(panel, "Line", "Thank you for playing!", 54, new Vec2(0, 20));

        var close = Child(root, "BtnClose", new Vec2(1f, 1f), new Vec2(200, 200), new Vec2(-140, -140));
        close.Add<UiImage>().Color = new Rgba32(0xff, 0x8a, 0x7a, 255).ToColorF();
        Text(close, "X", "X", 120, Vec2.Zero);
        close.Add<UiButton>().Clicked += Close;
    }

    /// <summary>
    /// The node is parented before its rectangle is set, since the anchor is a fraction of the
    /// parent: (0.5, 0.5) is its centre, (1, 1) a corner.
    /// </summary>
    static SceneNode Child(SceneNode parent, string name, Vec2 anchor, Vec2 size, Vec2 pos)
    {
        var n = new SceneNode(name);
        n.SetParent(parent, false);
        n.Add<RectNode>().SetFixed(anchor, size, pos);
        return n;
    }

    static void Text(SceneNode parent, string name, string text, float size, Vec2 pos)
    {
        // The box height follows the font size to leave room around the line: size 54 gives 75.6
        // units.
        var n = Child(parent, name, new Vec2(0.5f, 0.5f), new Vec2(1000, size * 1.4f), pos);
        var t = n.Add<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = new Rgba32(0x4a, 0x34, 0x26, 255).ToColorF();
    }

    /// <summary>
    /// Tied to the node's life, so a panel that was destroyed together with its layer also counts
    /// as closed and does not block the next one.
    /// </summary>
    public bool IsOpen => root.IsAlive;

    internal static void Open(Action closed)
    {
        if (HouseAdNetwork.Showing is { IsOpen: true }) return;
        var layer = UIManager.Instance.uiLayer;
        // Without a UI layer there is nothing to draw on, so the callback runs at once and the
        // ad's cycle still ends.
        if (layer == null) { closed(); return; }
        HouseAdNetwork.Showing = new HouseAdPanel(layer, closed);
    }

    /// <summary>The close button's tap.</summary>
    public void Close()
    {
        if (!root.IsAlive) return;
        World.Destroy(root);
        // The shared reference is released before the callback runs, so the callback may open
        // another panel.
        if (HouseAdNetwork.Showing == this) HouseAdNetwork.Showing = null;
        closed();
    }
}
