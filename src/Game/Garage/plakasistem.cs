using Terminus.Game.Profile;
using Terminus.Platform.Core;
using Terminus.Platform.UI;

namespace Terminus.Game.Garage;

#pragma warning disable CS8981 // the level designers' name

/// <summary>The garage's plate input: stores the text as typed (the input field itself keeps it to a plate's length).</summary>
public class plakasistem : Component
{
    public InputField? yazi;

    /// <summary>Not used.</summary>
    public string tag = "";

    public void SaveUsername()
    {
        if (SceneRefs.Missing(this, yazi, nameof(yazi))) return;
        Profile.SetString(GarageKeys.Username, yazi.text);
        Profile.Save();
    }
}
