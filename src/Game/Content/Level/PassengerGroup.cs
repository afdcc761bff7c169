using System.Numerics;
using Terminus.Game.Content.Population;
using Terminus.Platform.Animation;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Content.Level;

/// <summary>
/// A few low-poly people waiting (at a stop, or by the final bay at the finish), made in code when the
/// object is created: legs, body, arms and head in varied clothes, spread over <see cref="area"/> and
/// facing the object's forward, each turned a little. One mesh, one draw, shared by equal groups.
/// When they board a bus or step out of one, each person becomes a figure of their own that walks
/// between their place and the nearest door (made the first time, then kept).
/// </summary>
public sealed class PassengerGroup : Component
{
    public const string PartName = "PeopleMesh";

    public int count = 4;

    /// <summary>Width (x) and depth (z) of the patch they stand on, in metres.</summary>
    public Vector2 area = new(4f, 1.2f);

    public int seed = 1;

    private static readonly Color[] Shirts =
    [
        Color.Parse("#C8102E"), Color.Parse("#1F5FBF"), Color.Parse("#2E8B57"), Color.Parse("#F2B705"),
        Color.Parse("#E8701A"), Color.Parse("#6A4C93"), Color.Parse("#F4F4F0"), Color.Parse("#138C8C"),
    ];

    private static readonly Color[] Trousers =
    [
        Color.Parse("#2B2E33"), Color.Parse("#34495E"), Color.Parse("#5D4037"), Color.Parse("#7F8C8D"), Color.Parse("#1A2A44"),
    ];

    private static readonly Color[] Skins =
    [
        Color.Parse("#F1C27D"), Color.Parse("#E0AC69"), Color.Parse("#C68642"), Color.Parse("#8D5524"), Color.Parse("#FFDBAC"),
    ];

    public const string WalkersName = "Walkers";

    private const float StepOutLead = 0.4f;

    // Where a walker stands outside a doorway, and how far in they go before they are out of sight.
    private const float DoorStep = 0.5f;
    private const float DoorDepth = 0.35f;

    /// <summary>Walking pace, metres a second; a walker who would be late for the door hurries.</summary>
    public float walkSpeed = 1.4f;

    private SceneObject? standing;
    private Walker[] walkers = [];
    private int[] order = [];
    private Person[]? people;
    private Vector2 peopleArea;
    private int peopleSeed;
    private BusDoors? doors;
    private WalkKind walk;
    private float walkStart;
    private int arrived;

    private enum WalkKind
    {
        None,
        Boarding,
        SteppingOut,
    }

    /// <summary>One person of the group walking: their figure, the path and when they set off.</summary>
    private sealed class Walker
    {
        public SceneObject Figure = null!;
        public Animator Animator = null!;
        public Vector3 A, B, C;
        public Quaternion Rest;
        public float Start, Speed, Length;
        public int Door;
        public bool Arrived;
    }

    protected override void OnCreate()
    {
        int n = Math.Clamp(count, 0, 24);
        var key = ModelKit.Key("passengers_" + seed, n, area.X, area.Y);
        var mesh = ModelKit.Cached(Assets, key, () => Build(n, area, seed));
        standing = ModelKit.Part(SceneObject, PartName, mesh, new Material?[] { VehicleMaterials.Get(Assets, VehicleMaterials.Trim) });
    }

    /// <summary>How many people walk when the group boards or steps out.</summary>
    public int People => Math.Clamp(count, 0, 24);

    /// <summary>How many of the walkers are in (boarding) or at their places (stepping out).</summary>
    public int Arrived => arrived;

    /// <summary>Whether a walk is under way.</summary>
    public bool Walking => walk != WalkKind.None && arrived < walkers.Length;

    /// <summary>
    /// The people walk one by one to the nearest doorway of <paramref name="bus"/> (to <paramref name="fallback"/>
    /// when there are no doors) and go out of sight in it; the last is in within <paramref name="seconds"/>.
    /// </summary>
    public void Board(BusDoors? bus, Vector3 fallback, float seconds) => Begin(WalkKind.Boarding, bus, fallback, seconds);

