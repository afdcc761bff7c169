using Terminus.Platform.Core;
using Terminus.Platform.Physics;

namespace Terminus.Game.Level;

#pragma warning disable CS8981 // the level designers' name

/// <summary>The counterpart of <see cref="trafik"/>: when the vehicle enters, shows <see cref="tkapat"/> and <see cref="trafiks"/> and hides <see cref="tac"/>.</summary>
public sealed class trafikx : Component
{
    public SceneObject? tkapat;
    public SceneObject? tac;
    public SceneObject? trafiks;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        tkapat?.SetActive(true);
        tac?.SetActive(false);
        trafiks?.SetActive(true);
    }
}
