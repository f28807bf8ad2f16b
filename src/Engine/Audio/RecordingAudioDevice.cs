namespace MapleLane.Engine.Audio;

public enum AudioEventKind { Play, Stop, End, Volume, Seek, Loop }

/// <summary>One thing the recording device was told or did; <see cref="At"/> is the device clock, <see cref="Position"/> the place in the clip.</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, string Clip, int Voice, float Volume, bool Loop, float Position, float At);

/// <summary>
/// A silent device that keeps time: voices advance with the frame clock, non-looping ones end when their clip does.
/// The headless host uses it, and its log tells tests what would have been heard.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    const int MaxEvents = 8192;

    sealed class Voice
    {
        public int Id;
        public AudioClip Clip = null!;
        public float Position;
        public float Volume;
        public bool Loop;
    }

    readonly List<Voice> voices = new();
    readonly List<AudioEvent> events = new();
    int nextId = 1;

    /// <summary>Seconds the device has run.</summary>
    public float Now { get; private set; }
    /// <summary>What happened, oldest first (the oldest half is dropped when the log grows long).</summary>
    public IReadOnlyList<AudioEvent> Events => events;
    public int PlayingCount => voices.Count;

    public void ClearEvents() => events.Clear();

    /// <summary>Names of the clips started, in order.</summary>
    public List<string> PlayedClips()
    {
        var list = new List<string>();
        foreach (var e in events)
            if (e.Kind == AudioEventKind.Play) list.Add(e.Clip);
        return list;
    }

    public bool IsClipPlaying(string clipName)
    {
        foreach (var v in voices)
            if (v.Clip.Name == clipName) return true;
        return false;
    }

    public int Play(AudioClip clip, float startSeconds, float volume, bool loop)
    {
        var v = new Voice { Id = nextId++, Clip = clip, Position = Math.Clamp(startSeconds, 0f, clip.Length), Volume = volume, Loop = loop };
        voices.Add(v);
        Record(AudioEventKind.Play, v);
        return v.Id;
    }

    public void Stop(int voice)
    {
        var i = IndexOf(voice);
        if (i < 0) return;
        Record(AudioEventKind.Stop, voices[i]);
        voices.RemoveAt(i);
    }

    public bool IsPlaying(int voice) => IndexOf(voice) >= 0;

    public float GetTime(int voice) => Find(voice)?.Position ?? 0f;

    public void SetTime(int voice, float seconds)
    {
        if (Find(voice) is not { } v) return;
        v.Position = Math.Clamp(seconds, 0f, v.Clip.Length);
        Record(AudioEventKind.Seek, v);
    }

    public void SetVolume(int voice, float volume)
    {
        if (Find(voice) is not { } v || v.Volume == volume) return;
        v.Volume = volume;
        Record(AudioEventKind.Volume, v);
    }

    public void SetLoop(int voice, bool loop)
    {
        if (Find(voice) is not { } v || v.Loop == loop) return;
        v.Loop = loop;
        Record(AudioEventKind.Loop, v);
    }

    public void Release(AudioClip clip) { }

    public void Update(float realDelta)
    {
        if (realDelta <= 0) return;
        Now += realDelta;
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            var length = v.Clip.Length;
            v.Position += realDelta;
            if (v.Position < length) continue;
            if (v.Loop && length > 0)
            {
                v.Position %= length;
                continue;
            }
            v.Position = length;
            Record(AudioEventKind.End, v);
            voices.RemoveAt(i);
        }
    }

    int IndexOf(int id)
    {
        for (var i = 0; i < voices.Count; i++)
            if (voices[i].Id == id) return i;
        return -1;
    }

    Voice? Find(int id)
    {
        var i = IndexOf(id);
        return i < 0 ? null : voices[i];
    }

    void Record(AudioEventKind kind, Voice v)
    {
        if (events.Count >= MaxEvents) events.RemoveRange(0, MaxEvents / 2);
        events.Add(new AudioEvent(kind, v.Clip.Name, v.Id, v.Volume, v.Loop, v.Position, Now));
    }
}
