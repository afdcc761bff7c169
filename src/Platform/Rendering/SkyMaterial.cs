namespace Terminus.Platform.Rendering;

/// <summary>
/// The sky: a gradient from the horizon to the top of the sky, for day and for night, blended by
/// the float "_Blend" (1 day, 0 night). The ambient light and, when the scene asks, the fog colour
/// follow the same blend, so the city darkens with its sky.
/// </summary>
public sealed class SkyMaterial : Material
{
    public const string SkyShader = "Sky";
    public const string DayTopProperty = "_DayTop";
    public const string DayHorizonProperty = "_DayHorizon";
    public const string NightTopProperty = "_NightTop";
    public const string NightHorizonProperty = "_NightHorizon";
    public const string GroundProperty = "_Ground";
    public const string DayAmbientProperty = "_DayAmbient";
    public const string NightAmbientProperty = "_NightAmbient";
    public const string SunSizeProperty = "_SunSize";

    public SkyMaterial()
        : base(SkyShader)
    {
        Name = "sky";
        DayTop = new Color(0.24f, 0.48f, 0.84f);
        DayHorizon = new Color(0.72f, 0.83f, 0.93f);
        NightTop = new Color(0.01f, 0.015f, 0.05f);
        NightHorizon = new Color(0.06f, 0.07f, 0.13f);
        Ground = new Color(0.33f, 0.32f, 0.30f);
        DayAmbient = new Color(0.46f, 0.50f, 0.58f);
        NightAmbient = new Color(0.07f, 0.08f, 0.13f);
        SetFloat(SunSizeProperty, 0.035f);
        Blend = 1f;
    }

    public SkyMaterial(SkyMaterial source)
        : base(source)
    {
    }

    /// <summary>1 = full day, 0 = full night.</summary>
    public float Blend
    {
        get => GetFloat(BlendProperty, 1f);
        set => SetFloat(BlendProperty, Math.Clamp(value, 0f, 1f));
    }

    public Color DayTop
    {
        get => GetColor(DayTopProperty);
        set => SetColor(DayTopProperty, value);
    }

    public Color DayHorizon
    {
        get => GetColor(DayHorizonProperty);
        set => SetColor(DayHorizonProperty, value);
    }

    public Color NightTop
    {
        get => GetColor(NightTopProperty);
        set => SetColor(NightTopProperty, value);
    }

    public Color NightHorizon
    {
        get => GetColor(NightHorizonProperty);
        set => SetColor(NightHorizonProperty, value);
    }

    public Color Ground
    {
        get => GetColor(GroundProperty);
        set => SetColor(GroundProperty, value);
    }

    public Color DayAmbient
    {
        get => GetColor(DayAmbientProperty);
        set => SetColor(DayAmbientProperty, value);
    }

    public Color NightAmbient
    {
        get => GetColor(NightAmbientProperty);
        set => SetColor(NightAmbientProperty, value);
    }

    /// <summary>The sky's colours at a blend, for any material carrying the sky's properties.</summary>
    public static SkyColors Evaluate(Material sky)
    {
        float t = Math.Clamp(sky.GetFloat(BlendProperty, 1f), 0f, 1f);
        Color Pick(string name, Color fallback) => sky.HasColor(name) ? sky.GetColor(name) : fallback;
        var main = sky.MainColor;
        var top = Color.Lerp(Pick(NightTopProperty, main), Pick(DayTopProperty, main), t);
        var horizon = Color.Lerp(Pick(NightHorizonProperty, main), Pick(DayHorizonProperty, main), t);
        var ground = Pick(GroundProperty, horizon * 0.6f) * (0.25f + 0.75f * t);
        var ambient = Color.Lerp(Pick(NightAmbientProperty, main * 0.3f), Pick(DayAmbientProperty, main * 0.6f), t);
        return new SkyColors(top, horizon, ground.WithAlpha(1f), ambient, t);
    }
}
