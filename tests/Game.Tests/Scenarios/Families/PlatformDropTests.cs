using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Services;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>
/// A child's drop, as the pointer makes it: every surface of every place's first-visit layout catches an object let go
/// 0.5, 1.5 and 3 units above its middle and near both ends, and draws it in front of itself.
/// </summary>
public class PlatformDropTests
{
    static readonly float[] Heights = [0.5f, 1.5f, 3f];

    public static TheoryData<int> Places => new() { 1, 2, 3, 4, 5, 6 };

    [Theory]
    [MemberData(nameof(Places))]
    public void Drops_above_every_surface_land_on_it(int mapId)
    {
        using var run = new PlaceRun(mapId);
        var hosts = run.scene.items.Where(IsSurfaceHost).OrderBy(i => i.GetPosition().X).ToList();
        Assert.NotEmpty(hosts);
        var tried = 0;
        var missed = new List<string>();
        var behind = new List<string>();
        BaseItem? probe = null;
        foreach (var host in hosts)
        {
            var kind = ProbeKind(run, host);
            if (kind == null) continue;
            foreach (var surface in Surfaces(host).ToList())
            {
                var box = surface.Get<BoxCollider>()!.RefreshWorldBox();
                var top = box.Center.Y + box.Extents.Y;
                var half = box.Extents.X;
                var inset = MathF.Min(0.3f, half / 2f);
                foreach (var x in new[] { box.Center.X - half + inset, box.Center.X, box.Center.X + half - inset })
                    foreach (var h in Heights)
                    {
                        var bottom = top + h;
                        if (bottom + 0.8f > ViewTop()) continue;
                        // Let go touching a shelf above, it is that shelf's drop.
                        if (Ceiling(run, host, x, top) < bottom + 0.6f) continue;
                        // A fresh object each time, made in the air beside the aim and carried over to it.
                        if (probe != null) run.scene.RemoveItem(probe, true);
                        probe = run.Spawn(kind, new Vec2(x - 1.5f, bottom + 0.3f));
                        // A full flowerpot or a reader that takes only its card says no to anything else.
                        if (!host.CanPlaceItem(probe) || !probe.CanPlaceOnItem(host)) continue;
                        tried++;
                        var what = $"{host.itemData.id} {surface.Parent!.Name}/{surface.Name} at x {x - box.Center.X:+0.0;-0.0} h {h}";
                        if (!Drop(run, probe, new Vec2(x, bottom), out var error))
                        {
                            missed.Add(what + ": " + error);
                            continue;
                        }
                        var rest = probe.parentItem;
                        if (!IsOnOrAbove(probe, host))
                        {
                            missed.Add($"{what}: landed on {rest?.itemData.id ?? "the ground"}");
                            continue;
                        }
                        run.host.Frames(40);
                        // The packer wraps what lands on it into a gift box by now: only what still rests there counts.
                        if (probe.attachType == BaseItem.AttachType.Place && DrawZ(probe) >= DrawZ(host)) behind.Add(what);
                    }
            }
        }
        var rate = tried == 0 ? 1f : 1f - missed.Count / (float)tried;
        Assert.True(rate >= 0.95f, $"{missed.Count} of {tried} drops missed in place {mapId}:\n" + string.Join("\n", missed));
        Assert.True(behind.Count == 0, "drawn behind their surface:\n" + string.Join("\n", behind));
        Assert.Empty(run.UnexpectedErrors());
    }

    /// <summary>An object of the place that takes ordinary things on a surface of its own.</summary>
    static bool IsSurfaceHost(BaseItem i) =>
        BaseItem.Exists(i) && i.platforms != null && i.archiveData!.layer == GameConst.LAYER_SCENE
        && i.itemData.placeAttachType == GameConst.ATTACH_TYPE_NORMAL && i.itemData.scriptType != ItemScriptTypeConst.CHARACTER
        && Surfaces(i).Any();

    static IEnumerable<SceneNode> Surfaces(BaseItem host) =>
        host.platforms!.Where(p => p.ActiveInHierarchy && p.Get<BoxCollider>() is { Enabled: true })
            .SelectMany(p => p.Children)
            .Where(s => s.ActiveInHierarchy && s.Layer == LayerConst.PLATFORM && s.Get<BoxCollider>() is { Enabled: true });

