/*
 * Builds small trees of depth nodes under one layer and checks the child lists, accumulated spans
 * and z values that result. Hanging or removing a node updates the lists and spans at once, while
 * z values are read after SortSelf has run on the root. A smaller z is nearer the front: front and
 * ahead children go below their parent's z, behind children above it. xUnit creates a fresh
 * instance per test, so the host, log, layer and root built in the constructor are not shared
 * between cases.
 */
using MapleLane.Engine;
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Logging;
using MapleLane.Game.Places;

namespace MapleLane.Game.Tests.Places;

public sealed class DepthSystemTests : IDisposable
{
    /// <summary>
    /// Both update callbacks feed one counter, so a node that received one front and one back
    /// update shows 2.
    /// </summary>
    sealed class Item(string name, float y, SceneNode? parent = null) : IDepthItem
    {
        public SceneNode transform { get; } = MakeNode(name, parent);
        public float DepthY { get; } = y;
        public int Updates;
        public void UpdateFrontDepth() => Updates++;
        public void UpdateBackDepth() => Updates++;

        static SceneNode MakeNode(string name, SceneNode? parent)
        {
            var n = new SceneNode(name);
            if (parent != null) n.SetParent(parent, keepWorld: false);
            return n;
        }
    }

    readonly MemoryLogSink log = new();
    readonly HeadlessHost host;
    readonly SceneNode layer;
    readonly DepthSystem root;

    public DepthSystemTests()
    {
        var options = HeadlessHost.TestOptions();
        // The sink joins the options before the host starts; the loop test later counts the errors
        // collected in it.
        options.LogSinks.Add(log);
        host = HeadlessHost.Start(options);
        layer = new SceneNode("SceneLayer");
        root = new DepthSystem(layer);
        // The root is its own base, and nodes hung anywhere below it are expected to report it as
        // their baseNode.
        root.SetBaseNode(root);
    }

    public void Dispose() => host.Dispose();

    DepthSystem Node(string name, float y, float thickness = 0.001f) => new(new Item(name, y, layer), thickness);

    static float Z(DepthSystem n) => n.transform!.Position.Z;

    /// <summary>
    /// On either side the higher object gets the larger z, so the lower one is drawn nearer the
    /// front. With a thickness of 0.001, ahead gives high -0.001 and low -0.002; behind gives low
    /// 0.001 and high 0.002.
    /// </summary>
    [Theory]
    [InlineData(DepthType.Ahead, -0.001f, -0.002f)]
    [InlineData(DepthType.Behind, 0.002f, 0.001f)]
    public void SideBySideObjectsAreLayeredByHeight(DepthType side, float zHigh, float zLow)
    {
        var low = Node("low", 1);
        var high = Node("high", 2);
        root.AddChildNode(low, side, false);
        root.AddChildNode(high, side, false);
        root.SortSelf(true);
        Assert.Equal(zHigh, Z(high), 6);
        Assert.Equal(zLow, Z(low), 6);
        Assert.Equal(0f, Z(root), 6);
        Assert.Equal(2, ((Item)low.item!).Updates);
    }

    /// <summary>
    /// Heights sort in descending order and ties keep their hanging order, so a(1), b(1), c(3)
    /// becomes c, a, b, with z falling along the list.
    /// </summary>
    [Fact]
    public void EqualHeightsKeepTheOrderTheyWereHungIn()
    {
        var a = Node("a", 1);
        var b = Node("b", 1);
        var c = Node("c", 3);
        foreach (var n in new[] { a, b, c }) root.AddChildNode(n, DepthType.Ahead, false);
        root.SortSelf(true);
        Assert.Equal([c, a, b], root.aheadNodes);
        Assert.True(Z(c) > Z(a) && Z(a) > Z(b));
    }

    [Fact]
    public void AForcedFrontChildStaysFrontmost()
    {
        var holder = Node("holder", 0);
        root.AddChildNode(holder, DepthType.Behind, false);
        var held = Node("held", 0);
        var first = Node("first", 0);
        var later = Node("later", 0);
        holder.AddChildNode(first, DepthType.Front, false);
        // The last argument forces this child to the end of the front list, so a child hung
        // afterwards is inserted before it: first, held and later end as first, later, held.
        holder.AddChildNode(held, DepthType.Front, true);
        holder.AddChildNode(later, DepthType.Front, false);
        Assert.Equal([first, later, held], holder.frontNodes);
        Assert.Equal(1, holder.frontForceFrontAmount);
        root.SortSelf(true);
        Assert.True(Z(held) < Z(later) && Z(later) < Z(first) && Z(first) < Z(holder));

        holder.RemoveChildNode(held);
        Assert.Equal(0, holder.frontForceFrontAmount);
    }

