using System.Globalization;
using Terminus.Platform.Core;
using Terminus.Platform.Services;
using Terminus.Platform.UI;

namespace Terminus.Game.Profile;

/// <summary>
/// The sign-up screen: name, age, favourite vehicle and an avatar. A player who signed up (or skipped)
/// before goes straight on to the garage.
/// </summary>
public class Submit : Component
{
    public const string FillMessage = "Please fill informations or skip";

    public SceneObject? Loading;
    public Image?[] avatarImage = Array.Empty<Image?>();
    public Sprite?[] avatars = Array.Empty<Sprite?>();
    public InputField? nameInput;
    public InputField? ageInput;
    public Dropdown? truckInput;
    public Text? statusTXT;
    public string garageSceneName = "Garage";

    /// <summary>The folder searched for a picture of the player's own; empty means the installation's avatar folder setting.</summary>
    public string avatarPath = "";

    public string avatarPathInEditor = "";
    public SceneObject? skipButton;

    protected override void OnFirstFrame()
    {
        if (Profile.GetInt("StartMenu") == 3) LoadLevel(garageSceneName);
        else if (!SceneRefs.Missing(this, skipButton, nameof(skipButton))) skipButton.SetActive(false);

        if (nameInput != null) nameInput.text = Profile.GetString("PlayerName");
        if (ageInput != null) ageInput.text = Profile.GetInt("PlayerAge").ToString(CultureInfo.InvariantCulture);
        if (truckInput != null) truckInput.value = Profile.GetInt("PlayerTruck");

        int avatar = Profile.GetInt("AvatarID");
        if (avatar != 0) ShowAvatar(avatar);
        else LoadCustomAvatar();
    }

    public void Exit() => App.Quit();

    public void SetTrue(SceneObject? target) => SceneRefs.SetActive(this, target, true);

    public void SetFalse(SceneObject? target) => SceneRefs.SetActive(this, target, false);

    public void ToggleObject(SceneObject? target) => SceneRefs.Toggle(this, target);

    public void OpenURL(string val) => App.OpenUrl(val);

    public void LoadLevel(string name)
    {
        Profile.SetInt("StartMenu", 3);
        if (!SceneRefs.Missing(this, Loading, nameof(Loading))) Loading.SetActive(true);
        Scenes.LoadSceneAsync(name);
    }

    /// <summary>Bound to the avatar buttons.</summary>
    public void SelectAvatar(int index)
    {
        Profile.SetInt("AvatarID", index);
        ShowAvatar(index);
    }

    public void SubmitPlayer()
    {
        string name = nameInput?.text ?? "";
        string age = ageInput?.text ?? "";
        if (name.Length > 0 && int.TryParse(age, NumberStyles.Integer, CultureInfo.InvariantCulture, out int years) && years != 0)
        {
            Profile.SetString("PlayerName", name);
            Profile.SetInt("PlayerAge", years);
            Profile.SetInt("PlayerTruck", truckInput?.value ?? 0);
            Profile.SetInt("StartMenu", 3);
            LoadLevel(garageSceneName);
            return;
        }
        if (SceneRefs.Missing(this, statusTXT, nameof(statusTXT))) return;
        statusTXT.SceneObject.SetActive(true);
        statusTXT.text = FillMessage;
    }

    // An index outside the pictures keeps the display as it is.
    private void ShowAvatar(int index)
    {
        if (avatars == null || index < 0 || index >= avatars.Length) return;
        if (avatarImage is { Length: > 0 } && avatarImage[0] is { } display) display.sprite = avatars[index];
    }

    /// <summary>
    /// A picture of the player's own in the avatar folder replaces the built-in avatars. Only the first
    /// file counts, and only a regular PNG or JPEG within the picture limits; anything else is skipped
    /// with a log line and the built-in avatars stay.
    /// </summary>
    private void LoadCustomAvatar()
    {
        string folder = string.IsNullOrWhiteSpace(avatarPath) ? Settings.AvatarFolder : avatarPath;
        if (string.IsNullOrWhiteSpace(folder)) return;
        // A relative folder is one inside the pictures folder, never one in whatever folder the game was started from.
        if (!Path.IsPathRooted(folder))
        {
            var pictures = GameSettings.PicturesFolder();
            if (string.IsNullOrEmpty(pictures))
            {
                Log.Warn($"Avatar folder '{folder}' is relative and there is no pictures folder to find it in; the built-in avatars stay.");
                return;
            }
            folder = Path.Combine(pictures, folder);
        }
        // The folder is the player's: it is read when it is there and never made (the game saves nothing into it).
        if (!Directory.Exists(folder)) return;

        var files = App.ListFolder(folder);
        if (files.Count == 0) return;

        var sprite = AvatarPicture.Load(App, Log, Path.Combine(folder, files[0]));
        if (sprite == null) return;
        foreach (var image in avatarImage ?? Array.Empty<Image?>())
            if (image != null) image.sprite = sprite;
    }
}
