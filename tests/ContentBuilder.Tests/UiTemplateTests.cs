/*
 * Takes UI screens from their YAML source to a drawn frame. The first test builds a pack, starts a
 * headless engine on the build's output, opens the resulting bundle and instantiates its template
 * below a canvas; it then compares the node tree with the source and renders once. The second
 * gives the same build one faulty source at a time and expects a BuildException that tells file,
 * line and cause.
 */
using Vec2 = System.Numerics.Vector2;
using MapleLane.Engine;
using MapleLane.Engine.Assets;
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Rendering;
using MapleLane.Engine.UI;

namespace MapleLane.ContentBuilder.Tests;

public class UiTemplateTests
{
    /// <summary>
    /// ScrollView names its content by a path that starts at its own node, List, and leads to a
    /// node declared further down, so the reference can only be resolved once the children exist.
    /// </summary>
    const string Panel = """
        rect: stretch
        components:
          - type: CanvasGroup
            alpha: 0.5
            blocksRaycasts: false
        children:
          - name: Back
            rect: { anchor: [0.5, 1], pivot: [0.5, 1], sizeDelta: [300, 120], anchoredPosition: [0, -20] }
            image: dot
          - name: Label
            rect: stretch
            components:
              - type: UiText
                text: "Hello"
                fontSize: 48
                alignment: UpperLeft
                color: "#4a3426"
          - name: Bar
            rect: { anchorMin: [0, 0], anchorMax: [1, 0], sizeDelta: [0, 40] }
            components:
              - type: UiImage
                color: "#8fd16a"
                fillMethod: Horizontal
                fillAmount: 0.25
                raycastTarget: false
              - type: UiButton
                interactable: false
          - name: List
            rect: stretch
            components:
              - type: ScrollView
                content: Viewport/Content
                horizontal: false
                movement: Clamped
              - type: RectMask
            children:
              - name: Viewport
                rect: stretch
                children:
                  - name: Content
                    rect: { sizeDelta: [100, 900] }
        """;

    [Fact]
    public void A_screen_template_comes_back_as_a_node_tree_with_its_components_and_the_game_font()
    {
        var pack = new PackFixture();
        pack.Write("ui/panel.yaml", Panel);
        pack.Build();
        var o = HeadlessHost.TestOptions();
        // The host reads the folder the pack was built into, so Build comes first.
        o.AssetFolder = pack.Out();
        using var host = HeadlessHost.Start(o);

        var bundle = Bundle.Open(Path.Combine(pack.Out(), "prefabs/ui/panel"), "prefabs/ui/panel", host.Engine, out var err)!;
        Assert.Equal("", err);
        var canvas = new SceneNode("Canvas");
        canvas.Add<Canvas>();
        canvas.Add<RectNode>();
        var root = ((SceneNode)bundle.LoadAsset("Panel")!).Instantiate(canvas);

        // The node takes its name from panel.yaml, while the asset was found as "Panel": the
        // lookup ignores case.
        Assert.Equal("panel", root.Name);
        Assert.Equal(Vec2.One, root.Get<RectNode>()!.AnchorMax);
        Assert.Equal(0.5f, root.Get<CanvasGroup>()!.Alpha);
        Assert.False(root.Get<CanvasGroup>()!.BlocksRaycasts);
        var back = root.Find("Back")!.Get<RectNode>()!;
        // The short form "anchor" has to reach AnchorMin; Bar spells out anchorMin and anchorMax
        // instead.
        Assert.Equal((new Vec2(0.5f, 1), new Vec2(0.5f, 1), new Vec2(300, 120), new Vec2(0, -20)), (back.AnchorMin, back.Pivot, back.SizeDelta, back.AnchoredPosition));
        // "image: dot" is shorthand for a UiImage component showing the fixture's dot sprite.
        Assert.Equal("dot", root.Find("Back")!.Get<UiImage>()!.Sprite!.Name);
        var text = root.Find("Label")!.Get<UiText>()!;
        // The source sets no raycastTarget for the label, so false is what a text gets by default.
        Assert.Equal(("Hello", 48f, TextAlignment.UpperLeft, false), (text.Text, text.FontSize, text.Alignment, text.RaycastTarget));
        var bar = root.Find("Bar")!.Get<UiImage>()!;
        Assert.Equal((ImageFillMethod.Horizontal, 0.25f, false), (bar.FillMethod, bar.FillAmount, bar.RaycastTarget));
        Assert.False(root.Find("Bar")!.Get<UiButton>()!.Interactable);
        var scroll = root.Find("List")!.Get<ScrollView>()!;
        Assert.Same(root.Find("List/Viewport/Content")!.Get<RectNode>(), scroll.Content);
        Assert.Equal((false, ScrollMovement.Clamped), (scroll.Horizontal, scroll.Movement));
        Assert.NotNull(root.Find("List")!.Get<RectMask>());

        // A text that names no font draws with the game's font chain.
        var font = (FontAsset)Bundle.Open(Path.Combine(pack.Out(), "assets/font/myfont"), "assets/font/myfont", null, out _)!.LoadAsset("myfont.ttf")!;
        // Has to be set before the frame is rendered. The recorded text call carries the font's
        // name as its Shader, which shows the font the label was drawn with.
        host.Engine.Ui.DefaultFont = font;
        host.Frame();
        host.Render();
        Assert.Contains(host.Renderer.Calls, c => c.Kind == "text" && c.Name == "Hello" && c.Shader == font.Name);
    }

    [Theory]
    [InlineData("rect: round\n", "content/ui/panel.yaml:1: rect must be 'stretch'")]
    [InlineData("rect: { size: [1, 2] }\n", "content/ui/panel.yaml:1: RectNode has no property 'size'")]
    [InlineData("image: nothing\n", "content/ui/panel.yaml:1: sprite 'nothing' has no SVG")]
    [InlineData("components:\n  - type: UiText\n    font: Comic\n", "content/ui/panel.yaml:3: UiText has no property 'font'")]
    public void Bad_screen_sources_stop_the_build(string text, string expected)
    {
        var pack = new PackFixture();
        pack.Write("ui/panel.yaml", text);
        var e = Assert.Throws<BuildException>(() => pack.Build());
        // Only the start is compared, so a message may go on with further detail.
        Assert.StartsWith(expected, $"{e.File}:{e.Line}: {e.Message}", StringComparison.Ordinal);
    }
}
