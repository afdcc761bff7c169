using Terminus.Game.Presentation;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Garage;

/// <summary>The garage's paint buttons: stores the chosen colour for the vehicle named by "TruckID" and recolours four materials at once.</summary>
public class ColorPicker : Component
{
    public Color[] Colors = [];
    public Material? bir;
    public Material? iki;
    public Material? uc;
    public Material? dort;

    /// <summary>Optional: the marks of the paint buttons; the stored colour's shows while they are on screen.</summary>
    public ChoiceMarks? marks;

    private int markedTruck = int.MinValue;
    private string colorKey = "";

    // The stored colour may change by this picker or by browsing to another vehicle: the marks follow either.
    protected override void OnFrame()
    {
        if (marks == null || !marks.SceneObject.ActiveInHierarchy) return;
        int truck = Profile.GetInt(GarageKeys.TruckID);
        if (truck != markedTruck)
        {
            markedTruck = truck;
            colorKey = GarageKeys.Of("TruckColor", truck);
        }
        marks.Show(Profile.GetInt(colorKey));
    }

    public void SetColor(int id)
    {
        if ((uint)id >= (uint)Colors.Length)
        {
            Log.Error($"{SceneObject.Path}: ColorPicker has no colour {id} (it has {Colors.Length}); nothing painted.");
            return;
        }
        Profile.SetInt(GarageKeys.Of("TruckColor", Profile.GetInt(GarageKeys.TruckID)), id);
        var c = Colors[id];
        if (bir != null) bir.MainColor = c;
        if (iki != null) iki.MainColor = c;
        if (uc != null) uc.MainColor = c;
        if (dort != null) dort.MainColor = c;
    }
}
