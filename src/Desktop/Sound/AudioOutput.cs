using NightShift.Game;
using NightShift.Platform;
using Raylib_cs;

namespace NightShift.Desktop;

/// <summary>
/// Mirrors the runtime's voices to the audio device: each clip is uploaded once as a sound, and each voice
/// plays through an alias of it; looping voices and voices that start part-way through stream from the
/// clip's samples instead. A voice that begins in a frame is heard once that frame's picture is shown
/// (<see cref="StartFrameVoices"/>), not while it is still being made. Volumes, pauses and the master volume
/// follow the runtime every frame. Without a device the game runs silently and says so once.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    /// <summary>Frames a streamed voice is fed at a time (about 90 ms at 44.1 kHz).</summary>
    private const int StreamChunkFrames = 4096;

    private readonly Runtime runtime;
    private readonly bool open;
    private readonly Dictionary<AudioClip, Sound> uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<long, DeviceVoice> voices = [];
    private readonly List<DeviceVoice> draining = [];
    private readonly List<DeviceVoice> starting = [];
    private readonly Dictionary<AudioClip, Stack<Sound>> spareAliases = new(ReferenceEqualityComparer.Instance);
    private readonly float[] chunk = new float[StreamChunkFrames * 8];
    private readonly Dictionary<AudioClip, SoundCategory> categories = new(ReferenceEqualityComparer.Instance);

    public AudioOutput(Runtime runtime, bool mute)
    {
        this.runtime = runtime;
        if (mute)
        {
            runtime.Log.Info("audio: muted (--mute)");
            return;
        }
        AlsaQuiet.Install();
        Raylib.SetAudioStreamBufferSizeDefault(StreamChunkFrames);
        Raylib.InitAudioDevice();
        open = Raylib.IsAudioDeviceReady();
        RaylibLog.Discard();
        if (!open)
        {
            runtime.Log.Warning("audio: no audio device; the game runs silently");
            return;
        }
        runtime.Audio.Played += OnPlayed;
        runtime.Audio.Stopped += OnStopped;
        // Voices that began before the window opened (a source playing on enable in the first scene).
        foreach (var voice in runtime.Audio.Playing) OnPlayed(voice);
    }

    /// <summary>True when sound reaches a device.</summary>
    public bool IsOpen => open;

    /// <summary>Brings the device in line with the runtime's voices after a frame.</summary>
    public void Sync()
    {
        if (!open) return;
        if (runtime.Scenes.LoadCount != warmedFor) WarmScreams();
        Raylib.SetMasterVolume(runtime.Audio.MasterVolume);
        foreach (var voice in runtime.Audio.Playing)
        {
            if (voices.TryGetValue(voice.Id, out var device)) device.Follow(voice, this);
        }
        foreach (var device in voices.Values) device.Feed(this);
        for (int i = draining.Count - 1; i >= 0; i--)
        {
            if (draining[i].IsSounding()) continue;
            Release(draining[i]);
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
        foreach (var device in starting)
        {
            if (device.Streamed) Raylib.PlayAudioStream(device.Stream);
            else Raylib.PlaySound(device.Sound);
            if (device.Paused)
            {
                if (device.Streamed) Raylib.PauseAudioStream(device.Stream);
                else Raylib.PauseSound(device.Sound);
            }
        }
        starting.Clear();
    }

    private int warmedFor = -1;

    /// <summary>
    /// Uploads the scene's jumpscare screams as soon as it is loaded, waiting in switched-off heads, so the
    /// frame a jumpscare starts does not wait for its clip: the scream comes with the first picture.
    /// </summary>
    private void WarmScreams()
    {
        warmedFor = runtime.Scenes.LoadCount;
        foreach (var source in runtime.Objects.FindAll<AudioSource>(includeInactive: true))
        {
            if (source.Clip is not { FrameCount: > 0 } clip || uploaded.ContainsKey(clip)) continue;
            if (SoundCues.CategoryOf(clip.Name) == SoundCategory.Jumpscare) uploaded[clip] = Upload(clip);
        }
    }

    /// <summary>The player's slider for the clip's kind of sound (the master slider is the device's own).</summary>
    private float CategoryGain(AudioClip clip)
    {
        if (!categories.TryGetValue(clip, out var category)) categories[clip] = category = SoundCues.CategoryOf(clip.Name);
        return PlayerSettings.Of(runtime).Settings.CategoryVolume(category);
    }

    private void OnPlayed(AudioVoice voice)
    {
        if (voices.ContainsKey(voice.Id) || voice.Clip.FrameCount == 0) return;
        var clip = voice.Clip;
        DeviceVoice device;
        if (voice.Loop || voice.Time > 0f)
        {
            var stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, (uint)Math.Min(clip.Channels, 2));
            device = new DeviceVoice { Clip = clip, Stream = stream, Streamed = true, Position = (int)(voice.Time * clip.SampleRate) % clip.FrameCount, Loop = voice.Loop };
            device.Feed(this);
            device.Feed(this);
        }
        else
        {
            device = new DeviceVoice { Clip = clip, Sound = AliasOf(clip) };
        }
        device.Follow(voice, this);
        voices[voice.Id] = device;
        starting.Add(device);
    }

    private void OnStopped(AudioVoice voice, AudioStopReason reason)
    {
        if (!voices.Remove(voice.Id, out var device)) return;
        // Stopped before it was heard: nothing to play out.
        if (starting.Remove(device))
        {
            Release(device);
            return;
        }
        if (reason == AudioStopReason.Ended && !device.Streamed)
        {
            // The runtime's clock may run a moment ahead of the device: let the tail play out.
            draining.Add(device);
            return;
        }
        Release(device);
    }

    private Sound AliasOf(AudioClip clip)
    {
        if (spareAliases.TryGetValue(clip, out var spare) && spare.Count > 0) return spare.Pop();
        if (!uploaded.TryGetValue(clip, out var sound))
        {
            sound = Upload(clip);
            uploaded[clip] = sound;
        }
        return Raylib.LoadSoundAlias(sound);
    }

    /// <summary>Uploads a clip's samples once, as 32-bit float, at most two channels.</summary>
    private static Sound Upload(AudioClip clip)
    {
        int channels = Math.Min(clip.Channels, 2);
        var samples = channels == clip.Channels ? clip.Samples : Downmix(clip, channels);
        fixed (float* p = samples)
        {
            var wave = new Wave { SampleCount = (uint)clip.FrameCount, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = (uint)channels, Data = p };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    private static float[] Downmix(AudioClip clip, int channels)
    {
        var result = new float[clip.FrameCount * channels];
        for (int f = 0; f < clip.FrameCount; f++)
        {
            for (int c = 0; c < channels; c++) result[f * channels + c] = clip.Samples[f * clip.Channels + c];
        }
        return result;
    }

    private void Release(DeviceVoice device)
    {
        if (device.Streamed)
        {
            Raylib.StopAudioStream(device.Stream);
            Raylib.UnloadAudioStream(device.Stream);
            return;
        }
        Raylib.StopSound(device.Sound);
        if (!spareAliases.TryGetValue(device.Clip, out var spare)) spareAliases[device.Clip] = spare = new Stack<Sound>();
        spare.Push(device.Sound);
    }

    public void Dispose()
    {
        if (!open) return;
        runtime.Audio.Played -= OnPlayed;
        runtime.Audio.Stopped -= OnStopped;
        foreach (var device in voices.Values) Release(device);
        foreach (var device in draining) Release(device);
        voices.Clear();
        draining.Clear();
        starting.Clear();
        foreach (var spare in spareAliases.Values)
        {
            foreach (var alias in spare) Raylib.UnloadSoundAlias(alias);
        }
        foreach (var sound in uploaded.Values) Raylib.UnloadSound(sound);
        Raylib.CloseAudioDevice();
    }

    /// <summary>One voice on the device.</summary>
    private sealed class DeviceVoice
    {
        public required AudioClip Clip;
        public Sound Sound;
        public AudioStream Stream;
        public bool Streamed;
        public bool Loop;
        public int Position;
        public bool Finished;
        private float volume = -1f;
        private float pan = float.NaN; // a reused alias keeps its last pan: the first follow sets it
        private bool paused;

        /// <summary>True while the runtime holds the voice paused.</summary>
        public bool Paused => paused;

        public bool IsSounding() => Streamed ? Raylib.IsAudioStreamPlaying(Stream) : Raylib.IsSoundPlaying(Sound);

        /// <summary>Takes the runtime voice's volume and pause.</summary>
        public void Follow(AudioVoice voice, AudioOutput output)
        {
            float v = Math.Clamp(voice.Volume * output.CategoryGain(Clip), 0f, 1f);
            if (v != volume)
            {
                volume = v;
                if (Streamed) Raylib.SetAudioStreamVolume(Stream, v);
                else Raylib.SetSoundVolume(Sound, v);
            }
            if (voice.Pan != pan)
            {
                pan = voice.Pan;
                // The library's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
                float p = 0.5f - pan * 0.5f;
                if (Streamed) Raylib.SetAudioStreamPan(Stream, p);
                else Raylib.SetSoundPan(Sound, p);
            }
            if (voice.IsPaused == paused) return;
            paused = voice.IsPaused;
            if (Streamed)
            {
                if (paused) Raylib.PauseAudioStream(Stream);
                else Raylib.ResumeAudioStream(Stream);
            }
            else if (paused) Raylib.PauseSound(Sound);
            else Raylib.ResumeSound(Sound);
        }

        /// <summary>Tops a streamed voice up from the clip, wrapping round when it loops.</summary>
        public void Feed(AudioOutput output)
        {
            if (!Streamed || Finished || !Raylib.IsAudioStreamProcessed(Stream)) return;
            int channels = Math.Min(Clip.Channels, 2);
            var samples = Clip.Samples;
            var buffer = output.chunk;
            int frames = 0;
            while (frames < StreamChunkFrames)
            {
                if (Position >= Clip.FrameCount)
                {
                    if (!Loop) break;
                    Position = 0;
                }
                for (int c = 0; c < channels; c++) buffer[frames * channels + c] = samples[Position * Clip.Channels + c];
                Position++;
                frames++;
            }
            if (frames == 0)
            {
                Finished = true;
                return;
            }
            // Short tails are padded with silence so every buffer is whole.
            Array.Clear(buffer, frames * channels, (StreamChunkFrames - frames) * channels);
            fixed (float* p = buffer) Raylib.UpdateAudioStream(Stream, p, StreamChunkFrames);
        }
    }
}
