/*
 * Plants copies of one demo needle in randomly drawn wounds and turns the finger's travel into a
 * pull on the needle being held. OnCreated fills the needles once; after that TouchDown picks
 * touchNeedle, TouchMove hands it the travel since lastTouchPoint, and TouchUp lets it go. How far
 * a needle has come, its sinking back and its fading are kept by NeedleObject, which calls
 * Complete here once it is out. The back button has the monitor put the menu in this picture's
 * place, which destroys this node.
 */
using System.Globalization;
using MapleLane.Engine;
using MapleLane.Game.Constants;
using MapleLane.Game.Places;
using MapleLane.Game.Services;

namespace MapleLane.Game.Objects.Clinic.Theatre;

/// <summary>Monitor game 7: five to seven needles stick in the pet's wounds; each is pulled up and out, one wound each.</summary>
public sealed class Game7Component : OperationComponent
{
    public const string WOUND = "Wound";
    /// <summary>Where a needle sits in its wound.</summary>
    public static readonly Vec3 NeedlePosition = new(0f, 0.437f, -0.00001f);

    public SceneNode? needleDemo;
    public NeedleObject? touchNeedle;
    public Vec2 lastTouchPoint;
    public float difX, difY;
    public SceneNode? btnBack;
    public readonly List<SceneNode> efcs = new();
    public readonly List<NeedleObject> needles = new();

    protected override void OnCreated()
    {
        btnBack = Node.Find("BtnBack");
        needleDemo = Node.Find("Needle");
        var numbers = WoundNumbers(Node);
        if (needleDemo == null) return;
        var random = Node.Context.Services.Random;
        var count = random.Range(5, 7);
        // Ends early when the wounds run out, so a picture with only four wounds gets four
        // needles.
        for (var i = 0; i < count && numbers.Count > 0; i++)
        {
            // An index is drawn, not a wound number, and the entry is then removed, so no wound
            // can get two needles.
            var k = random.RangeExclusive(0, numbers.Count);
            var wound = Node.Find(WOUND + numbers[k].ToString(CultureInfo.InvariantCulture));
            numbers.RemoveAt(k);
            if (wound == null) continue;
            wound.SetActive(true);
            var needle = needleDemo.Instantiate(wound);
            // TouchDown recognises a needle by this exact name, so every copy must carry it.
            needle.Name = "Needle";
            needle.LocalEuler = Vec3.Zero;
            needle.LocalPosition = NeedlePosition;
            needle.SetActive(true);
            // Added last because NeedleObject reads its start height from the local position and
            // looks for "Point" under its parent; the copy must already sit in its wound.
            var n = needle.Add<NeedleObject>();
            n.component = this;
            needles.Add(n);
        }
    }

    /// <summary>The numbers n of the children named "Wound" + n, whatever else the game's picture holds.</summary>
    public static List<int> WoundNumbers(SceneNode game)
    {
        var numbers = new List<int>();
        foreach (var c in game.Children)
        {
            if (!c.Name.StartsWith(WOUND, StringComparison.Ordinal)) continue;
            var digits = c.Name.AsSpan(WOUND.Length);
            // The number is later turned back into a name, so a leading zero is refused: "Wound03"
            // would be looked up as "Wound3". From "Wound1", "Wound12", "Wound03" and "WoundMark"
            // the list is 1 and 12.
            if (digits.Length == 0 || digits[0] == '0') continue;
            var all = true;
            foreach (var ch in digits) all &= ch is >= '0' and <= '9';
            // TryParse also turns down a digit string too large for an int.
            if (all && int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && !numbers.Contains(n)) numbers.Add(n);
        }
        return numbers;
    }

    public override void TouchDown(TouchEventData touchEventData)
    {
        if (displayer == null) return;
        base.TouchDown(touchEventData);
        var hit = TouchedPiece(touchEventData.curPos);
        if (MonitorSparkle.Is(hit, btnBack))
        {
            AudioManager.Instance.PlaySound(AudioConst.BTN_1);
            displayer.ChangeType((int)OperationDisplayerItem.Type.Main);
            return;
        }
        // A needle still held from an earlier touch is let go first, so only one is pulled at a
        // time.
        ResetTouchNeedle();
        if (hit != null && hit.Name == "Needle")
        {
            AudioManager.Instance.PlaySound(AudioConst.BTN_1);
            if (hit.Get<NeedleObject>() is { } needle)
            {
                needle.IsTouch(true);
                touchNeedle = needle;
            }
        }
        lastTouchPoint = touchEventData.curPos;
    }

    public override void TouchMove(TouchEventData touchEventData)
    {
        base.TouchMove(touchEventData);
        var at = touchEventData.curPos;
        if (touchNeedle != null && !touchNeedle.IsDestroyed)
        {
            difX = at.X - lastTouchPoint.X;
            difY = at.Y - lastTouchPoint.Y;
            // Once the needle is out it ignores further travel, though touchNeedle still points to
            // it until the touch ends.
            touchNeedle.AddProgress(difX, difY);
        }
        lastTouchPoint = at;
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        base.TouchUp(touchEventData);
        ResetTouchNeedle();
    }

    /// <summary>Lets go of the needle being pulled.</summary>
    public void ResetTouchNeedle()
    {
        if (touchNeedle != null && !touchNeedle.IsDestroyed) touchNeedle.IsTouch(false);
        touchNeedle = null;
    }

    /// <summary>The sparkle where a needle has come out.</summary>
    public void Complete(Vec3 position) => MonitorSparkle.Show(Node, efcs, position);

    protected override void OnDestroyed() => MonitorSparkle.Release(efcs);
}
