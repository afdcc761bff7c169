using Terminus.Game.Content.Population;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Content.City;

/// <summary>
/// Draws a parked car, made in code when the object is created, in one of the city's body styles and
/// paints. A negative <see cref="colorIndex"/> picks the paint from where the car stands, so a row of
/// copies of one prefab is not one colour. An object marked static draws as part of the city's batches.
/// </summary>
public sealed class ParkedCarModel : Component
{
    public const string PartName = "CarMesh";

    public CarShape shape = CarShape.Sedan;

    /// <summary>Index into the city's car paints; negative: chosen by the car's position.</summary>
    public int colorIndex = -1;

    protected override void OnCreate() => Rebuild();

    /// <summary>Draws the car again from the current fields (after code changed them on a copy).</summary>
    public void Rebuild()
    {
        var colors = PopulationModels.CarColors;
        int index = colorIndex >= 0 ? colorIndex % colors.Length : PaintFor(Transform.Position.X, Transform.Position.Z, colors.Length);
        var mesh = PopulationModels.Car(Assets, shape, colors[index]);
        var part = ModelKit.Part(SceneObject, PartName, mesh, new Material?[] { PopulationModels.Paint(Assets) });
        part.GetComponent<MeshRenderer>()!.isStatic = SceneObject.IsStatic;
    }

    /// <summary>A paint index from a place: neighbouring bays get different paints, the same place always the same.</summary>
    public static int PaintFor(float x, float z, int count)
    {
        unchecked
        {
            uint h = (uint)MathF.Round(x * 2f) * 73856093u ^ (uint)MathF.Round(z * 2f) * 19349663u;
            h ^= h >> 13;
            h *= 0x5bd1e995u;
            h ^= h >> 15;
            return (int)(h % (uint)Math.Max(1, count));
        }
    }
}
