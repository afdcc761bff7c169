/*
 * Builds the scene that the parking outcome tests run in, and offers shortcuts for moving the
 * vehicle and reaching a win. Start creates the manager with its menus first, then the optional
 * bay zones, which need a reference to that manager, and lastly the vehicle. Tests then either
 * teleport the vehicle into the zones or set the manager's flags with Park, and step the game
 * until the finish menu appears. The fields keep hold of the built objects so that tests can
 * inspect them afterwards.
 */
using System.Numerics;
using Terminus.Game.Level;
using Terminus.Platform.Audio;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;
using Terminus.Platform.Rendering;
using Terminus.Platform.UI;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Level;

/// <summary>
/// A level's outcome manager with every menu, text and picture it drives, a vehicle tagged "Player" with
/// nose and tail markers, and (on request) the final bay's six zones as real trigger volumes.
/// </summary>
internal sealed class OutcomeRig
{
    public ParkingManager Manager = null!;
    public Text CountDown = null!;
    public Text FinishScore = null!;
    public Text BestTime = null!;
    public Text CurrentTime = null!;
    public Text LimitText = null!;
    public Text CollisionText = null!;
    public SceneObject FinishMenu = null!;
    public SceneObject FailedMenu = null!;
    public SceneObject TimerPanel = null!;
    public SceneObject Controller = null!;
    public SceneObject Passengers = null!;
    public SceneObject TimeMenu = null!;
    public SceneObject[] Stars = null!;
    public MeshRenderer Bay = null!;
    public AudioClip Won = null!;
    public AudioClip Lost = null!;
    public AudioSource Alarm = null!;
    public SceneObject Player = null!;
    public Rigidbody Body = null!;
    public SceneObject Nose = null!;
    public SceneObject Tail = null!;

    /// <summary>Where the vehicle stands fully inside the bay.</summary>
    public static readonly Vector3 InBay = new(0f, 0.5f, 0f);

    /// <summary>Far from the bay and from everything else.</summary>
    public static readonly Vector3 Away = new(0f, 0.5f, 60f);

    /// <summary>Starts a level scene with the rig; the vehicle starts away from the bay.</summary>
    public static OutcomeRig Start(TestGame game, bool withBay = true, Action<ParkingManager>? configure = null, Vector3? playerAt = null)
    {
        // The fields are filled inside the scene callback, which has to run before game.Start
        // returns, since callers use the rig straight away.
        var rig = new OutcomeRig();
        game.Start("city", scene =>
        {
            rig.Build(scene, configure);
            if (withBay) BuildBay(scene, rig.Manager);
            rig.BuildPlayer(scene, playerAt ?? Away);
        });
        return rig;
    }

    /// <summary>
    /// Creates the menus, texts, marking and sounds before the manager, because the manager's
    /// initializer takes references to them.
    /// </summary>
    private void Build(Scene scene, Action<ParkingManager>? configure)
    {
        var canvas = scene.CreateObject("Canvas");
        Text MakeText(string name, SceneObject parent) => parent.CreateChild(name).AddComponent<Text>();
        SceneObject Panel(string name, bool active)
        {
            var o = canvas.CreateChild(name);
            o.SetActive(active);
            return o;
        }
        // The outcome panels start hidden and the controls start shown, so a test that later finds
        // them the other way round knows that something switched them during play.
        FinishMenu = Panel("FinishMenu", false);
        FailedMenu = Panel("FailedMenu", false);
        TimerPanel = Panel("Park", false);
        Controller = Panel("Controls", true);
        Passengers = scene.CreateObject("Passengers");
        Passengers.SetActive(false);
        TimeMenu = Panel("TimeLimit", false);
        CountDown = MakeText("Digit", canvas);
        FinishScore = MakeText("Score", FinishMenu);
        BestTime = MakeText("Best", FinishMenu);
        CurrentTime = MakeText("Current", FinishMenu);
        CollisionText = MakeText("Collisions", canvas);
        // This text sits under the hidden TimeMenu, so it is not active in the scene until that
        // menu is.
        LimitText = MakeText("Clock", TimeMenu);
        Stars = new SceneObject[3];
        // Stars[0] is the one-star picture and Stars[2] the three-star one; tests compare i + 1
        // with the expected picture number.
        for (int i = 0; i < 3; i++) Stars[i] = Panel($"Star{i + 1}", false);

        var marking = scene.CreateObject("BayMarking");
        Bay = marking.AddComponent<MeshRenderer>();
        // The bay gets a material of its own, which lets tests read the marking's colour: white
        // while the vehicle is not fully inside, green once it is.
        Bay.sharedMaterials = [new Material()];

        // Both clips hold nothing but zero samples; being two separate instances is what matters,
        // because tests tell win from loss by reference.
        Won = AudioClip.Create("won", new float[441]);
        Lost = AudioClip.Create("lost", new float[441]);

        // With playOnAwake off, the alarm does not sound merely because the scene has started.
        Alarm = scene.CreateObject("Alarm").AddComponent(new AudioSource { clip = AudioClip.Create("alarm", new float[44100]), playOnAwake = false });

        var managerObject = scene.CreateObject("Manager");
        managerObject.Tag = "Manager";
        Manager = new ParkingManager
        {
            FinishMenu = FinishMenu,
            yolcular = Passengers,
            TimerCountMen = TimerPanel,
            Controller = Controller,
            FailedMenu = FailedMenu,
            CountDownText = CountDown,
            CollistionCountText = CollisionText,
            FinishScoreText = FinishScore,
            ParkRenderer = Bay,
            AlarmSound = Alarm,
            star1 = Stars[0],
            star2 = Stars[1],
            star3 = Stars[2],
            clipSucces = Won,
            clipLost = Lost,
            TimeDownMenu = TimeMenu,
            bestTime = BestTime,
            currentTime = CurrentTime,
            _text = LimitText,
            minutes = 2,
        };
        // The callback runs before the component joins the scene, so a value it sets, such as
        // CollisionScore1 = 250, is already in place when the manager starts up.
        configure?.Invoke(Manager);
        managerObject.AddComponent(Manager);
    }

