using System.Globalization;
using Terminus.Game.Presentation;
using Terminus.Platform.Core;
using Terminus.Platform.Services;
using Terminus.Platform.UI;

namespace Terminus.Game.Profile;

/// <summary>
/// The sign-up screen: name, age, favourite vehicle and an avatar. A player who signed up (or skipped)
/// before goes straight on to the garage. The age field starts empty (its placeholder is the hint) until
/// an age has been stored. A refused form says which field is missing or out of range and shows the
/// SKIP button, which the screen hides on a first visit.
/// </summary>
public class Submit : Component
{
    /// <summary>The ages the form takes, inclusive.</summary>
    public const int MinAge = 1, MaxAge = 120;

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
        int storedAge = Profile.GetInt("PlayerAge");
        if (ageInput != null) ageInput.text = storedAge > 0 ? storedAge.ToString(CultureInfo.InvariantCulture) : "";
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
        string? problem = Problem(name, age, out int years);
        if (problem == null)
        {
            Profile.SetString("PlayerName", name);
            Profile.SetInt("PlayerAge", years);
            Profile.SetInt("PlayerTruck", truckInput?.value ?? 0);
            Profile.SetInt("StartMenu", 3);
            LoadLevel(garageSceneName);
            return;
        }
        // The message points at SKIP: it must be there to press.
        skipButton?.SetActive(true);
        if (SceneRefs.Missing(this, statusTXT, nameof(statusTXT))) return;
        statusTXT.SceneObject.SetActive(true);
        statusTXT.text = problem;
    }

    /// <summary>
    /// What keeps the form from being taken, naming the field (null: nothing, and <paramref name="years"/>
    /// holds the age). A name is missing when empty; an age when blank, out of range when it is not a whole
    /// number from <see cref="MinAge"/> to <see cref="MaxAge"/>.
    /// </summary>
    public static string? Problem(string name, string age, out int years)
    {
        years = 0;
        bool noName = name.Length == 0;
        bool noAge = string.IsNullOrWhiteSpace(age);
        bool badAge = false;
        if (!noAge)
        {
            bool whole = int.TryParse(age, NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed);
            badAge = !whole || parsed < MinAge || parsed > MaxAge;
            if (!badAge) years = parsed;
        }
        string range = $"{MinAge} to {MaxAge}";
        return (noName, noAge, badAge) switch
        {
            (false, false, false) => null,
            (true, true, _) => "Enter your name and age, or press SKIP",
            (true, _, true) => $"Enter your name and an age of {range}, or press SKIP",
            (true, _, _) => "Enter your name, or press SKIP",
            (false, true, _) => "Enter your age, or press SKIP",
            _ => $"Age must be {range}, or press SKIP",
        };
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
        // A relative folder is one inside the pictures folder, never one in whatever folder the game was started from.
        if (!Path.IsPathRooted(folder))
        {
            var pictures = GameSettings.PicturesFolder();
            if (string.IsNullOrEmpty(pictures))
            {
                Log.Warn($"Avatar folder '{folder}' is relative and there is no pictures folder to find it in; the built-in avatars stay.");
                return false;
            }
            folder = Path.Combine(pictures, folder);
        }
        // The folder is the player's: it is read when it is there and never made (the game saves nothing into it).
        if (!Directory.Exists(folder)) return false;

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
