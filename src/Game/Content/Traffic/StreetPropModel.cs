/*
 * Assembles one street prop from a table of pieces picked by kind. On creation, Shape supplies the
 * pieces, colour and footprint; each piece becomes a child with a mesh from PieceMesh, a kinematic
 * body and a box collider. The knock sounds are one array shared by the pieces and the breaker,
 * while the crash sound and the particle effect go to the breaker alone. Meshes and materials are
 * cached in the asset registry by kind, so props of one kind share them, but bodies, sounds and
 * effects belong to each object.
 */
using System.Numerics;
using Terminus.Game.Traffic;
using Terminus.Platform.Audio;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Content.Traffic;

/// <summary>
/// Builds a breakable street prop in code when its object is created: its pieces (each a body that
/// stands fixed until the prop breaks, with a knock on every collision), a trigger around it, its knock
/// and crash sounds and its break effect, and wires them into the <see cref="CollisionDestroy"/> on the
/// object (adding one when there is none). The prop's front faces +Z.
/// </summary>
public sealed class StreetPropModel : Component
{
    /// <summary>
    /// Read while the object is created, so set it before then; a later change rebuilds nothing.
    /// </summary>
    public StreetPropKind kind;

    /// <summary>Speed (m/s) a body must exceed to break the prop, when the model adds the breaker itself.</summary>
    public int breakSpeed = 2;

    /// <summary>
    /// Centre is measured from the prop's origin at ground level. Size is the full extent of the
    /// collision box, and Name selects the mesh in PieceMesh as well as forming part of its cache
    /// key, so it must be unique within a kind.
    /// </summary>
    private readonly record struct Piece(string Name, Vector3 Centre, Vector3 Size, float Mass);

    protected override void OnCreate()
    {
        var (pieces, color, footprint) = Shape();
        // A collider already on the object is kept instead. Otherwise the trigger reaches 0.35 m
        // past the footprint on each side and 0.15 m above and below: a bin's is 1.32 m wide and
        // spans heights -0.15 to 1.07.
        if (GetComponent<Collider>() == null)
            SceneObject.AddComponent(new BoxCollider { isTrigger = true, center = new Vector3(0f, footprint.Y / 2f, 0f), size = footprint + new Vector3(0.7f, 0.3f, 0.7f) });

        var knocks = new AudioSource[TrafficSounds.KnockCount];
        for (int n = 0; n < knocks.Length; n++) knocks[n] = Sound($"Knock {n}", TrafficSounds.Knock(Assets, n), 0.55f);
        var crash = Sound("Crash", Assets.Get<AudioClip>("clip", "crash"), 0.8f);

        // The name holds only the kind, so the first prop of a kind to be created fixes the colour
        // and gloss for the rest.
        var material = TrafficModels.Shared(Assets, "street_prop_" + kind.ToString().ToLowerInvariant(), color, kind == StreetPropKind.Hydrant ? 0.45f : 0.2f);
        foreach (var p in pieces)
        {
            // Kind and piece name are enough as a key because sizes are constant per kind. A size
            // that varied between props would have to join the key, or they would get each other's
            // meshes.
            var mesh = ModelKit.Cached(Assets, $"street_prop_{kind}_{p.Name}".ToLowerInvariant(), () => PieceMesh(p));
            var part = ModelKit.Part(SceneObject, p.Name, mesh, [material]);
            part.Transform.LocalPosition = p.Centre;
            // Standing, it is drawn with the city's merged batches; the breaker frees it when it breaks.
            part.GetComponent<MeshRenderer>()!.isStatic = true;
            // The mass has no say while the body is kinematic; it counts once the piece is freed.
            part.AddComponent(new Rigidbody { mass = p.Mass, isKinematic = true });
            part.AddComponent(new BoxCollider { size = p.Size, friction = 0.6f });
            part.AddComponent(new defaultAudio { audioEffects = knocks });
        }

        var effect = SceneObject.CreateChild("BreakEffect", new Vector3(0f, footprint.Y * 0.6f, 0f));
        effect.AddComponent(Effect());
        // Kept inactive so that the particles do not start with the prop; the breaker receives
        // this object as its playEffect.
        effect.SetActive(false);

        // A breaker already on the object keeps its own speed, so breakSpeed is ignored there. Its
        // sounds and effects are filled in below only where their arrays are empty.
        var breaker = GetComponent<CollisionDestroy>() ?? SceneObject.AddComponent(new CollisionDestroy { minVelocityToDestroy = breakSpeed });
        if (breaker.defaultAudioToPlay.Length == 0) breaker.defaultAudioToPlay = knocks;
        if (breaker.effects.Length == 0)
            breaker.effects = [new uniqueEffects { effectTransform = effect.Transform, playEffect = effect, playSound = crash }];
    }