    /// <summary>Four corner zones and the front and back zones of a bay 2 m wide and 6 m long around the origin.</summary>
    public static void BuildBay(Scene scene, ParkingManager manager)
    {
        var bay = scene.CreateObject("Bay");
        // The corners go round the bay from front left. Each zone is 0.4 wide, so the first spans
        // x -0.9 to -0.5 and z 2.3 to 2.7, well within a 2 by 6 vehicle body centred on the
        // origin.
        var corners = new[] { new Vector3(-0.7f, 0.5f, 2.5f), new Vector3(0.7f, 0.5f, 2.5f), new Vector3(0.7f, 0.5f, -2.5f), new Vector3(-0.7f, 0.5f, -2.5f) };
        for (int i = 0; i < 4; i++)
        {
            var corner = bay.CreateChild($"Corner{i + 1}", corners[i]);
            corner.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(0.4f, 1f, 0.4f) });
            corner.AddComponent(new ParkingTrigger { tNum = i + 1, tManager = manager });
        }
        // This zone spans z 2.6 to 3.2 and the back zone mirrors it. A nose marker at z 2.9,
        // reaching from 2.8 to 3.0, therefore fits inside when the vehicle stands at InBay.
        var front = bay.CreateChild("FrontZone", new Vector3(0f, 0.5f, 2.9f));
        front.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(2f, 1f, 0.6f) });
        front.AddComponent(new TriggerFrontBack { triggerType = TriggerType.Front });
        var back = bay.CreateChild("BackZone", new Vector3(0f, 0.5f, -2.9f));
        back.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(2f, 1f, 0.6f) });
        back.AddComponent(new TriggerFrontBack { triggerType = TriggerType.Back });
    }

    /// <summary>
    /// The scene has no ground, so gravity is off to keep the vehicle at the height where it is
    /// placed. Frozen rotation keeps its nose pointing along +z, which the zone positions depend
    /// on.
    /// </summary>
    private void BuildPlayer(Scene scene, Vector3 at)
    {
        Player = scene.CreateObject("Bus");
        Player.Tag = "Player";
        Player.Transform.Position = at;
        Body = Player.AddComponent(new Rigidbody { useGravity = false, mass = 1000f, constraints = RigidbodyConstraints.FreezeRotation });
        Player.AddComponent(new BoxCollider { size = new Vector3(2f, 1f, 6f) });
        // The markers are child triggers with tags of their own, separate from the body collider.
        // A test can thus move the nose away without disturbing the body's overlap with the
        // corners.
        Nose = Player.CreateChild("Nose", new Vector3(0f, 0f, 2.9f));
        Nose.Tag = "Front";
        Nose.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(0.2f, 0.2f, 0.2f) });
        Tail = Player.CreateChild("Tail", new Vector3(0f, 0f, -2.9f));
        Tail.Tag = "Back";
        Tail.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(0.2f, 0.2f, 0.2f) });
    }

    /// <summary>Puts the vehicle somewhere at once, standing still.</summary>
    public void Teleport(Vector3 at)
    {
        Player.Transform.Position = at;
        // Any speed left from before would carry the vehicle on from its new place during the next
        // physics steps.
        Body.velocity = Vector3.Zero;
    }

    /// <summary>Sets all six bay flags by hand, for tests about the reward rather than the zones.</summary>
    public void Park()
    {
        // The manager acts on the flags during later frames, so the game must still be stepped for
        // the countdown to run.
        Manager.t0 = Manager.t1 = Manager.t2 = Manager.t3 = Manager.tFront = Manager.tBack = true;
    }

    /// <summary>Steps until the level is won or <paramref name="seconds"/> have passed; returns the game time of the win or null.</summary>
    public float? RunUntilWon(TestGame game, float seconds)
    {
        // Rounding up lets a duration that is not a whole number of frames get its last, partial
        // frame as a full one.
        int frames = (int)MathF.Ceiling(seconds / TestGame.Frame);
        for (int i = 0; i < frames; i++)
        {
            game.Step();
            // An active finish menu stands for the win, so the menu must be hidden before the
            // call; otherwise the first step would already count as one.
            if (FinishMenu.ActiveSelf) return game.Host.Time.Time;
        }
        return null;
    }
}
