using Terminus.Platform.Core;
using Terminus.Platform.UI;

namespace Terminus.Desktop.Services;

/// <summary>
/// The top-most canvas of the desktop services (promotions, rating dialog, notices), made anew in every
/// scene so it draws and takes clicks like any UI. It also gives the services their clock: real time,
/// so a paused game (time scale 0) does not freeze an open card.
/// </summary>
public sealed class OverlayLayer
{
    public const int SortingOrder = 31000;
    public const string RootName = "Desktop Overlay";

    private GameHost? host;

    /// <summary>The game the overlay is attached to; null before <see cref="Attach"/>.</summary>
    public GameHost? Host => host;

    /// <summary>The overlay's root object in the running scene; null before the first scene.</summary>
    public SceneObject? Root { get; private set; }

    /// <summary>Every frame, with the real seconds it took.</summary>
    public event Action<float>? Frame;

    /// <summary>A new scene started with an empty overlay: cards that outlive a scene draw themselves again.</summary>
    public event Action? SceneStarted;

    public void Attach(GameHost target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (host != null) throw new InvalidOperationException("The overlay belongs to one game already.");
        host = target;
        target.SceneSwitched += Build;
        if (!string.IsNullOrEmpty(target.Scene.Name)) Build(target.Scene);
    }

    /// <summary>
    /// A child of the overlay for one card; none when no scene runs. Modal cards (interstitials,
    /// dialogs) always draw over strips (banners, notices), whichever came first.
    /// </summary>
    public SceneObject? CreatePanel(string name, bool modal)
    {
        if (Root == null || Root.IsDestroyed) return null;
        var layer = Root.Transform.Find(modal ? "Cards" : "Strips");
        return layer?.SceneObject.CreateChild(name);
    }

    internal void Tick(float seconds) => Frame?.Invoke(seconds);

    private void Build(Scene scene)
    {
        var root = new SceneObject(RootName) { HideFlags = HideFlags.HideAndDontSave };
        root.AddComponent(new Canvas { sortingOrder = SortingOrder, overTopInset = true });
        root.AddComponent(new OverlayPump { layer = this });
        root.CreateChild("Strips").AddComponent<RectTransform>().Stretch();
        root.CreateChild("Cards").AddComponent<RectTransform>().Stretch();
        scene.Add(root);
        Root = root;
        SceneStarted?.Invoke();
    }
}
