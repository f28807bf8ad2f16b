using MapleLane.Engine;
using MapleLane.Game.Constants;
using MapleLane.Game.Services;

namespace MapleLane.Game.Objects.Clinic.Theatre;

/// <summary>What the monitor games 2 to 4 and 8 share: their back button and the sparkle of a finished piece.</summary>
public static class MonitorGamePieces
{
    /// <summary>True when the touched piece is the back button (or a part of it).</summary>
    public static bool IsPiece(SceneNode? hit, SceneNode? piece) => hit != null && piece != null && (hit == piece || hit.Parent == piece);

    /// <summary>The back button: a click and the menu again (which ends the game).</summary>
    public static void GoBack(OperationDisplayerItem displayer)
    {
        AudioManager.Instance.PlaySound(AudioConst.BTN_1);
        displayer.ChangeType((int)OperationDisplayerItem.Type.Main);
    }

    /// <summary>The sparkle of a finished piece at a world position, kept with the game so that it goes when the game goes.</summary>
    public static void PlayCompleteEfc(SceneNode game, List<SceneNode> efcs, Vec3 position)
    {
        AudioManager.Instance.PlaySound("sound_blink");
        var efc = EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_blink_1", position with { Z = position.Z - 0.00001f }, 3f);
        if (efc == null) return;
        efc.SetParent(game, keepWorld: true);
        efcs.Add(efc);
    }

    /// <summary>
    /// A finger's travel in the game's own units: the picture is drawn smaller than the world on the monitor, and a
    /// piece moved by the travel in world units would run ahead of the finger.
    /// </summary>
    public static Vec2 LocalDelta(SceneNode game, Vec2 from, Vec2 to)
    {
        var s = game.LossyScale;
        return new Vec2(s.X == 0f ? 0f : (to.X - from.X) / s.X, s.Y == 0f ? 0f : (to.Y - from.Y) / s.Y);
    }

    /// <summary>Every sparkle still shown goes back to the pool.</summary>
    public static void ReturnEfcs(List<SceneNode> efcs)
    {
        foreach (var e in efcs)
            if (!e.IsDestroyed) GamePoolManager.Instance.Despawn(e);
        efcs.Clear();
    }
}
