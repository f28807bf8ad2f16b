using MapleLane.Engine;
using MapleLane.Game.Constants;
using MapleLane.Game.Services;

namespace MapleLane.Game.Objects.Clinic.Theatre;

/// <summary>The sparkle a monitor game shows where a piece is finished; kept with the game so it goes when the game goes.</summary>
public static class MonitorSparkle
{
    public static void Show(SceneNode game, List<SceneNode> efcs, Vec3 position)
    {
        AudioManager.Instance.PlaySound("sound_blink");
        var efc = EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_blink_1", position with { Z = position.Z - 0.00001f }, 3f);
        if (efc == null) return;
        efc.SetParent(game, keepWorld: true);
        efcs.Add(efc);
    }

    /// <summary>Returns every sparkle still alive to the pool.</summary>
    public static void Release(List<SceneNode> efcs)
    {
        foreach (var e in efcs)
            if (!e.IsDestroyed) GamePoolManager.Instance.Despawn(e);
        efcs.Clear();
    }

    /// <summary>True when the touched piece is <paramref name="piece"/> or one of its direct children.</summary>
    public static bool Is(SceneNode? hit, SceneNode? piece) => hit != null && piece != null && (hit == piece || hit.Parent == piece);
}
