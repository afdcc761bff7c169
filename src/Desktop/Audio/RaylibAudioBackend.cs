using Raylib_cs;
using Terminus.Platform.Audio;

namespace Terminus.Desktop.Audio;

/// <summary>
/// Sound through raylib's audio device. A clip that plays through once is a sound made from a wave (one per
/// clip, with an alias per voice so voices keep their own volume, pitch and pan); a looping clip (the engine,
/// the ambience) or one started part-way is a stream refilled from the clip every frame. Without a device
/// everything here is skipped and the game runs silently.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Frames per stream buffer: about 90 ms, enough to ride over a slow frame.</summary>
    private const int StreamFrames = 4096;

    private readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> voices = new();
    private float[] scratch = new float[StreamFrames * 2];
    private int nextVoice;
    private bool open;

    public RaylibAudioBackend()
    {
        // raylib's own lines about the device would repeat what the audio system logs once.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        AlsaMessages.Quieten();
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        open = Raylib.IsAudioDeviceReady();
        IsAvailable = open;
        Description = open ? "sound device open" : "no sound device could be opened";
        if (open) Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
    }

    public bool IsAvailable { get; }

    public string Description { get; }

    /// <summary>Voices playing now.</summary>
    public int VoiceCount => voices.Count;

    public int Start(AudioClip clip, float offsetSeconds, in VoiceSettings settings)
    {
        if (!open || clip.Samples == 0) return 0;
        int offset = Math.Clamp((int)(offsetSeconds * clip.Frequency), 0, clip.Samples - 1);
        var voice = new Voice { Clip = clip, Cursor = offset, Loop = settings.Loop };
        if (settings.Loop || offset > clip.Frequency / 50)
        {
            voice.IsStream = true;
            voice.Stream = Raylib.LoadAudioStream((uint)clip.Frequency, 32, (uint)clip.Channels);
            if (!Raylib.IsAudioStreamValid(voice.Stream)) return 0;
            Apply(voice, settings);
            Refill(voice);
            Raylib.PlayAudioStream(voice.Stream);
        }
        else
        {
            var sound = SoundOf(clip);
            if (!Raylib.IsSoundValid(sound)) return 0;
            voice.Sound = Raylib.LoadSoundAlias(sound);
            Apply(voice, settings);
            Raylib.PlaySound(voice.Sound);
        }
        int id = ++nextVoice;
        voices[id] = voice;
        return id;
    }

    public void Update(int voice, in VoiceSettings settings)
    {
        if (voices.TryGetValue(voice, out var v)) Apply(v, settings);
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.Paused = paused;
        if (v.IsStream)
        {
            if (paused) Raylib.PauseAudioStream(v.Stream);
            else Raylib.ResumeAudioStream(v.Stream);
        }
        else if (paused) Raylib.PauseSound(v.Sound);
        else Raylib.ResumeSound(v.Sound);
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        Release(v);
    }

    public void EndFrame()
    {
        if (!open) return;
        // A stream that ran past the end of its clip plays silence until the audio system stops it on time.
        foreach (var v in voices.Values)
            if (v.IsStream && !v.Paused) Refill(v);
    }

    private static void Apply(Voice v, in VoiceSettings s)
    {
        float volume = Math.Clamp(s.Volume, 0f, 1f);
        float pitch = Math.Clamp(s.Pitch, 0.05f, 4f);
        // raylib 5.5 takes the pan as the left channel's share: 1 is full left, 0.5 the middle.
        float pan = 0.5f - 0.5f * Math.Clamp(s.Pan, -1f, 1f);
        if (v.IsStream)
        {
            Raylib.SetAudioStreamVolume(v.Stream, volume);
            Raylib.SetAudioStreamPitch(v.Stream, pitch);
            Raylib.SetAudioStreamPan(v.Stream, pan);
        }
        else
        {
            Raylib.SetSoundVolume(v.Sound, volume);
            Raylib.SetSoundPitch(v.Sound, pitch);
            Raylib.SetSoundPan(v.Sound, pan);
        }
    }

    /// <summary>Fills every buffer the stream has played, looping the clip or padding with silence after its end.</summary>
    private void Refill(Voice v)
    {
        var data = v.Clip.Data;
        int channels = v.Clip.Channels, frames = v.Clip.Samples;
        if (scratch.Length < StreamFrames * channels) scratch = new float[StreamFrames * channels];
        while (Raylib.IsAudioStreamProcessed(v.Stream))
        {
            for (int i = 0; i < StreamFrames; i++)
            {
                if (v.Cursor >= frames)
                {
                    if (v.Loop) v.Cursor = 0;
                    else
                    {
                        for (int c = 0; c < channels; c++) scratch[i * channels + c] = 0f;
                        continue;
                    }
                }
                for (int c = 0; c < channels; c++) scratch[i * channels + c] = data[v.Cursor * channels + c];
                v.Cursor++;
            }
            fixed (float* p = scratch) Raylib.UpdateAudioStream(v.Stream, p, StreamFrames);
        }
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var sound)) return sound;
        var data = clip.Data;
        int bytes = data.Length * sizeof(float);
        // raylib frees a wave's data itself, so it must come from raylib's allocator.
        var memory = (float*)Raylib.MemAlloc((uint)bytes);
        data.CopyTo(new Span<float>(memory, data.Length));
        var wave = new Wave { SampleCount = (uint)clip.Samples, SampleRate = (uint)clip.Frequency, SampleSize = 32, Channels = (uint)clip.Channels, Data = memory };
        sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        sounds[clip] = sound;
        return sound;
    }

    private static void Release(Voice v)
    {
        if (v.IsStream)
        {
            Raylib.StopAudioStream(v.Stream);
            Raylib.UnloadAudioStream(v.Stream);
        }
        else
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
    }

    public void Dispose()
    {
        if (!open) return;
        foreach (var v in voices.Values) Release(v);
        voices.Clear();
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        sounds.Clear();
        Raylib.CloseAudioDevice();
        open = false;
    }

    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public bool IsStream;
        public Sound Sound;
        public AudioStream Stream;
        public int Cursor;
        public bool Loop;
        public bool Paused;
    }
}
