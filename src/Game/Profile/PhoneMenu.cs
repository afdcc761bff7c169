using Terminus.Platform.Core;

namespace Terminus.Game.Profile;

/// <summary>The phone-styled menu: switches its panels and opens scenes at once, with no loading indicator.</summary>
public class PhoneMenu : Component
{
    public void SetTrue(SceneObject? target) => SceneRefs.SetActive(this, target, true);

    public void SetFalse(SceneObject? target) => SceneRefs.SetActive(this, target, false);

    public void ToggleObject(SceneObject? target) => SceneRefs.Toggle(this, target);

    public void LoadLevel(string name) => Scenes.LoadScene(name);
}
