namespace Terminus.Game.Traffic;

/// <summary>A pedestrian head: green and red. Tells subscribers of every green switch.</summary>
public class ViewPeopleSemaphore : TLGraphicsControl
{
    /// <summary>Raised after every <see cref="ChangeGreen"/>, changed or not.</summary>
    public event Action<bool>? OnPeopleGreenChanged;

    public override void ChangeGreen(bool greenState)
    {
        base.ChangeGreen(greenState);
        OnPeopleGreenChanged?.Invoke(greenState);
    }
}
