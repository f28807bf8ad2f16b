namespace MapleLane.Tools.SoundSynth;

/// <summary>Turns a sound recipe into samples: layers mixed, echoed, then either faded at both ends or joined into a seamless loop.</summary>
internal static class SoundRenderer
{
    const int Rate = SoundSynth.SampleRate;
    const double Fade = 0.005;
    const double MaxCrossFade = 0.1;
    const double MaxEchoTail = 2;

    public static double[] Render(SoundRecipe recipe)
    {
        return recipe.Loop ? RenderLoop(recipe) : RenderOnce(recipe);
    }

    static double[] RenderOnce(SoundRecipe recipe)
    {
        var end = 0.0;
        foreach (var layer in recipe.Layers)
        {
            var start = layer.Start ?? 0;
            end = Math.Max(end, LayerRenderer.End(layer, start, LayerLength(layer, recipe.Length, start)));
        }
        if (recipe.Echo is { } echo) end += EchoTail(echo);
        var length = recipe.Length ?? end;
        var mix = new double[Math.Max(1, (int)Math.Round(length * Rate))];
        MixLayers(recipe, mix, recipe.Length);
        if (recipe.Echo != null) ApplyEcho(recipe.Echo, mix);
        Mastering.FadeEnds(mix, (int)(Fade * Rate));
        return mix;
    }

    /// <summary>
    /// A loop is rendered with a cross-fade region before and after it; layers without their own start and length
    /// sound through all of it. The part after the loop end is blended over its start, so the last sample leads
    /// into the first, and the loop is then turned to begin at its quietest moment.
    /// </summary>
    static double[] RenderLoop(SoundRecipe recipe)
    {
        var loopLength = recipe.Length ?? 1;
        var cross = Math.Min(MaxCrossFade, loopLength / 4);
        var n = (int)Math.Round(loopLength * Rate);
        var x = (int)Math.Round(cross * Rate);
        var buffer = new double[n + 2 * x];
        var whole = (double)buffer.Length / Rate;
        foreach (var (layer, index) in Indexed(recipe.Layers))
        {
            var seed = LayerSeed(recipe, index);
            if (layer.Start == null && layer.Length == null)
            {
                // Sounds through the whole buffer at full level, so the cross-fade blends like with like.
                LayerRenderer.Render(layer.Sustained(whole), 0, whole, seed, buffer);
                continue;
            }
            var start = (layer.Start ?? 0) + cross;
            LayerRenderer.Render(layer, start, layer.Length ?? whole - start, seed, buffer);
        }
        if (recipe.Echo != null) ApplyEcho(recipe.Echo, buffer);
        var loop = Mastering.CrossFadeLoop(buffer, x, n);
        Mastering.StartAtQuietPoint(loop);
        return loop;
    }

    static void MixLayers(SoundRecipe recipe, double[] mix, double? clipLength)
    {
        foreach (var (layer, index) in Indexed(recipe.Layers))
        {
            var start = layer.Start ?? 0;
            LayerRenderer.Render(layer, start, LayerLength(layer, clipLength, start), LayerSeed(recipe, index), mix);
        }
    }

    static double LayerLength(Layer layer, double? clipLength, double start) =>
        layer.Length ?? Math.Max(0.002, (clipLength ?? 0.5) - start);

    static uint LayerSeed(Recipe recipe, int index) => Noise.Mix(recipe.Seed + (uint)index * 104729u);

    static IEnumerable<(Layer, int)> Indexed(IReadOnlyList<Layer> layers)
    {
        for (var i = 0; i < layers.Count; i++) yield return (layers[i], i);
    }

    static double EchoTail(Echo echo)
    {
        if (echo.Feedback <= 0.001) return echo.Delay;
        var repeats = Math.Ceiling(Math.Log(0.01) / Math.Log(echo.Feedback));
        return Math.Min(MaxEchoTail, echo.Delay * Math.Max(1, repeats));
    }

    static void ApplyEcho(Echo echo, double[] mix)
    {
        var d = Math.Max(1, (int)Math.Round(echo.Delay * Rate));
        var wet = new double[mix.Length];
        for (var i = d; i < mix.Length; i++) wet[i] = mix[i - d] + echo.Feedback * wet[i - d];
        for (var i = 0; i < mix.Length; i++) mix[i] += echo.Mix * wet[i];
    }
}
