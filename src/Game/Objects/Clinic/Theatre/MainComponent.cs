using System.Globalization;
using MapleLane.Engine;
using MapleLane.Game.Constants;
using MapleLane.Game.Places;
using MapleLane.Game.Services;

namespace MapleLane.Game.Objects.Clinic.Theatre;

/// <summary>The operating monitor's menu: the buttons "1" to "8" open the eight treatment games.</summary>
public sealed class MainComponent : OperationComponent
{
    public readonly SceneNode?[] options = new SceneNode?[8];

    protected override void OnCreated()
    {
        for (var i = 0; i < options.Length; i++) options[i] = Node.Find((i + 1).ToString(CultureInfo.InvariantCulture));
    }

    public override void TouchDown(TouchEventData touchEventData)
    {
        if (displayer == null) return;
        base.TouchDown(touchEventData);
        var hit = TouchedPiece(touchEventData.curPos);
        if (hit == null) return;
        for (var i = 0; i < options.Length; i++)
        {
            if (options[i] == null || (hit != options[i] && hit.Parent != options[i])) continue;
            // A game still to come has no picture on the monitor: its button stays idle rather than blank the screen.
            if (!displayer.HasGame(i + 2)) return;
            AudioManager.Instance.PlaySound(AudioConst.BTN_1);
            displayer.ChangeType(i + 2);
            return;
        }
    }
}
