using System.Runtime.InteropServices;
using MapleLane.Engine.Logging;
using RL = Raylib_cs.Raylib;

namespace MapleLane.Engine.Raylib;

/// <summary>
/// The sound device. Opening it never fails the game: without a sound card raylib stays silent and we say so once.
/// Clip playback joins here when the engine's audio sources are built.
/// </summary>
public sealed class RaylibAudio : IDisposable
{
    readonly Logger log;

    public RaylibAudio(Logger log) => this.log = log;

    public bool IsReady { get; private set; }

    public void Open()
    {
        try
        {
            RL.InitAudioDevice();
            IsReady = RL.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or SEHException)
        {
            log.Warning($"audio: the sound device could not be opened ({e.Message})");
            IsReady = false;
        }
        if (!IsReady) log.Info("audio: no sound device, the game runs silent");
    }

    public void Dispose()
    {
        if (!IsReady) return;
        RL.CloseAudioDevice();
        IsReady = false;
    }
}
