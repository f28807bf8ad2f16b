/*
 * Runs the title screen as a set of view tasks that share the fields below. OnLoaded looks up the
 * nodes, binds the two buttons, and starts MainLoop, which writes the idle animations each frame,
 * and DownLoadPromo, which may later reveal the recommend button. A press on start clears
 * isStartAnimPlaying, which hands the start button's scale from MainLoop to BtnStartZoomIn and
 * then to BtnStartZoomOut. The scene change is asked for between those two, when the button
 * reaches its full size.
 */
using MapleLane.Engine;
using MapleLane.Engine.Input;
using MapleLane.Engine.Time;
using MapleLane.Engine.UI;
using MapleLane.Engine.Platform;
using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Flow;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Screens;

/// <summary>
/// The title screen: the logo sways against the rainbow behind it, the start button pulses until pressed, then grows
/// to 1.3 and shrinks away while the curtain brings the town map. The recommend button shows only when a promotion
/// download from the configured host completes (none is configured by default).
/// </summary>
public sealed class MainView : BaseView
{
    public const string NAME = ViewFactory.MAIN_VIEW;
    public const float MIN_LOGO_X = -20f;
    public const float MAX_LOGO_X = 20f;
    public const float MIN_BG_ICON_X = -30f;
    public const float MAX_BG_ICON_X = 30f;
    public const float BTN_START_MIN_VAL = 0.9f;
    public const float BTN_START_MAX_VAL = 1.1f;
    public const float BTN_START_TARGET_VAL = 1.3f;

    readonly SceneController clr;
    SceneNode? mask;
    SceneNode? logo;
    /// <summary>
    /// Half way through a sweep, so the logo starts centred: Lerp(20, -20, 0.5) is 0. The first
    /// sweep therefore lasts 1.5 s instead of 3 s.
    /// </summary>
    float logoAnimTimer = 0.5f;
    /// <summary>
    /// While true the logo's x rises from -20 to 20, and while false it falls back; the background
    /// always runs the opposite way.
    /// </summary>
    bool isLogoMoveLeft;
    SceneNode? bgIcon;
    SceneNode? btnStart;
    /// <summary>
    /// Half way between 0.9 and 1.1, so the pulse starts at scale 1.
    /// </summary>
    float startAnimTimer = 0.5f;
    bool isStartAnimZoomOut;
    /// <summary>
    /// True until start is pressed and not set again, so it also tells whether a press is still
    /// accepted.
    /// </summary>
    bool isStartAnimPlaying = true;
    bool isBtnRecommendShow;
    float btnRecomendAnimTimer;
    bool isBtnRecommendAppear;
    SceneNode? btnRecommend;

    public MainView(SceneController clr) : base(PathOf(NAME))
    {
        viewName = NAME;
        this.clr = clr;
    }

    public SceneNode? BtnStart => btnStart;
    public SceneNode? MaskNode => mask;
    public SceneNode? Logo => logo;
    public bool IsStartAnimPlaying => isStartAnimPlaying;

    public override void OnLoaded()
    {
        mask = Need("Mask");
        logo = Need("Logo");
        bgIcon = Need("BGIcon");
        btnStart = Need("BtnStart");
        btnRecommend = Need("BtnRecommend");
        if (btnStart != null) UIEventSystem.Get(btnStart).AddEventListener(PointerEventKind.PointerDown, OnBtnStartDown);
        if (btnRecommend != null)
        {
            UIEventSystem.Get(btnRecommend).AddEventListener(PointerEventKind.PointerDown, OnBtnRecommendClick);
            // The flag is still false at load unless ShowRecommend ran earlier, so the button
            // stays hidden until the download finishes.
            btnRecommend.SetActive(isBtnRecommendShow);
        }
        StartViewTask(MainLoop());
        StartViewTask(DownLoadPromo());
        AudioManager.Instance.PlayMusic(AudioConst.MAIN_VIEW);
    }

