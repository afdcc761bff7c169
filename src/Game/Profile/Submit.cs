using System.Globalization;
using Terminus.Game.Presentation;
using Terminus.Platform.Core;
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

    /// <summary>Optional: the marks of the avatar buttons; the chosen avatar's shows, none while a picture of the player's own is shown.</summary>
    public ChoiceMarks? avatarMarks;

    protected override void OnFirstFrame()
    {
        if (Profile.GetInt("StartMenu") == 3) LoadLevel(garageSceneName);
        else if (!SceneRefs.Missing(this, skipButton, nameof(skipButton))) skipButton.SetActive(false);

        if (nameInput != null) nameInput.text = Profile.GetString("PlayerName");
        if (ageInput != null) ageInput.text = Profile.GetInt("PlayerAge").ToString(CultureInfo.InvariantCulture);
        if (truckInput != null) truckInput.value = Profile.GetInt("PlayerTruck");

        int avatar = Profile.GetInt("AvatarID");
        if (avatar != 0) ShowAvatar(avatar);
        else if (!LoadCustomAvatar()) avatarMarks?.Show(avatar);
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
        avatarMarks?.Show(index);
    }

    /// <summary>
    /// A picture of the player's own in the avatar folder replaces the built-in avatars. Only the first
    /// file counts, and only a regular PNG or JPEG within the picture limits; anything else is skipped
    /// with a log line and the built-in avatars stay.
    /// </summary>
    private bool LoadCustomAvatar()
    {
        string folder = string.IsNullOrWhiteSpace(avatarPath) ? Settings.AvatarFolder : avatarPath;
        if (string.IsNullOrWhiteSpace(folder)) return false;
        if (!AvatarPicture.EnsureFolder(folder, Log)) return false;

        var files = App.ListFolder(folder);
        if (files.Count == 0) return false;

        var sprite = AvatarPicture.Load(App, Log, Path.Combine(folder, files[0]));
        if (sprite == null) return false;
        foreach (var image in avatarImage ?? Array.Empty<Image?>())
            if (image != null) image.sprite = sprite;
        avatarMarks?.Show(-1);
        return true;
    }
}
