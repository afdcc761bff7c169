using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Terminus.Platform.Core;

namespace Terminus.Game.City;

/// <summary>
/// Builds the city under its object when it is created, from a compact map and a seed: the ground, the
/// roads (tagged "Road") with their markings, junction slots and crosswalks, kerbs and sidewalks, the
/// buildings of each block, parks, the bus terminal, the parking lot, the depot's gate lamps and signals,
/// roadworks on the west edge road, trees and street lamps. The same
/// fields and seed always give the same city. Keep the object at the world origin: the layout's
/// coordinates are world coordinates.
/// </summary>
public sealed class CityGenerator : Component
{
    /// <summary>The map used when the given one cannot be read.</summary>
    public static readonly string[] StandardMap = ["UUUPUUUW", "UHAPSAHW", "UASDOSAQ", "UPOTDOSQ", "USDOLDAW", "UAOSDOPQ", "UHAHSAHW", "UUWWYWWQ"];

    /// <summary>One letter per block, first row the north edge: H houses, A apartments, O offices, D downtown towers, S shops, P park, T bus terminal, L parking lot.</summary>
    public string[] map = (string[])StandardMap.Clone();

    /// <summary>Road lines i (running north–south, counted from the west edge) that are wide avenues.</summary>
    public int[] avenuesNorthSouth = [8];

    /// <summary>Road lines j (running east–west, counted from the south edge) that are wide avenues.</summary>
    public int[] avenuesEastWest = [];

    /// <summary>An avenue's carriageway, kerb to kerb: two lanes each way at 24 m.</summary>
    public float avenueWidth = 24f;

    public int seed = 1;
    public float blockPitch = 90f;
    public float roadWidth = 12f;
    public float sidewalkWidth = 4f;

    /// <summary>Radius of the kerb's curve at a block's corner.</summary>
    public float kerbRadius = 6f;

    /// <summary>Height of kerbs and sidewalks above the road: a bus climbs them, its wheels ride on their tops.</summary>
    public float kerbHeight = 0.12f;

    /// <summary>Share of building plots that are built on (0 … 1); the rest stay lawns and yards.</summary>
    public float density = 0.92f;

    /// <summary>Floors of the buildings of each kind: [least, most].</summary>
    public Vector2 houseFloors = new(1, 2);
    public Vector2 apartmentFloors = new(4, 7);
    public Vector2 officeFloors = new(6, 11);
    public Vector2 towerFloors = new(14, 30);
    public Vector2 shopFloors = new(2, 3);
    public float floorHeight = 3.2f;

    /// <summary>Metres between street trees along a sidewalk (0: none).</summary>
    public float streetTreeSpacing = 17f;

    /// <summary>Metres between street lamps along a sidewalk.</summary>
    public float lampSpacing = 30f;

    /// <summary>How many lamps carry a real light; the others only glow (lights are costly to draw).</summary>
    public int realLamps = 10;

    /// <summary>Share of the parking lot's northern spaces that hold a parked car; its southern half stays free for bays.</summary>
    public float lotCarShare = 0.75f;

    /// <summary>Ground beyond the outer roads, metres.</summary>
    public float margin = 60f;

    /// <summary>Lamps and windows lit from the start (night); the day/night cycle switches them later.</summary>
    public bool lightsOn;

    private CityLayout? layout;

    /// <summary>The city's geometry from the fields above, made on first use (whatever the order components start in).</summary>
    public CityLayout Layout => layout ??= MakeLayout();

    /// <summary>Milliseconds the last build took.</summary>
    public double BuildMilliseconds { get; private set; }

    /// <summary>Triangles drawn by the generated static geometry.</summary>
    public int Triangles { get; private set; }

    /// <summary>Objects the generator made (its own tree, without the parked cars' parts).</summary>
    public int ObjectCount { get; private set; }

    public int ColliderCount { get; private set; }

    /// <summary>The city was copied from the one built before for the same fields (a reload of its level), not generated again.</summary>
    public bool Reused { get; private set; }

