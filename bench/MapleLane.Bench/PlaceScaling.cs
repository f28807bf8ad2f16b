using System.Text.Json.Nodes;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;

namespace MapleLane.Bench;

/// <summary>
/// Stored places of any size made from the pet hospital's own first visit: its records copied with fresh indices (links
/// between copies kept inside each copy) and moved along x, either shaken within the place's own width (a fixed-width
/// place growing denser) or laid side by side (a place whose width grows with the count).
/// </summary>
public static class PlaceScaling
{
    static List<ItemArchiveData>? basis;

    /// <summary>Forgets the copied visit (a new game rig).</summary>
    public static void Forget() => basis = null;

    /// <summary>Stores place <paramref name="mapId"/> with about <paramref name="count"/> objects; returns the number written.</summary>
    public static int Store(GameRig rig, int mapId, int count, bool growWidth)
    {
        var model = rig.Model;
        if (basis == null)
        {
            rig.Model.mapsData.Remove(mapId);
            rig.Enter(mapId);
            rig.Scene.SaveMapArchive();
            basis = model.mapsData[mapId].ToList();
            rig.Scene.ClearScene();
        }
        var border = 96f;
        var random = new Random(count);
        var list = new List<ItemArchiveData>(count + basis.Count);
        uint next = 100000;
        // Whole copies only, so no link points outside the place: the count is reached or passed by less than one copy.
        for (var copy = 0; list.Count < count - basis.Count / 2; copy++)
        {
            var offset = growWidth ? copy * (2 * border + 4) : copy == 0 ? 0f : (float)(random.NextDouble() * 4 - 2);
            var map = new Dictionary<uint, uint>();
            foreach (var r in basis) map[r.index] = ++next;
            foreach (var r in basis)
            {
                var obj = new JsonObject();
                r.PackData(obj);
                var d = BaseItem.UnpackData(obj, r.itemData)!;
                d.index = map[d.index];
                d.createParentIndex = d.createParentIndex != 0 && map.TryGetValue(d.createParentIndex, out var cp) ? cp : 0;
                d.createIndexs = d.createIndexs.Where(map.ContainsKey).Select(i => map[i]).ToList();
                d.putParentItemIndex = d.putParentItemIndex != 0 && map.TryGetValue(d.putParentItemIndex, out var pp) ? pp : 0;
                foreach (var nodes in new[] { d.frontNodes, d.aheadNodes, d.behindNodes, d.backNodes })
                    if (nodes != null)
                        foreach (var n in nodes)
                            n.index = map.TryGetValue(n.index, out var ni) ? ni : n.index;
                d.x += offset;
                d.placeX += offset;
                list.Add(d);
            }
        }
        model.mapsData[mapId] = list;
        model.maxItemIndex = Math.Max(model.maxItemIndex, next);
        return list.Count;
    }

    /// <summary>The loose draggable object nearest the middle of the place.</summary>
    public static BaseItem PickDragged(GameRig rig) =>
        rig.Draggable().OrderBy(i => MathF.Abs(i.GetPosition().X)).First();
}