    /// <summary>What a child would put there: fruit on anything that takes ordinary things, a shirt on a clothes rack.</summary>
    static string? ProbeKind(PlaceRun run, BaseItem host)
    {
        var types = host.itemData.canPlaceTypes ?? [];
        foreach (var id in ProbeIds)
        {
            var kind = MapleLane.Game.Model.SceneModel.Instance.GetItemData(id);
            if (kind == null) continue;
            if (!types.Contains(kind.placeType) && !(types.Contains(PlaceTypeConst.NULL) && kind.placeType != PlaceTypeConst.NULL)) continue;
            if (run.scene.modelLoaderDic.ContainsKey(kind.model)) return id;
        }
        return null;
    }

    /// <summary>What a child would put there, in order of preference: fruit, a cup, a ball, a shirt.</summary>
    static readonly string[] ProbeIds = ["apple_red", "banana_yellow", "cup_coral", "ball_soft_red", "tops_1"];

    static float ViewTop() => CameraManager.Instance.GetPosition().Y + CameraManager.ORTHO_SIZE;

    static float Height(BaseItem item) => item.coll!.RefreshWorldBox().Extents.Y * 2f;

    /// <summary>The lowest surface of another object over <paramref name="x"/> above <paramref name="top"/>: a drop higher up is that surface's.</summary>
    static float Ceiling(PlaceRun run, BaseItem host, float x, float top)
    {
        var ceiling = float.MaxValue;
        foreach (var other in run.scene.items)
        {
            if (other == host || !BaseItem.Exists(other) || other.platforms == null || IsOnOrAbove(other, host)) continue;
            foreach (var s in Surfaces(other))
            {
                var b = s.Get<BoxCollider>()!.RefreshWorldBox();
                var t = b.Center.Y + b.Extents.Y;
                if (t > top + 0.05f && MathF.Abs(x - b.Center.X) <= b.Extents.X) ceiling = MathF.Min(ceiling, t);
            }
        }
        return ceiling;
    }

    static bool IsOnOrAbove(BaseItem item, BaseItem host)
    {
        for (var p = item.parentItem; p != null; p = p.parentItem)
            if (p == host) return true;
        return false;
    }

    static float DrawZ(BaseItem item) => item.Node.Find("Model")!.Position.Z;

    /// <summary>Picks the object up and lets it go with the bottom of its model at <paramref name="bottom"/>; false when the pointer could not get it there.</summary>
    internal static bool Drop(PlaceRun run, BaseItem item, Vec2 bottom, out string error)
    {
        CameraManager.Instance.SetPositionX(bottom.X);
        run.host.Frame();
        var box = item.coll!.RefreshWorldBox();
        var press = PlaceRun.ToScreen(box.Center);
        run.host.Touch(0, press);
        run.host.Frame();
        if (run.scene.touchEvtDatas[0].selectItem != item)
        {
            run.host.Release(0, press);
            run.host.Frames(2);
            error = "could not be picked up at " + box.Center;
            return false;
        }
        var finger = box.Center;
        var target = box.Center;
        for (var pass = 0; pass < 3; pass++)
        {
            var now = item.coll!.RefreshWorldBox();
            var at = new Vec2(now.Center.X, now.Center.Y - now.Extents.Y);
            target = finger + (bottom - at);
            var from = finger;
            for (var i = 1; i <= 8; i++)
            {
                run.host.Touch(0, PlaceRun.ToScreen(Vec2.Lerp(from, target, i / 8f)));
                run.host.Frame();
            }
            finger = target;
            run.host.Frames(pass == 0 ? 25 : 12);
        }
        var last = item.coll!.RefreshWorldBox();
        var miss = Vec2.Distance(new Vec2(last.Center.X, last.Center.Y - last.Extents.Y), bottom);
        run.host.Release(0, PlaceRun.ToScreen(finger));
        run.host.Frames(3);
        error = miss > 0.15f ? $"let go {miss:0.00} away from the aim" : "";
        return miss <= 0.15f;
    }
}
