using Terminus.Platform.Rendering;

namespace Terminus.Game.Traffic;

/// <summary>A vehicle head: green, red, yellow and a turn arrow. Tells subscribers of every green and arrow switch.</summary>
public class ViewCarSemaphore : TLGraphicsControl
{
    public Material? yellowMat;
    public Material? arrowMat;
    public Texture? yellowG;
    public Texture? arrowG;
    public MeshRenderer? mshY;
    public MeshRenderer? mshA;

    /// <summary>Raised after every <see cref="ChangeGreen"/>, changed or not.</summary>
    public event Action<bool>? OnCarGreenChanged;

    /// <summary>Raised after every <see cref="ChangeArrow"/>, changed or not.</summary>
    public event Action<bool>? OnArrowChanged;

    protected override void OnCreate()
    {
        base.OnCreate();
        yellowMat = LampOf(mshY, "yellow", yellowG);
        arrowMat = LampOf(mshA, "arrow", arrowG);
    }

    public override void ChangeGreen(bool greenState)
    {
        base.ChangeGreen(greenState);
        OnCarGreenChanged?.Invoke(greenState);
    }

    public void ChangeYellow(bool yellowState) => Switch(yellowMat, yellowState, yellowG);

    public void ChangeArrow(bool arrowState)
    {
        Switch(arrowMat, arrowState, arrowG);
        OnArrowChanged?.Invoke(arrowState);
    }

    /// <summary>Blinks the arrow without telling anyone.</summary>
    public void ChangeArrowEmission(bool state) => Emission(arrowMat, state);
}
