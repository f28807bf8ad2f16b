/*
 * Checks the promotion feature from download to list: the descriptor, list and icon chain behind
 * the title button, the age gate, and the rows of the list view. Boot prepares a rig whose HTTP
 * answers are canned and whose decoder reads only image sizes, then lets the chain run before
 * handing over. Gate and Type open the age gate and press its keys. The list text passes between
 * the chain and the list view through SceneModel.promoTxt, so a test of the list alone can set it
 * directly.
 */
using MapleLane.Engine;
using MapleLane.Engine.Platform;
using MapleLane.Engine.Rendering;
using MapleLane.Engine.UI;
using MapleLane.Game.Flow;
using MapleLane.Game.Model;
using MapleLane.Game.Screens;
using MapleLane.Game.Tests.Flow;

namespace MapleLane.Game.Tests.Screens;

/// <summary>The promotion chain on the title screen, the age gate and the list, on the built content with canned downloads.</summary>
public class PromoTests
{
    const string Host = "https://promo.test";
    /// <summary>
    /// The host part must be the one Boot puts in configHost, or the canned answer is never asked
    /// for.
    /// </summary>
    const string Descriptor = Host + "/promo/wenlo/selvar.txt";
    /// <summary>
    /// The three rows differ on purpose: the first has five stars and an icon, the second has no
    /// icon and zero stars, and the third has a store address without https. Later checks rely on
    /// these values and on the order.
    /// </summary>
    const string List = """[{"id":"a.one","title":"One","des":"first","icon":"https://cdn.test/1.png","star":5,"url":"https://store.test/one"},{"id":"a.two","title":"Two","des":"second","icon":"","star":0,"url":"https://store.test/two"},{"id":"a.three","title":"Three","des":"third","icon":"https://cdn.test/3.png","star":2,"url":"http://store.test/three"}]""";

    sealed class HeaderDecoder : IImageDecoder
    {
        /// <summary>
        /// Yields a texture of the right size without pixels, and null when no size can be read,
        /// which stands for a failed decode.
        /// </summary>
        public Texture? Decode(byte[] data, string name) =>
            ImageHeader.TryReadSize(data, out var w, out var h) ? new Texture(w, h, name: name) : null;
    }

    /// <summary>
    /// Builds only as much of a picture as the size reader needs. Width and height are stored in
    /// one byte each, so neither may exceed 255.
    /// </summary>
    static byte[] Png(int width, int height) =>
    [
        0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52,
        0, 0, 0, (byte)width, 0, 0, 0, (byte)height, 8, 6, 0, 0, 0,
    ];

    /// <summary>
    /// Answers are registered before the start because the chain runs once the title screen is up.
    /// A null descriptor leaves its address unanswered. The caller owns the returned rig and must
    /// dispose it.
    /// </summary>
    static (FlowRig Rig, SceneController Clr, FakeHttp Http) Boot(string? descriptor, string list = List, string icon = "https://cdn.test/button.png")
    {
        var rig = FlowRig.Boot();
        var http = (FakeHttp)rig.Host.Engine.Services.Http;
        rig.Host.Engine.Services.ImageDecoder = new HeaderDecoder();
        rig.Client.pluginSettings!.configHost = Host;
        // ICON in the descriptor is a placeholder, so one theory can vary the icon address
        // separately from the rest.
        if (descriptor != null) http.Answer(Descriptor, descriptor.Replace("ICON", icon));
        http.Answer(Host + "/list.txt", list);
        http.Answer("https://cdn.test/button.png", Png(160, 150));
        http.Answer("https://cdn.test/1.png", Png(100, 100));
        http.Answer("https://cdn.test/3.png", Png(100, 100));
        var clr = rig.Start();
        rig.Until(() => clr.mainView is { IsInitComplete: true } && clr.loadingView == null);
        // Gives the chain time to finish after the title is ready; without it, a hidden button
        // would prove nothing in the failure cases.
        rig.Seconds(0.5f);
        return (rig, clr, http);
    }

    static SceneNode? Button(SceneController clr) => clr.mainView!.Instance!.Find("BtnRecommend");

    [Fact]
    public void A_complete_promotion_shows_the_pulsing_button_at_its_position_and_keeps_the_list()
    {
        var (rig, clr, _) = Boot("""{"icon":"ICON","url":"https://promo.test/list.txt","pos":"-300.5,220","ver":100}""");
        // A deconstructed variable cannot be declared with using, so a second name takes care of
        // the disposal.
        using var _rig = rig;
        var button = Button(clr)!;
        Assert.True(button.ActiveSelf);
        Assert.Equal(new Vec2(-300.5f, 220f), button.Get<RectNode>()!.AnchoredPosition);
        Assert.Equal(List, SceneModel.Instance.promoTxt);
        var scale = button.LocalScale.X;
        // The scale is compared over time, since a button standing still at any size would
        // otherwise pass.
        rig.Seconds(0.3f);
        Assert.NotEqual(scale, button.LocalScale.X);
    }

