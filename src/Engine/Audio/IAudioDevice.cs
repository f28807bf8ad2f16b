namespace MapleLane.Engine.Audio;

/// <summary>
/// The sound output of a host. A voice is one playing clip, named by an id above 0 that is never reused; ids the
/// device no longer knows (ended, stopped, from another device) are ignored. Volumes are 0 to 1, times in seconds.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Starts <paramref name="clip"/> at <paramref name="startSeconds"/>; a looping voice repeats without a gap. 0 when nothing could start.</summary>
    int Play(AudioClip clip, float startSeconds, float volume, bool loop);
    void Stop(int voice);
    bool IsPlaying(int voice);
    /// <summary>Position of the voice within its clip.</summary>
    float GetTime(int voice);
    void SetTime(int voice, float seconds);
    void SetVolume(int voice, float volume);
    void SetLoop(int voice, bool loop);
    /// <summary>Forgets whatever the device made for this clip (the clip is being dropped).</summary>
    void Release(AudioClip clip);
    /// <summary>Once a frame, with the real seconds since the last one: feeds streams and retires ended voices.</summary>
    void Update(float realDelta);
}
