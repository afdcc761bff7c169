/*
 * Runs the pause menu and the scene changes that leave it. OnCreate raises the start fade, then
 * FadeIn waits out fadeTime, drops the fade and sets started. Until then both ways of pausing, the
 * Escape key in OnFrame and a call to Pause, do nothing. Both end in Freeze, which stops game
 * time; Resume, Retry and Exit set it running again.
 */
using System.Collections;
using Terminus.Game.Driving;
using Terminus.Game.Profile;
using Terminus.Platform.Core;
using Terminus.Platform.Input;
using Terminus.Platform.UI;

namespace Terminus.Game.Level;

/// <summary>
/// The level's pause menu. The first seconds of a level sit behind a fade during which pausing is not
/// possible; pausing freezes game time (time scale 0), and every way out sets it back to 1.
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

    protected override void OnCreate()
    {
        input = GetComponent<InputSystem>();
        if (input == null) Log.Warn($"{this}: no InputSystem on this object; the on-screen controls are left as they are.");
        // With no InputSystem the comparison with null is false, so the controls keep their state,
        // here and in Resume.
        if (input?.controllType == InputType.Keyboard && !SceneRefs.Missing(this, mobileControlls, nameof(mobileControlls)))
            mobileControlls.SetActive(false);
        if (!SceneRefs.Missing(this, startFade, nameof(startFade))) startFade.SetActive(true);
    }

    protected override void OnFirstFrame() => StartRoutine(FadeIn());

    private IEnumerator FadeIn()
    {
        // Set before the wait, so the level starts at normal speed whatever scale was left behind.
        Time.TimeScale = 1f;
        yield return Wait.Seconds(fadeTime);
        startFade?.SetActive(false);
        started = true;
    }

    protected override void OnFrame()
    {
        // Escape only pauses: pressing it again repeats Freeze and does not resume.
        if (Input.GetKeyDown(Key.Escape) && started) Freeze();
    }

    public void Pause()
    {
        if (started) Freeze();
    }

    private void Freeze()
    {
        if (!SceneRefs.Missing(this, PauseMenu, nameof(PauseMenu))) PauseMenu.SetActive(true);
        Time.TimeScale = 0f;
    }

    public void Resume()
    {
        if (input?.controllType == InputType.Mobile && !SceneRefs.Missing(this, mobileControlls, nameof(mobileControlls)))
            mobileControlls.SetActive(true);
        PauseMenu?.SetActive(false);
        Time.TimeScale = 1f;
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
