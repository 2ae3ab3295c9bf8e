using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using NightShift.Game;
using NightShift.Platform;
using Raylib_cs;

namespace NightShift.Desktop;

/// <summary>
/// Mirrors the runtime's voices to the audio device: one stereo stream at the device's rate whose audio-thread
/// callback mixes every voice from its clip's samples (<see cref="VoiceMixer"/>), held as 16-bit samples in place
/// of the clip's own floats where the clip can make those again. A voice that begins in a frame is heard once that frame's picture is shown
/// (<see cref="StartFrameVoices"/>), not while it is still being made. Volumes, pans, pauses and the master volume
/// follow the runtime every frame. Without a device the game runs silently and says so once.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    // The device's callback carries no state: the one mixer the device plays, and what stopped it, if anything.
    private static VoiceMixer? heard;
    private static Exception? failure;

    // The device closing in the background, if it is: a new one waits for it (the library has one device).
    private static Task closing = Task.CompletedTask;

    // The device opening on a worker while the window opens, for the next output to take.
    private static Task? openingAhead;

    /// <summary>How long a closing window waits for the device to close before it goes on without it.</summary>
    private static readonly TimeSpan CloseWait = TimeSpan.FromMilliseconds(100);

    private readonly Runtime runtime;
    private readonly bool open;
    private readonly AudioStream stream;
    private bool streaming;
    private VoiceMixer? mixer;
    private readonly Dictionary<long, int> voices = [];
    private readonly List<int> draining = [];
    private readonly List<int> starting = [];
    private readonly Dictionary<AudioClip, SoundCategory> categories = new(ReferenceEqualityComparer.Instance);
    // Each clip the mixer plays, as 16-bit samples: half the memory of the clip's own, which it lets go.
    private readonly ConditionalWeakTable<AudioClip, short[]> pcm = new();
    private int warmedFor = -1;

    public AudioOutput(Runtime runtime, bool mute)
    {
        this.runtime = runtime;
        if (mute)
        {
            runtime.Log.Info("audio: muted (--mute)");
            return;
        }
        if (Interlocked.Exchange(ref openingAhead, null) is { } ahead) ahead.GetAwaiter().GetResult();
        else OpenDevice();
        open = Raylib.IsAudioDeviceReady();
        RaylibLog.Discard();
        if (!open)
        {
            runtime.Log.Warning("audio: no audio device; the game runs silently");
            return;
        }
        int rate = DeviceRate();
        mixer = new VoiceMixer(rate);
        stream = Raylib.LoadAudioStream((uint)rate, 32, 2);
        // The library pans its streams too, centred by default: undo that so the mix is heard as made.
        Raylib.SetAudioStreamVolume(stream, 1f / VoiceMixer.CentreLevel);
        Volatile.Write(ref failure, null);
        Volatile.Write(ref heard, mixer);
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        streaming = true;
        runtime.Log.Info($"audio: mixing at {rate} Hz");
        runtime.Audio.Played += OnPlayed;
        runtime.Audio.Stopped += OnStopped;
        // Voices that began before the window opened (a source playing on enable in the first scene).
        foreach (var voice in runtime.Audio.Playing) OnPlayed(voice);
    }

    /// <summary>
    /// Starts opening the audio device on a worker (10-15 ms the window's thread would otherwise spend before its
    /// first frame); the next output made takes the device. The device is independent of the window.
    /// </summary>
    public static void OpenAhead() => openingAhead ??= Task.Run(OpenDevice);

    /// <summary>Closes a device opened ahead that no output took (the window did not open).</summary>
    public static void DropAhead()
    {
        if (Interlocked.Exchange(ref openingAhead, null) is not { } ahead) return;
        ahead.GetAwaiter().GetResult();
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }

    private static void OpenDevice()
    {
        AlsaQuiet.Install();
        closing.Wait();
        Raylib.InitAudioDevice();
    }

    /// <summary>True when sound reaches a device.</summary>
    public bool IsOpen => open;

    /// <summary>Brings the mix in line with the runtime's voices after a frame.</summary>
    public void Sync()
    {
        if (mixer is null) return;
        if (Volatile.Read(ref failure) is { } e)
        {
            runtime.Log.Warning($"audio: mixing failed, the game runs silently ({e.GetType().Name}: {e.Message})");
            Forget();
            return;
        }
        if (runtime.Scenes.LoadCount != warmedFor) WarmScreams();
        mixer.MasterVolume = runtime.Audio.MasterVolume;
        foreach (var voice in runtime.Audio.Playing)
        {
            if (voices.TryGetValue(voice.Id, out int slot)) Steer(slot, voice);
        }
        for (int i = draining.Count - 1; i >= 0; i--)
        {
            if (!mixer.IsFinished(draining[i])) continue;
            mixer.Release(draining[i]);
            draining.RemoveAt(i);
        }
    }

    /// <summary>
    /// Starts the voices begun since the last call; the window calls it once a frame's picture is presented.
    /// A frame that takes long to draw and show (a jumpscare's close-up meshes made or uploaded on its first
    /// picture, or a software rasteriser filling the whole screen with it) would otherwise let its sounds be
    /// heard that long before the picture. A paced window waits out the rest of the frame after presenting;
    /// sounds that wait with it still come within the frame.
    /// </summary>
    public void StartFrameVoices()
    {
        if (mixer is null) return;
        foreach (int slot in starting) mixer.Begin(slot);
        starting.Clear();
    }

    /// <summary>
    /// Makes the scene's jumpscare screams as soon as it is loaded, so the frame a jumpscare starts does not
    /// wait for its clip: the scream comes with the first picture.
    /// </summary>
    private void WarmScreams()
    {
        warmedFor = runtime.Scenes.LoadCount;
        foreach (var source in runtime.Objects.FindAll<AudioSource>(includeInactive: true))
        {
            if (source.Clip is { FrameCount: > 0 } clip && SoundCues.CategoryOf(clip.Name) == SoundCategory.Jumpscare) _ = Pcm(clip);
        }
    }

    /// <summary>
    /// Holds every clip of the scene's sources that is in memory as 16-bit samples and lets the clip's own go;
    /// the window calls it before a collection, which then hands their memory back.
    /// </summary>
    public void HoldSmaller()
    {
        if (mixer is null) return;
        foreach (var source in runtime.Objects.FindAll<AudioSource>(includeInactive: true))
        {
            if (source.Clip is { FrameCount: > 0, HasSamples: true } clip) _ = Pcm(clip);
        }
    }

    // Null for a clip that cannot make its samples again: it is played from its own.
    private short[]? Pcm(AudioClip clip)
    {
        if (pcm.TryGetValue(clip, out var held))
        {
            // Read again since (a scene prepared ahead of playing): let go again.
            if (clip.HasSamples) clip.DropSamples();
            return held;
        }
        if (!clip.CanRemake) return null;
        // Straight from the asset cache where it can: the clip's floats (twice the size) are then never made.
        var made = new short[clip.FrameCount * clip.Channels];
        clip.CopySamples((run, at) => VoiceMixer.ToPcm16(run, made.AsSpan(at)));
        clip.DropSamples();
        pcm.Add(clip, made);
        return made;
    }

    /// <summary>The player's slider for the clip's kind of sound (the master slider is the mixer's own).</summary>
    private float CategoryGain(AudioClip clip)
    {
        if (!categories.TryGetValue(clip, out var category)) categories[clip] = category = SoundCues.CategoryOf(clip.Name);
        return PlayerSettings.Of(runtime).Settings.CategoryVolume(category);
    }

    private void Steer(int slot, AudioVoice voice) =>
        mixer!.Steer(slot, Math.Clamp(voice.Volume * CategoryGain(voice.Clip), 0f, 1f), voice.Pan, voice.IsPaused);

    private void OnPlayed(AudioVoice voice)
    {
        var clip = voice.Clip;
        if (voices.ContainsKey(voice.Id) || clip.FrameCount == 0) return;
        int start = voice.Time > 0f ? (int)(voice.Time * clip.SampleRate) % clip.FrameCount : 0;
        int slot = Pcm(clip) is { } held
            ? mixer!.Add(held, clip.Channels, clip.SampleRate, start, voice.Loop)
            : mixer!.Add(clip.Samples, clip.Channels, clip.SampleRate, start, voice.Loop);
        Steer(slot, voice);
        voices[voice.Id] = slot;
        starting.Add(slot);
    }

    private void OnStopped(AudioVoice voice, AudioStopReason reason)
    {
        if (!voices.Remove(voice.Id, out int slot)) return;
        // Stopped before it was heard: nothing to play out.
        if (starting.Remove(slot))
        {
            mixer!.Release(slot);
            return;
        }
        // The runtime's clock may run a moment ahead of the device: an ended voice plays its tail out.
        if (reason != AudioStopReason.Ended) mixer!.Stop(slot);
        draining.Add(slot);
    }

    /// <summary>
    /// The rate the device plays at: the library makes every sound at it, so a one-frame sound tells it. A mix
    /// made at that rate goes to the device as it is.
    /// </summary>
    private static int DeviceRate()
    {
        float silence = 0f;
        var sound = Raylib.LoadSoundFromWave(new Wave { SampleCount = 1, SampleRate = 44100, SampleSize = 32, Channels = 1, Data = &silence });
        int rate = (int)sound.Stream.SampleRate;
        Raylib.UnloadSound(sound);
        return rate is >= 8000 and <= 384000 ? rate : 44100;
    }

    // Runs on the device's thread for each block it needs: allocates nothing and never throws into the library.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        var mix = Volatile.Read(ref heard);
        if (mix is null)
        {
            output.Clear();
            return;
        }
        try
        {
            mix.Mix(output);
        }
        catch (Exception e)
        {
            output.Clear();
            Volatile.Write(ref failure, e);
            Volatile.Write(ref heard, null);
        }
    }

    /// <summary>Stops following the runtime's voices.</summary>
    private void Forget()
    {
        runtime.Audio.Played -= OnPlayed;
        runtime.Audio.Stopped -= OnStopped;
        voices.Clear();
        draining.Clear();
        starting.Clear();
        mixer = null;
    }

    public void Dispose()
    {
        if (!streaming) return;
        streaming = false;
        Forget();
        // Unloading takes the stream out of the device's list under the library's lock: no block is mixed after it.
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Volatile.Write(ref heard, null);
        // Closing joins the device's thread, and with PulseAudio that thread sleeps until the server next asks
        // for sound, up to a second after the device started; the device is not stopped first, so nothing wakes
        // it sooner. Usually it is done at once; if not, the game exits without waiting for it.
        closing = Task.Run(Raylib.CloseAudioDevice);
        closing.Wait(CloseWait);
    }
}