    private AudioSource Sound(string name, AudioClip? clip, float volume) =>
        SceneObject.CreateChild(name).AddComponent(new AudioSource
        {
            clip = clip,
            playOnAwake = false,
            volume = volume,
            spatialBlend = 1f,
            minDistance = 3f,
            maxDistance = 35f,
        });

    /// <summary>
    /// Pieces are stacked from the ground up: the hydrant's body spans 0 to 0.64 m and its cap 0.64
    /// to 0.76 m, which is the footprint's height. Keep the footprint in step with the pieces,
    /// since it sizes the trigger and places the effect. An undefined kind gets the bin's pieces.
    /// </summary>
    private (Piece[] Pieces, Color Color, Vector3 Footprint) Shape() => kind switch
    {
        StreetPropKind.Bench =>
        (
            [
                new Piece("Seat", new Vector3(0f, 0.6f, -0.05f), new Vector3(1.6f, 0.42f, 0.5f), 30f),
                new Piece("Legs", new Vector3(0f, 0.2f, 0f), new Vector3(1.44f, 0.4f, 0.42f), 12f),
            ],
            Color.Parse("#8A5A34"),
            new Vector3(1.6f, 0.96f, 0.5f)
        ),
        StreetPropKind.Sign =>
        (
            [
                new Piece("Post", new Vector3(0f, 1.1f, 0f), new Vector3(0.07f, 2.2f, 0.07f), 8f),
                new Piece("Plate", new Vector3(0f, 2.45f, 0.05f), new Vector3(0.62f, 0.62f, 0.04f), 2.5f),
            ],
            Color.Parse("#2C6DB5"),
            new Vector3(0.62f, 2.76f, 0.2f)
        ),
        StreetPropKind.Hydrant =>
        (
            [
                new Piece("Body", new Vector3(0f, 0.32f, 0f), new Vector3(0.28f, 0.64f, 0.28f), 30f),
                new Piece("Cap", new Vector3(0f, 0.7f, 0f), new Vector3(0.24f, 0.12f, 0.24f), 3f),
            ],
            Color.Parse("#C8261C"),
            new Vector3(0.44f, 0.76f, 0.44f)
        ),
        _ =>
        (
            [
                new Piece("Body", new Vector3(0f, 0.42f, 0f), new Vector3(0.56f, 0.84f, 0.56f), 18f),
                new Piece("Lid", new Vector3(0f, 0.88f, 0f), new Vector3(0.62f, 0.07f, 0.62f), 3f),
            ],
            Color.Parse("#3C6B4A"),
            new Vector3(0.62f, 0.92f, 0.62f)
        ),
    };

