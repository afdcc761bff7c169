using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Garage;

/// <summary>On a vehicle: paints its materials with the colour stored for it when it starts; an index outside 0 to 7 keeps the scene's colours.</summary>
public class ColorLoader : Component
{
    public const int PaletteSize = 8;

    public Color[] Colors = [];
    public Material? mat1;
    public Material? mat2;
    public Material? mat3;
    public Material? mat4;
    public Material? mat5;
    public Material? mat6;
    public Material? mat7;

    /// <summary>The number of the vehicle this loader belongs to, as text.</summary>
    public string CarID = "0";

    protected override void OnFirstFrame()
    {
        int v = Profile.GetInt("TruckColor" + CarID);
        if (v is < 0 or >= PaletteSize) return;
        if (v >= Colors.Length)
        {
            Log.Warn($"{SceneObject.Path}: ColorLoader has no colour {v} (it has {Colors.Length}); the vehicle keeps its paint.");
            return;
        }
        var c = Colors[v];
        foreach (var m in new[] { mat1, mat2, mat3, mat4, mat5, mat6, mat7 })
            if (m != null) m.MainColor = c;
    }
}
