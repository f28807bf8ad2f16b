using MapleLane.Engine;
using MapleLane.Engine.Rendering;

namespace MapleLane.Game.Visuals;

/// <summary>
/// A number drawn by the sprite renderers "0" … "n-1" under a node, left-padded with zeros, each digit's sprite
/// taken from a sprite set by its name ("0" … "9") or, failing that, by its place in the set. Renderers are looked
/// up once; a missing node, renderer or sprite shows nothing there.
/// </summary>
public sealed class DigitDisplay
{
    readonly SpriteAssets? sprites;
    readonly SpriteView?[] renders;
    public int shown = -1;

    public DigitDisplay(SceneNode? numTrans, SpriteAssets? sprites, int digits)
    {
        this.sprites = sprites;
        renders = new SpriteView?[digits];
        if (numTrans == null) return;
        for (var i = 0; i < digits; i++)
        {
            var name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (var c in numTrans.Children)
                if (c.Name == name) { renders[i] = c.Get<SpriteView>(); break; }
        }
    }

    public int Digits => renders.Length;

    /// <summary>Shows <paramref name="value"/> clamped to what the digits can hold.</summary>
    public void Show(int value)
    {
        var max = 1;
        for (var i = 0; i < renders.Length; i++) max *= 10;
        value = Math.Clamp(value, 0, max - 1);
        shown = value;
        var text = value.ToString(System.Globalization.CultureInfo.InvariantCulture).PadLeft(renders.Length, '0');
        for (var i = 0; i < renders.Length; i++)
        {
            var r = renders[i];
            if (r == null) continue;
            var digit = text[i];
            var s = sprites?.GetSprite(digit.ToString()) ?? sprites?.GetSprite(digit - '0');
            if (s != null) r.Sprite = s;
        }
    }
}
