using System.Globalization;
using System.Text;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace MapleLane.Tools.SoundSynth;

/// <summary>
/// Reads recipe files: a YAML mapping of clip name → recipe. A recipe with "tracks" is a music loop, one with
/// "layers" a sound effect. Every problem is reported as "file:line: message"; a file with any problem gives null.
/// </summary>
public static class RecipeReader
{
    // Bump when the renderer changes what a recipe sounds like, so incremental builds render again.
    const string RendererVersion = "soundsynth 3";

    /// <summary>
    /// The index of a name is cast straight to Waveform, so the order here must match the enum's
    /// values.
    /// </summary>
    static readonly string[] WaveNames = ["sine", "triangle", "square-soft", "saw-soft", "noise", "crackle"];
    /// <summary>
    /// Cast by index to Curve in the same way; reordering would silently change how pitches glide.
    /// </summary>
    static readonly string[] CurveNames = ["linear", "exp", "ease-out", "ease-in"];

    public static List<Recipe>? ReadFile(string path, Action<string> error)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error($"{path}:1: cannot read the file ({e.Message})");
            return null;
        }
        return Read(text, path, error);
    }

    /// <summary>
    /// An empty list and null mean different things: text without a YAML document is a valid file
    /// with no recipes, while null means something was reported. A syntax error ends the read at
    /// once, but a bad recipe just sets the failed flag, so later recipes are still checked. Only
    /// the first document of the stream is read.
    /// </summary>
    public static List<Recipe>? Read(string text, string file, Action<string> error)
    {
        var stream = new YamlStream();
        try { stream.Load(new StringReader(text)); }
        catch (YamlException e)
        {
            error($"{file}:{Math.Max(1, e.Start.Line).ToString(CultureInfo.InvariantCulture)}: {e.Message}");
            return null;
        }
        var recipes = new List<Recipe>();
        if (stream.Documents.Count == 0) return recipes;
        if (stream.Documents[0].RootNode is not YamlMappingNode root)
        {
            error($"{file}:{Fields.LineOf(stream.Documents[0].RootNode).ToString(CultureInfo.InvariantCulture)}: a recipe file is a mapping of clip name to recipe");
            return null;
        }
        var failed = false;
        foreach (var (key, value) in root.Children)
        {
            var name = (key as YamlScalarNode)?.Value;
            if (string.IsNullOrEmpty(name) || !IsClipName(name))
            {
                error($"{file}:{Fields.LineOf(key).ToString(CultureInfo.InvariantCulture)}: '{name}' is not a clip name (lower-case letters, digits and '_')");
                failed = true;
                continue;
            }
            if (value is not YamlMappingNode body)
            {
                error($"{file}:{Fields.LineOf(value).ToString(CultureInfo.InvariantCulture)}: recipe '{name}' must be a mapping");
                failed = true;
                continue;
            }
            var recipe = ReadRecipe(name, body, Fields.LineOf(key), file, error);
            if (recipe == null) failed = true;
            else recipes.Add(recipe);
        }
        return failed ? null : recipes;
    }

    /// <summary>
    /// An empty string passes this loop, so the caller tests for one first. The name becomes the
    /// stem of the WAV file, and this character set keeps path separators and dots out of it.
    /// </summary>
    static bool IsClipName(string name)
    {
        foreach (var c in name)
            if (c is not (>= 'a' and <= 'z' or >= '0' and <= '9' or '_')) return false;
        return true;
    }

    static Recipe? ReadRecipe(string name, YamlMappingNode body, int line, string file, Action<string> error)
    {
        var f = new Fields(body, file, error, line: line);
        var peak = f.Number("peak", SoundSynth.MaxPeakDb, -60, SoundSynth.MaxPeakDb);
        // Without a seed the clip name is hashed, so differently named clips get their own noise
        // and renaming a clip can change its sound. A fractional seed is cut down by the cast: 7.9
        // becomes 7.
        var seed = f.Number("seed", 0, uint.MaxValue) is { } s ? (uint)s : Noise.Hash(name);
        var fingerprint = Fingerprint(name, body);
        Recipe? recipe;
        if (f.Has("tracks")) recipe = ReadMusic(name, f, peak, seed, fingerprint);
        else recipe = ReadSound(name, f, file, peak, seed, fingerprint);
        f.Finish();
        return f.Failed ? null : recipe;
    }

    static SoundRecipe? ReadSound(string name, Fields f, string file, double peak, uint seed, ulong fingerprint)
    {
        var loop = f.Flag("loop", false);
        var length = f.Number("length", 0.01, 10);
        // Testing Has as well keeps this message for a key that is absent; a length that is
        // present but unusable does not also get called missing.
        if (loop && length == null && !f.Has("length")) f.Report(f.Line, "a loop needs a 'length'");
        var echo = f.Node("echo") is { } e ? ReadEcho(e, f) : null;
        var layersNode = f.Required("layers");
        var layers = new List<Layer>();
        if (layersNode is YamlSequenceNode seq && seq.Children.Count > 0)
        {
            foreach (var item in seq.Children)
            {
                if (item is not YamlMappingNode m)
                {
                    f.Report(item, "a layer must be a mapping");
                    continue;
                }
                var lf = f.Child(m);
                // A layer may leave out its length when the clip gives one to fill. In a clip of
                // 0.8 s, a layer starting at 0.3 without a length lasts 0.5 s; in a loop without
                // start or length it sounds throughout.
                var layer = ReadLayer(lf, needsLength: !loop && length == null);
                lf.Finish();
                if (!lf.Failed && layer != null) layers.Add(layer);
            }
        }
        else if (layersNode != null)
        {
            f.Report(layersNode, "'layers' must be a list of at least one layer");
        }
        return new SoundRecipe
        {
            Name = name, File = file, Line = f.Line, PeakDb = peak, Seed = seed, Fingerprint = fingerprint,
            Layers = layers, Length = length, Loop = loop, Echo = echo,
        };
    }

    static Echo? ReadEcho(YamlNode node, Fields parent)
    {
        if (node is not YamlMappingNode m)
        {
            parent.Report(node, "'echo' must be a mapping of delay, feedback and mix");
            return null;
        }
        var f = parent.Child(m);
        // Delay has no default, unlike feedback and mix, so without it there is no echo to build.
        // The other two fields are still read, so that their problems show up in the same pass.
        var delay = f.Required("delay") != null ? f.Number("delay", 0.01, 2) : null;
        var feedback = f.Number("feedback", 0.3, 0, 0.9);
        var mix = f.Number("mix", 0.4, 0, 1);
        f.Finish();
        return delay is { } d ? new Echo(d, feedback, mix) : null;
    }

    /// <summary>
    /// Serves both sound layers and track voices. A track passes false for both flags, because its
    /// notes supply lengths and pitches. An unknown wave or curve is reported and replaced by a
    /// default, so a Layer comes back even then and the caller must look at f.Failed before using
    /// it.
    /// </summary>
    static Layer? ReadLayer(Fields f, bool needsLength, bool needsPitch = true)
    {
        var waveText = f.Text("wave");
        var wave = Waveform.Sine;
        if (waveText == null) f.Report(f.Line, "missing field 'wave'");
        else if (Array.IndexOf(WaveNames, waveText) is var w and >= 0) wave = (Waveform)w;
        else f.Report(f.Node("wave")!, $"unknown waveform '{waveText}' (one of {string.Join(", ", WaveNames)})");

        var start = f.Number("start", 0, 10);
        var length = f.Number("length", 0.002, 10);
        if (needsLength && length == null && !f.Has("length")) f.Report(f.Line, "missing field 'length' (the clip has no length of its own)");

        var pitch = f.Numbers("pitch", 0.1, 20000, 1, 16);
        // Unpitched noise is white; pitched noise is smooth random at that rate.
        pitch ??= wave switch { Waveform.Noise => [], Waveform.Crackle => [40], _ => null };
        // Reached by tonal waves without a usable pitch. In a track the 440 can be heard: pitched
        // notes replace it, but an "x" hit plays the voice as it stands.
        if (pitch == null)
        {
            if (needsPitch && !f.Has("pitch")) f.Report(f.Line, "missing field 'pitch'");
            pitch = [440];
        }
        var curveText = f.Text("curve");
        var curve = Curve.Exponential;
        if (curveText != null)
        {
            if (Array.IndexOf(CurveNames, curveText) is var c and >= 0) curve = (Curve)c;
            else f.Report(f.Node("curve")!, $"unknown curve '{curveText}' (one of {string.Join(", ", CurveNames)})");
        }

        return new Layer
        {
            Wave = wave, Start = start, Length = length, Pitch = pitch, PitchCurve = curve,
            Volume = f.Number("volume", 1, 0, 4),
            Attack = f.Number("attack", 0.005, 0, 10),
            Decay = f.Number("decay", 0, 0, 10),
            Sustain = f.Number("sustain", 1, 0, 1),
            Release = f.Number("release", 0.05, 0, 10),
            LowPass = ReadSweep(f, "lowpass"),
            HighPass = ReadSweep(f, "highpass"),
            Resonance = f.Number("resonance", 0.707, 0.1, 20),
            Vibrato = ReadModulation(f, "vibrato", 12),
            Tremolo = ReadModulation(f, "tremolo", 1),
            Repeat = ReadRepeat(f),
        };
    }

    /// <summary>
    /// One number gives a fixed cutoff, since first and last are then the same element: [800]
    /// becomes Sweep(800, 800), while [2000, 300] moves from 2000 to 300.
    /// </summary>
    static Sweep? ReadSweep(Fields f, string key) =>
        f.Numbers(key, 10, 22000, 1, 2) is { } v ? new Sweep(v[0], v[^1]) : null;

    /// <summary>
    /// Numbers applies one range to both values, and 0 to 200 suits the rate, so the depth needs
    /// its own check. Tremolo [5, 1.5] passes the range but exceeds the depth limit of 1 and goes
    /// to Bad. An absent key gives null without a message.
    /// </summary>
    static Modulation? ReadModulation(Fields f, string key, double maxDepth) =>
        f.Node(key) switch
        {
            null => null,
            YamlSequenceNode => f.Numbers(key, 0, 200, 2, 2) is { } v
                ? (v[1] <= maxDepth ? new Modulation(v[0], v[1]) : Bad(f, key, maxDepth))
                : null,
            var other => Bad(f, key, maxDepth, other),
        };

    /// <summary>
    /// Returns null so that the report can stand as a value inside the switch expression above.
    /// </summary>
    static Modulation? Bad(Fields f, string key, double maxDepth, YamlNode? at = null)
    {
        f.Report(at ?? f.Node(key)!, $"'{key}' is [rate in Hz, depth up to {maxDepth.ToString(CultureInfo.InvariantCulture)}]");
        return null;
    }

    static Repeat? ReadRepeat(Fields parent)
    {
        var node = parent.Node("repeat");
        if (node == null) return null;
        if (node is not YamlMappingNode m)
        {
            parent.Report(node, "'repeat' must be a mapping (count, spacing, step, fade, jitter, pitch_jitter)");
            return null;
        }
        var f = parent.Child(m);
        var count = f.Required("count") != null ? f.Number("count", 1, 256) : null;
        var spacing = f.Required("spacing") != null ? f.Number("spacing", 0, 10) : null;
        // Checked before the cast to int below, which would quietly turn 2.5 into 2.
        if (count is { } c && c != Math.Floor(c)) f.Report(m, "'count' must be a whole number");
        // Built even when count or spacing is missing, with 1 and 0 in their place, so that the
        // remaining fields are read before Failed decides.
        var repeat = new Repeat(
            (int)(count ?? 1), spacing ?? 0,
            f.Number("step", 0, -24, 24), f.Number("fade", 1, 0, 2),
            f.Number("jitter", 0, 0, 1), f.Number("pitch_jitter", 0, 0, 12));
        f.Finish();
        return f.Failed ? null : repeat;
    }

    static MusicRecipe? ReadMusic(string name, Fields f, double peak, uint seed, ulong fingerprint)
    {
        var tempo = f.Required("tempo") != null ? f.Number("tempo", 30, 300) : null;
        var beats = f.Required("beats") != null ? f.Number("beats", 1, 512) : null;
        if (beats is { } b && b != Math.Floor(b)) f.Report(f.Node("beats")!, "'beats' must be a whole number");
        var tracks = new List<Track>();
        var tracksNode = f.Node("tracks");
        if (tracksNode is YamlSequenceNode seq && seq.Children.Count > 0)
        {
            foreach (var item in seq.Children)
            {
                if (item is not YamlMappingNode m)
                {
                    f.Report(item, "a track must be a mapping");
                    continue;
                }
                var tf = f.Child(m);
                // ReadLayer accepts 'start' for sound layers, so a track has to refuse it here.
                if (tf.Node("start") is { } start) tf.Report(start, "a track has no 'start' (its notes say when it plays)");
                var notesText = tf.Text("notes");
                var notesNode = tf.Node("notes");
                var gate = tf.Number("gate", 0.9, 0.05, 1);
                var voice = ReadLayer(tf, needsLength: false, needsPitch: false);
                if (notesText == null && notesNode == null) tf.Report(tf.Line, "missing field 'notes'");
                var patternBeats = 0.0;
                var notes = notesText != null && notesNode != null ? ReadNotes(notesText, notesNode, tf, out patternBeats) : null;
                // MusicRenderer rounds this quotient to get its number of repeats. A 4-beat
                // pattern in 16 beats gives 4; a 6-beat one gives 2.67, which would round to 3 and
                // run on to beat 18, so it is refused. The tolerance absorbs the rounding error of
                // summed lengths such as ten times 0.1.
                if (notes != null && beats is { } total && !tf.Failed)
                {
                    var times = total / patternBeats;
                    if (patternBeats <= 0 || Math.Abs(times - Math.Round(times)) > 1e-9)
                        tf.Report(notesNode!, $"the notes last {patternBeats.ToString(CultureInfo.InvariantCulture)} beats, which does not fit a whole number of times into {total.ToString(CultureInfo.InvariantCulture)}");
                }
                tf.Finish();
                if (!tf.Failed && voice != null && notes != null)
                    tracks.Add(new Track { Voice = voice, Notes = notes, PatternBeats = patternBeats, Gate = gate, Line = tf.Line });
            }
        }
        else
        {
            f.Report(tracksNode == null ? f.Line : Fields.LineOf(tracksNode), "'tracks' must be a list of at least one track");
        }
        // The null tests also guard the .Value reads below; the whole-number check on beats makes
        // its cast exact.
        if (f.Failed || tempo == null || beats == null) return null;
        return new MusicRecipe
        {
            Name = name, File = f.File, Line = f.Line, PeakDb = peak, Seed = seed, Fingerprint = fingerprint,
            Tempo = tempo.Value, Beats = (int)beats.Value, Tracks = tracks,
        };
    }

    /// <summary>Notes are "pitch:beats" separated by spaces: "C5:1", a chord "C4+E4+G4:2", a rest "r:1", a hit "x:0.5"; "|" marks bars and is ignored.</summary>
    static List<Note>? ReadNotes(string text, YamlNode at, Fields f, out double patternBeats)
    {
        var notes = new List<Note>();
        // Running position in beats, moved on by rests as well as notes. "C5:1 r:1 C4+E4:2" puts
        // notes at beats 0 and 2 and gives a pattern of 4 beats.
        var beat = 0.0;
        patternBeats = 0;
        foreach (var token in text.Split([' ', '\t', '\n', '\r', '|'], StringSplitOptions.RemoveEmptyEntries))
        {
            var colon = token.LastIndexOf(':');
            // A colon at 0 means an empty pitch and -1 means no colon; both are refused.
            if (colon <= 0
                || !double.TryParse(token.AsSpan(colon + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out var length)
                || length <= 0 || length > 64)
            {
                f.Report(at, $"note '{token}' is not pitch:beats");
                return null;
            }
            var pitchText = token[..colon];
            var pitches = new List<double>();
            // A hit keeps its pitch list empty, which is how MusicRenderer tells it from a pitched
            // note.
            if (pitchText != "x" && pitchText != "r")
            {
                foreach (var part in pitchText.Split('+'))
                {
                    if (NoteNames.Frequency(part) is { } hz) pitches.Add(hz);
                    else
                    {
                        f.Report(at, $"'{part}' is not a note name (like C4, F#3 or Bb5)");
                        return null;
                    }
                }
            }
            if (pitchText != "r") notes.Add(new Note(beat, length, pitches));
            beat += length;
        }
        // Rests alone, such as "r:4", have a length but leave the list empty, so the list is
        // tested and not the beats.
        if (notes.Count == 0) f.Report(at, "'notes' holds no note");
        patternBeats = beat;
        return notes;
    }

    /// <summary>A digest of the recipe's content (not its layout or comments) and the renderer version.</summary>
    static ulong Fingerprint(string name, YamlNode body)
    {
        // The name is part of the digest because it can decide the seed. BuildAll skips a clip
        // whose file stores an equal digest, so whatever alters the samples has to be reflected in
        // this text.
        var sb = new StringBuilder(RendererVersion).Append('\n').Append(name).Append('\n');
        Canonical(body, sb);
        var h = 14695981039346656037ul;
        foreach (var c in sb.ToString())
        {
            // FNV-1a in 64 bits, taken over UTF-16 characters instead of bytes; the multiplication
            // is meant to wrap.
            h ^= c;
            h *= 1099511628211ul;
        }
        return h;
    }

    /// <summary>
    /// Writes the tree as plain text in which list order counts and key order does not: {b: 1, a:
    /// [2, 3]} becomes {a:["2","3",],b:"1",}. Scalars are compared as written, so changing 1 to 1.0
    /// renders the clip again although the number is equal.
    /// </summary>
    static void Canonical(YamlNode node, StringBuilder sb)
    {
        switch (node)
        {
            case YamlScalarNode s:
                sb.Append('"').Append(s.Value).Append('"');
                break;
            case YamlSequenceNode seq:
                sb.Append('[');
                foreach (var item in seq.Children) { Canonical(item, sb); sb.Append(','); }
                sb.Append(']');
                break;
            case YamlMappingNode map:
                sb.Append('{');
                var keys = new List<(string, YamlNode)>();
                foreach (var (k, v) in map.Children) keys.Add(((k as YamlScalarNode)?.Value ?? "", v));
                // Ordinal comparison keeps the order, and with it the digest, independent of the
                // machine's culture.
                keys.Sort((a, b) => string.CompareOrdinal(a.Item1, b.Item1));
                foreach (var (k, v) in keys) { sb.Append(k).Append(':'); Canonical(v, sb); sb.Append(','); }
                sb.Append('}');
                break;
        }
    }
}
