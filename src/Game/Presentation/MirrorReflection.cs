using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Presentation;

/// <summary>
/// A flat planar mirror (the object's local XZ plane, facing its up direction). Before a camera draws
/// it, the scene is drawn once more from that camera reflected in the plane, by a hidden reflection
/// camera of its own (one per viewing camera), into one shared texture that the mirror's materials show
/// as "_ReflectionTex". The reflection's near plane lies on the mirror, so nothing behind it shows.
/// </summary>
public sealed class MirrorReflection : Component
{
    /// <summary>Layer 4 is never reflected (water and the like).</summary>
    public const int NeverReflectedLayers = 1 << 4;

    public bool m_DisablePixelLights = true;
    public int m_TextureSize = 256;
    public float m_ClipPlaneOffset = 0.07f;
    public int m_ReflectLayers = -1;

    /// <summary>Cameras farther away than this (metres) skip the reflection and see the last one drawn; 0: no limit. A wing mirror is worth a second scene only up close.</summary>
    public float maxViewDistance;

    private readonly Dictionary<Camera, Camera> m_ReflectionCameras = new();
    private RenderTexture? m_ReflectionTexture;
    private int m_OldReflectionTextureSize;
    private Renderer? mirrorRenderer;

    /// <summary>Set while any mirror draws its reflection; every mirror skips its own meanwhile, so none recurses.</summary>
    private static bool s_InsideRendering;

    /// <summary>The shared reflection texture (null until the first reflection or after disabling).</summary>
    public RenderTexture? ReflectionTexture => m_ReflectionTexture;

    /// <summary>The reflection cameras, one per viewing camera that saw the mirror.</summary>
    public IReadOnlyDictionary<Camera, Camera> ReflectionCameras => m_ReflectionCameras;

    internal static bool InsideRendering
    {
        get => s_InsideRendering;
        set => s_InsideRendering = value;
    }

    protected override void OnBeforeRender(Camera camera)
    {
        if (!IsActiveAndEnabled) return;
        if (mirrorRenderer == null || mirrorRenderer.IsDestroyed) mirrorRenderer = GetComponent<Renderer>();
        var rend = mirrorRenderer;
        if (rend == null || rend.SharedMaterial == null || !rend.IsActiveAndEnabled) return;
        var cam = Camera.Current;
        if (cam == null) return;
        if (s_InsideRendering) return;
        // Every watcher hears every camera: skip cameras that do not draw the mirror at all.
        if (!cam.SeesLayer(SceneObject.Layer) || !Frustum.FromViewProjection(cam.ViewProjectionMatrix).Intersects(rend.WorldBounds)) return;
        if (maxViewDistance > 0f && Vector3.DistanceSquared(cam.ViewPosition, Transform.Position) > maxViewDistance * maxViewDistance) return;
        s_InsideRendering = true;
        try
        {
            var rc = CreateMirrorObjects(cam);
            var pos = Transform.Position;
            var normal = Transform.Up;

            int oldPixelLightCount = Quality.PixelLightCount;
            if (m_DisablePixelLights) Quality.PixelLightCount = 0;

            UpdateCameraModes(cam, rc);

            float d = -Vector3.Dot(normal, pos) - m_ClipPlaneOffset;
            var reflectionPlane = new Vector4(normal, d);
            var reflection = Matrix4x4.Identity;
            CalculateReflectionMatrix(ref reflection, reflectionPlane);
            var oldpos = cam.ViewPosition;
            var newpos = Vector3.Transform(oldpos, reflection);
            // Row vectors: the reflection applies first, then the viewer's view.
            rc.WorldToCameraMatrix = reflection * cam.WorldToCameraMatrix;

            var clipPlane = CameraSpacePlane(rc, pos, normal, 1f);
            rc.ProjectionMatrix = cam.CalculateObliqueMatrix(clipPlane);
            rc.cullingMask = m_ReflectLayers & ~NeverReflectedLayers;
            rc.targetTexture = m_ReflectionTexture;

            rc.invertCulling = true;
            rc.Transform.Position = newpos;
            var euler = cam.Transform.EulerAngles;
            rc.Transform.EulerAngles = new Vector3(0f, euler.Y, euler.Z);
            rc.Render();
            rc.Transform.Position = oldpos;
            rc.invertCulling = false;

            foreach (var mat in rend.sharedMaterials)
                if (mat != null && mat.HasTexture(Material.ReflectionTextureProperty)) mat.SetTexture(Material.ReflectionTextureProperty, m_ReflectionTexture);

            if (m_DisablePixelLights) Quality.PixelLightCount = oldPixelLightCount;
        }
        finally
        {
            s_InsideRendering = false;
        }
    }

