using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Content.City;

/// <summary>
/// Draws a street lamp's post, made in code when the object is created: the pole stands on the object
/// and its arm reaches along the object's forward (+Z), the head <see cref="StreetFurniture.LampHeight"/>
/// up and <see cref="StreetFurniture.LampReach"/> out, its lens lit at night with the city's lamp heads.
/// The faint cone of light under the head goes to <see cref="beam"/>, which the lamp's lightsControl
/// switches with its light, flare and halo.
/// </summary>
public sealed class LampPostModel : Component
{
    public const string PostName = "PostMesh";
    public const string LensName = "LensMesh";

    /// <summary>Where the lens is, in the object's own frame: place the lamp's light, flare and halo there.</summary>
    public static readonly Vector3 Lens = new(0f, StreetFurniture.LampHeight - 0.05f, StreetFurniture.LampReach);

    /// <summary>The object that draws the cone of light under the head; none when left empty.</summary>
    public SceneObject? beam;

    protected override void OnCreate()
    {
        var post = ModelKit.Cached(Assets, "lamp_post", () => Build(lens: false));
        var lens = ModelKit.Cached(Assets, "lamp_post_lens", () => Build(lens: true));
        ModelKit.Part(SceneObject, PostName, post, new Material?[] { CityMaterials.Get(Assets, CityMaterials.Plain) });
        ModelKit.Part(SceneObject, LensName, lens, new Material?[] { CityMaterials.Get(Assets, CityMaterials.Lamp) }, castShadows: false);
        if (beam == null) return;
        var cone = ModelKit.Cached(Assets, "lamp_post_beam", () =>
        {
            var b = new MeshBuilder();
            StreetFurniture.Beam(b, Lens);
            return b.ToMesh("lamp_post_beam");
        });
        var filter = beam.GetComponent<MeshFilter>() ?? beam.AddComponent<MeshFilter>();
        filter.mesh = cone;
        var renderer = beam.GetComponent<MeshRenderer>() ?? beam.AddComponent<MeshRenderer>();
        renderer.sharedMaterials = new Material?[] { CityMaterials.Get(Assets, CityMaterials.Beam) };
        renderer.castShadows = false;
        renderer.receiveShadows = false;
    }

    private static Mesh Build(bool lens)
    {
        var metal = new MeshBuilder();
        var head = new MeshBuilder();
        StreetFurniture.LampPost(metal, head, Vector3.Zero, Vector3.UnitZ);
        return (lens ? head : metal).ToMesh(lens ? "lamp_post_lens" : "lamp_post");
    }
}