    [Fact]
    public void ASpanIsCarriedUpTheChainAndTakenBackOnRemoval()
    {
        var holder = Node("holder", 0);
        root.AddChildNode(holder, DepthType.Behind, false);
        // The subtree is assembled before it is hung, so attaching it has to carry its whole span
        // upwards and pass the base down to its child as well. Its span is its own 0.002 plus
        // 0.002 for the child behind it.
        var sub = Node("sub", 0, 0.002f);
        sub.AddChildNode(Node("subChild", 0, 0.002f), DepthType.Back, false);
        Assert.Equal(0.004f, sub.GetThickness(), 6);

        holder.AddChildNode(sub, DepthType.Front, false);
        Assert.Equal(0.004f, holder.frontThickness, 6);
        // The holder hangs behind the root, so its full span of 0.001 + 0.004 counts as the root's
        // back thickness, even though sub is in front of the holder.
        Assert.Equal(0.005f, root.backThickness, 6);
        Assert.Equal(0f, root.frontThickness, 6);
        Assert.Same(root, sub.baseNode);
        Assert.Same(root, sub.backNodes[0].baseNode);

        holder.RemoveChildNode(sub);
        Assert.Equal(0f, holder.frontThickness, 6);
        Assert.Equal(0.001f, root.backThickness, 6);
        holder.RemoveChildNode(sub);   // not in the list any more: no change
        Assert.Equal(0.001f, root.backThickness, 6);
    }

    /// <summary>
    /// Repeating the same type neither reorders the list nor counts the thickness twice. Another
    /// type takes the node out of its old list and moves its 0.001 from the back span to the front
    /// span.
    /// </summary>
    [Fact]
    public void HangingAgainWithTheSameTypeChangesNothingAndAnotherTypeMovesTheNode()
    {
        var a = Node("a", 0);
        var b = Node("b", 0);
        root.AddChildNode(a, DepthType.Back, false);
        root.AddChildNode(b, DepthType.Back, false);
        root.AddChildNode(a, DepthType.Back, false);
        Assert.Equal([a, b], root.backNodes);
        Assert.Equal(0.002f, root.backThickness, 6);

        root.AddChildNode(a, DepthType.Front, false);
        Assert.Equal([b], root.backNodes);
        Assert.Equal([a], root.frontNodes);
        Assert.Equal(0.001f, root.backThickness, 6);
        Assert.Equal(0.001f, root.frontThickness, 6);
    }

    [Fact]
    public void ChildrenStayInsideTheirParentsRange()
    {
        var table = Node("table", 1);
        var back = Node("back", 5);
        root.AddChildNode(table, DepthType.Ahead, false);
        root.AddChildNode(back, DepthType.Ahead, false);
        // These heights are compared within the table's own child lists, not with "back" at 5, and
        // the two are in different lists, so their equal 2 never meets.
        var cup = Node("cup", 2);
        var plate = Node("plate", 2);
        table.AddChildNode(cup, DepthType.Ahead, false);
        table.AddChildNode(plate, DepthType.Behind, false);
        root.SortSelf(true);
        // back (highest) nearest the root, then table with its cup in front and plate behind it, both clear of "back".
        Assert.True(Z(back) > Z(plate) && Z(plate) > Z(table) && Z(table) > Z(cup));
        Assert.Equal(-0.001f, Z(back), 6);
        Assert.Equal(Z(table) - 0.001f, Z(cup), 6);
    }

    [Fact]
    public void AnAttachThatWouldMakeALoopIsRefused()
    {
        var a = Node("a", 0);
        var b = Node("b", 0);
        root.AddChildNode(a, DepthType.Ahead, false);
        a.AddChildNode(b, DepthType.Ahead, false);
        // Both this attach and the self-attach after it would close a cycle. Each logs one error
        // and leaves the existing parents alone.
        b.AddChildNode(a, DepthType.Ahead, false);
        a.AddChildNode(a, DepthType.Front, false);
        Assert.Same(root, a.parentNode);
        Assert.Same(a, b.parentNode);
        Assert.Equal(2, log.Errors.Count());
        root.SortSelf(true);   // still a tree: sorting ends
        // Ahead children count towards the front span: a and b contribute 0.001 each, and the
        // refused attaches add nothing.
        Assert.Equal(0.002f, root.frontThickness, 6);
    }

    [Theory]
    [InlineData(0, 40, 3)]      // many equal heights
    [InlineData(1, 300, 1000)]  // mostly distinct, past the small-run insertion sort
    [InlineData(2, 1000, 2)]    // two heights, long runs of ties
    [InlineData(3, 200, 6)]     // a height of NaN (the last of the six) orders nothing around it
    public void SortingChildrenGivesTheOrderOfTheStableExchangeSort(int seed, int count, int heights)
    {
        var random = new Random(seed);
        var list = new List<DepthSystem>();
        for (var i = 0; i < count; i++)
        {
            var h = random.Next(heights);
            // Heights run upwards from -1 in steps of 0.5, so few distinct values means many ties.
            // For seed 3, h = 5 becomes NaN and 0 to 4 give -1 to 1.
            list.Add(Node("n" + i, seed == 3 && h == heights - 1 ? float.NaN : h * 0.5f - 1f));
        }
        var expected = new List<DepthSystem>(list);
        // This exchange sort defines the expected order. The strict comparison leaves ties alone,
        // and a comparison with NaN is false, so a NaN keeps its index and nothing crosses it: 1,
        // NaN, 2 stays as it is.
        for (var i = 0; i < expected.Count; i++)
            for (var j = expected.Count - 1; j > i; j--)
                if (expected[j - 1].item!.DepthY < expected[j].item!.DepthY) (expected[j - 1], expected[j]) = (expected[j], expected[j - 1]);

        DepthSystem.SortChild(list);
        Assert.Equal(expected, list);
        if (seed == 3) return;
        DepthSystem.SortChild(list);   // already in order: unchanged
        Assert.Equal(expected, list);
    }
}
