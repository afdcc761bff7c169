using Terminus.Platform.Core;

namespace Terminus.Game.Profile;

/// <summary>The plain main menu: loads a scene at once behind the loading indicator, or quits.</summary>
public class MainMenu : Component
{
    public SceneObject? Loading;

    public void LoadLevel(string name)
    {
        if (!SceneRefs.Missing(this, Loading, nameof(Loading))) Loading.SetActive(true);
        Scenes.LoadScene(name);
    }

    public void Exit() => App.Quit();
}
