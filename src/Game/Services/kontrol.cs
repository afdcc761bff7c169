using Terminus.Platform.Core;

#pragma warning disable CS8981 // the menu designers' name

namespace Terminus.Game.Services;

/// <summary>
/// Shows or hides the scene's ads object by the no-ads flag as the scene starts, and offers the
/// no-ads and unlock-all buttons. Turning ads off counts from the next scene on.
/// </summary>
public sealed class kontrol : Component
{
    public const int UnlockedLevels = 30;

    /// <summary>The scene's ads object, shown while ads are on.</summary>
    public SceneObject? reklamlar;

    protected override void OnFirstFrame()
    {
        if (Profile.GetInt("ads") == 1)
        {
            Log.Info("reklamlar kaldırıldı");
            Set(false);
        }
        else
        {
            Set(true);
            Log.Info("reklamlar devamediyor");
        }
    }

    /// <summary>Turns ads off; saved at once so a crash cannot bring them back.</summary>
    public void noads()
    {
        Profile.SetInt("ads", 1);
        Profile.Save();
    }

    public void unlocklevels() => Profile.SetInt("TruckLevelNum", UnlockedLevels);

    private void Set(bool active)
    {
        if (reklamlar == null) Log.Warn($"{SceneObject.Path}: kontrol has no reklamlar object to show or hide.");
        else reklamlar.SetActive(active);
    }
}