    /// <summary>
    /// Each case breaks one link: a version of 101 where 100 is accepted, a wrong separator, a
    /// version in words, a numeric url, a list that is an object, a list of numbers, an icon
    /// without https, an icon that is not served, a descriptor that is an array, and no descriptor.
    /// </summary>
    [Theory]
    [InlineData("""{"icon":"ICON","url":"https://promo.test/list.txt","pos":"1,2","ver":101}""", List, "https://cdn.test/button.png")]
    [InlineData("""{"icon":"ICON","url":"https://promo.test/list.txt","pos":"1;2","ver":100}""", List, "https://cdn.test/button.png")]
    [InlineData("""{"icon":"ICON","url":"https://promo.test/list.txt","pos":"1,2","ver":"cheap"}""", List, "https://cdn.test/button.png")]
    [InlineData("""{"icon":"ICON","url":7,"pos":"1,2"}""", List, "https://cdn.test/button.png")]
    [InlineData("""{"icon":"ICON","url":"https://promo.test/list.txt","pos":"1,2"}""", """{"id":"a"}""", "https://cdn.test/button.png")]
    [InlineData("""{"icon":"ICON","url":"https://promo.test/list.txt","pos":"1,2"}""", """[1,2]""", "https://cdn.test/button.png")]
    [InlineData("""{"icon":"ICON","url":"https://promo.test/list.txt","pos":"1,2"}""", List, "http://cdn.test/button.png")]
    [InlineData("""{"icon":"ICON","url":"https://promo.test/list.txt","pos":"1,2"}""", List, "https://cdn.test/missing.png")]
    [InlineData("""[]""", List, "https://cdn.test/button.png")]
    [InlineData(null, List, "https://cdn.test/button.png")]
    public void Every_failure_of_the_chain_leaves_the_button_hidden_and_the_list_unchanged(string? descriptor, string list, string icon)
    {
        var (rig, clr, _) = Boot(descriptor, list, icon);
        using var _rig = rig;
        Assert.False(Button(clr)!.ActiveSelf);
        // In the icon cases the list itself is good, yet it must not be stored: the list is kept
        // only when the whole chain succeeds.
        Assert.True(string.IsNullOrEmpty(SceneModel.Instance.promoTxt));
    }

    [Fact]
    public void With_no_host_set_nothing_is_fetched()
    {
        // Uses the bare rig, because the local Boot would set the host.
        using var rig = FlowRig.Boot();
        var clr = rig.Start();
        rig.Until(() => clr.mainView is { IsInitComplete: true } && clr.loadingView == null);
        rig.Seconds(0.5f);
        Assert.Empty(((FakeHttp)rig.Host.Engine.Services.Http).Requested);
        Assert.False(Button(clr)!.ActiveSelf);
    }

    /// <summary>
    /// Rounding matters for 1.15: times 100 in floating point it can land just under 115, and
    /// cutting it off would give 114. Exactly one dot with digits on both sides is expected; other
    /// forms give null.
    /// </summary>
    [Theory]
    [InlineData("1.0", 100)]
    [InlineData("1.25", 125)]
    [InlineData("1.15", 115)]
    [InlineData("1.0.3", null)]
    [InlineData("10", null)]
    [InlineData("1.x", null)]
    public void The_version_counts_in_hundredths_rounded(string name, int? expected) => Assert.Equal(expected, MainView.VersionTimes100(name));

    /// <summary>
    /// Only the years are subtracted: 2026 - 2008 = 18 and 2026 - 1926 = 100 pass, while 17, 101
    /// and -5 do not. Month and day play no part.
    /// </summary>
    [Theory]
    [InlineData(2008, true)]    // exactly the minimum age
    [InlineData(2009, false)]
    [InlineData(1926, true)]    // exactly the maximum age
    [InlineData(1925, false)]
    [InlineData(2031, false)]   // the future
    public void The_gate_passes_ages_within_the_range_both_ends_included(int year, bool pass) =>
        Assert.Equal(pass, ValidationView.Passes(year, new DateTime(2026, 12, 26), 18, 100));

    /// <summary>
    /// Opened with PROMO, so that passing the gate leads to the list. The view object exists at
    /// once, but its keys may be used only after initialisation.
    /// </summary>
    static ValidationView Gate(FlowRig rig, SceneController clr)
    {
        clr.OCValidationView(true, false, ValidationView.PROMO);
        var gate = (ValidationView)clr.validationView!;
        rig.Until(() => gate.IsInitComplete);
        return gate;
    }

    /// <summary>
    /// No frame runs between the keys, so they arrive faster than any animation can react.
    /// </summary>
    static void Type(ValidationView gate, string keys)
    {
        foreach (var k in keys) gate.OnKey(k.ToString());
    }