    /// <summary>
    /// The clamp keeps a timer that overshoots 1 on a long frame from pushing a value past its end.
    /// </summary>
    static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    /// <summary>
    /// Has no exit of its own. Each animation has a timer running from 0 to 1; at 1 it returns to 0
    /// and the direction flips, so the next sweep starts where the last one ended.
    /// </summary>
    IEnumerator<Wait?> MainLoop()
    {
        while (true)
        {
            var dt = Clock.FrameTime;
            // Dividing by 3 makes a sweep last 3 s.
            logoAnimTimer += dt / 3f;
            if (isLogoMoveLeft)
            {
                RectTransform.SetAnchoredX(logo, Lerp(MIN_LOGO_X, MAX_LOGO_X, logoAnimTimer));
                RectTransform.SetAnchoredX(bgIcon, Lerp(MAX_BG_ICON_X, MIN_BG_ICON_X, logoAnimTimer));
            }
            else
            {
                RectTransform.SetAnchoredX(logo, Lerp(MAX_LOGO_X, MIN_LOGO_X, logoAnimTimer));
                RectTransform.SetAnchoredX(bgIcon, Lerp(MIN_BG_ICON_X, MAX_BG_ICON_X, logoAnimTimer));
            }
            if (logoAnimTimer >= 1f)
            {
                logoAnimTimer = 0f;
                isLogoMoveLeft = !isLogoMoveLeft;
            }

            if (isBtnRecommendShow)
            {
                btnRecomendAnimTimer += 1.5f * dt;
                RectTransform.SetUniformScale(btnRecommend, isBtnRecommendAppear ? Lerp(1f, 1.1f, btnRecomendAnimTimer) : Lerp(1.1f, 1f, btnRecomendAnimTimer));
                if (btnRecomendAnimTimer >= 1f)
                {
                    btnRecomendAnimTimer = 0f;
                    isBtnRecommendAppear = !isBtnRecommendAppear;
                }
            }

            if (isStartAnimPlaying)
            {
                // At 1.5 a second, a change between 0.9 and 1.1 takes about 0.67 s, and a whole
                // pulse about 1.33 s.
                startAnimTimer += 1.5f * dt;
                RectTransform.SetUniformScale(btnStart, isStartAnimZoomOut
                    ? Lerp(BTN_START_MAX_VAL, BTN_START_MIN_VAL, startAnimTimer)
                    : Lerp(BTN_START_MIN_VAL, BTN_START_MAX_VAL, startAnimTimer));
                if (startAnimTimer >= 1f)
                {
                    startAnimTimer = 0f;
                    isStartAnimZoomOut = !isStartAnimZoomOut;
                }
            }
            yield return Wait.EndOfFrame;
        }
    }

    public void OnBtnStartDown(PointerEvent? evt)
    {
        // Pressing start is final for this screen: the mask covers it and the scene change follows.
        if (!isStartAnimPlaying) return;
        AudioManager.Instance.PlaySound(AudioConst.BTN_1);
        // Cleared before the zoom starts, so MainLoop stops writing this scale and a second press
        // returns at the check above.
        isStartAnimPlaying = false;
        StartViewTask(BtnStartZoomIn());
        mask?.SetActive(true);
    }

    /// <summary>Shows (and pulses) or hides the recommend button; the promotion download calls it.</summary>
    public void ShowRecommend(bool val)
    {
        // The flag is kept even when the button node is missing; MainLoop reads it to decide
        // whether to pulse.
        isBtnRecommendShow = val;
        btnRecommend?.SetActive(val);
    }

    public void OnBtnRecommendClick(PointerEvent? evt) => clr.OCValidationView(true, false, 3);

    /// <summary>
    /// Each download has its own size cap, 16 KiB, 256 KiB and 2 MiB, while all three share the
    /// same timeout.
    /// </summary>
    const long MAX_DESCRIPTOR_BYTES = 16 * 1024;
    const long MAX_LIST_BYTES = 256 * 1024;
    const long MAX_IMAGE_BYTES = 2 * 1024 * 1024;
    const float DOWNLOAD_TIMEOUT = 10f;

    /// <summary>The application version × 100, rounded ("1.15" is 115); null unless the name has exactly one point.</summary>
    public static int? VersionTimes100(string versionName)
    {
        // "1.15" has two pieces and goes on; "2" and "1.2.3" are turned away.
        if (versionName.Split('.').Length != 2) return null;
        // AllowDecimalPoint alone refuses signs, spaces and thousands separators, and the
        // invariant culture keeps the point as the decimal mark whatever the device's language.
        if (!decimal.TryParse(versionName, System.Globalization.NumberStyles.AllowDecimalPoint, System.Globalization.CultureInfo.InvariantCulture, out var v)) return null;
        // Halves go up: "1.125" gives 112.5 and then 113, where the default rounding to even would
        // give 112.
        return (int)Math.Round(v * 100m, MidpointRounding.AwayFromZero);
    }

    /// <summary>The button position of a descriptor's "pos": two decimal numbers separated by a comma.</summary>
    public static Vec2? ParsePos(string? pos)
    {
        // A null text leaves parts null, which fails the length pattern below just as a wrong
        // number of commas does.
        var parts = pos?.Split(',');
        if (parts is not { Length: 2 }) return null;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        const System.Globalization.NumberStyles f = System.Globalization.NumberStyles.Float;
        // TryParse can accept "NaN" and "Infinity", so the finite checks are needed as well.
        // "12.5,-40" gives (12.5, -40).
        if (!float.TryParse(parts[0], f, inv, out var x) || !float.TryParse(parts[1], f, inv, out var y) || !float.IsFinite(x) || !float.IsFinite(y)) return null;
        return new Vec2(x, y);
    }

