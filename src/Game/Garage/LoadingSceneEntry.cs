using Terminus.Platform.Rendering;

namespace Terminus.Game.Garage;

/// <summary>One scene the loading screen knows: what it shows while that scene loads.</summary>
[Serializable]
public sealed class LoadingSceneEntry
{
    public string sceneName = "";
    public string displayName = "";
    public Color background = new(0.08f, 0.09f, 0.11f, 1f);

    /// <summary>Seconds the bar fills before the load is asked for; 0 loads at once.</summary>
    public float fakeLoadingTime;

    /// <summary>One of these is shown at random under the bar.</summary>
    public string[] tips = [];
}
