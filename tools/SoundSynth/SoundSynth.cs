using System.Buffers.Binary;
using MapleLane.Engine.Audio;

namespace MapleLane.Tools.SoundSynth;

/// <summary>
/// Synthesises the game's clips from the recipe files of a folder (every *.yaml) into 44.1 kHz 16-bit mono WAV files
/// named after the clips. Each file carries its recipe's digest, so a build renders only what changed.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;
    public const double MaxPeakDb = -3;

    // A trailing RIFF chunk holding the recipe digest; players skip chunks they do not know.
    static ReadOnlySpan<byte> DigestChunk => "mlsd"u8;
    const int DigestChunkSize = 16;

    /// <summary>Reads every recipe of the folder; null (with each problem reported as "file:line: message") when any is bad or a name repeats.</summary>
    public static List<Recipe>? LoadRecipes(string recipesFolder, Action<string> error)
    {
        if (!Directory.Exists(recipesFolder))
        {
            error($"{recipesFolder}: the recipe folder does not exist");
            return null;
        }
        var files = Directory.GetFiles(recipesFolder, "*.yaml");
        Array.Sort(files, StringComparer.Ordinal);
        var all = new List<Recipe>();
        var seen = new Dictionary<string, Recipe>(StringComparer.Ordinal);
        var failed = false;
        foreach (var file in files)
        {
            var recipes = RecipeReader.ReadFile(file, error);
            if (recipes == null)
            {
                failed = true;
                continue;
            }
            foreach (var recipe in recipes)
            {
                if (seen.TryGetValue(recipe.Name, out var first))
                {
                    error($"{recipe.Where}: '{recipe.Name}' already has a recipe at {first.Where}");
                    failed = true;
                    continue;
                }
                seen.Add(recipe.Name, recipe);
                all.Add(recipe);
            }
        }
        return failed ? null : all;
    }

    /// <summary>The clip's samples: 44.1 kHz, 16-bit, mono, the loudest at the recipe's peak level.</summary>
    public static short[] Render(Recipe recipe)
    {
        var mix = recipe switch
        {
            SoundRecipe sound => SoundRenderer.Render(sound),
            MusicRecipe music => MusicRenderer.Render(music),
            _ => throw new ArgumentException($"unknown recipe kind {recipe.GetType().Name}", nameof(recipe)),
        };
        return Mastering.Normalise(mix, recipe.PeakDb);
    }

    /// <summary>The clip as WAV file bytes, its recipe digest in a trailing chunk.</summary>
    public static byte[] Encode(Recipe recipe, short[] samples)
    {
        var wav = WavFile.Encode(samples, 1, SampleRate);
        var bytes = new byte[wav.Length + DigestChunkSize];
        wav.CopyTo(bytes, 0);
        var tail = bytes.AsSpan(wav.Length);
        DigestChunk.CopyTo(tail);
        BinaryPrimitives.WriteUInt32LittleEndian(tail[4..], 8);
        BinaryPrimitives.WriteUInt64LittleEndian(tail[8..], recipe.Fingerprint);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), (uint)(bytes.Length - 8));
        return bytes;
    }

    /// <summary>
    /// Renders every recipe of <paramref name="recipesFolder"/> to "&lt;name&gt;.wav" in <paramref name="outputAudioFolder"/>.
    /// A clip whose file already holds the same recipe digest is left alone; a clip file of ours whose recipe is gone is
    /// removed. False when any recipe is bad, renders silence, or a file cannot be written (each reported).
    /// </summary>
    public static bool BuildAll(string recipesFolder, string outputAudioFolder, Action<string> error)
    {
        var recipes = LoadRecipes(recipesFolder, error);
        if (recipes == null) return false;
        try { Directory.CreateDirectory(outputAudioFolder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error($"{outputAudioFolder}: cannot create the folder ({e.Message})");
            return false;
        }
        var ok = true;
        var names = new HashSet<string>(StringComparer.Ordinal);
        var stale = new List<Recipe>();
        foreach (var recipe in recipes)
        {
            names.Add(recipe.Name);
            if (StoredDigest(ClipPath(outputAudioFolder, recipe)) != recipe.Fingerprint) stale.Add(recipe);
        }
        // Each clip renders on its own from its own seed, so rendering side by side changes no byte.
        var rendered = new short[stale.Count][];
        Parallel.For(0, stale.Count, i => rendered[i] = Render(stale[i]));
        for (var i = 0; i < stale.Count; i++)
        {
            var recipe = stale[i];
            if (Array.TrueForAll(rendered[i], s => s == 0))
            {
                error($"{recipe.Where}: '{recipe.Name}' renders silence");
                ok = false;
                continue;
            }
            ok &= Write(ClipPath(outputAudioFolder, recipe), Encode(recipe, rendered[i]), error);
        }
        foreach (var file in Directory.GetFiles(outputAudioFolder, "*.wav"))
        {
            if (names.Contains(Path.GetFileNameWithoutExtension(file)) || StoredDigest(file) == null) continue;
            try { File.Delete(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error($"{file}: cannot remove a clip whose recipe is gone ({e.Message})");
                ok = false;
            }
        }
        return ok;
    }

    static string ClipPath(string folder, Recipe recipe) => Path.Combine(folder, recipe.Name + ".wav");

    static bool Write(string path, byte[] bytes, Action<string> error)
    {
        var temp = path + ".tmp";
        try
        {
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error($"{path}: cannot write the clip ({e.Message})");
            try { File.Delete(temp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>The recipe digest a clip file of ours carries, or null for a missing, foreign or incomplete file.</summary>
    internal static ulong? StoredDigest(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            if (stream.Length < 44 + DigestChunkSize) return null;
            Span<byte> head = stackalloc byte[8];
            stream.ReadExactly(head);
            if (!head[..4].SequenceEqual("RIFF"u8) || BinaryPrimitives.ReadUInt32LittleEndian(head[4..]) != stream.Length - 8) return null;
            Span<byte> tail = stackalloc byte[DigestChunkSize];
            stream.Seek(-DigestChunkSize, SeekOrigin.End);
            stream.ReadExactly(tail);
            return tail[..4].SequenceEqual(DigestChunk) ? BinaryPrimitives.ReadUInt64LittleEndian(tail[8..]) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
