/*
 * Checks how an audio source runs its playback and what reaches the recording device that the
 * headless host plays into. Playback moves on with frames, so a test puts a source on a node,
 * calls Play, steps frames and compares the source's time with the events the device wrote down.
 * The last test leaves playback aside and loads wave files from a temporary asset folder through
 * the host's clip cache. Each test starts its own host and disposes it at the end.
 */
using MapleLane.Engine.Audio;
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Logging;

namespace MapleLane.Engine.Tests.Audio;

public class AudioSourceTests
{
    // Frames of 1/8 s, exact in binary, against a clip of half a second.
    static HeadlessHost Start(out RecordingAudioDevice device)
    {
        var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        host.FrameTime = 0.125f;
        // The caller owns the returned host and has to dispose it. The cast relies on the test
        // options giving the engine a recording device and would throw with any other.
        device = (RecordingAudioDevice)host.Engine.Audio;
        return host;
    }

    /// <summary>
    /// Silent mono at 8000 samples a second, so the default half second is 4000 samples and lasts
    /// four of the frames above.
    /// </summary>
    static AudioClip Clip(string name, float seconds = 0.5f) => new(name, new short[(int)(seconds * 8000)], 1, 8000);

    [Fact]
    public void ClipThatDoesNotLoopEndsWithItsLength()
    {
        using var host = Start(out var device);
        var source = new SceneNode("camera").Add<AudioSource>();
        source.Clip = Clip("sound_btn_1");
        source.Volume = 0.5f;
        source.Play();

        Assert.True(source.isPlaying);
        host.Frames(2);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.Time);
        host.Frames(2);
        // The fourth frame reaches 4 × 0.125 = 0.5 s, the clip's length. Running out is reported
        // as End, not Stop, and the time goes back to 0.
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Equal([AudioEventKind.Play, AudioEventKind.End], device.Events.Select(e => e.Kind));
        Assert.Equal(0.5f, device.Events[0].Volume);
        Assert.Equal(["sound_btn_1"], device.PlayedClips());
    }

    [Fact]
    public void LoopingClipWrapsUntilStopped()
    {
        using var host = Start(out var device);
        var source = new SceneNode("camera").Add<AudioSource>();
        source.Clip = Clip("music_main_view");
        source.Loop = true;
        source.Play();
        host.Frames(11);

        Assert.True(source.IsPlaying);
        // 11 × 0.125 = 1.375 s, less two whole passes of 0.5 s, leaves 0.375. The wraps add no
        // events of their own, as the list below shows.
        Assert.Equal(0.375f, source.Time);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal([AudioEventKind.Play, AudioEventKind.Stop], device.Events.Select(e => e.Kind));
    }

    [Fact]
    public void TimeSetWhileStoppedIsWherePlayStartsAndPlayWhilePlayingRestarts()
    {
        using var host = Start(out var device);
        var source = new SceneNode("camera").Add<AudioSource>();
        source.Clip = Clip("door", 1f);
        source.Time = 0.75f;
        source.Play();
        Assert.Equal(0.75f, device.Events[^1].Position);
        host.Frame();
        Assert.Equal(0.875f, source.Time);

        source.Play();
        // Play on a sounding source starts from 0, not from the time set earlier, and replaces the
        // voice so that one is left playing.
        Assert.Equal(0f, device.Events[^1].Position);
        Assert.Equal(1, device.PlayingCount);

        source.Time = 9f; // clamped to the clip
        Assert.Equal(1f, source.Time);
    }

    [Fact]
    public void VolumeAndMuteReachThePlayingVoice()
    {
        using var host = Start(out var device);
        var source = new SceneNode("camera").Add<AudioSource>();
        source.Clip = Clip("water");
        source.Play();
        source.Volume = 0.25f;
        source.Mute = true;
        source.Mute = false;
        source.Volume = 3f;

        var volumes = device.Events.Where(e => e.Kind == AudioEventKind.Volume).Select(e => e.Volume);
        // Muting sends volume 0 but keeps the 0.25 set before, which comes back on unmuting; 3 is
        // clamped to 1.
        Assert.Equal([0.25f, 0f, 0.25f, 1f], volumes);
    }

    [Fact]
    public void ChangingTheClipOrDestroyingTheNodeStopsTheSound()
    {
        using var host = Start(out var device);
        var node = new SceneNode("camera");
        var source = node.Add<AudioSource>();
        source.Clip = Clip("a");
        source.Play();
        source.Clip = Clip("b");
        Assert.False(source.IsPlaying);
        source.Clip = null;
        source.Play(); // nothing without a clip
        Assert.Equal(0, device.PlayingCount);

        source.Clip = Clip("c");
        source.Loop = true;
        source.Play();
        World.Destroy(node);
        // Destroy takes effect at the end of a frame, so one has to run before the looping sound
        // can be expected to have stopped.
        host.Frame();
        Assert.Equal(0, device.PlayingCount);
        Assert.Equal(AudioEventKind.Stop, device.Events[^1].Kind);
        Assert.Equal("c", device.Events[^1].Clip);
    }

    [Fact]
    public void InstantiateCopiesSettingsButNotPlayback()
    {
        using var host = Start(out var device);
        var template = new SceneNode("t");
        var source = template.Add<AudioSource>();
        source.Clip = Clip("fan");
        source.Loop = true;
        source.Volume = 0.3f;
        source.Mute = true;
        source.Play();

        // The template is sounding when it is copied; the copy shares the clip object and takes
        // the settings, but starts silent.
        var copy = template.Instantiate().Get<AudioSource>()!;

        Assert.Same(source.Clip, copy.Clip);
        Assert.True(copy.Loop);
        Assert.Equal(0.3f, copy.Volume);
        Assert.True(copy.Mute);
        Assert.False(copy.IsPlaying);
    }

    [Fact]
    public void ClipCacheReadsTheAudioFolderOnceAndRefusesNamesOutsideIt()
    {
        var assets = Path.Combine(Path.GetTempPath(), "maple-lane-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(assets, "Audio"));
        File.WriteAllBytes(Path.Combine(assets, "Audio", "sound_cat_1.wav"), WavFile.Encode(new short[800], 1, 8000));
        File.WriteAllBytes(Path.Combine(assets, "Audio", "broken.wav"), "junk"u8.ToArray());
        // A valid file, so the null for names that climb out of the folder comes from the name
        // being refused and not from bad data.
        File.WriteAllBytes(Path.Combine(assets, "outside.wav"), WavFile.Encode(new short[800], 1, 8000));
        var sink = new MemoryLogSink();
        var o = HeadlessHost.TestOptions();
        o.AssetFolder = assets;
        o.LogSinks.Add(sink);
        try
        {
            using var host = HeadlessHost.Start(o);
            var cache = host.Engine.AudioClips;

            var clip = cache.Load("sound_cat_1");
            Assert.NotNull(clip);
            Assert.Equal("sound_cat_1", clip.Name);
            Assert.Equal(0.1f, clip.Length, 5);
            Assert.Same(clip, cache.Load("Audio/sound_cat_1"));

            Assert.Null(cache.Load("sound_missing"));
            Assert.Null(cache.Load("../outside"));
            Assert.Null(cache.Load("Audio/../../outside"));
            Assert.Null(cache.Load(""));
            // Missing and refused names give null without an error; a file that is there but
            // cannot be read is logged.
            Assert.Empty(sink.Errors);

            Assert.Null(cache.Load("broken"));
            Assert.Equal(["audio clip broken: not a RIFF/WAVE file"], sink.Errors);
        }
        finally
        {
            Directory.Delete(assets, true);
        }
    }
}
