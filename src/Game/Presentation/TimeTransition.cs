using Terminus.Game.Driving;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Presentation;

/// <summary>Where a level's day starts: full day, halfway through the dusk fade, or full night.</summary>
public enum DayPhase
{
    Day,
    Dusk,
    Night,
}

/// <summary>
/// The endless day and night of a level: day and night are each held for <see cref="Interval"/> seconds
/// with a fade of <see cref="FadeTime"/> seconds between them. The fade dims the sun, blends the sky,
/// lights the buildings' windows through their emission colour and switches the street lamps.
/// It starts at <see cref="startPhase"/> and stays there when <see cref="cycle"/> is off; a level sets
/// both through <see cref="StartAt"/>, and the player's sky (day, which "always day" also chooses, or
/// night) wins over either and holds the cycle at that sky.
/// </summary>
public sealed class TimeTransition : Component
{
    public Material? BuildingsMaterial;
    public Texture? EmissionTexture;
    public Color EmmisionOn = new(1f, 0.9f, 0.7f, 1f);
    public Light? mainLight;
    public float minLightIntensity = 0.15f;
    public float maxLightIntensity = 1f;
    public float FadeTime = 5f;
    public float Interval = 10f;

    /// <summary>The sky with the day/night blend; the scene's sky when left empty.</summary>
    public Material? sky;
    public bool VolumetricLight = true;
    public bool halo = true;
    public bool LightSource = true;
    public bool lensFlare = true;
    /// <summary>The street lamps; left empty, every lamp of the scene (a generated city names none in its file).</summary>
    public SceneObject[] LightControledObjects = [];

    /// <summary>More glowing surfaces faded with the buildings (glass towers, lamp heads), each to its own night colour.</summary>
    public Material[] otherMaterials = [];
    public Color[] otherEmissionOn = [];

    public float ct;
    public float t;
    public int x = 1;
    public Color EmmisionOff = new(0f, 0f, 0f, 1f);

    /// <summary>The phase the first frame shows.</summary>
    public DayPhase startPhase = DayPhase.Day;

    /// <summary>Day turns to night and back; off, the start phase stays for good.</summary>
    public bool cycle = true;

    private bool warned;
    private bool started;
    // The player's sky, read as the day starts: null when the level sets it.
    private DayPhase? held;

    /// <summary>The phase the day started at, the settings having had their say (the player's sky when one is chosen).</summary>
    public DayPhase ShownStartPhase => held ?? startPhase;

    /// <summary>Whether the cycle runs, the settings having had their say (a chosen sky holds it).</summary>
    public bool Running => cycle && held == null;

    /// <summary>Reads the player's sky again and starts the day over with it (the level's own start when none is chosen).</summary>
    public void Restart()
    {
        if (started) Begin();
    }

    /// <summary>
    /// The level's start: its phase and whether the cycle runs. Before the first frame it only sets the
    /// fields; later it starts the day over at that phase.
    /// </summary>
    public void StartAt(DayPhase phase, bool runs)
    {
        startPhase = phase;
        cycle = runs;
        if (started) Begin();
    }

    protected override void OnFirstFrame()
    {
        sky ??= RenderSettings.Of(Scene).Skybox;
        if (LightControledObjects.Length == 0)
            LightControledObjects = Array.ConvertAll(FindObjectsOfType<lightsControl>(includeInactive: true), l => l.SceneObject);
        if (BuildingsMaterial != null)
        {
            if (EmissionTexture != null) BuildingsMaterial.SetTexture(Material.EmissionMapProperty, EmissionTexture);
            // Emission stays switched on; by day its colour is black.
            BuildingsMaterial.EnableKeyword(Material.EmissionKeyword);
        }
        foreach (var m in otherMaterials) m?.EnableKeyword(Material.EmissionKeyword);
        // Every lamp on once and off again before the start phase sets them: the first dusk then finds the
        // scene's lists of lights and halos long enough for all of them, and switching them on makes no garbage.
        setLights(VolumetricLight, LightSource, lensFlare, halo);
        setLights(false, false, false, false);
        started = true;
        Begin();
    }

