using System.Collections;
using Terminus.Game.Driving;
using Terminus.Game.Profile;
using Terminus.Platform.Core;
using Terminus.Platform.Input;
using Terminus.Platform.UI;

namespace Terminus.Game.Level;

/// <summary>
/// The level's pause menu. The first seconds of a level sit behind a fade during which pausing is not
/// possible; pausing holds the level's <see cref="LevelPause"/> for the menu (game time stands still),
/// resuming lets go of it, and the level runs again unless something else still holds it (a card, a
/// window without focus). Retry and exit leave the scene with time running.
/// </summary>
public class PauseMen : Component
{
    public const string WaitMessage = "Please Wait...";

    public SceneObject? PauseMenu;
    public SceneObject? mobileControlls;
    public SceneObject? startFade;
    public Text? LoadingText;
    public string garageName = "Garage";
    public float fadeTime = 3f;
    public bool started;

    private InputSystem? input;
    private LevelPause? pause;
    private DriveBindings? bindings;

    /// <summary>The level's pause state this menu holds and releases.</summary>
    public LevelPause LevelPause => pause ??= FindObjectOfType<LevelPause>(includeInactive: true) ?? SceneObject.AddComponent<LevelPause>();

    protected override void OnCreate()
    {
        _ = LevelPause;
        input = GetComponent<InputSystem>();
        if (input == null) Log.Warn($"{this}: no InputSystem on this object; the on-screen controls are left as they are.");
        if (input?.controllType == InputType.Keyboard && !SceneRefs.Missing(this, mobileControlls, nameof(mobileControlls)))
            mobileControlls.SetActive(false);
        if (!SceneRefs.Missing(this, startFade, nameof(startFade))) startFade.SetActive(true);
    }

    protected override void OnFirstFrame() => StartRoutine(FadeIn());

    private IEnumerator FadeIn()
    {
        // Runs unless a card (or the window) holds it; the fade waits in game time, so it outlasts the card.
        LevelPause.Apply();
        yield return Wait.Seconds(fadeTime);
        startFade?.SetActive(false);
        started = true;
    }

    protected override void OnFrame()
    {
        // Escape is always the back button; the player's pause key and the gamepad's button pause too.
        // In photo mode Escape belongs to photo mode (it leaves it).
        if (LevelPause.Has(PauseReason.Photo)) return;
        if ((Input.GetKeyDown(Key.Escape) || (bindings ??= DriveBindings.Load(Profile)).Pressed(Input, DriveAction.Pause)) && started) Freeze();
    }

    public void Pause()
    {
        if (started) Freeze();
    }

    private void Freeze()
    {
        if (!SceneRefs.Missing(this, PauseMenu, nameof(PauseMenu))) PauseMenu.SetActive(true);
        LevelPause.Hold(PauseReason.Menu);
    }

    public void Resume()
    {
        if (input?.controllType == InputType.Mobile && !SceneRefs.Missing(this, mobileControlls, nameof(mobileControlls)))
            mobileControlls.SetActive(true);
        PauseMenu?.SetActive(false);
        LevelPause.Release(PauseReason.Menu);
    }

    public void Retry()
    {
        if (!SceneRefs.Missing(this, LoadingText, nameof(LoadingText))) LoadingText.text = WaitMessage;
        PauseMenu?.SetActive(false);
        // The time scale is global, not part of the scene, so it is restored before the reload.
        Time.TimeScale = 1f;
        Scenes.LoadScene(Scene.Name);
    }

    public void Exit()
    {
        if (!SceneRefs.Missing(this, LoadingText, nameof(LoadingText)))
        {
            // Unlike Retry, this also activates the label's object, so the message can show even
            // if it was hidden.
            LoadingText.SceneObject.SetActive(true);
            LoadingText.text = WaitMessage;
        }
        Time.TimeScale = 1f;
        Scenes.LoadScene(garageName);
    }

    public void SetTrue(SceneObject? target) => SceneRefs.SetActive(this, target, true);

    public void SetFalse(SceneObject? target) => SceneRefs.SetActive(this, target, false);
}