    protected override void OnDisabled()
    {
        if (m_ReflectionTexture != null)
        {
            m_ReflectionTexture.Release();
            m_ReflectionTexture = null;
        }
        foreach (var rc in m_ReflectionCameras.Values)
            if (rc != null && !rc.IsDestroyed && rc.SceneObject.Scene != null) rc.SceneObject.Scene.DestroyImmediate(rc.SceneObject);
        m_ReflectionCameras.Clear();
    }

    private Camera CreateMirrorObjects(Camera currentCamera)
    {
        if (m_ReflectionTexture == null || m_OldReflectionTextureSize != m_TextureSize)
        {
            m_ReflectionTexture?.Release();
            int size = Math.Clamp(m_TextureSize, 16, 4096);
            m_ReflectionTexture = new RenderTexture(size, size, 16)
            {
                Name = "__MirrorReflection" + ObjectIds.Of(this),
                IsPowerOfTwo = true,
                HideFlags = HideFlags.DontSave,
            };
            m_OldReflectionTextureSize = m_TextureSize;
        }

        if (m_ReflectionCameras.TryGetValue(currentCamera, out var existing) && existing != null && !existing.IsDestroyed && existing.SceneObject.Scene != null)
            return existing;

        var go = Scene.CreateObject("Mirror Refl Camera id" + ObjectIds.Of(this) + " for " + ObjectIds.Of(currentCamera));
        go.Transform.Position = Transform.Position;
        go.Transform.Rotation = Transform.Rotation;
        var rc = go.AddComponent(new Camera { depth = -100f });
        // Disabled: it draws only when the mirror asks.
        rc.Enabled = false;
        go.AddComponent(new Skybox());
        go.AddComponent(new FlareLayer());
        go.HideFlags = HideFlags.HideAndDontSave;
        m_ReflectionCameras[currentCamera] = rc;
        return rc;
    }

    private static void UpdateCameraModes(Camera src, Camera? dest)
    {
        if (dest == null) return;
        dest.clearFlags = src.clearFlags;
        dest.backgroundColor = src.backgroundColor;
        if (src.clearFlags == CameraClearFlags.Skybox)
        {
            var sky = src.GetComponent<Skybox>();
            var mysky = dest.GetComponent<Skybox>();
            if (mysky != null)
            {
                if (sky != null && sky.material != null)
                {
                    mysky.Enabled = true;
                    mysky.material = sky.material;
                }
                else
                {
                    mysky.Enabled = false;
                }
            }
        }
        dest.farClipPlane = src.farClipPlane;
        dest.nearClipPlane = src.nearClipPlane;
        dest.orthographic = src.orthographic;
        dest.fieldOfView = src.fieldOfView;
        dest.Aspect = src.Aspect;
        dest.orthographicSize = src.orthographicSize;
        // The reflection never casts the sun's shadows: it is small and drawn once more per camera.
        dest.allowShadows = false;
    }

    /// <summary>The mirror plane through <paramref name="pos"/> with <paramref name="normal"/>, pushed out by the clip offset, in <paramref name="camera"/>'s space.</summary>
    internal Vector4 CameraSpacePlane(Camera camera, Vector3 pos, Vector3 normal, float sideSign)
    {
        var offsetPos = pos + normal * m_ClipPlaneOffset;
        var m = camera.WorldToCameraMatrix;
        var cpos = Vector3.Transform(offsetPos, m);
        var cn = Vector3.TransformNormal(normal, m);
        float len = cn.Length();
        var cnormal = (len > 0.00001f ? cn / len : Vector3.Zero) * sideSign;
        return new Vector4(cnormal, -Vector3.Dot(cpos, cnormal));
    }

    /// <summary>
    /// The reflection in the plane (x, y, z, w): points p with x·px + y·py + z·pz + w = 0, the normal of
    /// unit length. Row-vector form (<c>Vector3.Transform(p, m)</c>), so the plane's offset sits in the last row.
    /// </summary>
    internal static void CalculateReflectionMatrix(ref Matrix4x4 reflectionMat, Vector4 plane)
    {
        float x = plane.X, y = plane.Y, z = plane.Z, w = plane.W;
        reflectionMat.M11 = 1f - 2f * x * x;
        reflectionMat.M21 = -2f * x * y;
        reflectionMat.M31 = -2f * x * z;
        reflectionMat.M41 = -2f * w * x;

        reflectionMat.M12 = -2f * y * x;
        reflectionMat.M22 = 1f - 2f * y * y;
        reflectionMat.M32 = -2f * y * z;
        reflectionMat.M42 = -2f * w * y;

        reflectionMat.M13 = -2f * z * x;
        reflectionMat.M23 = -2f * z * y;
        reflectionMat.M33 = 1f - 2f * z * z;
        reflectionMat.M43 = -2f * w * z;

        reflectionMat.M14 = 0f;
        reflectionMat.M24 = 0f;
        reflectionMat.M34 = 0f;
        reflectionMat.M44 = 1f;
    }
}
