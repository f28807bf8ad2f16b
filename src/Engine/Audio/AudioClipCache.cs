using MapleLane.Engine.Logging;

namespace MapleLane.Engine.Audio;

/// <summary>
/// Clips of the asset folder's "Audio/" folder by name ("Audio/&lt;name&gt;.wav"), each read once. A clip that is
/// not there gives null without a log line (the caller reports it); a malformed file is logged by the reader.
/// </summary>
public sealed class AudioClipCache
{
    public const string Folder = "Audio";

    readonly string folder;
    readonly Logger log;
    readonly Func<IAudioDevice> device;
    readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);

    public AudioClipCache(string assetFolder, Logger log, Func<IAudioDevice> device)
    {
        folder = System.IO.Path.Combine(assetFolder, Folder);
        this.log = log;
        this.device = device;
    }

    public int Count => clips.Count;

    /// <summary>The clip of that name; the name may carry the "Audio/" prefix and the ".wav" extension.</summary>
    public AudioClip? Load(string name)
    {
        var key = Normalise(name);
        if (key == null) return null;
        if (clips.TryGetValue(key, out var found)) return found;
        var path = System.IO.Path.Combine(folder, key + ".wav");
        if (!File.Exists(path)) return null;
        var clip = WavFile.Load(path, key, log);
        if (clip != null) clips[key] = clip;
        return clip;
    }

    /// <summary>Adds a clip made in code (tests, generated sounds) under its name.</summary>
    public void Add(AudioClip clip) => clips[clip.Name] = clip;

    public void Unload(string name)
    {
        var key = Normalise(name);
        if (key != null && clips.Remove(key, out var clip)) device().Release(clip);
    }

    public void Clear()
    {
        var d = device();
        foreach (var c in clips.Values) d.Release(c);
        clips.Clear();
    }

    /// <summary>The bare clip name, or null for a name that could leave the folder or is no file name.</summary>
    static string? Normalise(string name)
    {
        var n = name.Trim();
        if (n.StartsWith(Folder + "/", StringComparison.OrdinalIgnoreCase)) n = n[(Folder.Length + 1)..];
        if (n.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) n = n[..^4];
        if (n.Length == 0 || n == "." || n == ".." || n.Contains('/') || n.Contains('\\')
            || n.IndexOfAny(System.IO.Path.GetInvalidFileNameChars()) >= 0)
            return null;
        return n;
    }
}
