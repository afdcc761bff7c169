using System.Numerics;
using Terminus.Game.Driving;
using Terminus.Game.Profile;
using Terminus.Platform.Core;
using Terminus.Platform.Input;
using Terminus.Platform.UI;

namespace Terminus.Game.Garage;

/// <summary>
/// On foot in the garage hall: the "walk round" button steps the player out beside the turntable as the
/// walking character (mouse look and the movement keys, or the on-screen twin sticks in the on-screen
/// layout); the button again, or Escape, gives back the garage view exactly as it was. The garage's own UI
/// is only hidden and made deaf meanwhile, never switched off, so its panels and sounds are untouched.
/// </summary>
public sealed class GarageWalk : Component
{
    /// <summary>The walking character, inactive until the player steps out: a CharacterController, a CharacterControl and a child "Camera".</summary>
    public SceneObject? walker;

    /// <summary>Where the player steps out and the way they face.</summary>
    public Transform? spot;

    /// <summary>The garage's orbit camera, off while walking.</summary>
    public SceneObject? garageCamera;

    /// <summary>The garage's UI, hidden and deaf while walking.</summary>
    public CanvasGroup? garageUi;

    /// <summary>Shown while walking: the way back and the hints.</summary>
    public SceneObject? walkUi;

    /// <summary>The on-screen twin sticks (a MobileControl area), shown in the on-screen layout.</summary>
    public SceneObject? sticks;

    /// <summary>The keys' hint, shown with the keyboard and gamepad layout.</summary>
    public SceneObject? keysHint;

    public bool Walking { get; private set; }

    private long leftOnFrame = -1;
    private bool cameraWasActive;
    private (float Alpha, bool Interactable, bool Blocks) uiWas;

    /// <summary>Escape belongs to the walk this frame: it leaves the walk and must not also open the garage's exit menu.</summary>
    public bool HoldsEscape => Walking || leftOnFrame == Time.FrameCount;

    /// <summary>Bound to the walk round button: out on foot, or back to the garage view.</summary>
    public void Toggle()
    {
        if (Walking) Leave();
        else Walk();
    }

    public void Walk()
    {
        if (Walking || SceneRefs.Missing(this, walker, nameof(walker))) return;
        bool onScreen = !DriveSettings.KeyboardOnly(Profile);

        if (garageCamera != null)
        {
            cameraWasActive = garageCamera.ActiveSelf;
            garageCamera.SetActive(false);
        }
        if (garageUi != null)
        {
            uiWas = (garageUi.alpha, garageUi.interactable, garageUi.blocksRaycasts);
            garageUi.alpha = 0f;
            garageUi.interactable = false;
            garageUi.blocksRaycasts = false;
        }

        // Every walk starts afresh at the spot, looking straight ahead.
        var body = walker.Transform;
        if (spot != null) body.SetPositionAndRotation(spot.Position, Mathx.Euler(0f, spot.EulerAngles.Y, 0f));
        var control = walker.GetComponent<CharacterControl>();
        if (control != null)
        {
            control.xRotation = 0f;
            control.mouseLook = !onScreen;
        }
        if (body.Find("Camera") is { } eye) eye.LocalRotation = Quaternion.Identity;
        walker.SetActive(true);

        walkUi?.SetActive(true);
        sticks?.SetActive(onScreen);
        keysHint?.SetActive(!onScreen);
        sticks?.GetComponent<MobileControl>()?.Recentre();
        Input.CursorLocked = !onScreen;
        Walking = true;
    }

    public void Leave()
    {
        if (!Walking) return;
        Walking = false;
        leftOnFrame = Time.FrameCount;
        walker?.SetActive(false);
        walkUi?.SetActive(false);
        garageCamera?.SetActive(cameraWasActive);
        if (garageUi != null) (garageUi.alpha, garageUi.interactable, garageUi.blocksRaycasts) = uiWas;
        Input.CursorLocked = false;
    }

    protected override void OnFrame()
    {
        if (Walking && Input.GetKeyDown(Key.Escape)) Leave();
    }

    // Leaving the scene on foot must not leave the next one with a captured cursor.
    protected override void OnDestroyed()
    {
        if (Walking) Input.CursorLocked = false;
    }
}
