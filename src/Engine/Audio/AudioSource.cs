namespace MapleLane.Engine.Audio;

/// <summary>
/// Plays one clip at a time on its context's audio device, heard at the listener (no spatialisation).
/// Stops when destroyed. Changing the clip stops what was playing.
/// </summary>
public sealed class AudioSource : Component
{
    AudioClip? clip;
    bool loop;
    float volume = 1f;
    bool mute;
    float startTime;
    int voice;
    IAudioDevice? device;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            StopVoice();
            clip = value;
            startTime = 0;
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (Live()) device!.SetLoop(voice, value);
        }
    }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>A muted source keeps playing (and keeps time) without being heard.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            ApplyVolume();
        }
    }

    /// <summary>Playback position in seconds; set while stopped, it is where the next <see cref="Play"/> starts.</summary>
    public float Time
    {
        get => Live() ? device!.GetTime(voice) : startTime;
        set
        {
            var t = clip == null || float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, clip.Length);
            if (Live()) device!.SetTime(voice, t);
            else startTime = t;
        }
    }

    public bool IsPlaying => Live();

    // The game's own spelling.
#pragma warning disable IDE1006
    public bool isPlaying => Live();
#pragma warning restore IDE1006

    /// <summary>Starts the clip from <see cref="Time"/> (from the start when it was already playing). Nothing without a clip.</summary>
    public void Play()
    {
        if (clip == null || IsDestroyed) return;
        var from = Live() ? 0f : startTime;
        StopVoice();
        device = Node.Context.Audio;
        voice = device.Play(clip, from, EffectiveVolume, loop);
        startTime = 0;
    }

    public void Stop()
    {
        StopVoice();
        startTime = 0;
    }

    /// <summary>Called by the engine when the component or its node is destroyed.</summary>
    internal void Release() => Stop();

    float EffectiveVolume => mute ? 0f : volume;

    void ApplyVolume()
    {
        if (Live()) device!.SetVolume(voice, EffectiveVolume);
    }

    bool Live()
    {
        if (voice == 0) return false;
        if (device!.IsPlaying(voice)) return true;
        voice = 0;
        device = null;
        startTime = 0;
        return false;
    }

    void StopVoice()
    {
        if (voice == 0) return;
        device!.Stop(voice);
        voice = 0;
        device = null;
    }

    protected override void CopyFrom(Component source)
    {
        var s = (AudioSource)source;
        clip = s.clip;
        loop = s.loop;
        volume = s.volume;
        mute = s.mute;
    }
}
