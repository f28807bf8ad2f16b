using MapleLane.Engine;
using MapleLane.Engine.Logging;

namespace MapleLane.Game.Places;

/// <summary>
/// One node of a place's draw-order tree. The tree mirrors how objects hang on each other and turns that into z values:
/// every subtree keeps to the z range of its root, and side-by-side objects are layered by height, the lower one in front.
/// </summary>
public sealed class DepthSystem
{
    /// <summary>Gap between siblings.</summary>
    public const float ITEM_GAP = 0.001f;

    public IDepthItem? item;
    public SceneNode? transform;
    public DepthSystem? parentNode;
    public DepthSystem? baseNode;
    public readonly List<DepthSystem> aheadNodes = new();
    public readonly List<DepthSystem> behindNodes = new();
    public readonly List<DepthSystem> frontNodes = new();
    public readonly List<DepthSystem> backNodes = new();
    public DepthType depthType = DepthType.Behind;
    public bool isForceFront;
    public int frontForceFrontAmount;
    public float depth;
    public float thickness;
    public float frontThickness;
    public float backThickness;

    /// <summary>The node of an object.</summary>
    public DepthSystem(IDepthItem item, float thickness)
    {
        this.item = item;
        transform = item.transform;
        this.thickness = thickness;
    }

    /// <summary>The root of a draw layer.</summary>
    public DepthSystem(SceneNode trans)
    {
        transform = trans;
    }

    /// <summary>The z span of this node's subtree.</summary>
    public float GetThickness() => thickness + frontThickness + backThickness;

    /// <summary>Hangs <paramref name="node"/> (with its subtree) on this node; an attach that would make a loop is refused.</summary>
    public void AddChildNode(DepthSystem node, DepthType depthType, bool isForceFront)
    {
        if (node.parentNode == this && node.depthType == depthType) return;
        if (IsSelfOrBelow(node))
        {
            Log.Error($"draw order: cannot hang {Describe(node)} on {Describe(this)}, it would become its own ancestor");
            return;
        }
        node.parentNode?.RemoveChildNode(node);
        node.depthType = depthType;
        node.SetBaseNode(baseNode);
        node.parentNode = this;
        node.isForceFront = isForceFront;
        switch (depthType)
        {
            case DepthType.Front:
                if (isForceFront || frontForceFrontAmount == 0) frontNodes.Add(node);
                else frontNodes.Insert(FirstForcedFront(), node);
                if (isForceFront) frontForceFrontAmount++;
                break;
            case DepthType.Ahead: aheadNodes.Add(node); break;
            case DepthType.Behind: behindNodes.Add(node); break;
            case DepthType.Back: backNodes.Add(node); break;
        }
        AddThickness(node, node.GetThickness());
    }

    /// <summary>True when this node is <paramref name="node"/> or hangs below it.</summary>
    bool IsSelfOrBelow(DepthSystem node)
    {
        for (var p = this; p != null; p = p.parentNode)
            if (p == node) return true;
        return false;
    }

    int FirstForcedFront()
    {
        for (var i = 0; i < frontNodes.Count; i++)
            if (frontNodes[i].isForceFront) return i;
        return frontNodes.Count;
    }

    static string Describe(DepthSystem n) => n.transform?.Name ?? "(no object)";

    public void RemoveChildNode(DepthSystem node)
    {
        List<DepthSystem> list;
        switch (node.depthType)
        {
            case DepthType.Front:
                if (node.isForceFront) frontForceFrontAmount--;
                list = frontNodes;
                break;
            case DepthType.Ahead: list = aheadNodes; break;
            case DepthType.Behind: list = behindNodes; break;
            default: list = backNodes; break;
        }
        if (RemoveSame(list, node))
            MinusThickness(node, node.GetThickness());
    }

