/*
 * Play turns a clip into a numbered voice, and the other calls find that voice by its number in a
 * shared list. Raylib sounds and streams are loaded on a clip's first use and cached by clip, so
 * voices borrow memory that the cache entry owns. Update has to run regularly: it feeds the music
 * streams, counts time for one-shot voices, restarts or retires those that have ended. When the
 * sound card did not open, calls go to a silent recording device instead. Teardown runs from
 * voices to clips to the device, because voices depend on what comes after them.
 */
using System.Runtime.InteropServices;
using MapleLane.Engine.Audio;
using MapleLane.Engine.Logging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace MapleLane.Engine.Raylib;

/// <summary>
/// Sound through raylib: one-shot voices are aliases of one loaded sound per clip (so a clip can overlap itself);
/// looping voices are music streams over the clip's WAV bytes, which raylib wraps without a gap. Without a sound
/// card the device says so once and keeps time silently, so the game's sounds still start and end.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    // Music sub-buffers of about 90 ms, so a slow frame does not starve the stream.
    const int StreamBufferFrames = 4096;

    /// <summary>
    /// What one clip has loaded, shared by its voices. It must outlive them, so Release and Dispose
    /// unload the voices before passing this to Free.
    /// </summary>
    sealed class ClipData
    {
        public Sound Sound;
        public bool HasSound;
        /// <summary>
        /// Unmanaged copy of the clip as a WAV file, null until the clip is first played looping;
        /// Free gives it back.
        /// </summary>
        public byte* Wav;
        public int WavLength;
        /// <summary>
        /// Remembered with the cache entry, so a refused clip is neither loaded nor logged again
        /// until it is released.
        /// </summary>
        public bool Failed;
    }

    sealed class Voice
    {
        public int Id;
        public AudioClip Clip = null!;
        public ClipData Data = null!;
        public bool IsMusic;
        public Music Music;
        public Sound Sound;
        /// <summary>A sound made for a start past the clip's beginning, unloaded on its own (not an alias).</summary>
        public bool OwnsSound;
        /// <summary>
        /// False after a restart that failed, which leaves the voice in the list with nothing to
        /// unload until Update deals with it.
        /// </summary>
        public bool HasSound;
        /// <summary>
        /// Kept because a sound started anew by a seek or a repeat does not inherit the level of
        /// the one it replaces.
        /// </summary>
        public float Volume = 1f;
        public float Start;
        public float Elapsed;
        public bool Loop;
    }

    readonly Logger log;
    readonly RecordingAudioDevice? silent;
    readonly Dictionary<AudioClip, ClipData> clips = new();
    readonly List<Voice> voices = new();
    int nextId = 1;
    bool disposed;

    RaylibAudioDevice(Logger log, bool ready)
    {
        this.log = log;
        if (!ready) silent = new RecordingAudioDevice();
    }

    /// <summary>Opens the sound card; when there is none (or raylib cannot be loaded), a silent device that keeps time.</summary>
    public static RaylibAudioDevice Open(Logger log)
    {
        var ready = false;
        try
        {
            RL.InitAudioDevice();
            ready = RL.IsAudioDeviceReady();
            // A stream takes its buffer size when it is created, so this must be set before any
            // music is loaded.
            if (ready) RL.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or SEHException)
        {
            log.Warning($"audio: the sound device could not be opened ({e.Message})");
        }
        if (!ready) log.Warning("audio: no sound device could be opened; the game runs without sound");
        return new RaylibAudioDevice(log, ready);
    }

    /// <summary>False when the device plays silently.</summary>
    public bool HasSound => silent == null;

    /// <summary>
    /// Returns the voice's number, counted from 1, or 0 when nothing was started: after Dispose,
    /// for an empty clip, or when raylib refuses the clip or the voice. A voice joins the list only
    /// once it is sounding.
    /// </summary>
    public int Play(AudioClip clip, float startSeconds, float volume, bool loop)
    {
        if (silent != null) return silent.Play(clip, startSeconds, volume, loop);
        if (disposed || clip.FrameCount == 0) return 0;
        var data = DataOf(clip);
        if (data.Failed) return 0;
        var v = new Voice { Id = nextId++, Clip = clip, Data = data, Loop = loop };
        var start = Math.Clamp(startSeconds, 0f, clip.Length);
        if (!(loop ? StartMusic(v, start) : StartSound(v, start))) return 0;
        SetVoiceVolume(v, volume);
        voices.Add(v);
        return v.Id;
    }

    public void Stop(int voice)
    {
        if (silent != null) { silent.Stop(voice); return; }
        var i = IndexOf(voice);
        if (i < 0) return;
        Unload(voices[i]);
        voices.RemoveAt(i);
    }

    /// <summary>
    /// A voice that has run out still counts as playing until the next Update removes it from the
    /// list.
    /// </summary>
    public bool IsPlaying(int voice) => silent?.IsPlaying(voice) ?? IndexOf(voice) >= 0;

    public float GetTime(int voice)
    {
        if (silent != null) return silent.GetTime(voice);
        if (Find(voice) is not { } v) return 0f;
        if (v.IsMusic) return RL.GetMusicTimePlayed(v.Music);
        // Raylib gives no position for a plain sound, so it is the starting point plus the time
        // counted by Update: started at 2 s and updated three times by 0.5 s, it reads 3.5 s. The
        // cap covers a last frame that runs past the end.
        return Math.Min(v.Start + v.Elapsed, v.Clip.Length);
    }

    public void SetTime(int voice, float seconds)
    {
        if (silent != null) { silent.SetTime(voice, seconds); return; }
        if (Find(voice) is not { } v) return;
        var t = Math.Clamp(seconds, 0f, v.Clip.Length);
        if (v.IsMusic)
        {
            RL.SeekMusicStream(v.Music, t);
            return;
        }
        // A sound cannot seek: start a new one at the wanted place (a failed one is retired at the next update).
        ReleaseSound(v);
        if (StartSound(v, t)) SetVoiceVolume(v, v.Volume);
    }

    public void SetVolume(int voice, float volume)
    {
        if (silent != null) { silent.SetVolume(voice, volume); return; }
        if (Find(voice) is { } v) SetVoiceVolume(v, volume);
    }

    public void SetLoop(int voice, bool loop)
    {
        if (silent != null) { silent.SetLoop(voice, loop); return; }
        if (Find(voice) is not { } v) return;
        v.Loop = loop;
        // Music is a struct that raylib receives by value, so the flag is written to the voice's
        // own field and takes effect from the next UpdateMusicStream.
        if (v.IsMusic) v.Music.Looping = loop;
    }

    public void Release(AudioClip clip)
    {
        if (silent != null || !clips.Remove(clip, out var data)) return;
        // Runs backwards so that removing a voice does not shift those still to be checked.
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            if (voices[i].Data != data) continue;
            Unload(voices[i]);
            voices.RemoveAt(i);
        }
        Free(data);
    }

    public void Update(float realDelta)
    {
        if (silent != null) { silent.Update(realDelta); return; }
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.IsMusic)
            {
                RL.UpdateMusicStream(v.Music);
                if (RL.IsMusicStreamPlaying(v.Music)) continue;
            }
            else if (v.HasSound && RL.IsSoundPlaying(v.Sound))
            {
                v.Elapsed += realDelta;
                continue;
            }
            else if (v.Loop)
            {
                // A one-shot voice asked to loop after it started: begin again (a music stream loops gaplessly).
                ReleaseSound(v);
                if (StartSound(v, 0f))
                {
                    SetVoiceVolume(v, v.Volume);
                    continue;
                }
            }
            // Reached by a stream or sound that has ended and by a repeat that could not start.
            Unload(v);
            voices.RemoveAt(i);
        }
    }

    ClipData DataOf(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var data)) return data;
        data = new ClipData();
        clips[clip] = data;
        // The samples need pinning only during this call, since raylib makes its own copy of them.
        fixed (short* samples = clip.Samples)
        {
            data.Sound = RL.LoadSoundFromWave(WaveOf(clip, samples, 0));
        }
        data.HasSound = RL.IsSoundValid(data.Sound);
        if (!data.HasSound)
        {
            data.Failed = true;
            log.Error($"audio clip {clip.Name}: the sound device refused it");
        }
        return data;
    }

    /// <summary>
    /// Describes the samples from startFrame on without copying them, so the result is valid only
    /// while the caller keeps them pinned. Samples of a frame lie side by side: in a stereo clip of
    /// 1000 frames, starting at 100 skips 200 shorts and leaves 900 frames.
    /// </summary>
    static Wave WaveOf(AudioClip clip, short* samples, int startFrame) => new()
    {
        SampleCount = (uint)(clip.FrameCount - startFrame),
        SampleRate = (uint)clip.SampleRate,
        SampleSize = 16,
        Channels = (uint)clip.Channels,
        Data = samples + startFrame * clip.Channels,
    };

    bool StartSound(Voice v, float start)
    {
        // At 44100 Hz a start of 0.5 s gives frame 22050. A start at the very end is held to the
        // last frame, so the sound is never empty.
        var frame = Math.Min((int)(start * v.Clip.SampleRate), v.Clip.FrameCount - 1);
        if (frame <= 0)
        {
            v.Sound = RL.LoadSoundAlias(v.Data.Sound);
            v.OwnsSound = false;
            start = 0;
        }
        else
        {
            fixed (short* samples = v.Clip.Samples)
            {
                v.Sound = RL.LoadSoundFromWave(WaveOf(v.Clip, samples, frame));
            }
            v.OwnsSound = true;
        }
        if (!RL.IsSoundValid(v.Sound)) return false;
        v.HasSound = true;
        v.IsMusic = false;
        v.Start = start;
        v.Elapsed = 0;
        RL.PlaySound(v.Sound);
        return true;
    }

    bool StartMusic(Voice v, float start)
    {
        var data = v.Data;
        if (data.Wav == null)
        {
            // raylib reads the music from this memory for as long as the stream lives, so it stays put until the clip is released.
            var bytes = WavFile.Encode(v.Clip);
            data.Wav = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
            bytes.CopyTo(new Span<byte>(data.Wav, bytes.Length));
            data.WavLength = bytes.Length;
        }
        fixed (byte* type = ".wav\0"u8)
        {
            v.Music = RL.LoadMusicStreamFromMemory((sbyte*)type, data.Wav, data.WavLength);
        }
        // On failure the WAV copy stays with the clip, ready for another try, and is freed with
        // it.
        if (!RL.IsMusicValid(v.Music))
        {
            log.Error($"audio clip {v.Clip.Name}: cannot be streamed");
            return false;
        }
        v.IsMusic = true;
        v.Music.Looping = v.Loop;
        RL.PlayMusicStream(v.Music);
        if (start > 0) RL.SeekMusicStream(v.Music, start);
        return true;
    }

    static void SetVoiceVolume(Voice v, float volume)
    {
        v.Volume = Math.Clamp(volume, 0f, 1f);
        if (v.IsMusic) RL.SetMusicVolume(v.Music, v.Volume);
        else if (v.HasSound) RL.SetSoundVolume(v.Sound, v.Volume);
    }

    static void ReleaseSound(Voice v)
    {
        if (!v.HasSound) return;
        v.HasSound = false;
        RL.StopSound(v.Sound);
        // An alias shares its samples with the clip's sound, so it needs its own unload call;
        // UnloadSound would free them under the other voices.
        if (v.OwnsSound) RL.UnloadSound(v.Sound);
        else RL.UnloadSoundAlias(v.Sound);
        v.Sound = default;
    }

    static void Unload(Voice v)
    {
        if (v.IsMusic)
        {
            RL.StopMusicStream(v.Music);
            RL.UnloadMusicStream(v.Music);
            v.Music = default;
        }
        else
        {
            ReleaseSound(v);
        }
    }

    static void Free(ClipData data)
    {
        if (data.HasSound) RL.UnloadSound(data.Sound);
        data.HasSound = false;
        if (data.Wav != null) NativeMemory.Free(data.Wav);
        data.Wav = null;
    }

    /// <summary>
    /// The index holds only until the list next changes, whereas a voice's number stays the same.
    /// </summary>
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

    /// <summary>Stops every voice, frees every clip's sound and closes the sound card.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (silent != null) return;
        foreach (var v in voices) Unload(v);
        voices.Clear();
        foreach (var d in clips.Values) Free(d);
        clips.Clear();
        RL.CloseAudioDevice();
    }
}
