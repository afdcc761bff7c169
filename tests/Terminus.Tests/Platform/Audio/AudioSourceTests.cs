/*
 * Checks AudioSource both by its own isPlaying and time and by what reaches the sound device.
 * Timing tests use TestGame; tests of device traffic give a GameHost a FakeAudioBackend and read
 * its Calls and Voices after stepping. The order matters there: a change made on a source is
 * looked for on the device after the next host step.
 */
using System.Numerics;
using Terminus.Platform.Audio;
using Terminus.Platform.Core;
using Terminus.Tests.Support;

namespace Terminus.Tests.Platform.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// The samples are zeros, because only the length counts here: 0.3 s makes 2400 samples at 8000
    /// a second, and 0 s makes an empty clip.
    /// </summary>
    private static AudioClip Tone(string name, float seconds) => AudioClip.Create(name, new float[(int)(seconds * 8000)], 1, 8000);

    private static AudioSource Source(Scene scene, AudioClip clip, bool loop = false, bool playOnAwake = false) =>
        scene.CreateObject("speaker").AddComponent(new AudioSource { clip = clip, loop = loop, playOnAwake = playOnAwake });

    [Theory]
    [InlineData(false, 1f, 0.8f, true)]
    [InlineData(false, 1f, 1.1f, false)]
    [InlineData(true, 1f, 3.5f, true)]
    [InlineData(false, 0f, 0.05f, false)]
    public void A_clip_plays_for_its_length_unless_it_loops(bool loop, float length, float seconds, bool playing)
    {
        using var game = new TestGame();
        var source = Source(game.StartEmpty(), Tone("t", length), loop);
        source.Play();
        // Holds for the empty clip too: it counts as playing straight after Play and has ended by
        // 0.05 s.
        Assert.True(source.isPlaying);
        game.Run(seconds);
        Assert.Equal(playing, source.isPlaying);
    }

    [Fact]
    public void Pitch_shortens_a_clip_and_play_restarts_it()
    {
        using var game = new TestGame();
        var source = Source(game.StartEmpty(), Tone("t", 1f));
        source.pitch = 2f;
        source.Play();
        // At pitch 2 the 1 s clip lasts 0.5 s, so 0.1 s is left when Play is called again. Without
        // a restart the source would be silent after the next 0.4 s.
        game.Run(0.4f);
        source.Play(); // from the start again: 0.5 s more at double speed
        game.Run(0.4f);
        Assert.True(source.isPlaying);
        // Now 0.6 s have passed since the restart, more than the 0.5 s the clip needs.
        game.Run(0.2f);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void A_one_shot_plays_over_the_clip_and_ends_alone()
    {
        var device = new FakeAudioBackend();
        using var host = new GameHost(new HostOptions { AudioBackend = device });
        host.Scenes.Register("s", _ => { });
        host.Start("s");
        var engine = Source(host.Scene, Tone("engine", 1f), loop: true);
        engine.Play();
        engine.PlayOneShot(Tone("coin", 0.3f), 0.5f);
        host.Step(0.1f);
        // The clip and the one-shot get a voice each, in the order they were asked for, so the
        // coin does not replace the engine.
        Assert.Equal(new[] { "start engine", "start coin" }, device.Calls);
        Assert.Contains(device.Voices.Values, v => v.Clip.Name == "coin" && Math.Abs(v.Settings.Volume - 0.5f) < 1e-4f && !v.Settings.Loop);

        // Brings the total to 0.6 s, twice the coin's length. The engine's loop adds no calls,
        // which leaves the coin's stop as the last entry.
        for (int i = 0; i < 5; i++) host.Step(0.1f);
        Assert.Equal("stop coin", device.Calls[^1]);
        Assert.True(engine.isPlaying);

        engine.Stop();
        // The source reports the stop at once, while the device's stop call is checked after one
        // more step.
        Assert.False(engine.isPlaying);
        host.Step(0.1f);
        Assert.Equal("stop engine", device.Calls[^1]);
    }

    [Fact]
    public void Changing_the_clip_stops_the_old_sound_and_pause_holds_it()
    {
        var device = new FakeAudioBackend();
        using var host = new GameHost(new HostOptions { AudioBackend = device });
        host.Scenes.Register("s", _ => { });
        host.Start("s");
        var horn = Source(host.Scene, Tone("horn", 2f));
        horn.Play();
        host.Step(0.1f); // starts on the device in this frame's audio update
        host.Step(0.1f);
        horn.Pause();
        Assert.False(horn.isPlaying);
        host.Step(1f);
        horn.UnPause();
        host.Step(0.05f);
        Assert.True(horn.isPlaying);
        // The second 0.1 s step and the 0.05 s after resuming make 0.15 s. The paused second must
        // not count, or the time would be above 1.
        Assert.InRange(horn.time, 0.1f, 0.2f);

        horn.clip = Tone("air_brake", 0.5f);
        horn.Play();
        host.Step(0.05f);
        // The whole call list is compared, so the old voice must be stopped before the new one
        // starts, and an extra start or pause would fail the test.
        Assert.Equal(new[] { "start horn", "pause horn", "resume horn", "stop horn", "start air_brake" }, device.Calls);
    }

    [Fact]
    public void Disabling_stops_and_enabling_plays_on_awake()
    {
        using var game = new TestGame();
        var scene = game.StartEmpty();
        var source = Source(scene, Tone("amb", 5f), loop: true, playOnAwake: true);
        // No frame has run yet: adding the component to an active object is enough to start it.
        Assert.True(source.isPlaying);
        source.SceneObject.SetActive(false);
        Assert.False(source.isPlaying);
        source.Play(); // ignored and logged: the source is off
        Assert.False(source.isPlaying);
        Assert.True(game.Log.Contains("Play ignored"));
        source.SceneObject.SetActive(true);
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void A_3D_sound_fades_with_distance_and_pans_to_its_side()
    {
        var device = new FakeAudioBackend();
        using var host = new GameHost(new HostOptions { AudioBackend = device });
        host.Scenes.Register("s", _ => { });
        host.Start("s");
        host.Scene.CreateObject("ears").AddComponent<AudioListener>();
        var source = Source(host.Scene, Tone("car", 10f), loop: true);
        source.spatialBlend = 1f;
        source.minDistance = 2f;
        source.Play();

        var gains = new List<(float volume, float pan)>();
        // The listener stays where it was created and only the source moves: near, right, left,
        // then ahead. Each stop needs a step before its volume and pan can be read from the
        // device.
        foreach (var at in new[] { new Vector3(1, 0, 0), new Vector3(8, 0, 0), new Vector3(-8, 0, 0), new Vector3(0, 0, 8) })
        {
            source.Transform.Position = at;
            host.Step(0.02f);
            // One looping voice must serve all positions; a second voice would fail here.
            var v = Assert.Single(device.Voices.Values).Settings;
            gains.Add((v.Volume, v.Pan));
        }
        Assert.Equal(1f, gains[0].volume, 3);               // inside the minimum distance
        Assert.Equal(0.25f, gains[1].volume, 3);            // min / distance
        Assert.True(gains[1].pan > 0.5f && gains[2].pan < -0.5f);
        Assert.Equal(0f, gains[3].pan, 3);                  // straight ahead

        source.spatialBlend = 0f;
        host.Step(0.02f);
        // The source is still 8 units away, where full 3D gave 2 / 8 = 0.25, so a volume of 1
        // shows that distance no longer counts.
        Assert.Equal(1f, Assert.Single(device.Voices.Values).Settings.Volume, 3);
    }

    /// <summary>
    /// With minimum 1 and maximum 50, the logarithmic curve is 1 / distance held within those
    /// limits: 0.5 gives 1, 4 gives 0.25 and 1000 gives 1 / 50 = 0.02. The linear one falls from 1
    /// to 0 between them: (50 - 25.5) / 49 = 0.5, and 0 beyond 50.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 4f, 0.25f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1000f, 0.02f)]
    [InlineData(AudioRolloffMode.Linear, 25.5f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 80f, 0f)]
    public void Rolloff_curves(AudioRolloffMode mode, float distance, float gain) =>
        Assert.Equal(gain, AudioSource.Rolloff(distance, 1f, 50f, mode), 3);

    [Theory]
    [InlineData(false, false, "no sound output")]
    [InlineData(true, false, "no fake device")]
    [InlineData(true, true, "fake device")]
    public void The_audio_system_says_once_whether_it_is_heard(bool withBackend, bool available, string line)
    {
        // A null backend and a backend that is present but unavailable are separate cases, each
        // with its own log text; the fake's text comes from its Description.
        var device = withBackend ? new FakeAudioBackend(available) : null;
        using var host = new GameHost(new HostOptions { AudioBackend = device });
        host.Scenes.Register("s", _ => { });
        host.Start("s");
        var source = Source(host.Scene, Tone("t", 1f));
        source.Play();
        // Ten frames give the message a chance to repeat, yet take only 0.2 s of the 1 s clip, so
        // the source must still be playing at the end.
        for (int i = 0; i < 10; i++) host.Step(0.02f);
        Assert.Single(host.Log.Lines, l => l.Message.StartsWith("Audio:", StringComparison.Ordinal));
        Assert.True(host.Log.Contains(line));
        Assert.Equal(available, host.Audio.IsAudible);
        if (device != null && !available) Assert.DoesNotContain(device.Calls, c => c.StartsWith("start", StringComparison.Ordinal));
        Assert.True(source.isPlaying); // silent or not, playback keeps time
    }
}