    /// <summary>Takes the first occurrence of this very node out of the list (a plain reference walk: layer roots hold thousands).</summary>
    static bool RemoveSame(List<DepthSystem> list, DepthSystem node)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        for (var i = 0; i < span.Length; i++)
        {
            if (!ReferenceEquals(span[i], node)) continue;
            list.RemoveAt(i);
            return true;
        }
        return false;
    }

    /// <summary>Takes this node off its parent; its own parent and base links stay as they were (only destroyed objects do this).</summary>
    public void RemoveFromParent() => parentNode?.RemoveChildNode(this);

    public void SetBaseNode(DepthSystem? node)
    {
        baseNode = node;
        SetChildNode(aheadNodes, node);
        SetChildNode(behindNodes, node);
        SetChildNode(frontNodes, node);
        SetChildNode(backNodes, node);
    }

    public static void SetChildNode(List<DepthSystem> list, DepthSystem? node)
    {
        foreach (var c in list) c.SetBaseNode(node);
    }

    /// <summary>Carries a change of span up the ancestor chain, on the side by which the path enters each ancestor.</summary>
    public void AddThickness(DepthSystem node, float addVal) => CarryThickness(node, addVal);

    public void MinusThickness(DepthSystem node, float minusVal) => CarryThickness(node, -minusVal);

    void CarryThickness(DepthSystem node, float v)
    {
        var lower = node;
        DepthSystem? upper = this;
        while (upper != null)
        {
            if (lower.depthType is DepthType.Behind or DepthType.Back) upper.backThickness += v;
            else upper.frontThickness += v;
            lower = upper;
            upper = upper.parentNode;
        }
    }

    /// <summary>Recomputes the z values of this node's tree part; called on roots.</summary>
    public void SortSelf(bool needUpdatePosition)
    {
        var startDepth = transform?.Position.Z ?? 0f;
        depth = startDepth;
        Sort(needUpdatePosition, startDepth);
        if (!needUpdatePosition) return;
        if (item != null)
        {
            item.UpdateFrontDepth();
            item.UpdateBackDepth();
            return;
        }
        foreach (var c in frontNodes) UpdateInsideDepth(c);
        foreach (var c in aheadNodes) UpdateInsideDepth(c);
        foreach (var c in behindNodes) UpdateInsideDepth(c);
        foreach (var c in backNodes) UpdateInsideDepth(c);
    }

    public void SortBaseNode() => baseNode?.SortSelf(true);

    public void Sort(bool needUpdatePosition, float startDepth)
    {
        SortChild(aheadNodes);
        SortChild(behindNodes);

        depth = startDepth;
        if (needUpdatePosition && transform != null)
        {
            // A node already at its z is left alone (the local setter does that by itself): re-setting it would only mark
            // its whole subtree as moved.
            if (parentNode != null)
            {
                var p = transform.Position;
                var z = (parentNode.transform?.Position.Z ?? 0f) + depth;
                if (p.Z != z) transform.Position = new Vec3(p.X, p.Y, z);
            }
            else
            {
                var lp = transform.LocalPosition;
                transform.LocalPosition = new Vec3(lp.X, lp.Y, startDepth);
            }
        }

        // This node takes its z before its children, which are placed from it (also when they are not its scene children).
        var d = 0f;
        foreach (var c in aheadNodes) d = SortFront(c, needUpdatePosition, d);
        foreach (var c in frontNodes) d = SortFront(c, needUpdatePosition, d);

        d = 0f;
        for (var i = behindNodes.Count - 1; i >= 0; i--) d = SortBack(behindNodes[i], needUpdatePosition, d);
        for (var i = backNodes.Count - 1; i >= 0; i--) d = SortBack(backNodes[i], needUpdatePosition, d);
    }

    static float SortFront(DepthSystem c, bool needUpdatePosition, float d)
    {
        d -= c.backThickness + ITEM_GAP;
        c.Sort(needUpdatePosition, d);
        return d - c.frontThickness;
    }

    static float SortBack(DepthSystem c, bool needUpdatePosition, float d)
    {
        d += c.frontThickness + ITEM_GAP;
        c.Sort(needUpdatePosition, d);
        return d + c.backThickness;
    }

    /// <summary>
    /// Orders children by height, highest first; stable, so equal heights keep their order. Heights are read once; a
    /// list already in order (the usual case) costs one pass, any other a merge sort.
    /// </summary>
    public static void SortChild(List<DepthSystem> list)
    {
        var n = list.Count;
        if (n < 2) return;
        var keys = System.Buffers.ArrayPool<float>.Shared.Rent(n);
        try
        {
            var sorted = true;
            for (var i = 0; i < n; i++)
            {
                var h = HeightOf(list[i]);
                if (float.IsNaN(h)) { BubbleSort(list); return; }
                keys[i] = h;
                if (i > 0 && keys[i - 1] < h) sorted = false;
            }
            if (sorted) return;
            var nodes = System.Buffers.ArrayPool<DepthSystem>.Shared.Rent(n);
            var nodeScratch = System.Buffers.ArrayPool<DepthSystem>.Shared.Rent(n);
            var keyScratch = System.Buffers.ArrayPool<float>.Shared.Rent(n);
            try
            {
                list.CopyTo(nodes);
                MergeSort(keys, nodes, keyScratch, nodeScratch, 0, n);
                for (var i = 0; i < n; i++) list[i] = nodes[i];
            }
            finally
            {
                Array.Clear(nodes, 0, n);
                Array.Clear(nodeScratch, 0, n);
                System.Buffers.ArrayPool<DepthSystem>.Shared.Return(nodes);
                System.Buffers.ArrayPool<DepthSystem>.Shared.Return(nodeScratch);
                System.Buffers.ArrayPool<float>.Shared.Return(keyScratch);
            }
        }
        finally
        {
            System.Buffers.ArrayPool<float>.Shared.Return(keys);
        }
    }

    /// <summary>Sorts [from, to) by key, highest first; a later element passes an earlier one only when strictly higher.</summary>
    static void MergeSort(float[] keys, DepthSystem[] nodes, float[] keyScratch, DepthSystem[] nodeScratch, int from, int to)
    {
        if (to - from <= 16)
        {
            for (var i = from + 1; i < to; i++)
            {
                var k = keys[i];
                var v = nodes[i];
                var j = i - 1;
                for (; j >= from && keys[j] < k; j--)
                {
                    keys[j + 1] = keys[j];
                    nodes[j + 1] = nodes[j];
                }
                keys[j + 1] = k;
                nodes[j + 1] = v;
            }
            return;
        }
        var mid = (from + to) / 2;
        MergeSort(keys, nodes, keyScratch, nodeScratch, from, mid);
        MergeSort(keys, nodes, keyScratch, nodeScratch, mid, to);
        if (keys[mid - 1] >= keys[mid]) return;
        int a = from, b = mid, o = from;
        while (a < mid && b < to)
        {
            if (keys[a] < keys[b]) { keyScratch[o] = keys[b]; nodeScratch[o++] = nodes[b++]; }
            else { keyScratch[o] = keys[a]; nodeScratch[o++] = nodes[a++]; }
        }
        while (a < mid) { keyScratch[o] = keys[a]; nodeScratch[o++] = nodes[a++]; }
        while (b < to) { keyScratch[o] = keys[b]; nodeScratch[o++] = nodes[b++]; }
        Array.Copy(keyScratch, from, keys, from, to - from);
        Array.Copy(nodeScratch, from, nodes, from, to - from);
    }

    /// <summary>The exchange sort for lists with an unordered height (NaN), whose order only this walk defines.</summary>
    static void BubbleSort(List<DepthSystem> list)
    {
        for (var i = 0; i < list.Count; i++)
            for (var j = list.Count - 1; j > i; j--)
                if (HeightOf(list[j - 1]) < HeightOf(list[j]))
                    (list[j - 1], list[j]) = (list[j], list[j - 1]);
    }

    static float HeightOf(DepthSystem n) => n.item?.DepthY ?? 0f;

    public static void UpdateInsideDepth(DepthSystem node)
    {
        if (node.item == null) return;
        node.item.UpdateFrontDepth();
        node.item.UpdateBackDepth();
    }

    public void DebugNodeChild() { }
}
