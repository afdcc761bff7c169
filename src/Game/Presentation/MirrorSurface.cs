using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Presentation;

/// <summary>
/// The flat surface a <see cref="MirrorReflection"/> draws on: a rectangle in the object's local XZ plane,
/// facing its up direction, with its own copy of <see cref="material"/> (two mirrors sharing one material
/// would both show the last reflection drawn).
/// </summary>
public sealed class MirrorSurface : Component
{
    public float width = 1f;
    public float depth = 1f;
    public Material? material;

    protected override void OnCreate()
    {
        if (GetComponent<MeshRenderer>() != null) return;
        AddOwn<MeshFilter>().mesh = MeshBuilder.Plane(Math.Max(0.01f, width), Math.Max(0.01f, depth), 1, "mirror");
        var own = material != null ? new Material(material) : new Material(Material.MirrorShader);
        if (!own.HasTexture(Material.ReflectionTextureProperty)) own.SetTexture(Material.ReflectionTextureProperty, null);
        var renderer = AddOwn<MeshRenderer>();
        renderer.sharedMaterials = [own];
        renderer.castShadows = false;
        renderer.receiveShadows = false;
    }

    private T AddOwn<T>() where T : Component, new() => SceneObject.AddComponent<T>();
}
