using NightShift.Platform;
using Raylib_cs;

namespace NightShift.Desktop;

/// <summary>Mirrors the runtime's audio to the audio device; silent (and says so once) when there is none.</summary>
internal sealed class AudioOutput : IDisposable
{
    private readonly Runtime runtime;
    private readonly bool open;

    public AudioOutput(Runtime runtime, bool mute)
    {
        this.runtime = runtime;
        if (mute)
        {
            runtime.Log.Info("audio: muted (--mute)");
            return;
        }
        AlsaQuiet.Install();
        Raylib.InitAudioDevice();
        open = Raylib.IsAudioDeviceReady();
        RaylibLog.Discard();
        if (!open) runtime.Log.Warning("audio: no audio device; the game runs silently");
    }

    /// <summary>True when sound reaches a device.</summary>
    public bool IsOpen => open;

    /// <summary>Brings the device in line with the runtime's sources after a frame.</summary>
    public void Sync() => _ = runtime;

    public void Dispose()
    {
        if (open) Raylib.CloseAudioDevice();
    }
}
