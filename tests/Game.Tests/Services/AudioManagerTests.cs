/*
 * Checks how AudioManager limits, loops, fades, pools and mutes sound, using a headless host whose
 * audio device records plays and stops. The constructor writes wav files to a temp folder, starts
 * the host on it and builds the main scene before taking the manager, because sound sources sit on
 * the main camera's node. Tests advance game time through FrameTime and frames, then compare the
 * device's record, the manager's fields and the logged errors.
 */
using MapleLane.Engine;
using MapleLane.Engine.Audio;
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Logging;
using MapleLane.Game.App;
using MapleLane.Game.Services;

namespace MapleLane.Game.Tests.Services;

public sealed class AudioManagerTests : IDisposable
{
    const string Missing = "无法找到该音频文件：";

    /// <summary>
    /// A new GUID for each test instance keeps tests that run side by side out of each other's
    /// folder.
    /// </summary>
    readonly string assets = Path.Combine(Path.GetTempPath(), "maple-lane-audio-" + Guid.NewGuid().ToString("N"));
    readonly MemoryLogSink log = new();
    readonly HeadlessHost host;
    readonly RecordingAudioDevice device;
    readonly AudioManager audio;

    public AudioManagerTests()
    {
        var folder = Directory.CreateDirectory(Path.Combine(assets, "Audio")).FullName;
        // Each clip is 32000 silent samples at 8000 a second, so it lasts four seconds and
        // outlives the 2.1 seconds that the overlap test runs.
        foreach (var name in new[] { "sound_btn_1", "sound_fan", "music_main_view", "music_main_scene" })
            File.WriteAllBytes(Path.Combine(folder, name + ".wav"), WavFile.Encode(new short[8000 * 4], 1, 8000));
        var options = HeadlessHost.TestOptions();
        options.AssetFolder = assets;
        options.LogSinks.Add(log);
        host = HeadlessHost.Start(options);
        MainScene.Build();
        device = (RecordingAudioDevice)host.Engine.Audio;
        audio = AudioManager.Instance;
    }

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(assets, recursive: true);
    }

    int Plays() => device.PlayedClips().Count;

    [Theory]
    [InlineData(0.05f, 1)]
    [InlineData(0.15f, 2)]
    public void TheSameSoundWithinATenthOfASecondPlaysOnce(float gap, int plays)
    {
        // One frame separates the two requests, so the frame time is the gap: 0.05 s is swallowed
        // as a repeat, 0.15 s plays again. The padded name must count as the same sound.
        host.FrameTime = gap;
        audio.PlaySound("sound_btn_1");
        host.Frame();
        audio.PlaySound(" sound_btn_1 ", 0);
        Assert.Equal(plays, Plays());
        audio.PlaySound("   ");
        Assert.Equal(plays, Plays());
    }

    [Fact]
    public void TheFifteenthOverlappingSoundCutsOffTheFirstOnItsPlayer()
    {
        // Frames of 0.15 s clear the repeat limit, so all fifteen requests play. The fifteenth
        // comes 14 × 0.15 = 2.1 s in, lands on index 1 again and stops the four-second clip still
        // playing there.
        host.FrameTime = 0.15f;
        var used = new List<int>();
        for (var i = 0; i < 15; i++)
        {
            audio.PlaySound("sound_btn_1");
            used.Add(audio.curSoundsPlayerIndex);
            host.Frame();
        }

        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 0, 1], used);
        Assert.Equal(14, device.PlayingCount);
        var first = device.Events.First(e => e.Kind == AudioEventKind.Play).Voice;
        Assert.Equal([first], device.Events.Where(e => e.Kind == AudioEventKind.Stop).Select(e => e.Voice));
        Assert.All(audio.soundsPlayers, p => Assert.Same(host.Engine.MainCamera!.Node, p.source!.Node));
    }

    [Fact]
    public void AMissingClipIsReportedOncePerCache()
    {
        // Half a second is beyond the repeat limit, so only the remembered miss can keep the
        // second request quiet. PlayAudio shares that memory, and Clear wipes it, so the error
        // then appears again.
        host.FrameTime = 0.5f;
        audio.PlaySound("sound_cat_9");
        host.Frame();
        audio.PlaySound("sound_cat_9");
        audio.PlayAudio("sound_cat_9", false, audio.CreateAudioPlayer(new SceneNode("fan"), false));
        Assert.Equal([Missing + "sound_cat_9"], log.Errors);

        audio.Clear();
        host.Frame();
        audio.PlaySound("sound_cat_9");
        Assert.Equal([Missing + "sound_cat_9", Missing + "sound_cat_9"], log.Errors);
        Assert.Equal(0, Plays());
    }

    [Fact]
    public void AskingForTheRunningMusicNeitherRestartsNorRewindsIt()
    {
        host.FrameTime = 0.25f;
        audio.PlayMusic("music_main_view");
        host.Frames(2);
        audio.PlayMusic("music_main_view");
        Assert.Equal(1, Plays());
        // Two frames of 0.25 s put the music at 0.5 s; a restart would show 0 here.
        Assert.Equal(0.5f, audio.musicPlayer!.Time);
        Assert.True(audio.musicPlayer.Loop);

        audio.StopMusic();
        audio.PlayMusic("music_main_view");
        Assert.Equal(2, Plays());
        Assert.Equal(0f, audio.musicPlayer.Time);

        audio.PlayMusic("music_main_scene");
        Assert.Equal(["music_main_view", "music_main_view", "music_main_scene"], device.PlayedClips());
        Assert.Equal("music_main_scene", audio.musicName);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// The volumes fit 1 - (d / 20)², with d the distance along x: 10 units on either side gives 1
    /// - 0.25 = 0.75, and 20 or more gives 0. An inactive owner is silent even at 5 units.
    /// </summary>
    [Theory]
    [InlineData(0f, true, 1f)]
    [InlineData(10f, true, 0.75f)]
    [InlineData(-10f, true, 0.75f)]
    [InlineData(20f, true, 0f)]
    [InlineData(25f, true, 0f)]
    [InlineData(5f, false, 0f)]
    public void A3DPlayerFadesWithItsOwnersDistanceFromTheCamera(float x, bool active, float volume)
    {
        var owner = new SceneNode("fan") { Position = new Vec3(30 + x, 2, 0) };
        var player = audio.CreateAudioPlayer(owner, true);
        Assert.Equal(0f, player.source!.Volume);
        audio.PlayAudio("sound_fan", true, player);
        owner.SetActive(active);

        audio.UpdateAudioPlayers(30);
        Assert.Equal(volume, player.source.Volume, 4);

        // A stopped player is left out of the update: its owner moves level with the camera, yet
        // the volume stays as it was.
        audio.StopAudio(player);
        owner.Position = new Vec3(30, 2, 0);
        audio.UpdateAudioPlayers(30);
        Assert.Equal(volume, player.source.Volume, 4);
    }

    [Fact]
    public void ReleasedPlayersAboveFifteenAreDestroyedAndClearOrphansTheRest()
    {
        var players = Enumerable.Range(0, 16).Select(i => audio.CreateAudioPlayer(new SceneNode("o" + i), false)).ToList();
        // Sixteen players exist when the first is released, so that one loses its source; the
        // other fifteen stay in audioSources for reuse.
        foreach (var p in players) audio.RemoveAudio(p);

        Assert.Null(players[0].source);
        Assert.All(players.Skip(1), p => Assert.NotNull(p.source));
        Assert.Equal(players.Skip(1), audio.audioSources);

        audio.PlayAudio("sound_fan", true, players[1]);
        audio.PlayAudio("sound_fan", true, players[0]);
        Assert.Equal(0, Plays());

        // The earliest kept player is lent out again at volume 1, whereas a newly made 3D player
        // starts at 0.
        var lent = audio.CreateAudioPlayer(new SceneNode("washer"), true);
        Assert.Same(players[1], lent);
        Assert.Equal(1f, lent.source!.Volume);
        audio.PlayAudio("sound_fan", true, lent);
        Assert.Equal(1, device.PlayingCount);

        audio.Clear();
        Assert.Empty(audio.audioSources);
        Assert.Null(lent.source);
        Assert.Equal(0, device.PlayingCount);
        // A caller may still hold a player after Clear, so releasing or stopping one without a
        // source must not throw.
        audio.RemoveAudio(lent);
        audio.StopAudio(lent);
        host.Frame();
        // Only the music source and the one-shot ring are left on the camera.
        Assert.Equal(AudioManager.SOUNDS_PLAYER_NUM + 1, host.Engine.MainCamera!.Node.Components.OfType<AudioSource>().Count());
    }

    [Fact]
    public void LeavingAPlaceFreesItsClipsAndTheyAreReadAgainWhenNextWanted()
    {
        host.FrameTime = 0.15f;
        audio.PlaySound("sound_btn_1");
        audio.PlayMusic("music_main_scene");
        var clips = host.Engine.AudioClips;
        Assert.Equal(2, clips.Count);

        audio.Clear();
        Assert.Equal(0, clips.Count);
        Assert.Equal(0, device.PlayingCount);

        host.Frame();
        audio.PlaySound("sound_btn_1");
        Assert.Equal(1, clips.Count);
        Assert.Equal(2, device.PlayedClips().Count(c => c == "sound_btn_1"));
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void MuteReachesEverySource()
    {
        var lent = audio.CreateAudioPlayer(new SceneNode("fan"), false);
        audio.IsMute(true);
        // Created while muted, so its source has to take on the current mute state.
        var later = audio.CreateAudioPlayer(new SceneNode("car"), false);
        Assert.All(host.Engine.MainCamera!.Node.Components.OfType<AudioSource>(), s => Assert.True(s.Mute));
        Assert.True(lent.source!.Mute && later.source!.Mute);
        audio.IsMute(false);
        Assert.All(host.Engine.MainCamera!.Node.Components.OfType<AudioSource>(), s => Assert.False(s.Mute));
    }
}
