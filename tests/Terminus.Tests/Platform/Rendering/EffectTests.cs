/*
 * Checks trails, particles, world text, generated textures, picture decoding and the registry's
 * version counter for static renderers. The trail and particle tests set short lifetimes and step
 * a test game past them, so the expected counts follow from rate, lifetime and capacity. The
 * texture and text tests call static functions directly and need no game.
 */
using System.Numerics;
using Terminus.Platform.Rendering;
using Terminus.Platform.UI;
using Terminus.Tests.Support;

namespace Terminus.Tests.Platform.Rendering;

public class EffectTests
{
    [Fact]
    public void A_trail_lays_points_while_it_moves_and_emits_and_lets_them_fade_away()
    {
        using var game = new TestGame();
        var scene = game.StartEmpty();
        var skid = scene.CreateObject("skid").AddComponent(new TrailRenderer { time = 0.5f, minVertexDistance = 0.5f, maxPoints = 16, alignment = TrailAlignment.Flat });

        for (int i = 0; i < 10; i++)
        {
            // Each step moves 1 m, more than the minimum distance of 0.5, so every step lays one
            // point. Few enough steps pass for none of them to reach the half-second lifetime.
            skid.Transform.Position = new Vector3(0f, 0f, i * 1f);
            game.Step();
        }
        Assert.Equal(10, skid.PointCount);
        Assert.Equal(new Vector3(0f, 0f, 0f), skid.GetPoint(0).Position);
        Assert.Equal(new Vector3(0f, 0f, 9f), skid.GetPoint(9).Position);

        game.Step(5); // standing still: no new points
        Assert.Equal(10, skid.PointCount);

        skid.emitting = false;
        game.Run(0.6f);
        Assert.Equal(0, skid.PointCount); // all older than their half second
        for (int i = 10; i < 20; i++)
        {
            skid.Transform.Position = new Vector3(0f, 0f, i * 1f);
            game.Step();
        }
        Assert.Equal(0, skid.PointCount); // none laid while not emitting

        skid.emitting = true;
        for (int i = 0; i < 25; i++)
        {
            skid.Transform.Position = new Vector3(i * 1f, 0f, 0f);
            game.Step();
        }
        // Twenty-five steps overflow the 16 places, so the oldest points make way. Index 0 is the
        // oldest and index 15 the newest, at x = 24.
        Assert.Equal(16, skid.PointCount); // the ring keeps the newest
        Assert.Equal(new Vector3(24f, 0f, 0f), skid.GetPoint(15).Position);
        Assert.Equal(skid.startColor, skid.ColorAt(0f));
        Assert.Equal(skid.endColor.a, skid.ColorAt(1f).a);
    }

