/*
 * Sets up a round of germs and passes taps on to them. OnCreated copies the "GermDemo" node into
 * randomly chosen boxes and gives each copy a GermObject that knows this game and its box.
 * TouchDown finds the touched piece and either returns the monitor to its main view or starts that
 * germ's animation. Sparkles made by PlayCompleteEfc are collected in efcs and handed back to the
 * pool in OnDestroyed.
 */
using MapleLane.Engine;
using MapleLane.Game.Constants;
using MapleLane.Game.Places;
using MapleLane.Game.Services;

namespace MapleLane.Game.Objects.Clinic.Theatre;

/// <summary>Monitor game 1: four or five germs sit in their boxes; a tap makes a germ rise, spin and fade away.</summary>
public sealed class Game1Component : OperationComponent
{
    public SceneNode? btnBack;
    public readonly List<SceneNode> efcs = new();
    public readonly List<GermObject> germs = new();

    protected override void OnCreated()
    {
        btnBack = Node.Find("BtnBack");
        var boxes = new List<SceneNode>();
        foreach (var c in Node.Children)
            if (c.Name.StartsWith("Box", StringComparison.Ordinal)) boxes.Add(c);
        var demo = Node.Find("GermDemo");
        if (demo == null) return;
        var random = Node.Context.Services.Random;
        // The upper bound is excluded, so this gives 4 or 5. The loop also ends when the boxes run
        // out: three boxes give three germs.
        var count = random.RangeExclusive(4, 6);
        for (var i = 0; i < count && boxes.Count > 0; i++)
        {
            var k = random.RangeExclusive(0, boxes.Count);
            var box = boxes[k];
            // A taken box leaves the list, so no two germs share one.
            boxes.RemoveAt(k);
            var germ = demo.Instantiate(box);
            germ.LocalPosition = new Vec3(random.Range(-0.4f, 0.4f), 0.6f, -0.00001f);
            var g = germ.Add<GermObject>();
            g.clr = this;
            g.box = box;
            // Switched on last, when the germ already has its game and box.
            germ.SetActive(true);
            germs.Add(g);
        }
    }

    public override void TouchDown(TouchEventData touchEventData)
    {
        if (displayer == null) return;
        base.TouchDown(touchEventData);
        var hit = TouchedPiece(touchEventData.curPos);
        if (hit == null) return;
        // The parent test also accepts a hit on a part lying directly under the button.
        if (btnBack != null && (hit == btnBack || hit.Parent == btnBack))
        {
            AudioManager.Instance.PlaySound(AudioConst.BTN_1);
            displayer.ChangeType((int)OperationDisplayerItem.Type.Main);
            return;
        }
        if (hit.Get<GermObject>() is not { } germ) return;
        germ.PlayDestoryAnim();
        AudioManager.Instance.PlaySound(AudioConst.BTN_1);
    }

    /// <summary>The completion sparkle at a world position, kept with the game so it goes when the game goes.</summary>
    public void PlayCompleteEfc(Vec3 position)
    {
        AudioManager.Instance.PlaySound("sound_blink");
        var efc = EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_blink_1", position with { Z = position.Z - 0.00001f }, 3f);
        if (efc == null) return;
        efc.SetParent(Node, keepWorld: true);
        efcs.Add(efc);
    }

    protected override void OnDestroyed()
    {
        foreach (var e in efcs)
            if (!e.IsDestroyed) GamePoolManager.Instance.Despawn(e);
        efcs.Clear();
    }
}
