/*
 * Turns a prop's shape, size, bevel and two colours into one vertex-coloured mesh, drawn with a
 * single shared material. On creation the fields become a text key; the registry returns the mesh
 * already stored under it, or Build runs and its result is stored. The mesh then goes on a child
 * object. Equal props therefore share one mesh, so changing it in place would change them all.
 */
using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Content;

/// <summary>
/// Draws a yard prop, made in code when the object is created: a block, a cone, a barrier or a bollard of
/// <see cref="size"/>. A block is centred on the object; the others stand on it. The collider is the scene's.
/// </summary>
public sealed class PropModel : Component
{
    /// <summary>
    /// ModelKit.Part looks the child up by this name, so a copy that already has one gets it
    /// refreshed rather than doubled.
    /// </summary>
    public const string PartName = "PropMesh";

    public PropShape shape = PropShape.Block;
    public Vector3 size = Vector3.One;
    public Color color = Color.Parse("#9AA0A6");

    /// <summary>The second colour: the cone's band, the barrier's stripes, the bollard's band, the block's edge strip.</summary>
    public Color stripeColor = Color.Parse("#F4F4F4");
    public float bevel = 0.04f;

    protected override void OnCreate()
    {
        // Everything Build reads must be in the key, or differing props would share a mesh.
        // Numbers are rounded to three decimals, so widths 1.0001 and 1.0002 count as equal.
        var key = ModelKit.Key("prop_" + shape, size.X, size.Y, size.Z, bevel, color.r, color.g, color.b, stripeColor.r, stripeColor.g, stripeColor.b);
        var mesh = ModelKit.Cached(Assets, key, () => Build(shape, size, color, stripeColor, bevel));
        ModelKit.Part(SceneObject, PartName, mesh, new Material?[] { VehicleMaterials.Get(Assets, VehicleMaterials.Trim) });
    }

    public static Mesh Build(PropShape shape, Vector3 size, Color color, Color stripe, float bevel)
    {
        // Raises zero or negative sides to 2 cm, so no shape collapses or turns inside out.
        size = Vector3.Max(size, new Vector3(0.02f));
        var b = new MeshBuilder { Color = color };
        switch (shape)
        {
            case PropShape.Cone:
                {
                    float r = size.X * 0.5f, h = size.Y;
                    b.Color = Color.Parse("#1E2024");
                    b.AddBevelledBox(new Vector3(0f, 0.02f, 0f), new Vector3(size.X * 1.2f, 0.04f, size.Z * 1.2f), 0.01f);
                    b.Color = color;
                    // The three frustums stack on the 0.04 base, covering 0 to 0.4, 0.4 to 0.6 and
                    // 0.6 to 1.0 of h. Each starts at the radius where the last ended, so change
                    // neighbours together; the full height is h + 0.04.
                    b.AddFrustum(new Vector3(0f, 0.04f + h * 0.2f, 0f), r * 0.8f, r * 0.55f, h * 0.4f, 12, caps: false);
                    b.Color = stripe;
                    b.AddFrustum(new Vector3(0f, 0.04f + h * 0.5f, 0f), r * 0.55f, r * 0.38f, h * 0.2f, 12, caps: false);
                    b.Color = color;
                    b.AddFrustum(new Vector3(0f, 0.04f + h * 0.8f, 0f), r * 0.38f, r * 0.1f, h * 0.4f, 12);
                    break;
                }
            case PropShape.Barrier:
                {
                    b.Color = Color.Parse("#5A5F66");
                    for (int side = -1; side <= 1; side += 2)
                    {
                        b.AddBox(new Vector3(side * size.X * 0.45f, size.Y * 0.5f, 0f), new Vector3(0.08f, size.Y, 0.08f));
                        b.AddBox(new Vector3(side * size.X * 0.45f, 0.03f, 0f), new Vector3(0.5f, 0.06f, MathF.Max(0.5f, size.Z)));
                    }
                    const int stripes = 6;
                    float w = size.X / stripes;
                    for (int i = 0; i < stripes; i++)
                    {
                        b.Color = i % 2 == 0 ? color : stripe;
                        // Stripes tile the width edge to edge: at size.X = 3, w is 0.5 and the
                        // centres run from -1.25 to 1.25.
                        b.AddBox(new Vector3(-size.X * 0.5f + w * (i + 0.5f), size.Y * 0.82f, 0f), new Vector3(w, size.Y * 0.25f, 0.06f));
                    }
                    break;
                }
            case PropShape.Bollard:
                {
                    float r = size.X * 0.5f;
                    b.AddCylinder(new Vector3(0f, size.Y * 0.5f, 0f), r, size.Y, 10);
                    b.Color = stripe;
                    // Slightly wider than the post, so the band's surface isn't hidden inside it.
                    b.AddCylinder(new Vector3(0f, size.Y * 0.8f, 0f), r * 1.03f, size.Y * 0.12f, 10);
                    break;
                }
            default:
                b.AddBevelledBox(Vector3.Zero, size, bevel);
                // A painted strip along the top edges makes a block readable from the cab.
                b.Color = stripe;
                b.AddBox(new Vector3(0f, size.Y * 0.5f - 0.04f, size.Z * 0.5f + 0.002f), new Vector3(size.X * 0.9f, 0.05f, 0.004f));
                b.AddBox(new Vector3(0f, size.Y * 0.5f - 0.04f, -size.Z * 0.5f - 0.002f), new Vector3(size.X * 0.9f, 0.05f, 0.004f));
                break;
        }
        var mesh = b.ToMesh("prop");
        mesh.RecalculateBounds();
        return mesh;
    }
}
