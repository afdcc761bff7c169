/*
 * Checks CollisionDestroy, which breaks a prop when something enters its trigger fast enough, and
 * defaultAudio, which sounds on impact. Place builds a prop with a loose piece, two knock sounds
 * and one break effect, and Touch sends a parked body through the trigger at a chosen speed.
 * CollisionDestroy.playNow is static and so is shared by all props and kept between tests: each
 * test clears it before creating its game, and the named collection keeps xUnit from running these
 * tests beside others of that collection.
 */
using System.Numerics;
using Terminus.Game.Traffic;
using Terminus.Platform.Audio;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Traffic;

/// <summary>Breakable props: strictly faster than the threshold breaks them, effects play once, and the knocks that follow the first break.</summary>
[Collection("PropBreaks")]
public class BreakablePropTests
{
    /// <summary>
    /// The samples are all zero because the tests look at isPlaying, not at the sound. The clip has
    /// to outlast the frames that Touch runs after the contact, since the check comes after them.
    /// </summary>
    private static readonly AudioClip Clip = AudioClip.Create("knock", new float[44100 * 3]);

    private sealed record Prop(SceneObject Root, CollisionDestroy Breakable, Rigidbody Piece, AudioSource[] Knocks, AudioSource Crash, SceneObject Gone);

    /// <summary>
    /// The trigger reaches 1.5 units from the centre along x and z, while the lid is a box of 0.3
    /// units, which leaves room to enter the trigger without hitting the lid.
    /// </summary>
    private static Prop Place(Scene scene, Vector3 at, int minSpeed = 5)
    {
        var root = scene.CreateObject("Bin");
        root.Transform.Position = at;
        root.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(3f, 2f, 3f) });
        var piece = root.CreateChild("Lid", new Vector3(0f, 0.5f, 0f));
        var body = piece.AddComponent(new Rigidbody { useGravity = false });
        piece.AddComponent(new BoxCollider { size = new Vector3(0.3f, 0.3f, 0.3f) });
        var gone = root.CreateChild("Sticker");
        // With playOnAwake off, a playing source must have been started by the code under test.
        AudioSource Sound(string name) => root.CreateChild(name).AddComponent(new AudioSource { clip = Clip, playOnAwake = false });
        var knocks = new[] { Sound("Knock 0"), Sound("Knock 1") };
        var crash = Sound("Crash");
        // Created on its own and not through the scene. After a break the tests look for exactly
        // one live scene object whose name starts with "Dust".
        var effect = new SceneObject("Dust");
        var breakable = root.AddComponent(new CollisionDestroy
        {
            minVelocityToDestroy = minSpeed,
            defaultAudioToPlay = knocks,
            destroyObjects = [gone],
            effects = [new uniqueEffects { effectTransform = piece.Transform, playEffect = effect, playSound = crash }],
        });
        return new Prop(root, breakable, body, knocks, crash, gone);
    }

    /// <summary>
    /// Parked 50 units away and free of gravity, so it stays clear of the props between touches.
    /// </summary>
    private static SceneObject Hitter(Scene scene)
    {
        var obj = scene.CreateObject("Hitter");
        obj.Transform.Position = new Vector3(0f, 0f, -50f);
        obj.AddComponent(new Rigidbody { useGravity = false });
        obj.AddComponent(new SphereCollider { radius = 0.2f });
        return obj;
    }

    /// <summary>
    /// Placed 1.2 units to the side, the hitter is inside the trigger (half width 1.5) but clear of
    /// the lid, which ends at 0.15. The speed must be set before the step, as it is read on
    /// contact. Moving back and stepping three more frames lets the hitter leave, so that the next
    /// call counts as a new entry.
    /// </summary>
    private static void Touch(TestGame game, SceneObject hitter, Vector3 at, float speed)
    {
        hitter.Transform.Position = at + new Vector3(1.2f, 0f, 0f);
        hitter.GetComponent<Rigidbody>()!.velocity = new Vector3(0f, 0f, speed);
        game.Step();
        hitter.GetComponent<Rigidbody>()!.velocity = Vector3.Zero;
        hitter.Transform.Position = new Vector3(0f, 0f, -50f);
        game.Step(3);
    }

    private static bool AnyKnock(Prop p) => p.Knocks.Any(k => k.isPlaying);

    [Fact]
    public void A_prop_breaks_only_strictly_above_its_speed_and_the_first_break_starts_the_knocks_for_every_prop()
    {
        CollisionDestroy.playNow = false;
        using var game = new TestGame();
        Prop a = null!, b = null!;
        SceneObject hitter = null!;
        var at = new Vector3(20f, 1f, 0f);
        game.Start("city", scene =>
        {
            a = Place(scene, Vector3.Zero);
            b = Place(scene, at);
            hitter = Hitter(scene);
        });
        game.Step();
        // Place never sets isKinematic on the piece; the component holds it still from the start
        // until the prop breaks.
        Assert.True(a.Piece.isKinematic);

        // The threshold is 5, so a touch at exactly 5 must leave everything alone and one at 6
        // must break the prop.
        Touch(game, hitter, Vector3.Zero, 5f);
        Assert.True(a.Piece.isKinematic);
        Assert.False(CollisionDestroy.playNow);
        Assert.False(AnyKnock(a));

        Touch(game, hitter, Vector3.Zero, 6f);
        Assert.False(a.Piece.isKinematic);
        Assert.True(CollisionDestroy.playNow);
        Assert.False(AnyKnock(a));           // the break itself makes no knock
        Assert.True(a.Crash.isPlaying);
        Assert.True(a.Gone.IsDestroyed);
        Assert.Single(game.Scene.AllObjects, o => o.Name.StartsWith("Dust", StringComparison.Ordinal) && !o.IsDestroyed);
        Assert.False(a.Root.GetComponent<BoxCollider>()!.Enabled);

        // From now on a slow touch of another prop knocks, and does not break it.
        Touch(game, hitter, at, 1f);
        Assert.True(AnyKnock(b));
        Assert.True(b.Piece.isKinematic);
    }

    [Fact]
    public void An_effect_already_played_is_skipped_when_another_trigger_breaks_the_prop_again()
    {
        CollisionDestroy.playNow = false;
        using var game = new TestGame();
        Prop a = null!;
        SceneObject hitter = null!;
        game.Start("city", scene =>
        {
            a = Place(scene, Vector3.Zero);
            a.Root.CreateChild("Second trigger").AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(3f, 2f, 3f) });
            hitter = Hitter(scene);
        });
        game.Step();
        Touch(game, hitter, Vector3.Zero, 9f);
        // Stopped by hand so that a second playback would be noticed: the source would be playing
        // again after the next touch.
        a.Crash.Stop();
        // Only the first collider on the prop's own object is switched off: the child trigger still reacts.
        Touch(game, hitter, Vector3.Zero, 9f);
        Assert.True(a.Breakable.effects[0].getPlayedStatus());
        Assert.False(a.Crash.isPlaying);
        Assert.Single(game.Scene.AllObjects, o => o.Name.StartsWith("Dust", StringComparison.Ordinal) && !o.IsDestroyed);
    }

    [Fact]
    public void Knocks_without_sounds_say_so_and_the_impact_sound_plays_on_every_collision()
    {
        CollisionDestroy.playNow = false;
        using var game = new TestGame();
        CollisionDestroy mute = null!;
        defaultAudio knock = null!;
        AudioSource[] sounds = [];
        SceneObject hitter = null!;
        game.Start("city", scene =>
        {
            mute = scene.CreateObject("Mute").AddComponent(new CollisionDestroy());
            var pole = scene.CreateObject("Pole");
            pole.Transform.Position = new Vector3(10f, 0f, 0f);
            pole.AddComponent(new BoxCollider { size = new Vector3(1f, 2f, 1f) });
            sounds = [pole.CreateChild("Clang").AddComponent(new AudioSource { clip = Clip })];
            knock = pole.AddComponent(new defaultAudio { audioEffects = sounds });
            hitter = Hitter(scene);
        });
        // Neither component has been given sounds, and a direct call of playAudio must name the
        // missing source in its message instead of passing silently.
        var e = Assert.Throws<InvalidOperationException>(mute.playAudio);
        Assert.StartsWith("Please add Audio Source", e.Message);
        var d = Assert.Throws<InvalidOperationException>(game.Scene.CreateObject("Silent").AddComponent(new defaultAudio()).playAudio);
        Assert.StartsWith("Please add Audio Source or refer to manual for ... ", d.Message);

        // The pole's near face is at z = -0.5 and the hitter has a radius of 0.2, so at z = -0.6
        // it already overlaps by 0.1 and is moving further in. The collision is therefore reported
        // within the short run.
        hitter.Transform.Position = new Vector3(10f, 0f, -0.6f);
        hitter.GetComponent<Rigidbody>()!.velocity = new Vector3(0f, 0f, 3f);
        game.Run(0.2f);
        Assert.True(sounds[0].isPlaying);
        // With one source in the array, 0 is the one valid index.
        Assert.Equal(0, knock.index);
    }
}
