using System.Numerics;
using Terminus.Platform.Core;

namespace Terminus.Platform.Audio;

/// <summary>
/// Plays a clip from a scene object, in 2D (spatialBlend 0) or from its position in the world (1).
/// Playback time is kept here, by the host's clock, so a non-looping clip stops by itself at its end
/// whether or not a sound device is present.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public bool loop;
    public float volume = 1f;
    public float pitch = 1f;
    public bool mute;
    public bool playOnAwake = true;

    /// <summary>Pan of the 2D part, −1 left … 1 right.</summary>
    public float panStereo;

    /// <summary>0 plays as a flat 2D sound, 1 as a sound in the world; values between mix the two.</summary>
    public float spatialBlend;

    public float minDistance = 1f;
    public float maxDistance = 500f;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;

    private readonly List<OneShot> oneShots = new();
    private bool playing;
    private bool paused;
    private bool justStarted;
    private bool restart;
    private float position;
    private int voice;
    private AudioClip? voiceClip;
    private AudioClip? playingClip;
    private bool voicePaused;

    /// <summary>True while the clip (or a one-shot) plays; a non-looping clip ends by itself.</summary>
    public bool isPlaying => (playing && !paused) || oneShots.Count > 0;

    /// <summary>Playback position of the clip in seconds.</summary>
    public float time
    {
        get => position;
        set
        {
            if (!float.IsFinite(value)) return;
            position = Math.Clamp(value, 0f, clip?.Length ?? 0f);
            if (playing) restart = true;
        }
    }

    public bool IsPaused => playing && paused;

    /// <summary>Plays the clip from the start (again, if it is playing).</summary>
    public void Play()
    {
        if (!CanPlay("Play")) return;
        if (clip == null) return;
        restart = playing || voice != 0;
        playing = true;
        playingClip = clip;
        paused = false;
        justStarted = true;
        position = 0f;
    }

    /// <summary>Plays <paramref name="oneShotClip"/> once on top of whatever this source plays, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip == null)
        {
            Log.Warn($"{SceneObject.Path}: PlayOneShot without a clip.");
            return;
        }
        if (!CanPlay("PlayOneShot")) return;
        oneShots.Add(new OneShot { Clip = oneShotClip, Scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f, JustStarted = true });
    }

    /// <summary>Stops the clip and every one-shot; the next Play starts from the beginning.</summary>
    public void Stop()
    {
        playing = false;
        paused = false;
        position = 0f;
        oneShots.Clear();
    }

    /// <summary>Holds the clip where it is; Play or UnPause go on (Play from the start).</summary>
    public void Pause()
    {
        if (playing) paused = true;
    }

    public void UnPause() => paused = false;

    protected override void OnEnabled()
    {
        Audio.AddSource(this);
        if (playOnAwake && clip != null) Play();
    }

    protected override void OnDisabled()
    {
        Stop();
        Audio.RemoveSource(this);
    }

    private bool CanPlay(string what)
    {
        if (IsActiveAndEnabled) return true;
        if (owner?.Scene != null) Log.Warn($"{SceneObject.Path}: {what} ignored because the audio source is disabled.");
        return false;
    }

    /// <summary>Moves playback on by <paramref name="dt"/> real seconds and keeps the backend's voices in step.</summary>
    internal void Step(float dt, IAudioBackend? backend, AudioListener? listener, float master)
    {
        if (playing && clip != playingClip)
        {
            // Changing the clip stops what was playing.
            playing = false;
            paused = false;
            position = 0f;
        }
        float rate = float.IsFinite(pitch) ? Math.Max(0f, pitch) : 1f;
        if (playing && !paused && clip != null)
        {
            if (justStarted) justStarted = false;
            else position += dt * rate;
            float length = clip.Length;
            if (position >= length)
            {
                if (loop && length > 0f) position %= length;
                else { playing = false; position = 0f; }
            }
        }
        else if (playing && clip == null)
        {
            playing = false;
        }

        var settings = VoiceFor(listener, master, 1f);
        if (backend != null)
        {
            if (restart || (voice != 0 && (!playing || clip != voiceClip)))
            {
                if (voice != 0) backend.Stop(voice);
                voice = 0;
                voiceClip = null;
            }
            if (playing && clip != null)
            {
                if (voice == 0)
                {
                    voice = backend.Start(clip, position, settings);
                    voiceClip = clip;
                    voicePaused = false;
                }
                else
                {
                    backend.Update(voice, settings);
                }
                if (voice != 0 && voicePaused != paused)
                {
                    backend.SetPaused(voice, paused);
                    voicePaused = paused;
                }
            }
        }
        restart = false;

        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var s = oneShots[i];
            if (s.JustStarted) s.JustStarted = false;
            else s.Position += dt * rate;
            bool done = s.Position >= s.Clip.Length;
            if (backend != null)
            {
                var shot = VoiceFor(listener, master, s.Scale) with { Loop = false };
                if (done) { if (s.Voice != 0) backend.Stop(s.Voice); }
                else if (s.Voice == 0) s.Voice = backend.Start(s.Clip, s.Position, shot);
                else backend.Update(s.Voice, shot);
            }
            if (done) oneShots.RemoveAt(i);
            else oneShots[i] = s;
        }
    }

    /// <summary>Stops every voice this source has on the backend (the source is leaving the audio system).</summary>
    internal void Release(IAudioBackend? backend)
    {
        if (backend != null)
        {
            if (voice != 0) backend.Stop(voice);
            foreach (var s in oneShots)
                if (s.Voice != 0) backend.Stop(s.Voice);
        }
        voice = 0;
        voiceClip = null;
        oneShots.Clear();
    }

    internal VoiceSettings VoiceFor(AudioListener? listener, float master, float scale)
    {
        float gain = mute || !float.IsFinite(volume) ? 0f : Math.Clamp(volume, 0f, 1f) * master * scale;
        float pan = float.IsFinite(panStereo) ? Math.Clamp(panStereo, -1f, 1f) : 0f;
        float blend = float.IsFinite(spatialBlend) ? Math.Clamp(spatialBlend, 0f, 1f) : 0f;
        if (blend > 0f && listener != null && owner != null)
        {
            var offset = Transform.Position - listener.Transform.Position;
            float distance = offset.Length();
            float fade = Rolloff(distance, minDistance, maxDistance, rolloffMode);
            float side = distance > 1e-4f ? Vector3.Dot(offset / distance, listener.Transform.Right) : 0f;
            // Never pan fully to one ear: a sound beside the listener still reaches the other ear.
            gain *= 1f + (fade - 1f) * blend;
            pan += (side * 0.8f - pan) * blend;
        }
        float p = float.IsFinite(pitch) ? Math.Clamp(pitch, 0.05f, 4f) : 1f;
        return new VoiceSettings(gain, p, pan, loop);
    }

    /// <summary>The gain of a 3D sound at <paramref name="distance"/>.</summary>
    public static float Rolloff(float distance, float minDistance, float maxDistance, AudioRolloffMode mode)
    {
        float min = Math.Max(minDistance, 0.01f);
        float max = Math.Max(maxDistance, min);
        float d = Math.Clamp(float.IsFinite(distance) ? distance : max, 0f, max);
        if (d <= min) return 1f;
        return mode == AudioRolloffMode.Linear
            ? (max <= min ? 0f : 1f - (d - min) / (max - min))
            : min / d;
    }

    private struct OneShot
    {
        public AudioClip Clip;
        public float Scale;
        public float Position;
        public int Voice;
        public bool JustStarted;
    }
}
