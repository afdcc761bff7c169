using Terminus.Platform.Core;
using Terminus.Platform.Physics;

namespace Terminus.Game.Level;

#pragma warning disable CS8981 // the level designers' name

/// <summary>A zone along the route: when the vehicle enters, hides <see cref="tkapat"/> and <see cref="trafiks"/> and shows <see cref="tac"/>.</summary>
public sealed class trafik : Component
{
    public SceneObject? tkapat;
    public SceneObject? tac;
    public SceneObject? trafiks;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        tkapat?.SetActive(false);
        tac?.SetActive(true);
        trafiks?.SetActive(false);
    }
}