    /// <summary>The people step out of the bus's nearest doorway and walk to their places in the group, within <paramref name="seconds"/>.</summary>
    public void StepOut(BusDoors? bus, Vector3 fallback, float seconds) => Begin(WalkKind.SteppingOut, bus, fallback, seconds);

    /// <summary>Back to standing where they stood (a boarding that was called off).</summary>
    public void StopWalk()
    {
        walk = WalkKind.None;
        arrived = 0;
        foreach (var w in walkers) w.Figure.SetActive(false);
        standing?.SetActive(true);
    }

    /// <summary>The group's people, laid out once for its count, area and seed.</summary>
    private Person[] People_()
    {
        if (people == null || people.Length != People || peopleArea != area || peopleSeed != seed)
        {
            people = Layout(People, area, seed);
            peopleArea = area;
            peopleSeed = seed;
        }
        return people;
    }

    private Person[] Prepare()
    {
        var laidOut = People_();
        if (walkers.Length != laidOut.Length)
        {
            walkers = MakeWalkers(laidOut);
            order = new int[walkers.Length];
        }
        return laidOut;
    }

    private void Begin(WalkKind kind, BusDoors? bus, Vector3 fallback, float seconds)
    {
        var people = Prepare();
        doors = bus;
        walk = kind;
        walkStart = Time.Time;
        arrived = 0;
        standing?.SetActive(false);
        var t = Transform;
        for (int i = 0; i < walkers.Length; i++)
        {
            var w = walkers[i];
            var spot = t.TransformPoint(people[i].Position);
            Vector3 outside = fallback, inside = fallback;
            w.Door = -1;
            if (bus != null && bus.Count > 0)
            {
                w.Door = bus.Nearest(spot);
                outside = bus.Entrance(w.Door, DoorStep);
                inside = bus.Entrance(w.Door, -DoorDepth);
            }
            w.Rest = t.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, people[i].Yaw);
            (w.A, w.B, w.C) = kind == WalkKind.Boarding ? (spot, outside, inside) : (inside, outside, spot);
            w.Length = Vector3.Distance(w.A, w.B) + Vector3.Distance(w.B, w.C);
            w.Arrived = false;
        }
        // Nearest first, then one after another: each has a moment to be at the door by, the last one the
        // end of the time, and whoever would miss theirs hurries.
        // Shortest walk first; equal walks keep their order.
        for (int i = 0; i < order.Length; i++)
        {
            int k = i;
            while (k > 0 && walkers[order[k - 1]].Length > walkers[i].Length)
            {
                order[k] = order[k - 1];
                k--;
            }
            order[k] = i;
        }
        float lead = kind == WalkKind.SteppingOut ? StepOutLead : 0f;
        float budget = MathF.Max(lead + 0.2f, seconds * 0.95f);
        float gap = walkers.Length > 1 ? MathF.Min(0.35f, (budget - lead) * 0.4f / (walkers.Length - 1)) : 0f;
        for (int k = 0; k < order.Length; k++)
        {
            var w = walkers[order[k]];
            w.Start = lead + k * gap * 0.5f;
            float by = budget - (order.Length - 1 - k) * gap;
            w.Speed = MathF.Max(walkSpeed, w.Length / MathF.Max(0.05f, by - w.Start));
            w.Figure.SetActive(kind == WalkKind.Boarding || w.Start <= 0f);
            Place(w, 0f);
        }
    }

    protected override void OnFrame()
    {
        // The figures are made on the level's first frame, not when the bus first pulls in, so a boarding
        // makes no garbage. Not in the first-frame moment: the levels not played are switched off only then,
        // and their stops need no figures.
        if (walkers.Length != People) Prepare();
        if (walk == WalkKind.None || arrived >= walkers.Length) return;
        float t = Time.Time - walkStart;
        foreach (var w in walkers)
        {
            if (w.Arrived) continue;
            if (doors != null && w.Door >= 0) FollowDoor(w);
            float along = MathF.Max(0f, t - w.Start) * w.Speed;
            if (walk == WalkKind.SteppingOut && t >= w.Start) w.Figure.SetActive(true);
            if (along >= w.Length)
            {
                w.Arrived = true;
                arrived++;
                if (walk == WalkKind.Boarding) w.Figure.SetActive(false);
                else
                {
                    // At their place: stand as the group stands, shifting a little.
                    w.Figure.Transform.Position = w.C;
                    w.Figure.Transform.Rotation = w.Rest;
                    w.Animator.state = 0;
                    w.Animator.speed = 1f;
                }
                continue;
            }
            Place(w, along);
            w.Animator.state = t < w.Start ? 0 : w.Speed > 2.2f ? 2 : 1;
            w.Animator.speed = w.Animator.state == 2 ? w.Speed / 3.2f : w.Speed / walkSpeed;
        }
        if (arrived >= walkers.Length && walk == WalkKind.SteppingOut) doors?.Close();
    }

    /// <summary>A bus still rolling takes its door along: the walker heads for where it is now.</summary>
    private void FollowDoor(Walker w)
    {
        var outside = doors!.Entrance(w.Door, DoorStep);
        var inside = doors.Entrance(w.Door, -DoorDepth);
        if (walk == WalkKind.Boarding) (w.B, w.C) = (outside, inside);
        else (w.A, w.B) = (inside, outside);
        w.Length = Vector3.Distance(w.A, w.B) + Vector3.Distance(w.B, w.C);
    }

    /// <summary>Puts a walker <paramref name="along"/> metres down their path, facing the way they go.</summary>
    private static void Place(Walker w, float along)
    {
        float first = Vector3.Distance(w.A, w.B);
        Vector3 from = w.A, to = w.B;
        float k = first > 0f ? along / first : 1f;
        if (along > first)
        {
            float second = w.Length - first;
            (from, to) = (w.B, w.C);
            k = second > 0f ? (along - first) / second : 1f;
        }
        var ft = w.Figure.Transform;
        ft.Position = Vector3.Lerp(from, to, Math.Clamp(k, 0f, 1f));
        var dir = to - from;
        dir.Y = 0f;
        if (dir.LengthSquared() > 1e-4f) ft.Rotation = Mathx.LookRotation(Vector3.Normalize(dir));
    }

    /// <summary>The people as figures with legs and arms that swing, made the first time the group walks.</summary>
    private Walker[] MakeWalkers(Person[] people)
    {
        var root = Transform.Find(WalkersName)?.SceneObject ?? SceneObject.CreateChild(WalkersName);
        var paint = new Material?[] { PopulationModels.Paint(Assets) };
        var made = new Walker[people.Length];
        for (int i = 0; i < people.Length; i++)
        {
            var p = people[i];
            var name = "Walker " + i;
            var o = root.Transform.Find(name)?.SceneObject ?? root.CreateChild(name);
            o.Transform.LocalScale = new Vector3(p.Tall);
            var hair = i % 3 == 0 ? Color.Parse("#2B1D14") : i % 3 == 1 ? Color.Parse("#6B4A2B") : Color.Parse("#C9A76A");
            var hips = ModelKit.Part(o, "Hips", PopulationModels.WalkerBody(Assets, p.Shirt, p.Trousers, p.Skin, hair), paint, castShadows: false);
            hips.Transform.LocalPosition = new Vector3(0f, 0.95f, 0f);
            var joints = new AnimatorJoint[4];
            int k = 0;
            foreach (float side in new[] { -0.1f, 0.1f })
            {
                var leg = ModelKit.Part(hips, side < 0f ? "LegL" : "LegR", PopulationModels.WalkerLeg(Assets, p.Trousers), paint, castShadows: false);
                leg.Transform.LocalPosition = new Vector3(side, -0.04f, 0f);
                joints[k++] = new AnimatorJoint { bone = leg.Transform, axis = Vector3.UnitX, amplitude = 28f, phase = side < 0f ? 0f : 0.5f };
            }
            foreach (float side in new[] { -0.27f, 0.27f })
            {
                var arm = ModelKit.Part(hips, side < 0f ? "ArmL" : "ArmR", PopulationModels.WalkerArm(Assets, p.Shirt, p.Skin), paint, castShadows: false);
                arm.Transform.LocalPosition = new Vector3(side, 0.56f, 0f);
                joints[k++] = new AnimatorJoint { bone = arm.Transform, axis = Vector3.UnitX, amplitude = 22f, phase = side < 0f ? 0.5f : 0f };
            }
            var animator = o.GetComponent<Animator>() ?? o.AddComponent(PopulationModels.WalkerAnimator(joints, hips.Transform));
            o.SetActive(false);
            made[i] = new Walker { Figure = o, Animator = animator };
        }
        return made;
    }

    /// <summary>Where person <c>i</c> of a group stands (in the group's space) and how they look, the same every time.</summary>
    public readonly record struct Person(Vector3 Position, float Yaw, float Tall, Color Shirt, Color Trousers, Color Skin, bool Bag);

    public static Person[] Layout(int count, Vector2 area, int seed)
    {
        var people = new Person[Math.Max(0, count)];
        var rng = new Rng(seed);
        for (int i = 0; i < people.Length; i++)
        {
            // Spread along the width in even slots with a little jitter, so nobody stands inside another.
            float slot = count <= 1 ? 0f : (i / (float)(count - 1) - 0.5f) * area.X;
            float x = slot + (rng.Range(0f, 1f) - 0.5f) * MathF.Min(0.4f, area.X / Math.Max(1, count));
            float z = (rng.Range(0f, 1f) - 0.5f) * area.Y;
            float yaw = (rng.Range(0f, 1f) - 0.5f) * 0.9f;
            float tall = 0.9f + rng.Range(0f, 1f) * 0.2f;
            people[i] = new Person(new Vector3(x, 0f, z), yaw, tall, Shirts[rng.Range(0, Shirts.Length)], Trousers[rng.Range(0, Trousers.Length)],
                Skins[rng.Range(0, Skins.Length)], rng.Range(0, 4) == 0);
        }
        return people;
    }

    public static Mesh Build(int count, Vector2 area, int seed)
    {
        var b = new MeshBuilder();
        foreach (var p in Layout(count, area, seed))
        {
            var place = Matrix4x4.CreateScale(p.Tall) * Matrix4x4.CreateRotationY(p.Yaw) * Matrix4x4.CreateTranslation(p.Position);
            Person_(b, place, p.Shirt, p.Trousers, p.Skin, p.Bag);
        }
        var mesh = b.ToMesh("passengers");
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>One standing person, 1.75 m tall before <paramref name="place"/> scales them, facing +Z.</summary>
    private static void Person_(MeshBuilder b, Matrix4x4 place, Color shirt, Color trousers, Color skin, bool bag)
    {
        b.Transform = place;
        b.Color = Color.Parse("#202124");
        b.AddBox(new Vector3(-0.1f, 0.04f, 0.04f), new Vector3(0.13f, 0.08f, 0.26f));
        b.AddBox(new Vector3(0.1f, 0.04f, 0.04f), new Vector3(0.13f, 0.08f, 0.26f));
        b.Color = trousers;
        b.AddBox(new Vector3(-0.1f, 0.47f, 0f), new Vector3(0.15f, 0.8f, 0.17f));
        b.AddBox(new Vector3(0.1f, 0.47f, 0f), new Vector3(0.15f, 0.8f, 0.17f));
        b.Color = shirt;
        b.AddBevelledBox(new Vector3(0f, 1.13f, 0f), new Vector3(0.44f, 0.56f, 0.24f), 0.05f);
        b.AddBox(new Vector3(-0.27f, 1.1f, 0f), new Vector3(0.1f, 0.52f, 0.12f));
        b.AddBox(new Vector3(0.27f, 1.1f, 0f), new Vector3(0.1f, 0.52f, 0.12f));
        b.Color = skin;
        b.AddBox(new Vector3(-0.27f, 0.8f, 0f), new Vector3(0.09f, 0.1f, 0.1f));
        b.AddBox(new Vector3(0.27f, 0.8f, 0f), new Vector3(0.09f, 0.1f, 0.1f));
        b.AddBox(new Vector3(0f, 1.45f, 0f), new Vector3(0.1f, 0.08f, 0.1f));
        b.AddSphere(new Vector3(0f, 1.6f, 0f), 0.13f, 5, 8, smooth: false);
        if (bag)
        {
            b.Color = Color.Parse("#5D4037");
            b.AddBox(new Vector3(0f, 1.12f, -0.2f), new Vector3(0.3f, 0.4f, 0.14f));
        }
        b.Transform = Matrix4x4.Identity;
    }
}
