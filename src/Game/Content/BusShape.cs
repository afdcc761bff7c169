/*
 * Holds the values a bus body mesh is built from and turns them into its cache key; the paint
 * colour is absent because it goes into the material.
 */
using Terminus.Platform.Rendering;

namespace Terminus.Game.Content;

/// <summary>The measures of a generated bus body (see <see cref="BusBodyModel"/>).</summary>
public readonly record struct BusShape(
    float Length, float Width, float Height, float Clearance, float FrontAxle, float RearAxle, float WheelRadius,
    bool MiddleDoor, Color RoofColor, Color StripeColor, Color SeatColor)
{
    /// <summary>
    /// A new field that changes the mesh must be added here too, or buses differing only in it
    /// would share one cached mesh.
    /// </summary>
    public string Key => ModelKit.Key("bus_body", Length, Width, Height, Clearance, FrontAxle, RearAxle, WheelRadius, MiddleDoor ? 1f : 0f,
        RoofColor.r, RoofColor.g, RoofColor.b, StripeColor.r, StripeColor.g, StripeColor.b, SeatColor.r, SeatColor.g, SeatColor.b);
}