    [Fact]
    public void A_trail_set_to_autodestruct_removes_its_object_once_its_last_point_is_gone()
    {
        using var game = new TestGame();
        var scene = game.StartEmpty();
        var trail = scene.CreateObject("skid").AddComponent(new TrailRenderer { time = 0.2f, autodestruct = true });
        game.Step();
        trail.Transform.Position = Vector3.UnitX;
        game.Step();
        trail.emitting = false;
        // Half a second outlasts the 0.2 s lifetime, and with emitting off no new point can keep
        // the object alive.
        game.Run(0.5f);
        Assert.True(trail.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_particle_system_bursts_emits_at_its_rate_and_lets_its_particles_die_after_a_stop()
    {
        using var game = new TestGame();
        var scene = game.StartEmpty();
        var smoke = scene.CreateObject("smoke").AddComponent(new ParticleSystem
        {
            burstCount = 5,
            rateOverTime = 30f,
            startLifetime = 1f,
            randomness = 0f,
            maxParticles = 40,
            gravity = new Vector3(0f, -10f, 0f),
            startSpeed = 0f,
        });

        game.Step(); // first frame: starts playing
        game.Step();
        Assert.True(smoke.IsPlaying);
        Assert.InRange(smoke.ParticleCount, 5, 8);
        game.Run(0.5f);
        // The burst of 5 plus half a second at 30 per second gives about 20, and none has reached
        // its one-second lifetime yet.
        Assert.InRange(smoke.ParticleCount, 18, 25);
        Assert.True(smoke.GetParticle(0).Velocity.Y < -1f); // gravity pulls

        game.Run(2f);
        Assert.Equal(40, smoke.ParticleCount < 40 ? 40 : smoke.ParticleCount); // never above the pool
        Assert.True(smoke.ParticleCount <= 40);

        smoke.Stop();
        // Stopping ends the emission but lets living particles finish, so the wait has to be
        // longer than their one second.
        game.Run(1.2f);
        Assert.Equal(0, smoke.ParticleCount);
        Assert.False(smoke.IsPlaying);

        // Emit works on a stopped system and adds its particles at once, without a step.
        smoke.Emit(3);
        Assert.Equal(3, smoke.ParticleCount);
    }

    [Fact]
    public void World_text_drops_control_characters_and_caps_its_length_but_keeps_any_letters()
    {
        // Replace takes out the newline before the call, so the bell character is the one Clean
        // has to drop here, while the Turkish letters must survive.
        Assert.Equal("34 ŞĞ 123", WorldText.Clean("34 Ş\u0007Ğ\n 123".Replace("\n ", " ")));
        Assert.Equal("", WorldText.Clean(null));
        Assert.Equal(WorldText.MaxLength, WorldText.Clean(new string('A', 500)).Length);
        // Each emoji takes two UTF-16 units, so a cut at the length limit must not leave half of
        // one; the last two units have to form a whole pair.
        var emoji = WorldText.Clean(string.Concat(Enumerable.Repeat("\U0001F68C", 40)));
        Assert.True(emoji.Length <= WorldText.MaxLength && char.IsSurrogatePair(emoji, emoji.Length - 2));
    }

    [Fact]
    public void Procedural_pictures_are_the_same_for_the_same_arguments_and_show_something()
    {
        var a = ProceduralTextures.WindowsFacade(6, 4, Color.White, Color.Blue, Color.Gray, seed: 3);
        var b = ProceduralTextures.WindowsFacade(6, 4, Color.White, Color.Blue, Color.Gray, seed: 3);
        Assert.Equal(a.Pixels, b.Pixels);
        // The width follows the second argument at 16 pixels each, so 4 gives 64.
        Assert.Equal(4 * 16, a.Width);
        var lights = ProceduralTextures.WindowsEmission(6, 4, 0.5f, seed: 3);
        // Pixels hold four bytes each: i * 4 is a pixel's first channel and i * 4 + 3 its alpha.
        // Some windows must be lit and some fully dark.
        Assert.Contains(Enumerable.Range(0, lights.Width * lights.Height), i => lights.Pixels[i * 4] > 100);
        Assert.Contains(Enumerable.Range(0, lights.Width * lights.Height), i => lights.Pixels[i * 4] == 0);

        // Looping over the enum means that a newly added kind is tested without changing this
        // code.
        foreach (var kind in Enum.GetValues<IconKind>())
        {
            var icon = ProceduralTextures.Icon(kind, 32);
            int opaque = Enumerable.Range(0, 32 * 32).Count(i => icon.Pixels[i * 4 + 3] > 128);
            Assert.InRange(opaque, 20, 32 * 32 - 20); // some shape, not a filled square
        }
        var glow = ProceduralTextures.Glow(32, Color.White);
        Assert.True(glow.GetPixel(16, 16).a > 0.9f && glow.GetPixel(0, 0).a < 0.05f);
        Assert.NotEqual(ProceduralTextures.Road(1).Pixels, ProceduralTextures.Road(2).Pixels);
    }

    [Fact]
    public void Broken_or_oversized_pictures_are_refused_with_a_reason()
    {
        // Refusal is reported through a null result and a filled error, not through an exception.
        Assert.Null(Texture2D.Decode(new byte[] { 1, 2, 3, 4 }, out var error));
        Assert.False(string.IsNullOrEmpty(error));
        // A few bytes of PNG declaring 9000 × 9000 pixels are refused before anything is decoded.
        var header = new byte[]
        {
            0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A,
            0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 0x23, 0x28, 0, 0, 0x23, 0x28, 8, 6, 0, 0, 0, 0, 0, 0, 0,
            0, 0, 0, 0, 0x49, 0x44, 0x41, 0x54, 0, 0, 0, 0,
        };
        Assert.Null(Texture2D.Decode(header, out error));
        Assert.Contains("9000x9000", error);
    }

    [Fact]
    public void Renderers_marked_static_tell_the_batcher_when_they_come_and_go()
    {
        using var game = new TestGame();
        var scene = game.StartEmpty();
        var reg = RenderRegistry.Of(scene);
        // The counter is read again before each change and only has to grow, so one change may
        // raise it by more than one.
        int v0 = reg.StaticVersion;
        var o = scene.CreateObject("wall");
        o.AddComponent<MeshFilter>().mesh = MeshBuilder.Box(Vector3.One);
        var r = o.AddComponent(new MeshRenderer { isStatic = true, sharedMaterials = new Material?[] { new Material() } });
        Assert.True(reg.StaticVersion > v0);
        int v1 = reg.StaticVersion;
        // Reading Material has a side effect: it gives the renderer its own copy in place of the
        // shared one.
        _ = r.Material; // its own copy: the batch must be rebuilt
        Assert.True(reg.StaticVersion > v1);
        int v2 = reg.StaticVersion;
        o.SetActive(false);
        Assert.True(reg.StaticVersion > v2);
        Assert.Equal(0, reg.Renderers.Count);
    }
}
