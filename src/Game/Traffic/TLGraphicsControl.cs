using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Traffic;

/// <summary>
/// One traffic-light housing with a green and a red lamp. A lamp glows while its material's emission is
/// on; nothing else about the housing changes. The head keeps no state of its own: the junction's
/// controller switches it, and subscribers learn of changes only through the events of the derived heads.
/// </summary>
public class TLGraphicsControl : Component
{
    /// <summary>The slot of a lamp renderer's material list that holds the lens whose emission is switched.</summary>
    public const int LampSlot = 1;

    public Material? greenMat;
    public Material? redMat;
    public Texture? greenG;
    public Texture? redG;
    public MeshRenderer? mshG;
    public MeshRenderer? mshR;

    private bool created;
    private bool? pendingRed;

    protected override void OnCreate()
    {
        created = true;
        greenMat = LampOf(mshG, "green", greenG);
        redMat ??= LampOf(mshR, "red", redG);
        // A red asked for before the lamps existed (a model builds them on this object's creation).
        if (pendingRed is { } red) ChangeRed(red);
        pendingRed = null;
    }

    public virtual void ChangeGreen(bool greenState) => Switch(greenMat, greenState, greenG);

    public void ChangeRed(bool redState)
    {
        // A controller may light the red lamp from its own creation step, before this head's ran.
        if (redMat == null && !created)
        {
            if (mshR == null || mshR.sharedMaterials.Length <= LampSlot || mshR.sharedMaterials[LampSlot] == null)
            {
                pendingRed = redState;
                return;
            }
            redMat = mshR.Materials[LampSlot];
            Prepare(redMat, redG);
        }
        Switch(redMat, redState, redG);
    }

    /// <summary>Blinks the green lamp without telling anyone: a flickering green still counts as green.</summary>
    public void ChangeGreenEmission(bool enable) => Emission(greenMat, enable);

    /// <summary>Lit: emission on, then the lit map assigned again. Dark: emission off, the map left in place.</summary>
    protected static void Switch(Material? lamp, bool lit, Texture? litMap)
    {
        if (lamp == null) return;
        if (lit)
        {
            lamp.EnableKeyword(Material.EmissionKeyword);
            lamp.SetTexture(Material.EmissionMapProperty, litMap);
        }
        else
        {
            lamp.DisableKeyword(Material.EmissionKeyword);
        }
    }

    protected static void Emission(Material? lamp, bool enable)
    {
        if (lamp == null) return;
        if (enable) lamp.EnableKeyword(Material.EmissionKeyword);
        else lamp.DisableKeyword(Material.EmissionKeyword);
    }

    /// <summary>
    /// The renderer's own copy of its lens material, so heads made from one asset switch independently.
    /// A lamp that cannot be found is a scene error: said once, and the lamp stays as it is.
    /// </summary>
    protected Material? LampOf(MeshRenderer? renderer, string lamp, Texture? litMap)
    {
        if (renderer == null || renderer.IsDestroyed)
        {
            Log.Error($"Traffic light '{SceneObject.Path}': the {lamp} lamp has no renderer.");
            return null;
        }
        if (renderer.sharedMaterials.Length <= LampSlot || renderer.sharedMaterials[LampSlot] == null)
        {
            Log.Error($"Traffic light '{SceneObject.Path}': the {lamp} lamp's renderer needs a lens as its second material.");
            return null;
        }
        var material = renderer.Materials[LampSlot];
        Prepare(material, litMap);
        return material;
    }

    /// <summary>
    /// A lamp's material makes its keyword set, and its emission map entry, on the first switch-on; making
    /// them here keeps that out of the frames where the lights change. The map is the one the lamp gets
    /// when lit, and nothing draws it while the lamp is dark.
    /// </summary>
    protected static void Prepare(Material? lamp, Texture? litMap)
    {
        if (lamp == null) return;
        if (!lamp.HasTexture(Material.EmissionMapProperty)) lamp.SetTexture(Material.EmissionMapProperty, litMap);
        if (lamp.IsKeywordEnabled(Material.EmissionKeyword)) return;
        lamp.EnableKeyword(Material.EmissionKeyword);
        lamp.DisableKeyword(Material.EmissionKeyword);
    }
}
