using Terminus.Game.Driving;
using Terminus.Platform.Core;
using Terminus.Platform.Input;
using Terminus.Platform.Rendering;
using Terminus.Platform.UI;

namespace Terminus.Game.Level;

/// <summary>
/// Photo mode: the level stands still (the level's pause holds it for the photo) while the player flies a
/// free camera round the scene with the mouse and the movement keys, the HUD hidden, and takes pictures
/// with the window's screenshot key. The player's photo key or the pause menu's button goes in; Escape or
/// the photo key again comes out, back to the view, the HUD and the cursor as they were, and the level's
/// clocks (its run time and time limit) go on from where they stood. Only a running level (started, not
/// finished or lost) goes in by key; the pause menu's button takes the place of the open menu.
/// </summary>
public sealed class PhotoMode : Component
{
    /// <summary>The free camera, off until photo mode starts.</summary>
    public Camera? photoCamera;

    /// <summary>The level's HUD (the group over all of it), hidden while photo mode lasts.</summary>
    public CanvasGroup? hud;

    /// <summary>
    /// How to fly and leave, shown as photo mode starts and faded away after <see cref="hintTime"/> seconds
    /// (its group ignores the HUD's, so it shows while the HUD is hidden).
    /// </summary>
    public CanvasGroup? hint;

    public float hintTime = 3f;
    public float hintFade = 0.6f;

    private readonly List<Camera> switchedOff = [];
    private LevelPause? pause;
    private PauseMen? menu;
    private ParkingManager? manager;
    private FlyCamera? fly;
    private DriveBindings? bindings;
    private bool active;
    private bool cursorWasLocked;
    private (float Alpha, bool Blocks, bool Interactable) hudWas;
    private float shownFor;
    private long enteredFrame = -1;

    public bool Active => active;

    private LevelPause? Pause => pause != null && !pause.IsDestroyed ? pause : pause = FindObjectOfType<LevelPause>(includeInactive: true);

    protected override void OnCreate()
    {
        if (photoCamera != null)
        {
            photoCamera.Enabled = false;
            fly = photoCamera.GetComponent<FlyCamera>();
            if (fly != null) fly.Enabled = false;
        }
        else Log.Warn($"{this}: no photoCamera; photo mode stays off.");
        hint?.SceneObject.SetActive(false);
    }

    protected override void OnFirstFrame()
    {
        menu = FindObjectOfType<PauseMen>(includeInactive: true);
        manager = FindObjectOfType<ParkingManager>(includeInactive: true);
    }

    /// <summary>Whether the level runs for the player to leave it for a photo: started, not over, nothing holding it.</summary>
    public bool CanEnter => photoCamera != null && Pause is { Paused: false } && (menu == null || menu.started) && !LevelOver;

    private bool LevelOver => manager != null && (manager.FinisheD || (manager.FailedMenu?.ActiveSelf ?? false));

    /// <summary>The pause menu's button: the menu closes and photo mode holds the level in its place.</summary>
    public void EnterFromMenu()
    {
        if (active || photoCamera == null || Pause == null || LevelOver) return;
        Begin();
        menu?.Resume();
    }

    /// <summary>The photo key: in while the level runs, out while in photo mode.</summary>
    public void Toggle()
    {
        if (active) Leave();
        else if (CanEnter) Begin();
    }

    public void Leave()
    {
        if (!active) return;
        active = false;
        if (fly != null) fly.Enabled = false;
        if (photoCamera != null) photoCamera.Enabled = false;
        foreach (var camera in switchedOff)
            if (!camera.IsDestroyed) camera.Enabled = true;
        switchedOff.Clear();
        if (hud != null && !hud.IsDestroyed) (hud.alpha, hud.blocksRaycasts, hud.interactable) = hudWas;
        hint?.SceneObject.SetActive(false);
        Input.CursorLocked = cursorWasLocked;
        Pause?.Release(PauseReason.Photo);
    }

    private void Begin()
    {
        Pause!.Hold(PauseReason.Photo);
        active = true;
        enteredFrame = Time.FrameCount;
        // The picture the player sees: the full-screen camera drawn last.
        Camera? view = null;
        switchedOff.Clear();
        foreach (var camera in FindObjectsOfType<Camera>())
        {
            if (camera == photoCamera || !camera.IsActiveAndEnabled) continue;
            switchedOff.Add(camera);
            if (camera.targetTexture == null && (view == null || camera.depth >= view.depth)) view = camera;
        }
        foreach (var camera in switchedOff) camera.Enabled = false;
        if (view != null)
        {
            photoCamera!.fieldOfView = view.fieldOfView;
            photoCamera.nearClipPlane = view.nearClipPlane;
            photoCamera.farClipPlane = view.farClipPlane;
            fly?.LookFrom(view.Transform.Position, view.Transform.Rotation);
            if (fly == null) photoCamera.Transform.SetPositionAndRotation(view.Transform.Position, view.Transform.Rotation);
        }
        photoCamera!.Enabled = true;
        if (fly != null) fly.Enabled = true;
        if (hud != null)
        {
            hudWas = (hud.alpha, hud.blocksRaycasts, hud.interactable);
            (hud.alpha, hud.blocksRaycasts, hud.interactable) = (0f, false, false);
        }
        cursorWasLocked = Input.CursorLocked;
        Input.CursorLocked = true;
        shownFor = 0f;
        if (hint != null)
        {
            hint.alpha = 1f;
            hint.SceneObject.SetActive(true);
        }
    }

    // After every OnFrame: the pause menu has seen this frame's Escape with photo mode still on, and leaves it alone.
    protected override void OnLateFrame()
    {
        bool key = (bindings ??= DriveBindings.Load(Profile)).Pressed(Input, DriveAction.Photo) && Host.Ui.FocusedField == null;
        if (active)
        {
            if (Time.FrameCount != enteredFrame && (key || Input.GetKeyDown(Key.Escape))) Leave();
            else FadeHint();
        }
        else if (key) Toggle();
    }

    protected override void OnDisabled() => Leave();

    private void FadeHint()
    {
        if (hint == null || !hint.SceneObject.ActiveSelf) return;
        shownFor += Time.UnscaledDeltaTime;
        float t = hintFade > 0f ? (shownFor - hintTime) / hintFade : (shownFor >= hintTime ? 1f : 0f);
        hint.alpha = 1f - Math.Clamp(t, 0f, 1f);
        if (t >= 1f) hint.SceneObject.SetActive(false);
    }
}