    /// <summary>The promotion chain: descriptor → app list → button image; every failure leaves the button hidden.</summary>
    public IEnumerator<Wait?> DownLoadPromo()
    {
        var services = EngineContext.Current.Services;
        // A version that cannot be read ends the chain before any request is made.
        if (VersionTimes100(services.App.Version) is not { } curVer) yield break;
        // Without a Client instance the default settings are used; if they yield no URL, the chain
        // stops here.
        var settings = Client.Instance?.pluginSettings ?? new PluginSettings();
        if (settings.HostUrl(PluginsConst.PROMO_PATH) is not { } descriptorUrl) yield break;

        var descriptor = services.Http.Get(descriptorUrl, new HttpLimits(MAX_DESCRIPTOR_BYTES, DOWNLOAD_TIMEOUT));
        yield return Wait.For(descriptor);
        string? iconUrl = null, listUrl = null;
        Vec2? pos = null;
        // Stays 0 when the descriptor has no "ver", which lets every version through.
        var minVer = 0;
        try
        {
            // Text that is not valid JSON throws; the catch then clears iconUrl, so the check
            // after Release ends the chain.
            if (descriptor.Succeeded && System.Text.Json.Nodes.JsonNode.Parse(descriptor.Text!) is System.Text.Json.Nodes.JsonObject o)
            {
                iconUrl = Str(o, "icon");
                listUrl = Str(o, "url");
                pos = ParsePos(Str(o, "pos"));
                if (o.TryGetPropertyValue("ver", out var ver) && ver is System.Text.Json.Nodes.JsonValue vv)
                    minVer = vv.TryGetValue<int>(out var iv) ? iv : vv.TryGetValue<double>(out var dv) && double.IsFinite(dv) ? (int)Math.Round(dv) : int.MaxValue;
            }
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or ArgumentException or InvalidOperationException) { iconUrl = null; }
        // Released ahead of the checks, so the early exit below does not skip it.
        descriptor.Release();
        if (curVer < minVer || string.IsNullOrEmpty(iconUrl) || string.IsNullOrEmpty(listUrl) || pos == null) yield break;

        var list = services.Http.Get(listUrl, new HttpLimits(MAX_LIST_BYTES, DOWNLOAD_TIMEOUT));
        yield return Wait.For(list);
        // The text is taken before Release because it is needed again at the end of the chain.
        var listText = list.Succeeded ? list.Text : null;
        list.Release();
        // The parsed list serves only as a check here; the raw text is what gets stored.
        if (PromoView.ParseList(listText) == null || btnRecommend == null) yield break;

        // The button's own image is preferred, then that of its child "Image".
        var image = btnRecommend.Get<UiImage>() ?? btnRecommend.Find("Image")?.Get<UiImage>();
        if (image == null) yield break;
        var loader = btnRecommend.Get<WWWImage>() ?? btnRecommend.Add<WWWImage>();
        loader.maxBytes = MAX_IMAGE_BYTES;
        loader.timeout = DOWNLOAD_TIMEOUT;
        var done = false;
        loader.Init(iconUrl, new UiImageTarget(image), _ => done = true);
        loader.Load();
        // done says just that the loader called back, so IsLoaded must still be checked for
        // success.
        yield return Wait.Until(() => done);
        if (!loader.IsLoaded) yield break;

        // Stored before the button appears, so the list is in place by the time it can be pressed.
        Model.SceneModel.Instance.promoTxt = listText;
        ShowRecommend(true);
        RectTransform.SetAnchored(btnRecommend, pos.Value.X, pos.Value.Y);
        // With no yield since ShowRecommend, MainLoop first sees the button with a fresh timer,
        // and the pulse begins at 1.1 and shrinks.
        btnRecomendAnimTimer = 0f;
        isBtnRecommendAppear = false;
    }

    /// <summary>
    /// Gives null for a missing key, a JSON null, or any value that is not text.
    /// </summary>
    static string? Str(System.Text.Json.Nodes.JsonObject o, string key) =>
        o.TryGetPropertyValue(key, out var n) && n is System.Text.Json.Nodes.JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    IEnumerator<Wait?> BtnStartZoomIn()
    {
        // Starts from the scale the pulse left, so there is no jump: from 0.9 the growth takes 0.4
        // s, from 1.1 it takes 0.2 s. Without the node it counts from 1, and the scene still
        // changes.
        var scale = btnStart?.LocalScale.X ?? 1f;
        while (true)
        {
            scale += Clock.FrameTime;
            if (scale < BTN_START_TARGET_VAL)
            {
                RectTransform.SetUniformScale(btnStart, scale);
                yield return Wait.EndOfFrame;
                continue;
            }
            RectTransform.SetUniformScale(btnStart, BTN_START_TARGET_VAL);
            // The shrink is started before the scene change is requested, so both run side by
            // side.
            StartViewTask(BtnStartZoomOut());
            clr.ChangeScene(SceneType.MAP_VIEW);
            yield break;
        }
    }

    IEnumerator<Wait?> BtnStartZoomOut()
    {
        // The full size is shown for a frame before the shrink starts.
        yield return Wait.EndOfFrame;
        // Falls back to 0 without a button, which ends the task on its first pass. From 1.3 the
        // shrink takes about 1.3 s.
        var scale = btnStart?.LocalScale.X ?? 0f;
        while (true)
        {
            scale -= Clock.FrameTime;
            if (scale <= 0f)
            {
                RectTransform.SetUniformScale(btnStart, 0f);
                yield break;
            }
            RectTransform.SetUniformScale(btnStart, scale);
            yield return Wait.EndOfFrame;
        }
    }
}