    // The first fade step of the start phase: day and night begin their hold, dusk is halfway towards night.
    private void Begin()
    {
        held = StoredSettings.HeldSky(Profile);
        switch (ShownStartPhase)
        {
            case DayPhase.Night:
                x = -1;
                t = 0f;
                Transition(FadeTime);
                ct = Interval;
                break;
            case DayPhase.Dusk:
                x = 1;
                t = 0.5f;
                Transition(FadeTime);
                ct = -1f;
                break;
            default:
                x = 1;
                t = 0f;
                Transition(FadeTime);
                ct = Interval;
                break;
        }
    }

    protected override void OnFrame()
    {
        if (!Running) return;
        if (ct >= 0f) ct -= Time.DeltaTime;
        else Transition(FadeTime);
    }

    protected override void OnAppQuit()
    {
        // The materials are shared assets: leave them as the day has them.
        setLights(false, false, false, false);
        if (mainLight != null) mainLight.intensity = maxLightIntensity;
        SetEmission(1f, towardsNight: false);
        sky?.SetFloat(Material.BlendProperty, 1f);
        Log.Info("session ended");
    }

    /// <summary>One fade step; a completed fade first turns round and starts the next hold.</summary>
    public void Transition(float fadingTime)
    {
        if (t >= 1f)
        {
            ct = Interval;
            t = 0f;
            x = -x;
        }
        float s = Math.Clamp(t, 0f, 1f);
        if (x == 1)
        {
            setLights(false, false, false, false);
            SetEmission(s, towardsNight: true);
            if (mainLight != null) mainLight.intensity = maxLightIntensity + (minLightIntensity - maxLightIntensity) * s;
            sky?.SetFloat(Material.BlendProperty, 1f - s);
        }
        else if (x == -1)
        {
            setLights(VolumetricLight, LightSource, lensFlare, halo);
            SetEmission(s, towardsNight: false);
            if (mainLight != null) mainLight.intensity = minLightIntensity + (maxLightIntensity - minLightIntensity) * s;
            sky?.SetFloat(Material.BlendProperty, s);
        }
        if (t < 1f) t += Time.DeltaTime / fadingTime;
    }

    /// <summary>Beam, light source, lens flare and halo of every street lamp.</summary>
    public void setLights(bool a, bool b, bool c, bool d)
    {
        foreach (var lamp in LightControledObjects)
        {
            if (lamp == null) continue;
            // The first in the lamp's tree (maybe its own), then its own: a lamp carrying one is switched twice.
            var inTree = lamp.GetComponentInChildren<lightsControl>(includeInactive: true);
            var own = lamp.GetComponent<lightsControl>();
            if (inTree == null && own == null)
            {
                if (!warned) Log.Warn($"TimeTransition: the lamp '{lamp.Path}' has no lightsControl; it is left as it is.");
                warned = true;
                continue;
            }
            inTree?.SetLights(a, b, c, d);
            own?.SetLights(a, b, c, d);
        }
    }

    private void SetEmission(float s, bool towardsNight)
    {
        float k = towardsNight ? s : 1f - s;
        BuildingsMaterial?.SetColor(Material.EmissionColorProperty, Mix(EmmisionOff, EmmisionOn, k));
        for (int i = 0; i < otherMaterials.Length; i++)
        {
            var on = i < otherEmissionOn.Length ? otherEmissionOn[i] : EmmisionOn;
            otherMaterials[i]?.SetColor(Material.EmissionColorProperty, Mix(EmmisionOff, on, k));
        }
    }

    private static Color Mix(Color off, Color on, float k) =>
        new(off.r + (on.r - off.r) * k, off.g + (on.g - off.g) * k, off.b + (on.b - off.b) * k, off.a + (on.a - off.a) * k);
}
