using System.Numerics;
using Terminus.Platform.Core;

namespace Terminus.Platform.Rendering;

/// <summary>
/// A camera that draws the scene: every frame while enabled (cameras in order of <see cref="depth"/>),
/// or once on demand with <see cref="Render"/> (a disabled helper camera, a mirror's reflection).
/// </summary>
/// <remarks>
/// Matrices follow System.Numerics (row vectors: <c>p' = Vector4.Transform(p, M)</c>, and
/// <c>A * B</c> applies A first). Camera space is right-handed and looks down −Z, with X right and Y up;
/// clip space has depth −1 (near) to 1 (far). So <see cref="WorldToCameraMatrix"/> maps a world point
/// in front of the camera to negative z, and a reflected view is <c>reflection * WorldToCameraMatrix</c>
/// (<see cref="Matrix4x4.CreateReflection"/> gives the plane's reflection in this convention).
/// </remarks>
public sealed class Camera : Component, IRenderListItem
{
    /// <summary>Cameras draw from low to high depth; a higher one draws over a lower one.</summary>
    public float depth;

    public bool orthographic;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float fieldOfView = 60f;

    /// <summary>Half the view's height in metres (orthographic).</summary>
    public float orthographicSize = 5f;

    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;

    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Draws into this texture instead of the screen.</summary>
    public RenderTexture? targetTexture;

    /// <summary>Bit mask of the object layers this camera draws (−1: all).</summary>
    public int cullingMask = -1;

    /// <summary>Part of the screen (or target) drawn: x, y, width, height, 0..1, from the bottom left.</summary>
    public Vector4 viewport = new(0f, 0f, 1f, 1f);

    /// <summary>Draws back faces instead of front faces (a reflected view turns every triangle round).</summary>
    public bool invertCulling;

    /// <summary>Draws the sun's shadows (the quality level must allow them too).</summary>
    public bool allowShadows = true;

    [ThreadStatic]
    private static Camera? current;

    private float? aspectOverride;
    private Matrix4x4? viewOverride;
    private Matrix4x4? projectionOverride;
    private RenderRegistry? registry;

    int IRenderListItem.ListIndex { get; set; } = -1;

    /// <summary>The camera drawing right now (set by the renderer around each camera), or null.</summary>
    public static Camera? Current
    {
        get => current;
        internal set => current = value;
    }

    /// <summary>How many times <see cref="Render"/> was called.</summary>
    public int RenderRequests { get; private set; }

    /// <summary>Width over height; the target's (or the screen's) unless set. <see cref="ResetAspect"/> goes back.</summary>
    public float Aspect
    {
        get
        {
            if (aspectOverride is float a) return a;
            float w = PixelWidth, h = PixelHeight;
            return h > 0f ? w / h : 16f / 9f;
        }
        set
        {
            if (float.IsFinite(value) && value > 0f) aspectOverride = value;
        }
    }

    public bool HasAspectOverride => aspectOverride.HasValue;

    public void ResetAspect() => aspectOverride = null;

    /// <summary>Width in pixels of what the camera draws.</summary>
    public float PixelWidth => (targetTexture?.Width ?? ScreenWidth) * Math.Clamp(viewport.Z, 0f, 1f);

    public float PixelHeight => (targetTexture?.Height ?? ScreenHeight) * Math.Clamp(viewport.W, 0f, 1f);

    private int ScreenWidth => owner?.Scene?.Host.Screen.Width ?? 1280;

    private int ScreenHeight => owner?.Scene?.Host.Screen.Height ?? 720;

