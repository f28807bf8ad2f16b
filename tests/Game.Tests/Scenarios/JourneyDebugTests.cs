/*
 * Writes the drawn extent of every unattached item in layer 0 of places 3, 4 and 5 to the console,
 * from left to right, as an aid for laying out objects; it asserts nothing.
 */
using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Tests.Fixtures;
namespace MapleLane.Game.Tests.Scenarios;
public class JourneyDebugTests
{
    [Fact]
    public void Dump()
    {
        foreach (var m in new[] { 3, 4, 5 })
        {
            using var run = new PlaceRun(m);
            foreach (var item in run.scene.items.Where(i => i.parentItem == null && i.archiveData!.layer == 0).OrderBy(i => i.GetPosition().X))
            {
                var views = item.Node.GetInChildren<SpriteView>(false).Where(v => v.Sprite != null).ToList();
                // Min and Max throw on an empty list, so items without a drawn sprite are skipped.
                if (views.Count == 0) continue;
                float x0 = views.Min(v => v.WorldBounds.X), x1 = views.Max(v => v.WorldBounds.X + v.WorldBounds.Width);
                float y0 = views.Min(v => v.WorldBounds.Y), y1 = views.Max(v => v.WorldBounds.Y + v.WorldBounds.Height);
                Console.WriteLine($"DEBUG {m} {item.itemData.id,-24} x {x0:F1}..{x1:F1} y {y0:F1}..{y1:F1}");
            }
        }
    }
}