    /// <summary>
    /// Builds the mesh around the piece's own centre, as OnCreate moves the part to Centre
    /// afterwards. The collider stays a plain box of Size whatever is drawn here.
    /// </summary>
    private Mesh PieceMesh(Piece p)
    {
        var b = new MeshBuilder();
        switch (kind, p.Name)
        {
            case (StreetPropKind.Bin, "Body"):
                TrafficModels.Prism(b, Vector3.Zero, p.Size.X * 0.46f, p.Size.X * 0.5f, p.Size.Y, 10);
                break;
            case (StreetPropKind.Bin, _):
            case (StreetPropKind.Hydrant, "Cap"):
                // A lid and its knob, which stands on it.
                TrafficModels.Prism(b, Vector3.Zero, p.Size.X / 2f, p.Size.X / 2f, p.Size.Y, kind == StreetPropKind.Bin ? 10 : 8);
                // The knob's centre is raised by half its height, so it starts at the lid's top:
                // for the bin, 0.035 + 0.05 m with a height of 0.1 m. Its underside is hidden by
                // the lid and left out.
                TrafficModels.Prism(b, new Vector3(0f, p.Size.Y / 2f + p.Size.X * 0.08f, 0f), p.Size.X * 0.22f, p.Size.X * 0.12f, p.Size.X * 0.16f, 6, bottomCap: false);
                break;
            case (StreetPropKind.Hydrant, _):
                TrafficModels.Prism(b, Vector3.Zero, p.Size.X * 0.42f, p.Size.X * 0.42f, p.Size.Y, 8);
                // A wider foot, 0.08 m high, flush with the bottom of the body.
                TrafficModels.Prism(b, new Vector3(0f, -p.Size.Y / 2f + 0.04f, 0f), p.Size.X * 0.55f, p.Size.X * 0.55f, 0.08f, 8);
                b.AddBox(new Vector3(0f, p.Size.Y * 0.18f, 0f), new Vector3(p.Size.X * 1.3f, 0.08f, 0.08f));
                break;
            case (StreetPropKind.Bench, "Seat"):
                // The plank and the back rest, around the piece's centre.
                b.AddBevelledBox(new Vector3(0f, -0.15f, 0.05f), new Vector3(1.6f, 0.08f, 0.45f), 0.02f);
                // With the seat centred at 0.6 m, the back rest covers heights 0.6 to 0.9 m and
                // the plank's top lies at 0.49 m. These boxes are literal, so a new Size in Shape
                // must be matched here.
                b.AddBevelledBox(new Vector3(0f, 0.15f, -0.17f), new Vector3(1.6f, 0.3f, 0.06f), 0.02f);
                break;
            case (StreetPropKind.Bench, _):
                // The two legs are one piece and break off together; their outer faces at 0.72 m
                // match the 1.44 m width.
                b.AddBox(new Vector3(-0.68f, 0f, 0f), new Vector3(0.08f, 0.4f, 0.42f));
                b.AddBox(new Vector3(0.68f, 0f, 0f), new Vector3(0.08f, 0.4f, 0.42f));
                break;
            case (StreetPropKind.Sign, "Post"):
                b.AddCylinder(Vector3.Zero, 0.035f, p.Size.Y, 8);
                break;
            case (StreetPropKind.Sign, _):
                // Size describes the standing plate, so its Z is the thickness, used here as the
                // cylinder's height along Y until the turn below.
                b.AddCylinder(Vector3.Zero, p.Size.X / 2f, p.Size.Z, 16);
                break;
            default:
                // Limits the bevel to 30% of the thinnest side, so a 0.04 m side would get 0.012
                // m.
                b.AddBevelledBox(Vector3.Zero, p.Size, MathF.Min(0.02f, MathF.Min(p.Size.X, MathF.Min(p.Size.Y, p.Size.Z)) * 0.3f));
                break;
        }
        var mesh = b.ToMesh();
        if (kind == StreetPropKind.Sign && p.Name == "Plate")
        {
            // The disc is made lying flat; stand it up to face the street.
            mesh = new MeshBuilder().Add(mesh, Matrix4x4.CreateRotationX(MathF.PI / 2f)).ToMesh();
        }
        return mesh;
    }

    /// <summary>
    /// The hydrant sprays a narrow upward jet for 3.5 s, about 77 particles alive at once (70 per
    /// second for 1.1 s). Other kinds throw a single wide burst of 28.
    /// </summary>
    private ParticleSystem Effect() => kind == StreetPropKind.Hydrant
        ? new ParticleSystem
        {
            loop = false,
            duration = 3.5f,
            rateOverTime = 70f,
            startLifetime = 1.1f,
            startSpeed = 6.5f,
            direction = Vector3.UnitY,
            spreadAngle = 10f,
            gravity = new Vector3(0f, -9.8f, 0f),
            startSize = 0.12f,
            endSize = 0.4f,
            startColor = new Color(0.75f, 0.88f, 1f, 0.8f),
            endColor = new Color(0.85f, 0.93f, 1f, 0f),
            maxParticles = 260,
        }
        : new ParticleSystem
        {
            loop = false,
            duration = 0.3f,
            rateOverTime = 0f,
            burstCount = 28,
            startLifetime = 1f,
            startSpeed = 2.8f,
            direction = Vector3.UnitY,
            spreadAngle = 75f,
            gravity = new Vector3(0f, -5f, 0f),
            drag = 1.5f,
            startSize = 0.14f,
            endSize = 0.55f,
            startColor = new Color(0.55f, 0.5f, 0.44f, 0.7f),
            endColor = new Color(0.6f, 0.58f, 0.55f, 0f),
            maxParticles = 40,
        };
}
