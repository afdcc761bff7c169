/*
 * Checks how materials are shared, copied and blended, and how colours are read from text. A
 * renderer draws the shared assets it was given until its Material or Materials is read; from then
 * on it holds copies of its own, and the first three tests pin down who sees a change after that.
 * They build their renderers with Lamp in the empty scene of a TestGame, which is disposed when
 * the test ends. The other tests need no scene and call the copy constructor, Color parsing and
 * SkyMaterial.Evaluate directly.
 */
using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;
using Terminus.Tests.Support;

namespace Terminus.Tests.Platform.Rendering;

public class MaterialTests
{
    /// <summary>
    /// Builds an object with a unit box and a renderer. Called without materials it assigns an
    /// empty array, which the caller can replace through sharedMaterials afterwards.
    /// </summary>
    private static MeshRenderer Lamp(Scene scene, string name, params Material[] materials)
    {
        var o = scene.CreateObject(name);
        o.AddComponent<MeshFilter>().mesh = MeshBuilder.Box(Vector3.One);
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMaterials = materials;
        return r;
    }

    [Fact]
    public void A_renderers_own_copy_never_changes_the_asset_or_another_renderer_sharing_it()
    {
        using var game = new TestGame();
        var scene = game.StartEmpty();
        var housing = new Material { Name = "housing", MainColor = Color.Gray };
        var lens = new Material { Name = "lens", MainColor = Color.Black };
        // Set before a.Materials is first read, because the copy takes its values at that moment;
        // the last assertion depends on it.
        lens.SetColor(Material.EmissionColorProperty, Color.Green);
        var a = Lamp(scene, "a", housing, lens);
        var b = Lamp(scene, "b", housing, lens);

        // Reading Materials, unlike sharedMaterials, is what makes the copy, so the writes below
        // must reach only this renderer.
        var own = a.Materials[1]!;
        own.EnableKeyword(Material.EmissionKeyword);
        own.SetTexture(Material.EmissionMapProperty, Texture2D.Solid(Color.White));
        own.MainColor = Color.Red;

        Assert.NotSame(lens, own);
        Assert.Same(own, a.Materials[1]); // made once, then kept
        Assert.Same(own, a.sharedMaterials[1]); // the renderer now draws its copy
        Assert.True(a.IsOwnMaterial(1));
        Assert.False(lens.IsKeywordEnabled(Material.EmissionKeyword));
        Assert.Null(lens.GetTexture(Material.EmissionMapProperty));
        Assert.Equal(Color.Black, lens.MainColor);
        Assert.Same(lens, b.sharedMaterials[1]);
        Assert.Same(housing, b.SharedMaterial);
        // The copy started as the asset: it kept the emission colour set on the asset.
        Assert.Equal(Color.Green, own.GetColor(Material.EmissionColorProperty));
    }

    [Fact]
    public void Renderers_given_the_same_array_still_get_separate_copies()
    {
        using var game = new TestGame();
        var scene = game.StartEmpty();
        var shared = new Material { MainColor = Color.White };
        // Both renderers receive the same array instance. If a renderer put its copy into the
        // array it was handed, the other renderer and array[0] would change with it.
        var array = new Material?[] { shared };
        var a = Lamp(scene, "a");
        var b = Lamp(scene, "b");
        a.sharedMaterials = array;
        b.sharedMaterials = array;

        a.Material!.MainColor = Color.Red;

        Assert.Equal(Color.White, b.SharedMaterial!.MainColor);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Same(shared, array[0]);
    }

    [Fact]
    public void A_copy_of_an_object_gets_its_own_copy_of_a_material_the_template_had_made_its_own()
    {
        using var game = new TestGame();
        var scene = game.StartEmpty();
        var asset = new Material { MainColor = Color.White };
        var template = Lamp(scene, "template", asset);
        // The template must own its copy before it is instantiated. Otherwise both renderers would
        // still share the plain asset, and the case under test, a slot that already holds a
        // private copy, would not arise.
        template.Material!.MainColor = Color.Blue;

        var copy = scene.Instantiate(template.SceneObject).GetComponent<MeshRenderer>()!;
        copy.Material!.MainColor = Color.Yellow;

        Assert.Equal(Color.Blue, template.Material!.MainColor);
        Assert.Equal(Color.Yellow, copy.Material!.MainColor);
        Assert.Equal(Color.White, asset.MainColor);
    }

