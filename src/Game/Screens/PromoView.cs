using System.Text.Json;
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Input;
using MapleLane.Engine.UI;
using MapleLane.Game.Flow;
using MapleLane.Game.Model;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Screens;

/// <summary>
/// The list of the maker's other apps, reached only through the age gate: the apps not installed first, each row with
/// its title, description, stars and icon (loaded one after another); a tap on a row opens its https page in the
/// browser. The rows are built once, when the template first arrives.
/// </summary>
public sealed class PromoView : BaseView
{
    public const string NAME = ViewFactory.PROMO_VIEW;
    public const int MAX_ROWS = 50;
    public const int MAX_STARS = 5;
    const float ROW_HEIGHT = 170f;

    readonly SceneController clr;
    SceneNode? btnClose;
    SceneNode? content;
    public readonly List<WWWImage> iconLoaders = new();
    /// <summary>The address of each row, by row name; only https addresses are opened.</summary>
    public readonly List<string> rowUrls = new();

    public PromoView(SceneController clr) : base(PathOf(NAME))
    {
        viewName = NAME;
        this.clr = clr;
    }

    public SceneNode? ScrollContent { get; private set; }

    /// <summary>The installed packages; the desktop has no such list, so every app counts as not installed.</summary>
    public Func<List<string>> GetAllApps = static () => new List<string>();

    public static bool IsInstallApp(string name, List<string> allApps) => allApps.Contains(name, StringComparer.Ordinal);

    /// <summary>The apps of a list text, or null when it is not a JSON array of objects.</summary>
    public static List<JsonObject>? ParseList(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            if (JsonNode.Parse(text) is not JsonArray a) return null;
            var apps = new List<JsonObject>();
            foreach (var n in a)
            {
                if (n is not JsonObject o) return null;
                if (apps.Count < MAX_ROWS) apps.Add(o);
            }
            return apps;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            return null;
        }
    }

    static string Str(JsonObject o, string key) =>
        o.TryGetPropertyValue(key, out var n) && n is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";

    static int Stars(JsonObject o)
    {
        if (!o.TryGetPropertyValue("star", out var n) || n is not JsonValue v) return 1;
        if (v.TryGetValue<int>(out var i)) return Math.Clamp(i, 1, MAX_STARS);
        if (v.TryGetValue<double>(out var d) && double.IsFinite(d)) return Math.Clamp((int)d, 1, MAX_STARS);
        return 1;
    }

    public override void OnLoaded()
    {
        content = Need("Content");
        ScrollContent = Need("Content/ScrollView/Viewport/Content");
        btnClose = Need("Content/BtnClose");
        if (btnClose != null)
            UIEventSystem.Get(btnClose).AddEventListener(PointerEventKind.PointerClick, OnBtnCloseClick);
        var demo = ScrollContent?.Find("Demo");
        var apps = ParseList(SceneModel.Instance.promoTxt);
        if (ScrollContent == null || demo == null || apps == null) return;

        var all = GetAllApps();
        var ordered = new List<(JsonObject App, bool Installed)>();
        foreach (var o in apps)
        {
            var installed = IsInstallApp(Str(o, "id"), all);
            o["install"] = installed;
            ordered.Add((o, installed));
        }
        ordered = ordered.Where(a => !a.Installed).Concat(ordered.Where(a => a.Installed)).ToList();

        for (var i = 0; i < ordered.Count; i++)
        {
            var (app, installed) = ordered[i];
            var row = demo.Instantiate(ScrollContent);
            row.Name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            row.LocalScale = Vec3.One;
            RectTransform.SetAnchored(row, -300f, -ROW_HEIGHT * i - 20f);
            row.SetActive(true);
            if (row.Find("Title")?.Get<UiText>() is { } title) title.Text = Str(app, "title");
            if (row.Find("Description")?.Get<UiText>() is { } des) des.Text = Str(app, "des");
            if (row.Find("Icon") is { } iconNode && iconNode.Get<UiImage>() is { } image)
            {
                var loader = iconNode.Add<WWWImage>();
                loader.Init(Str(app, "icon"), new UiImageTarget(image), IconLoadComplete);
                iconLoaders.Add(loader);
            }
            row.Find("Btn/Complete")?.SetActive(installed);
            row.Find("Btn/Down")?.SetActive(!installed);
            if (row.Find("Stars") is { } stars && stars.Find("0") is { } star0)
                for (var k = 1; k < Stars(app); k++)
                {
                    var s = star0.Instantiate(stars);
                    s.Name = k.ToString(System.Globalization.CultureInfo.InvariantCulture);
                    s.LocalScale = Vec3.One;
                    RectTransform.SetAnchored(s, 24f * k, 0f);
                    s.SetActive(true);
                }
            var url = Str(app, "url");
            rowUrls.Add(url);
            UIEventSystem.Get(row).AddEventListener(PointerEventKind.PointerClick, _ => OpenRow(url));
        }
        StartNextIcon();
        if (ScrollContent.Get<RectNode>() is { } rect)
            rect.SizeDelta = new Vec2(rect.SizeDelta.X, ROW_HEIGHT * ordered.Count + 20f);
        // The list opens at its first row.
        if (content?.Find("ScrollView")?.Get<ScrollView>() is { } scroll) scroll.VerticalNormalizedPosition = 1f;
    }

    /// <summary>Opens a row's page; only https addresses, in the system browser.</summary>
    public static bool OpenRow(string url)
    {
        if (!Engine.Platform.DesktopBrowser.IsSafe(url))
        {
            EngineContext.Current.Logger.Warning("promotion: a row's address is not https and is not opened");
            return false;
        }
        return EngineContext.Current.Services.OpenUrl(url);
    }

    /// <summary>Starts the first icon still to load; a row without an address is passed over, so later icons still load.</summary>
    void StartNextIcon()
    {
        while (iconLoaders.Count > 0 && string.IsNullOrEmpty(iconLoaders[0].url)) iconLoaders.RemoveAt(0);
        if (iconLoaders.Count > 0) iconLoaders[0].Load();
    }

    public void IconLoadComplete(WWWImage loader)
    {
        iconLoaders.Remove(loader);
        if (prefab == null || prefab.IsDestroyed)
        {
            iconLoaders.Clear();
            return;
        }
        StartNextIcon();
    }

    public void OnBtnCloseClick(PointerEvent? evt) => clr.OCPromoView(false, false);
}
