/*
 * Runs a host on the raylib backend with one looping and one single sound, and checks that
 * playback state advances the same with or without a sound device.
 */
using Terminus.Desktop.Audio;
using Terminus.Platform.Audio;
using Terminus.Platform.Core;

namespace Terminus.Tests.Desktop.Audio;

[Collection("Window")]
public class RaylibAudioBackendTests
{
    [Fact]
    public void The_game_plays_its_sounds_or_runs_silently_with_one_line()
    {
        var backend = new RaylibAudioBackend();
        using var host = new GameHost(new HostOptions { AudioBackend = backend });
        Synth.Register(host.Assets);
        host.Scenes.Register("s", _ => { });
        host.Start("s");
        host.Scene.CreateObject("ears").AddComponent<AudioListener>();
        var engine = host.Scene.CreateObject("engine").AddComponent(new AudioSource { clip = host.Assets.Get<AudioClip>("clip", "engine_loop"), loop = true, spatialBlend = 1f });
        engine.Transform.Position = new System.Numerics.Vector3(5, 0, 0);
        var horn = host.Scene.CreateObject("horn").AddComponent(new AudioSource { playOnAwake = false });
        horn.PlayOneShot(host.Assets.Get<AudioClip>("clip", "chime"));

        // Twenty steps are a third of a second, so the chime is still sounding afterwards, while
        // the pitch climbs from 0.5 to 1.45.
        for (int i = 0; i < 20; i++)
        {
            engine.pitch = 0.5f + i * 0.05f;
            host.Step(1f / 60f);
        }
        Assert.True(engine.isPlaying && horn.isPlaying);
        // With a device each source holds one voice; without one both still count as playing.
        Assert.Equal(backend.IsAvailable ? 2 : 0, backend.VoiceCount);
        Assert.Single(host.Log.Lines, l => l.Message.StartsWith("Audio:", StringComparison.Ordinal));

        // The loop never ends by itself, so it must be stopped for the voices to reach 0.
        engine.Stop();
        for (int i = 0; i < 120; i++) host.Step(1f / 60f); // the chime (1.8 s) is over by then
        Assert.False(horn.isPlaying);
        Assert.Equal(0, backend.VoiceCount);
    }
}
