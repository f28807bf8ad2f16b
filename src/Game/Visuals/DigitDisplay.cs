using MapleLane.Engine;
using MapleLane.Engine.Rendering;

namespace MapleLane.Game.Visuals;

/// <summary>
/// A number shown by the sprite renderers "0" to "n-1" under a display node, each taking from the model's sprite set
/// the sprite named by its digit. The renderers are looked up once, on the first display, and kept.
/// </summary>
public sealed class DigitDisplay
{
    readonly SceneNode? numTrans;
    readonly SpriteAssets? spriteAssets;
    readonly SpriteView?[] renders;
    readonly string[] texts;
    bool looked;

    public DigitDisplay(SceneNode? numTrans, SpriteAssets? spriteAssets, int count)
    {
        this.numTrans = numTrans;
        this.spriteAssets = spriteAssets;
        renders = new SpriteView?[count];
        texts = new string[count];
    }

    /// <summary>False when the display node is missing: showing then does nothing.</summary>
    public bool IsUsable => numTrans != null;

    /// <summary>The digit texts: left-padded with zeros, or the first digits of a longer number. A negative number shows as 0.</summary>
    public static void Digits(int num, string[] into)
    {
        var t = Math.Max(0, num).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var n = into.Length;
        if (t.Length >= n)
        {
            for (var i = 0; i < n; i++) into[i] = t[i].ToString();
            return;
        }
        var pad = n - t.Length;
        for (var i = 0; i < n; i++) into[i] = i < pad ? "0" : t[i - pad].ToString();
    }

    public void Show(int num)
    {
        if (numTrans == null) return;
        if (!looked)
        {
            looked = true;
            for (var i = 0; i < renders.Length; i++)
                renders[i] = numTrans.Find(i.ToString(System.Globalization.CultureInfo.InvariantCulture))?.Get<SpriteView>();
        }
        Digits(num, texts);
        for (var i = 0; i < renders.Length; i++)
            if (renders[i] is { } r) r.Sprite = spriteAssets?.GetSprite(texts[i]);
    }

    /// <summary>The digits last shown, as one text (for tests and the developer log).</summary>
    public string Text => string.Concat(texts);
}