    protected override void OnCreate()
    {
        var clock = Stopwatch.StartNew();
        string key = Fingerprint();
        if (Assets.Get<BuiltCity>(BuiltCity.Kind, BuiltCity.Name) is { } built && built.Key == key)
        {
            // The same map, measures and seed give the same city: its objects are copied from the one kept
            // (meshes and collider shapes shared), every component fresh.
            foreach (var part in built.Root.Transform.Children) Instantiate(part.SceneObject, Transform);
            SceneObject.AddComponent<TreeCrowns>().Set(built.Crowns);
            (Triangles, ObjectCount, ColliderCount, Reused) = (built.Triangles, built.Objects, built.Colliders, true);
        }
        else
        {
            var builder = new CityBuilder(this, Layout, Assets, Scene);
            builder.Build(SceneObject);
            Triangles = builder.Triangles;
            ObjectCount = builder.Objects;
            ColliderCount = builder.Colliders;
            // Kept (one city at a time) before any of it has come alive, for the next load of the same city.
            var kept = new SceneObject("Built city");
            foreach (var part in Transform.Children.ToArray()) Instantiate(part.SceneObject, kept.Transform);
            var crowns = GetComponent<TreeCrowns>()?.Crowns.ToArray() ?? [];
            Assets.Register(BuiltCity.Kind, BuiltCity.Name, new BuiltCity(key, kept, crowns, Triangles, ObjectCount, ColliderCount));
        }
        BuildMilliseconds = clock.Elapsed.TotalMilliseconds;
    }

    /// <summary>Every field the city is made from, as text: two generators with the same fingerprint build the same city.</summary>
    public string Fingerprint()
    {
        var text = new StringBuilder();
        foreach (var field in typeof(CityGenerator).GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            text.Append(field.Name).Append('=');
            Append(text, field.GetValue(this));
            text.Append(';');
        }
        return text.ToString();
    }

    private static void Append(StringBuilder text, object? value)
    {
        switch (value)
        {
            case null: text.Append("null"); break;
            case string str: text.Append('"').Append(str).Append('"'); break;
            case Array array:
                text.Append('[');
                foreach (var item in array)
                {
                    Append(text, item);
                    text.Append(',');
                }
                text.Append(']');
                break;
            case IFormattable formattable: text.Append(formattable.ToString(null, CultureInfo.InvariantCulture)); break;
            default: text.Append(value); break;
        }
    }

    /// <summary>The last city built in this game, detached, with the fingerprint of the fields it was built from.</summary>
    private sealed record BuiltCity(string Key, SceneObject Root, Vector4[] Crowns, int Triangles, int Objects, int Colliders)
    {
        public const string Kind = "city";
        public const string Name = "last built";
    }

    private CityLayout MakeLayout()
    {
        try
        {
            var l = new CityLayout(map ?? [], blockPitch, roadWidth, sidewalkWidth, avenuesNorthSouth, avenuesEastWest, avenueWidth);
            for (int bz = 0; bz < l.BlocksZ; bz++)
                for (int bx = 0; bx < l.BlocksX; bx++)
                    if (!CityBuilder.KnownKinds.Contains(l.BlockKind(bx, bz)))
                        LogWarn($"CityGenerator: block ({bx},{bz}) has the unknown letter '{l.BlockKind(bx, bz)}'; it is left as a paved square.");
            return l;
        }
        catch (ArgumentException e)
        {
            LogError($"CityGenerator: {e.Message} The standard map and measures are used instead.");
            return new CityLayout(StandardMap, avenuesNorthSouth: [8]);
        }
    }

    // The layout may be asked for before the object is in a scene (a test, a tool): then nobody is told.
    private void LogWarn(string text)
    {
        if (SceneObject.Scene != null) Log.Warn(text);
    }

    private void LogError(string text)
    {
        if (SceneObject.Scene != null) Log.Error(text);
    }
}