    [Fact]
    public void Delete_keys_and_the_fourth_digit_one_try_per_opening()
    {
        var (rig, clr, _) = Boot(null);
        using var _rig = rig;
        ((SystemInfo)rig.Host.Engine.Services.SystemInfo).Clock = () => new DateTime(2026, 12, 26, 10, 0, 0);
        var gate = Gate(rig, clr);
        Assert.Equal("TxtVerify", gate.Instance!.Find("TxtVerify")!.Name);
        // Deleting with nothing typed must leave the index at 0 and not go below it.
        gate.OnKey("X");
        Assert.Equal(0, gate.curNumIndex);
        // Three digits put the index at 3; the delete brings it to 2 and empties the third slot.
        Type(gate, "199");
        gate.OnKey("X");
        Assert.Equal(2, gate.curNumIndex);
        Assert.Equal("", gate.Slots[2].Text);
        Assert.False(gate.Instance.Find("Mask")!.ActiveSelf);
        // With 19 left over, these two digits complete 1990, and the fourth digit raises the mask.
        Type(gate, "90");
        Assert.True(gate.Instance.Find("Mask")!.ActiveSelf);
        Type(gate, "1");                                 // a quick extra tap changes nothing
        Assert.Equal(4, gate.curNumIndex);
        Assert.Equal(1990, gate.GetYear());
        rig.Seconds(0.6f);
        Assert.Null(clr.validationView);
        Assert.NotNull(clr.promoView);
    }

    [Fact]
    public void A_child_s_year_shakes_the_icon_and_closes_the_gate_without_the_list()
    {
        var (rig, clr, _) = Boot(null);
        using var _rig = rig;
        ((SystemInfo)rig.Host.Engine.Services.SystemInfo).Clock = () => new DateTime(2026, 12, 26, 10, 0, 0);
        var gate = Gate(rig, clr);
        var icon = gate.Instance!.Find("Icon")!.Get<RectNode>()!;
        var start = icon.AnchoredPosition;
        // An age of 6 is below the minimum of 18.
        Type(gate, "2020");
        var xs = new List<float>();
        // Offsets are taken from the icon's starting position on every frame, so both extremes of
        // the shake are caught.
        for (var i = 0; i < 40; i++) { rig.Host.Frame(); xs.Add(icon.AnchoredPosition.X - start.X); }
        // The shake swings about 10 units each way; the bound of 9 allows for a peak that falls
        // between two frames.
        Assert.InRange(xs.Max(), 9f, 10.01f);
        Assert.InRange(xs.Min(), -10.01f, -9f);
        rig.Seconds(0.6f);
        Assert.Null(clr.validationView);
        Assert.Null(clr.promoView);
    }

    [Fact]
    public void The_list_puts_installed_apps_last_with_their_marks_stars_and_one_icon_at_a_time()
    {
        var (rig, clr, http) = Boot(null);
        using var _rig = rig;
        // The chain has no descriptor here, so the list is supplied by hand before the view opens.
        SceneModel.Instance.promoTxt = List;
        clr.OCPromoView(true, false);
        var promo = (PromoView)clr.promoView!;
        // Replaced before initialisation ends, so the rows are built with only the first app
        // installed.
        promo.GetAllApps = () => ["a.one"];
        rig.Until(() => promo.IsInitComplete);
        rig.Seconds(0.5f);
        // Demo is a child of the content but not one of the rows, so it is left out of every
        // count.
        var rows = promo.ScrollContent!.Children.Where(c => c.Name != "Demo").ToList();
        Assert.Equal(["0", "1", "2"], rows.Select(r => r.Name));
        // One is first in the list but installed, so it moves to the end; the other two keep their
        // order.
        Assert.Equal(["Two", "Three", "One"], rows.Select(r => r.Find("Title")!.Get<UiText>()!.Text));
        Assert.Equal([false, false, true], rows.Select(r => r.Find("Btn/Complete")!.ActiveSelf));
        Assert.Equal([true, true, false], rows.Select(r => r.Find("Btn/Down")!.ActiveSelf));
        // Zero stars in the data still show one: Two has 0 and shows 1, Three shows 2 and One
        // shows 5.
        Assert.Equal([1, 2, 5], rows.Select(r => r.Find("Stars")!.Children.Count(s => s.ActiveSelf)));
        Assert.Equal([24f, 48f, 72f, 96f], rows[2].Find("Stars")!.Children.Skip(1).Select(s => s.Get<RectNode>()!.AnchoredPosition.X));
        // The second row lies one row height of 170 plus 20 below the top. The content height
        // follows the same sum: 3 x 170 + 20 = 530.
        Assert.Equal(new Vec2(-300, -190), rows[1].Get<RectNode>()!.AnchoredPosition);
        Assert.Equal(170f * 3 + 20f, promo.ScrollContent.Get<RectNode>()!.SizeDelta.Y);
        // The empty icon address is passed over; both others are fetched.
        Assert.Contains("https://cdn.test/3.png", http.Requested);
        Assert.Contains("https://cdn.test/1.png", http.Requested);
        // Nothing is left waiting, so the row without an icon did not hold up the rows after it.
        Assert.Empty(promo.iconLoaders);
        Assert.False(PromoView.OpenRow("http://store.test/three"));

        clr.OCPromoView(false, false);
        SceneModel.Instance.promoTxt = "[]";
        clr.OCPromoView(true, false);
        rig.Seconds(0.2f);
        Assert.Equal(3, promo.ScrollContent.Children.Count(c => c.Name != "Demo"));   // reopening keeps the rows
    }
}
