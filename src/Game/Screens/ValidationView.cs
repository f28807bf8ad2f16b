using System.Globalization;
using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Engine.UI;
using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Flow;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Screens;

/// <summary>
/// The age gate in front of the promotion list: a four-digit year of birth, one try per opening. A year whose age lies
/// within the set range passes (and opens the list when that is the gate's purpose); any other shakes the icon and
/// closes the gate.
/// </summary>
public sealed class ValidationView : BaseView, ITypedView
{
    public const string NAME = ViewFactory.VALIDATION_VIEW;
    /// <summary>The gate's purpose that leads to the promotion list.</summary>
    public const int PROMO = 3;

    readonly SceneController clr;
    UiText[] numTxts = [];
    public int validationType;
    public int curNumIndex;
    /// <summary>Set once the fourth digit has been typed: further keys do nothing until the gate closes.</summary>
    bool validated;
    ButtonObject? btnCloseObj;

    public ValidationView(SceneController clr) : base(PathOf(NAME))
    {
        viewName = NAME;
        this.clr = clr;
    }

    public void SetViewType(int type) => validationType = type;

    public IReadOnlyList<UiText> Slots => numTxts;

    public override void OnLoaded()
    {
        if (Need<UiText>("TxtVerify") is { } verify) verify.Text = TextConst.TEXT_3;
        if (Need<UiText>("TxtTips") is { } tips) tips.Text = TextConst.TEXT_4;
        if (Need("BtnClose") is { } close)
        {
            btnCloseObj = close.Add<ButtonObject>();
            btnCloseObj.InitParams(1.25f, 1.25f, 1f, 1f);
            var ev = UIEventSystem.Get(close);
            ev.AddEventListener(PointerEventKind.PointerDown, _ => { AudioManager.Instance.PlaySound(AudioConst.BTN_1); btnCloseObj.ZoomIn(); });
            ev.AddEventListener(PointerEventKind.PointerExit, _ => btnCloseObj.ZoomOut());
            ev.AddEventListener(PointerEventKind.PointerUp, _ => btnCloseObj.ZoomOut());
            ev.AddEventListener(PointerEventKind.PointerClick, _ => clr.OCValidationView(false, true, 0));
        }
        if (Need("Year") is { } year)
        {
            var slots = new List<UiText>();
            foreach (var child in year.Children)
                if (child.Get<UiText>() is { } t)
                {
                    t.Text = "";
                    slots.Add(t);
                }
            numTxts = slots.ToArray();
        }
        if (Need("Nums") is { } nums)
            foreach (var key in nums.Children)
            {
                var name = key.Name;
                UIEventSystem.Get(key).AddEventListener(PointerEventKind.PointerClick, _ => OnKey(name));
            }
    }

    /// <summary>A key of the keypad: "X" deletes, any other types its own name.</summary>
    public void OnKey(string key)
    {
        AudioManager.Instance.PlaySound(AudioConst.BTN_1);
        if (validated) return;
        if (key == "X")
        {
            if (curNumIndex <= 0) return;
            curNumIndex--;
            if (curNumIndex < numTxts.Length) numTxts[curNumIndex].Text = "";
            return;
        }
        if (curNumIndex < numTxts.Length) numTxts[curNumIndex].Text = key;
        curNumIndex++;
        if (curNumIndex > 3)
        {
            validated = true;
            ValidateAge(GetYear());
        }
    }

    /// <summary>The digits entered, read as a year; -1 when they are not a number.</summary>
    public int GetYear()
    {
        var text = string.Concat(numTxts.Select(t => t.Text));
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var y) ? y : -1;
    }

    /// <summary>The gate's verdict for a year of birth against the device's local (Gregorian) year.</summary>
    public static bool Passes(int year, DateTime localNow, int minAge, int maxAge)
    {
        if (year < 0) return false;
        var age = new GregorianCalendar().GetYear(localNow) - year;
        return age >= minAge && age <= maxAge;
    }

    public void ValidateAge(int year)
    {
        GetChild("Mask")?.SetActive(true);
        var settings = Client.Instance?.pluginSettings ?? new PluginSettings();
        var pass = Passes(year, EngineContext.Current.Services.SystemInfo.LocalNow, settings.minAge, settings.maxAge);
        StartViewTask(PlayValidateResultAnim(pass));
    }

    IEnumerator<Wait?> PlayValidateResultAnim(bool val)
    {
        if (val)
        {
            yield return Wait.Seconds(0.5f);
            if (validationType == PROMO) clr.OCPromoView(true, false);
            clr.OCValidationView(false, true, 0);
            yield break;
        }
        var icon = GetChild("Icon")?.Get<RectNode>();
        var start = icon?.AnchoredPosition ?? Vec2.Zero;
        var t = 0f;
        while (t < 4f)
        {
            t += 5f * Clock.FrameTime;
            var whole = (int)MathF.Floor(t);
            var f = t - whole;
            var offset = f <= 0.5f ? 2f * f : 2f * (1f - f);
            if (whole % 2 != 0) offset = -offset;
            if (icon != null) icon.AnchoredPosition = new Vec2(start.X + 10f * offset, start.Y);
            yield return Wait.EndOfFrame;
        }
        yield return Wait.Seconds(0.4f);
        clr.OCValidationView(false, true, 0);
    }
}