    /// <summary>World to camera space (see the remarks); from the transform unless set. <see cref="ResetWorldToCameraMatrix"/> goes back.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get => viewOverride ?? ViewFromPose(Transform.Position, Transform.Rotation);
        set => viewOverride = value;
    }

    public bool HasWorldToCameraOverride => viewOverride.HasValue;

    public void ResetWorldToCameraMatrix() => viewOverride = null;

    public Matrix4x4 CameraToWorldMatrix => Matrix4x4.Invert(WorldToCameraMatrix, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>Camera to clip space (see the remarks); from the lens settings unless set. <see cref="ResetProjectionMatrix"/> goes back.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get => projectionOverride ?? (orthographic
            ? Orthographic(orthographicSize, Aspect, nearClipPlane, farClipPlane)
            : Perspective(fieldOfView, Aspect, nearClipPlane, farClipPlane));
        set => projectionOverride = value;
    }

    public bool HasProjectionOverride => projectionOverride.HasValue;

    public void ResetProjectionMatrix() => projectionOverride = null;

    /// <summary>World to clip space.</summary>
    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    /// <summary>
    /// The world position the camera sees from: its transform's, or, with an overridden view, the
    /// point the view matrix puts at the origin (a reflected camera sees from the mirrored point).
    /// </summary>
    public Vector3 ViewPosition => viewOverride.HasValue ? CameraToWorldMatrix.Translation : Transform.Position;

    /// <summary>
    /// This camera's projection with its near plane replaced by <paramref name="clipPlane"/>, a plane in
    /// camera space (x, y, z, w: points p with dot(xyz, p) + w = 0, the visible side positive), so nothing
    /// on the other side is drawn; depth precision stays as good as it can.
    /// </summary>
    public Matrix4x4 CalculateObliqueMatrix(Vector4 clipPlane) => Oblique(ProjectionMatrix, clipPlane);

    /// <summary>Draws this camera once, now, whether it is enabled or not (headless: only counted).</summary>
    public void Render()
    {
        RenderRequests++;
        var host = owner?.Scene?.Host;
        host?.Renderer?.RenderCamera(this);
    }

    /// <summary>A ray from the camera through a screen point in pixels (origin at the bottom left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var vp = ScreenToViewport(screen);
        return ViewportPointToRay(vp);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>A ray through a viewport point (0..1 from the bottom left), starting on the near plane.</summary>
    public Ray ViewportPointToRay(Vector2 viewportPoint)
    {
        if (!Matrix4x4.Invert(ViewProjectionMatrix, out var inv)) return new Ray(Transform.Position, Transform.Forward);
        float x = viewportPoint.X * 2f - 1f, y = viewportPoint.Y * 2f - 1f;
        var near = Unproject(new Vector4(x, y, -1f, 1f), inv);
        var far = Unproject(new Vector4(x, y, 1f, 1f), inv);
        return new Ray(near, far - near);
    }

    /// <summary>A world point in screen pixels (origin at the bottom left); z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        float sw = targetTexture?.Width ?? ScreenWidth, sh = targetTexture?.Height ?? ScreenHeight;
        return new Vector3((viewport.X + v.X * viewport.Z) * sw, (viewport.Y + v.Y * viewport.W) * sh, v.Z);
    }

    /// <summary>A world point in viewport coordinates (0..1 from the bottom left); z is the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var cam = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(cam, 1f), ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-9f ? 1e-9f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, -cam.Z);
    }

    /// <summary>The world point at a viewport point (x, y 0..1) and a distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewportPoint)
    {
        var ray = ViewportPointToRay(new Vector2(viewportPoint.X, viewportPoint.Y));
        var forward = -new Vector3(CameraToWorldMatrix.M31, CameraToWorldMatrix.M32, CameraToWorldMatrix.M33);
        float along = Vector3.Dot(ray.Direction, Vector3.Normalize(forward));
        var nearPoint = ray.Origin;
        float nearDist = Vector3.Dot(nearPoint - ViewPosition, Vector3.Normalize(forward));
        float t = MathF.Abs(along) < 1e-6f ? 0f : (viewportPoint.Z - nearDist) / along;
        return nearPoint + ray.Direction * t;
    }

    public Vector2 ScreenToViewport(Vector2 screen)
    {
        float sw = targetTexture?.Width ?? ScreenWidth, sh = targetTexture?.Height ?? ScreenHeight;
        float x = (screen.X / sw - viewport.X) / MathF.Max(viewport.Z, 1e-6f);
        float y = (screen.Y / sh - viewport.Y) / MathF.Max(viewport.W, 1e-6f);
        return new Vector2(x, y);
    }

    /// <summary>Does this camera draw objects on <paramref name="layer"/>?</summary>
    public bool SeesLayer(int layer) => (cullingMask & (1 << layer)) != 0;

    // The maths, static so tests and the renderer share it.

    /// <summary>The view matrix of a camera at <paramref name="position"/> turned by <paramref name="rotation"/>.</summary>
    public static Matrix4x4 ViewFromPose(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation)) * Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>An OpenGL-style perspective projection in row-vector form.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        fovDegrees = Math.Clamp(fovDegrees, 0.01f, 179f);
        near = MathF.Max(near, 1e-4f);
        if (far <= near) far = near + 1f;
        float f = 1f / MathF.Tan(fovDegrees * Mathx.Deg2Rad * 0.5f);
        var m = new Matrix4x4
        {
            M11 = f / MathF.Max(aspect, 1e-6f),
            M22 = f,
            M33 = (far + near) / (near - far),
            M34 = -1f,
            M43 = 2f * far * near / (near - far),
        };
        return m;
    }

    /// <summary>An OpenGL-style orthographic projection in row-vector form; <paramref name="size"/> is half the height.</summary>
    public static Matrix4x4 Orthographic(float size, float aspect, float near, float far)
    {
        size = MathF.Max(size, 1e-4f);
        if (far <= near) far = near + 1f;
        var m = Matrix4x4.Identity;
        m.M11 = 1f / (size * MathF.Max(aspect, 1e-6f));
        m.M22 = 1f / size;
        m.M33 = -2f / (far - near);
        m.M43 = -(far + near) / (far - near);
        return m;
    }

    /// <summary>Moves a projection's near plane onto a camera-space clip plane (Lengyel's oblique frustum).</summary>
    public static Matrix4x4 Oblique(Matrix4x4 projection, Vector4 clipPlane)
    {
        if (!Matrix4x4.Invert(projection, out var inv)) return projection;
        // The far corner of the frustum on the plane's side; the new near plane passes through the plane.
        var q = Vector4.Transform(new Vector4(MathF.Sign(clipPlane.X), MathF.Sign(clipPlane.Y), 1f, 1f), inv);
        float dot = Vector4.Dot(clipPlane, q);
        if (MathF.Abs(dot) < 1e-12f) return projection;
        var c = clipPlane * (2f / dot);
        // Row-vector form: the clip z of a point is its dot with the third column.
        projection.M13 = c.X - projection.M14;
        projection.M23 = c.Y - projection.M24;
        projection.M33 = c.Z - projection.M34;
        projection.M43 = c.W - projection.M44;
        return projection;
    }

    private static Vector3 Unproject(Vector4 ndc, in Matrix4x4 inverseViewProjection)
    {
        var p = Vector4.Transform(ndc, inverseViewProjection);
        return MathF.Abs(p.W) < 1e-12f ? new Vector3(p.X, p.Y, p.Z) : new Vector3(p.X, p.Y, p.Z) / p.W;
    }

    protected override void OnEnabled()
    {
        registry = RenderRegistry.Of(Scene);
        registry.Cameras.Add(this);
    }

    protected override void OnDisabled() => registry?.Cameras.Remove(this);
}
