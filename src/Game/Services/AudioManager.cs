using MapleLane.Engine;
using MapleLane.Engine.Audio;
using MapleLane.Engine.Rendering;
using MapleLane.Game.App;

namespace MapleLane.Game.Services;

/// <summary>
/// The game's one sound service. Every source sits on the main camera's object, so all sounds are heard at the
/// listener: a ring of one-shot players used in turn, one looping music source, and per-object players lent to
/// objects that need a sound they can stop, loop or fade with their distance from the camera.
/// </summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    public const int SOUNDS_PLAYER_NUM = 14;
    /// <summary>Registered per-object players above which a released one is destroyed.</summary>
    public const int AUDIO_PLAYER_NUM = 15;
    /// <summary>Seconds within which a repeat of the same one-shot name is ignored.</summary>
    public const float REPEAT_WINDOW = 0.1f;
    /// <summary>World units from the camera at which a 3D player falls silent.</summary>
    public const float FADE_DISTANCE = 20f;

    public bool playMusic = true;
    public bool playSound = true;
    public string musicName = "";
    public readonly string pathName = "Audio/";
    /// <summary>Clips by trimmed name; a null entry records a clip that does not exist.</summary>
    public readonly Dictionary<string, AudioClip?> clips = new(StringComparer.Ordinal);
    /// <summary>Game time at which each one-shot name was last accepted.</summary>
    public readonly Dictionary<string, float> playTimes = new(StringComparer.Ordinal);
    /// <summary>The registered per-object players, in creation order.</summary>
    public readonly List<AudioPlayer> audioSources = new();
    public readonly Camera? camera;
    public readonly AudioSource? musicPlayer;
    public readonly AudioPlayer[] soundsPlayers = new AudioPlayer[SOUNDS_PLAYER_NUM];
    public int curSoundsPlayerIndex;

    bool muted;

    public AudioManager()
    {
        camera = EngineContext.Current.MainCamera;
        if (camera == null)
            Engine.Logging.Log.Warning("audio: there is no main camera, so no sound will play");
        musicPlayer = NewSource();
        if (musicPlayer != null) musicPlayer.Loop = true;
        for (var i = 0; i < SOUNDS_PLAYER_NUM; i++)
            soundsPlayers[i] = new AudioPlayer(NewSource());
    }

    AudioSource? NewSource()
    {
        if (camera == null || camera.IsDestroyed) return null;
        var s = camera.Node.Add<AudioSource>();
        s.Mute = muted;
        return s;
    }

    /// <summary>The cached clip of that name, loading it on first ask; a missing clip is reported once per cache.</summary>
    AudioClip? LoadAudioClip(string name)
    {
        name = name.Trim();
        if (name.Length == 0) return null;
        if (clips.TryGetValue(name, out var cached)) return cached;
        var clip = EngineContext.Current.AudioClips.Load(pathName + name);
        clips[name] = clip;
        if (clip == null) EngineContext.Current.Logger.Error("无法找到该音频文件：" + name);
        return clip;
    }

    /// <summary>Plays a one-shot clip on the next player of the ring; the same name again within the repeat window is ignored.</summary>
    public void PlaySound(string? name, int priority = 0)
    {
        name = name?.Trim() ?? "";
        if (name.Length == 0 || !playSound) return;
        var now = EngineContext.Current.Clock.Time;
        if (playTimes.TryGetValue(name, out var last) && now - last <= REPEAT_WINDOW) return;
        playTimes[name] = now;
        var clip = LoadAudioClip(name);
        if (clip == null) return;

        for (var k = 1; k <= SOUNDS_PLAYER_NUM; k++)
        {
            var i = (curSoundsPlayerIndex + k) % SOUNDS_PLAYER_NUM;
            var player = soundsPlayers[i];
            if (!player.HasSource) continue;
            var s = player.source!;
            if (s.Clip != null && s.IsPlaying && player.priority > priority) continue;
            curSoundsPlayerIndex = i;
            s.Time = 0;
            s.Clip = clip;
            player.priority = priority;
            s.Play();
            return;
        }
    }

    /// <summary>Makes the clip the looping music; asking again for the music that runs leaves it alone.</summary>
    public void PlayMusic(string? name)
    {
        musicName = name ?? "";
        if (!playMusic || musicPlayer == null || musicPlayer.IsDestroyed) return;
        if (musicPlayer.Clip != null && musicPlayer.Clip.Name == musicName)
        {
            if (!musicPlayer.IsPlaying) musicPlayer.Play();
            return;
        }
        var clip = LoadAudioClip(musicName);
        if (clip == null) return;
        if (!ReferenceEquals(clip, musicPlayer.Clip))
        {
            musicPlayer.Time = 0;
            musicPlayer.Clip = clip;
        }
        musicPlayer.Play();
    }

    public void StopMusic() => musicPlayer?.Stop();

    /// <summary>Lends a per-object player to <paramref name="owner"/>: a free registered one, or a new one (there is no upper limit).</summary>
    public AudioPlayer CreateAudioPlayer(SceneNode? owner, bool is3DAudio)
    {
        foreach (var p in audioSources)
        {
            if (p.inUse) continue;
            p.inUse = true;
            p.owner = owner;
            p.is3DAudio = is3DAudio;
            if (is3DAudio && p.HasSource) p.source!.Volume = 1;
            return p;
        }
        var source = NewSource();
        var player = new AudioPlayer(source) { inUse = true, owner = owner, is3DAudio = is3DAudio };
        if (source == null) return player;
        if (is3DAudio) source.Volume = 0;
        audioSources.Add(player);
        return player;
    }

    /// <summary>Plays a clip from its start on a lent player; a stale or foreign player is ignored.</summary>
    public void PlayAudio(string? name, bool isLoop, AudioPlayer? player)
    {
        name = name?.Trim() ?? "";
        if (name.Length == 0 || !playSound) return;
        var clip = LoadAudioClip(name);
        if (clip == null || player == null || !player.HasSource || !player.inUse || !audioSources.Contains(player)) return;
        var s = player.source!;
        s.Time = 0;
        s.Clip = clip;
        s.Loop = isLoop;
        s.Play();
    }

    /// <summary>Stops a lent player; it stays lent.</summary>
    public void StopAudio(AudioPlayer? player)
    {
        if (player == null || !player.HasSource) return;
        player.source!.Stop();
    }

    /// <summary>Gives a lent player back; above <see cref="AUDIO_PLAYER_NUM"/> registered players it is destroyed.</summary>
    public void RemoveAudio(AudioPlayer? player)
    {
        if (player == null || !player.HasSource) return;
        var s = player.source!;
        player.inUse = false;
        s.Time = 0;
        s.Clip = null;
        player.owner = null;
        if (audioSources.Count > AUDIO_PLAYER_NUM)
        {
            audioSources.Remove(player);
            World.Destroy(s);
            player.source = null;
        }
    }

    /// <summary>Fades each playing 3D player with its owner's horizontal distance from the camera at <paramref name="x"/>.</summary>
    public void UpdateAudioPlayers(float x)
    {
        for (var i = 0; i < audioSources.Count; i++)
        {
            var p = audioSources[i];
            if (!p.is3DAudio || !p.inUse || p.owner == null || !p.HasSource || !p.source!.IsPlaying) continue;
            if (!p.owner.ActiveInHierarchy)
            {
                p.source.Volume = 0;
                continue;
            }
            var d = Math.Abs(x - p.owner.Position.X);
            p.source.Volume = d <= FADE_DISTANCE ? 1 - d / FADE_DISTANCE * (d / FADE_DISTANCE) : 0;
        }
    }

    /// <summary>Silences everything, forgets the clips and destroys the per-object players (their holders find them without a source).</summary>
    public void Clear()
    {
        if (musicPlayer is { IsDestroyed: false })
        {
            musicPlayer.Time = 0;
            musicPlayer.Clip = null;
        }
        foreach (var p in soundsPlayers)
        {
            if (!p.HasSource) continue;
            p.source!.Time = 0;
            p.source.Clip = null;
        }
        // Nothing plays them any more: the clips of the place left go from memory (and from the sound device), and
        // are read again when next wanted, so a long game keeps only the sounds of where it is.
        var cache = EngineContext.Current.AudioClips;
        foreach (var clip in clips.Values)
            if (clip != null) cache.Unload(clip.Name);
        clips.Clear();
        for (var i = audioSources.Count - 1; i >= 0; i--)
        {
            var p = audioSources[i];
            if (p.HasSource)
            {
                p.source!.Time = 0;
                p.source.Clip = null;
                World.Destroy(p.source);
            }
            p.source = null;
            audioSources.RemoveAt(i);
        }
    }

    /// <summary>Mutes or unmutes the music, the one-shot players and every registered per-object player (and the players made later).</summary>
    public void IsMute(bool val)
    {
        muted = val;
        if (musicPlayer is { IsDestroyed: false }) musicPlayer.Mute = val;
        foreach (var p in soundsPlayers)
            if (p.HasSource) p.source!.Mute = val;
        foreach (var p in audioSources)
            if (p.HasSource) p.source!.Mute = val;
    }
}
