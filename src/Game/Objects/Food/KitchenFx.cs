using System.Globalization;
using MapleLane.Engine;
using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Services;

namespace MapleLane.Game.Objects.Food;

/// <summary>Feedback and parameter helpers the kitchen objects share.</summary>
public static class KitchenFx
{
    public const string EXPLODE_SOUND = "sound_explode";

    /// <summary>"sound_explode" with the burst for 1 s and the sparkle for 3 s at <paramref name="at"/>.</summary>
    public static void Pop(Vec3 at, string? burst = null)
    {
        AudioManager.Instance.PlaySound(EXPLODE_SOUND);
        Effect(string.IsNullOrEmpty(burst) ? EffectConst.EXPLODE_1 : burst, at, 1f);
        Effect("efc_blink_1", at, 3f);
    }

    public static SceneNode? Effect(string name, Vec3 at, float lifeTime) =>
        EffectManager.Instance.ShowEffect(PathConst.EFFECT + name, at, lifeTime);

    /// <summary>
    /// The comma-separated decimal numbers of a kind's parameter text, read with the invariant culture: all of them,
    /// exactly <paramref name="count"/>, or null (with a log line naming the kind when the text is not empty).
    /// </summary>
    public static float[]? ParseNumbers(string? text, int count, string kindId)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var parts = text.Split(',');
        if (parts.Length == count)
        {
            var values = new float[count];
            var ok = true;
            for (var i = 0; i < count && ok; i++)
                ok = float.TryParse(parts[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) && float.IsFinite(values[i]);
            if (ok) return values;
        }
        Trace.LogWarning("物件" + kindId + " 的参数无法读取：" + text);
        return null;
    }
}
