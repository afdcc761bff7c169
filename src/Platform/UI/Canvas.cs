using System.Numerics;
using Terminus.Platform.Core;

namespace Terminus.Platform.UI;

/// <summary>
/// The root of a screen overlay UI. Its elements are laid out in canvas units: the reference resolution
/// (1280 × 720) scaled to the screen, so a layout made for 1280 × 720 keeps its proportions on other screens.
/// Canvases draw and take pointers by <see cref="sortingOrder"/> (higher on top). A canvas inside another
/// canvas is part of its parent's layout.
/// </summary>
public sealed class Canvas : Component
{
    public int sortingOrder;
    public CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1280f, 720f);

    /// <summary>0 fits the width, 1 the height; 0.5 splits the difference (in log space, as screen scalers do).</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>Pixels per canvas unit in <see cref="CanvasScaleMode.ConstantPixelSize"/> mode.</summary>
    public float scaleFactor = 1f;

    /// <summary>Lays out over the whole screen, the strip kept by <see cref="UiSystem.TopInset"/> included.</summary>
    public bool overTopInset;

    /// <summary>
    /// The smallest canvas (in canvas units, the strip included) this canvas's layout still fits: a UI scale above
    /// 100 % grows the elements only while the canvas stays at least this big, so nothing is pushed off the screen
    /// or onto its neighbour. Zero (the default) means the reference resolution.
    /// </summary>
    public Vector2 minimumSize;

    internal long registration;

    /// <summary>Pixels per canvas unit on the current screen.</summary>
    public float ScaleFactor => ScaleFor(ScreenSize());

    /// <summary>The canvas's size in canvas units (the screen divided by the scale factor).</summary>
    public Vector2 Size
    {
        get
        {
            var screen = ScreenSize();
            return screen / ScaleFor(screen);
        }
    }

    /// <summary>True when no parent object carries a canvas.</summary>
    public bool IsRootCanvas => owner?.Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() == null;

    /// <summary>
    /// Scale factor for a screen of <paramref name="screen"/> pixels, the UI system's scale included. A larger UI
    /// never goes past what fits <see cref="minimumSize"/> into the screen, and never below the scaler's own factor:
    /// at 100 % the layout is the scaler's alone.
    /// </summary>
    public float ScaleFor(Vector2 screen)
    {
        float fitted = ScalerFactor(screen);
        float ui = owner?.Scene?.Host.Ui.Scale ?? 1f;
        if (ui <= 1f || screen.X <= 0f || screen.Y <= 0f) return fitted * ui;
        var need = minimumSize;
        if (!(need.X > 0f) || !(need.Y > 0f) || !float.IsFinite(need.X + need.Y)) need = referenceResolution.X > 0f && referenceResolution.Y > 0f ? referenceResolution : new Vector2(1280f, 720f);
        float fits = MathF.Min(screen.X / need.X, screen.Y / need.Y);
        return MathF.Max(fitted, MathF.Min(fitted * ui, fits));
    }

    /// <summary>Canvas units kept free at the top of the screen for this canvas (none for a canvas drawn over the strip).</summary>
    public float TopInset => overTopInset ? 0f : owner?.Scene?.Host.Ui.TopInset ?? 0f;

    private float ScalerFactor(Vector2 screen)
    {
        if (scaleMode == CanvasScaleMode.ConstantPixelSize) return float.IsFinite(scaleFactor) && scaleFactor > 0f ? scaleFactor : 1f;
        var reference = referenceResolution;
        if (!(reference.X > 0f) || !(reference.Y > 0f)) reference = new Vector2(1280f, 720f);
        if (screen.X <= 0f || screen.Y <= 0f) return 1f;
        float match = float.IsFinite(matchWidthOrHeight) ? Math.Clamp(matchWidthOrHeight, 0f, 1f) : 0.5f;
        float logW = MathF.Log2(screen.X / reference.X);
        float logH = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }

    internal Vector2 ScreenSize()
    {
        var host = owner?.Scene?.Host;
        return host == null ? new Vector2(1280f, 720f) : new Vector2(host.Screen.Width, host.Screen.Height);
    }

    protected override void OnEnabled() => Host.Ui.AddCanvas(this);

    protected override void OnDisabled() => Host.Ui.RemoveCanvas(this);
}