    [Fact]
    public void The_copy_constructor_carries_every_value_and_keyword()
    {
        var texture = Texture2D.Solid(Color.Red);
        var m = new Material("Unlit") { Name = "m", RenderMode = RenderMode.Transparent, DoubleSided = true, MainTextureScale = new Vector2(2f, 3f) };
        m.SetTexture(Material.ReflectionTextureProperty, texture);
        m.SetFloat(Material.BlendProperty, 0.25f);
        m.SetColor("_Tint", Color.Green);
        m.EnableKeyword(Material.EmissionKeyword);

        // The copy is taken first and the source changed afterwards, so the keyword still on and
        // the blend still 0.25 show that the two keep separate values. The texture is held by
        // reference: both materials point to the same one.
        var c = new Material(m);
        m.DisableKeyword(Material.EmissionKeyword);
        m.SetFloat(Material.BlendProperty, 1f);

        Assert.Equal("Unlit", c.Shader);
        Assert.Equal(RenderMode.Transparent, c.RenderMode);
        Assert.True(c.DoubleSided && c.IsTransparent);
        Assert.Equal(new Vector2(2f, 3f), c.MainTextureScale);
        Assert.Same(texture, c.GetTexture(Material.ReflectionTextureProperty));
        Assert.True(c.HasTexture(Material.ReflectionTextureProperty));
        Assert.Equal(0.25f, c.GetFloat(Material.BlendProperty));
        Assert.Equal(Color.Green, c.GetColor("_Tint"));
        Assert.True(c.IsKeywordEnabled(Material.EmissionKeyword));
        Assert.NotEqual(m.Id, c.Id);
    }

    /// <summary>
    /// Each pair of hex digits is a channel divided by 255: F2 is 242, and the alpha pair 80 is
    /// 128, about 0.502. Without an alpha pair the colour is opaque. The leading #, the letter case
    /// and surrounding spaces make no difference.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 1f, 0f, 0f, 1f)]
    [InlineData("#00ff0080", 0f, 1f, 0f, 128f / 255f)]
    [InlineData("F2B705", 242f / 255f, 183f / 255f, 5f / 255f, 1f)]
    [InlineData("  #000000FF ", 0f, 0f, 0f, 1f)]
    public void Colours_parse_from_hex(string text, float r, float g, float b, float a)
    {
        var c = Color.Parse(text);
        Assert.Equal(r, c.r, 4);
        Assert.Equal(g, c.g, 4);
        Assert.Equal(b, c.b, 4);
        Assert.Equal(a, c.a, 4);
    }

    /// <summary>
    /// Empty text, five digits, a digit outside hex and a colour name must fail both ways: TryParse
    /// returns false, Parse throws.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    [InlineData("red")]
    public void Bad_colours_are_refused(string text)
    {
        Assert.False(Color.TryParse(text, out _));
        Assert.Throws<FormatException>(() => Color.Parse(text));
    }

    [Fact]
    public void The_sky_blends_from_day_to_night_and_takes_the_ambient_light_with_it()
    {
        var sky = new SkyMaterial();
        // A new sky must evaluate as full day. The same sky is then changed between calls, so each
        // result has to keep its own values until they are compared below.
        var day = SkyMaterial.Evaluate(sky);
        sky.SetFloat(Material.BlendProperty, 0f);
        var night = SkyMaterial.Evaluate(sky);
        sky.Blend = 0.5f;
        var dusk = SkyMaterial.Evaluate(sky);

        Assert.Equal(sky.DayTop, day.Top);
        Assert.Equal(sky.NightHorizon, night.Horizon);
        Assert.True(night.Ambient.Luminance < day.Ambient.Luminance * 0.3f);
        Assert.InRange(dusk.Top.Luminance, night.Top.Luminance, day.Top.Luminance);

        var settings = new RenderSettings { Skybox = sky };
        // The sky still stands at a blend of 0.5 here, so the fog has to match the dusk horizon.
        // With FogFromSky off, the sky no longer matters.
        Assert.Equal(dusk.Horizon, settings.CurrentFogColor(sky));
        settings.FogFromSky = false;
        Assert.Equal(settings.FogColor, settings.CurrentFogColor(sky));
    }
}
