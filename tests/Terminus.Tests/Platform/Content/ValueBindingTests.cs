/*
 * Checks how YAML text in a scene file becomes typed field values, asset references and object
 * settings. The theory writes one field of KindsProbe per row into a scene, loads it and reads the
 * field back by reflection. The asset test registers a clip and a prefab first, since the scene
 * refers to them by kind and name. The last test loads objects carrying many keys at once and
 * compares the transforms, flags and components that result.
 */
using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;
using static Terminus.Tests.Platform.Content.ContentFixture;

namespace Terminus.Tests.Platform.Content;

public class ValueBindingTests
{
    public static TheoryData<string, string, object?> Values => new()
    {
        { "count", "-42", -42 },
        { "big", "12345678901", 12345678901L },
        { "small", "255", (byte)255 },
        { "speed", "2.5", 2.5f },
        { "speed", "7", 7f },
        { "precise", "1e-3", 0.001 },
        { "flag", "true", true },
        { "label", "'Stop 1: Depot'", "Stop 1: Depot" },
        { "label", "plain words", "plain words" },
        { "label", "'@@home'", "@home" },
        { "label", "mesh:bus", "mesh:bus" }, // a text field never reads kind:name
        { "label", "''", "" },
        { "letter", "x", 'x' },
        { "mode", "Fast", Mode.Fast },
        { "sides", "[Left, Top]", Sides.Left | Sides.Top },
        { "sides", "Left, Right", Sides.Left | Sides.Right },
        { "v2", "[1, -2]", new Vector2(1, -2) },
        { "v3", "[1, 2.5, 3]", new Vector3(1, 2.5f, 3) },
        { "v4", "[1, 2, 3, 4]", new Vector4(1, 2, 3, 4) },
        { "turn", "[0, 90, 0]", Mathx.Euler(0, 90, 0) },
        { "tint", "'#FF000080'", new Color(1, 0, 0, 128 / 255f) },
        { "tint", "[0.5, 0.25, 1]", new Color(0.5f, 0.25f, 1, 1) },
        { "hue", "'#00FF00'", new Hue(0, 1, 0, 1) },
        { "hue", "[0.1, 0.2, 0.3, 0.4]", new Hue(0.1f, 0.2f, 0.3f, 0.4f) },
        { "route", "N-12", new RouteCode("N", 12) },
        { "numbers", "[3, 1, 2]", new[] { 3, 1, 2 } },
        { "numbers", "[]", Array.Empty<int>() },
        { "names", "[north, 'south gate']", new List<string> { "north", "south gate" } },
        { "tuning", "{ grip: 0.8, label: wet, gears: [1, 2] }", new Tuning { grip = 0.8f, label = "wet", gears = new[] { 1, 2 } } },
        { "tunings", "[{ grip: 2 }, { label: b }]", new[] { new Tuning { grip = 2 }, new Tuning { label = "b" } } },
        { "maybe", "~", null },
        { "maybe", "1.5", 1.5f },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_value_binds_to_a_field_of_its_type(string field, string yaml, object? expected)
    {
        using var content = new ContentFixture();
        // The YAML text is inserted as it stands, so a row may hold a scalar, a flow list or a
        // flow map, but must fit on one line.
        content.Scene("values", $"""
            format: 1
            name: values
            objects:
              - name: Probe
                components:
                  - KindsProbe:
                      {field}: {yaml}
            """);
        content.Load("values");
        var probe = content.Find("Probe").GetComponent<KindsProbe>()!;
        var actual = typeof(KindsProbe).GetField(field)!.GetValue(probe);
        // Equivalent compares arrays, lists and Tuning objects by content, where reference
        // equality would fail; strict also refuses extra members or items.
        Assert.Equivalent(expected, actual, strict: true);
    }

    [Fact]
    public void Assets_bind_by_kind_and_name_including_prefabs()
    {
        using var content = new ContentFixture();
        var beep = new FakeSound { Name = "beep" };
        content.Assets.Register("clip", "beep", beep);
        content.Prefab("props/crate", """
            format: 1
            name: Crate
            """);
        content.Scene("assets", """
            format: 1
            name: assets
            objects:
              - name: Probe
                components:
                  - KindsProbe: { sound: clip:beep, crate: prefab:crate }
              - name: Probe2
                components:
                  - KindsProbe: { crate: prefab:props/crate }
            """);
        content.Load("assets");
        var probe = content.Find("Probe").GetComponent<KindsProbe>()!;
        Assert.Same(beep, probe.sound);
        Assert.Equal("Crate", probe.crate!.Name);
        Assert.Null(probe.crate.Scene); // the template itself, detached
        // The short name crate and the path props/crate must give one shared template, not a copy
        // for each field.
        Assert.Same(probe.crate, content.Find("Probe2").GetComponent<KindsProbe>()!.crate);
        Assert.Same(probe.crate, content.Assets.Prefab("crate"));
    }

    [Fact]
    public void Object_keys_set_the_transform_flags_and_component_list()
    {
        using var content = new ContentFixture();
        content.Scene("keys", """
            format: 1
            name: keys
            objects:
              - name: Depot
                tag: Respawn
                layer: 5
                active: false
                static: true
                position: &spot [10, 0, -4]
                rotation: [0, 90, 0]
                scale: 2
                components:
                  - AxleWheel: { radius: 0.4 }
                  - AxleWheel: { radius: 0.6, enabled: false }
                  - Horn
                  - Terminus.Tests.Platform.Content.ContentFixture.AmbiguityA.Twin
                  - Terminus.Tests.Platform.Content.ContentFixture+AmbiguityB+Twin
                children:
                  - name: Gate
                    scale: [1, 2, 3]
                    position: [1, 0, 0]
              - name: Kiosk
                position: *spot
            """);
        content.Load("keys");
        var depot = content.Find("Depot");
        Assert.Equal(("Respawn", 5, false, true), (depot.Tag, depot.Layer, depot.ActiveSelf, depot.IsStatic));
        Assert.Equal(new Vector3(10, 0, -4), depot.Transform.LocalPosition);
        Assert.Equal(new Vector3(10, 0, -4), content.Find("Kiosk").Transform.LocalPosition); // through a YAML alias
        Assert.Equal(90f, depot.Transform.LocalEulerAngles.Y, 3);
        // A single number for scale fills the three axes.
        Assert.Equal(new Vector3(2), depot.Transform.LocalScale);
        var wheels = depot.GetComponents<AxleWheel>();
        // File order is kept, which matters because references can address components by index.
        Assert.Equal(new[] { 0.4f, 0.6f }, wheels.Select(w => w.radius));
        Assert.Equal(new[] { true, false }, wheels.Select(w => w.Enabled));
        Assert.NotNull(depot.GetComponent<Horn>());
        // The scene writes one nested type with dots and the other with plus signs; both spellings
        // must work.
        Assert.NotNull(depot.GetComponent<AmbiguityA.Twin>()); // full names settle a shared class name
        Assert.NotNull(depot.GetComponent<AmbiguityB.Twin>());
        var gate = content.Find("Depot/Gate");
        Assert.Equal(new Vector3(1, 2, 3), gate.Transform.LocalScale);
        // A child's position is local to its parent: the depot is turned and scaled.
        Assert.Equal(new Vector3(10, 0, -6), gate.Transform.Position, new Vector3Tolerance(1e-4f));
    }

    /// <summary>
    /// Treats vectors as equal when their distance is at most epsilon, since a rotated position
    /// seldom lands on exact floats.
    /// </summary>
    private sealed class Vector3Tolerance(float epsilon) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= epsilon;

        /// <summary>
        /// Nearby vectors count as equal, so they must share a hash code; a constant keeps that
        /// rule for any pair.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
