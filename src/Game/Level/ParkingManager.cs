using System.Collections;
using Terminus.Game.Content;
using Terminus.Game.Content.Level;
using Terminus.Game.Garage;
using Terminus.Platform.Audio;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;
using Terminus.Platform.Rendering;
using Terminus.Platform.UI;

namespace Terminus.Game.Level;

/// <summary>
/// Decides how a level ends: won when the vehicle has stood fully inside the final bay for 4 seconds,
/// lost on the fourth counted collision or when the time limit runs out. Lives on the object tagged
/// "Manager"; the six bay zones set its flags and the collision items count into it.
/// </summary>
public sealed class ParkingManager : Component
{
    /// <summary>Seconds the vehicle must stand fully inside the bay.</summary>
    public const float ParkSeconds = 4f;

    /// <summary>The counted hit that loses the level.</summary>
    public const int HitsToLose = 4;

    /// <summary>Seconds the finish passengers take to step out and reach their places.</summary>
    public const float StepOutSeconds = 3f;

    private static readonly Color Inside = new(0f, 1f, 0f, 1f);
    private static readonly Color Outside = new(1f, 1f, 1f, 1f);

    // Corner flags: t0 is corner 1, t1 corner 2, t2 corner 3, t3 corner 4.
    public bool t1;
    public bool t2;
    public bool t3;
    public bool t0;
    public bool tFront;
    public bool tBack;
    public SceneObject? FinishMenu;
    public SceneObject? yolcular;
    public SceneObject? TimerCountMen;
    public SceneObject? Controller;
    public SceneObject? FailedMenu;
    public int CollisionScore0 = 3;
    public int CollisionScore1 = 2;
    public int CollisionScore2 = 1;
    public int CollisionScore3 = 0;

    /// <summary>
    /// Coins a clean finish pays more for each level further into the career: level i pays
    /// CollisionScore0 + i × this, and the table's other rows scale by the same factor. 0 pays the table as it is.
    /// </summary>
    public int rewardPerLevel;
    public bool isFinish;
    public bool FinisheD;
    public bool Score;
    public bool canLoadinnn = true;
    public float endTime;
    public Text? CountDownText;
    public Text? CollistionCountText;
    public Text? FinishScoreText;
    public int CollisionCount;
    public MeshRenderer? ParkRenderer;
    public SceneObject? Helper;
    public AudioSource? AlarmSound;
    public SceneObject? star1;
    public SceneObject? star2;
    public SceneObject? star3;
    public AudioClip? clipSucces;
    public AudioClip? clipLost;
    public AudioSource? As;
    public bool timeLimit;
    public SceneObject? TimeDownMenu;
    public Text? bestTime;
    public Text? currentTime;
    public Text? _text;
    public float seconds = 59f;
    public float minutes;

    private readonly LimitClock clock = new(padded: true);
    private Routine? finishCheck;
    private bool lost;

    /// <summary>
    /// Still deciding: not won, not lost. Collisions and time running out after the outcome is settled
    /// change nothing, so a finished level cannot turn into a failure or count a failure twice.
    /// </summary>
    internal bool IsPlaying => !FinisheD && !lost && !IsDestroyed;

    /// <summary>The player's vehicle is at the bay (in its area, <see cref="BayArea"/>): the HUD clears the bay's part of the screen.</summary>
    internal bool NearBay { get; set; }

    protected override void OnFirstFrame() => StartRoutine(Begin(), "Begin");

    private IEnumerator Begin()
    {
        ReportMissing();
        TimeDownMenu?.SetActive(timeLimit);
        endTime = Time.Time + ParkSeconds;
        SetText(CountDownText, "3");
        As = SceneObject.AddComponent(new AudioSource { spatialBlend = 0f, playOnAwake = false, loop = false });
        yield return Wait.Seconds(0.03f);
    }

    protected override void OnFrame()
    {
        if (FinisheD) return;
        if (t0 && t2 && t3 && t1 && tFront && tBack)
        {
            // Only the first check of an unbroken stay can win (a clearing flag cancels them all, and
            // later ones find the reward granted), so one pending check stands for the check per frame.
            if (finishCheck == null || finishCheck.IsFinished) finishCheck = StartRoutine(FinishCheck(), "FinishCheck");
            isFinish = true;
            Tint(Inside);
            if (canLoadinnn)
            {
                TimerCountMen?.SetActive(true);
                CountDownText?.SceneObject.SetActive(true);
            }
            int left = Math.Max(0, (int)(endTime - Time.Time));
            SetText(CountDownText, LevelTimeText.Whole(left));
        }
        else
        {
            StopRoutine("FinishCheck");
            finishCheck = null;
            isFinish = false;
            TimerCountMen?.SetActive(false);
            endTime = Time.Time + ParkSeconds;
            SetText(CountDownText, "3");
            Tint(Outside);
        }
        if (timeLimit) TimeDown();
    }

    private IEnumerator FinishCheck()
    {
        yield return Wait.Seconds(ParkSeconds);
        if (!isFinish || Score || !IsPlaying) yield break;
        FinisheD = true;
        Score = true;
        if (CollisionCount >= 0 && CollisionCount <= 3) Reward(CollisionCount);
        RecordWin();
        AddInt("TotalPassed", 1);
        // Winning the newest open level opens the next one, whichever way the player leaves the
        // finish menu (counting from "level + 1 == unlocked" left a fresh profile's level 1 locked
        // after a win and opened two levels ahead of the one just won).
        int level = Profile.GetInt("TruckLevelID");
        int unlocked = Profile.GetInt("TruckLevelNum");
        if (level == unlocked)
        {
            Profile.SetInt("TruckLevelNum", unlocked + 1);
            AddInt("PassedLevels", 1);
        }
        FinishMenu?.SetActive(true);
        yolcular?.SetActive(true);
        StepOut();
        TimerCountMen?.SetActive(false);
        CountDownText?.SceneObject.SetActive(false);
        Controller?.SetActive(false);
    }

    /// <summary>The finish passengers come out of the bus's doors and walk to their places beside the bay.</summary>
    private void StepOut()
    {
        var group = yolcular != null && yolcular.ActiveInHierarchy ? yolcular.GetComponent<PassengerGroup>() : null;
        if (group == null || group.People == 0) return;
        var doors = FindWithTag("Player")?.GetComponentInChildren<BusDoors>();
        doors?.Open();
        group.StepOut(doors, group.Transform.Position, StepOutSeconds);
    }

    /// <summary>The row of the collision score table for 0 to 3 collisions.</summary>
    private void Reward(int collisions)
    {
        int score = ScoreFor(collisions);
        AddInt("Coins", score);
        SetText(FinishScoreText, collisions == 0 ? " " + LevelTimeText.Whole(score) : score.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (collisions < 3)
        {
            var star = collisions switch { 0 => star3, 1 => star2, _ => star1 };
            star?.SetActive(true);
            Profile.SetInt("Star" + LevelId(), 3 - collisions);
            PlayClip(clipSucces);
        }
        else
        {
            PlayClip(clipLost);
        }
        UpdateBestTime();
        AddInt("LevelXP", score);
        SetText(bestTime, ReadBestTime());
        SetText(currentTime, ReadCurrentTIme());
        // The count-down stops with the win and shows the time left as the finish menu does.
        if (timeLimit) SetText(_text, ReadCurrentTIme());
        FreezePlayer();
    }

    /// <summary>
    /// The win's own record, which only a win writes (going on to the next level from the finish menu
    /// writes the level's "Star" key without a win): the stars it earned, 0 for three collisions, and
    /// in a level without a time limit the shortest run so far, as the finish menu shows it.
    /// </summary>
    private void RecordWin()
    {
        string id = LevelId();
        Profile.SetInt(StarsWonKey + id, Math.Max(0, 3 - CollisionCount));
        if (timeLimit) return;
        var timer = FindObjectOfType<Timer>();
        if (timer == null) return;
        float run = MathF.Max(0f, timer.timecount);
        string key = BestRunKey + id;
        if (!Profile.HasKey(key) || run < Profile.GetFloat(key)) Profile.SetFloat(key, run);
    }

    /// <summary>"StarsWon" + level index: the stars of the latest win of that level (0 to 3); there only once the level has been won.</summary>
    public const string StarsWonKey = "StarsWon";

    /// <summary>"BestRunTime" + level index: the shortest winning run, in seconds, of a level without a time limit.</summary>
    public const string BestRunKey = "BestRunTime";

    /// <summary>The coins and experience a finish of the stored level with this many collisions earns.</summary>
    private int ScoreFor(int collisions) => LevelScore(collisions switch
    {
        0 => CollisionScore0,
        1 => CollisionScore1,
        2 => CollisionScore2,
        3 => CollisionScore3,
        _ => 0,
    }, CollisionScore0, rewardPerLevel, Profile.GetInt("TruckLevelID"));

    /// <summary>
    /// A row of the collision score table on level <paramref name="level"/>: scaled by
    /// (clean + perLevel × level) / clean, to the nearest whole coin, so the clean row pays exactly
    /// clean + perLevel × level and the others keep their share of it.
    /// </summary>
    public static int LevelScore(int row, int clean, int perLevel, int level)
    {
        if (perLevel == 0 || clean <= 0 || level <= 0) return row;
        double factor = (clean + (double)perLevel * level) / clean;
        return (int)Math.Clamp(Math.Round(row * factor, MidpointRounding.AwayFromZero), int.MinValue, int.MaxValue);
    }

    /// <summary>Keeps the larger remaining time of the level, minutes first; the seconds are kept unrounded.</summary>
    private void UpdateBestTime()
    {
        string id = LevelId();
        string minutesKey = "TruckMinutes" + id;
        string secondsKey = "TruckSeconds" + id;
        float m = Profile.GetFloat(minutesKey);
        float s = Profile.GetFloat(secondsKey);
        // A stored best that is not a finite number (a damaged or edited profile) counts as none.
        if (!float.IsFinite(m) || !float.IsFinite(s))
        {
            Profile.SetFloat(minutesKey, minutes);
            Profile.SetFloat(secondsKey, seconds);
            return;
        }
        if (m == minutes && s != seconds && s < seconds) Profile.SetFloat(secondsKey, seconds);
        m = Profile.GetFloat(minutesKey);
        if (m < minutes)
        {
            Profile.SetFloat(minutesKey, minutes);
            Profile.SetFloat(secondsKey, seconds);
        }
    }

    internal string ReadBestTime()
    {
        string id = LevelId();
        return LevelTimeText.MinutesSeconds(Profile.GetFloat("TruckMinutes" + id), Profile.GetFloat("TruckSeconds" + id));
    }

    internal string ReadCurrentTIme() => LevelTimeText.MinutesSeconds(minutes, seconds);

    /// <summary>Shows the finish menu and the passengers, hides the park count-down (bound by the scene).</summary>
    public void finishx()
    {
        FinishMenu?.SetActive(true);
        yolcular?.SetActive(true);
        TimerCountMen?.SetActive(false);
        CountDownText?.SceneObject.SetActive(false);
    }

    /// <summary>Goes on to the next level by reloading this scene with the next level index (bound by the scene).</summary>
    public void levelbasarili()
    {
        AddInt("TruckLevelID", 1);
        Scenes.LoadScene(Scene.Name);
    }

    /// <summary>One step of the time-limit count-down.</summary>
    public void TimeDown()
    {
        bool over = clock.Step(ref minutes, ref seconds, Time.DeltaTime, out bool show);
        if (show) _text?.SetText(clock.Text);
        if (over) TimeFailed();
    }

    /// <summary>The time limit ran out: the failed menu shows and the manager stops; the vehicle stays drivable.</summary>
    public void TimeFailed()
    {
        if (!IsPlaying) return;
        lost = true;
        PlayClip(clipLost);
        FailedMenu?.SetActive(true);
        AddInt("TotalFailed", 1);
        TimerCountMen?.SetActive(false);
        CountDownText?.SceneObject.SetActive(false);
        Enabled = false;
        SetText(_text, "00:00");
    }

    /// <summary>A collision item counted a hit: the fourth one loses the level.</summary>
    internal void CountCollision()
    {
        CollisionCount++;
        AddInt("TotalCollisions", 1);
        AlarmSound?.Play();
    }

    /// <summary>After the hit has been counted and shown: the fourth counted hit ends the level.</summary>
    internal void CheckCollisionLoss()
    {
        SetText(CollistionCountText, LevelTimeText.Whole(CollisionCount));
        if (CollisionCount < HitsToLose) return;
        lost = true;
        FailedMenu?.SetActive(true);
        Controller?.SetActive(false);
        FreezePlayer();
        AddInt("TotalFailed", 1);
        DestroyComponent(this);
    }

    /// <summary>An empty reference is the scene's mistake: name them all once, then skip what needs them.</summary>
    private void ReportMissing()
    {
        List<string>? missing = null;
        void Check(object? value, string field)
        {
            if (value == null) (missing ??= new()).Add(field);
        }
        Check(FinishMenu, nameof(FinishMenu));
        Check(FailedMenu, nameof(FailedMenu));
        Check(TimerCountMen, nameof(TimerCountMen));
        Check(CountDownText, nameof(CountDownText));
        Check(ParkRenderer, nameof(ParkRenderer));
        if (timeLimit)
        {
            Check(TimeDownMenu, nameof(TimeDownMenu));
            Check(_text, nameof(_text));
        }
        if (missing != null) Log.Warn($"{SceneObject.Path}: ParkingManager has no {string.Join(", ", missing)} set; those steps are skipped.");
    }

    private void FreezePlayer()
    {
        var body = FindWithTag("Player")?.GetComponent<Rigidbody>();
        if (body != null) body.isKinematic = true;
    }

    private void PlayClip(AudioClip? clip)
    {
        if (As == null) return;
        As.clip = clip;
        As.Play();
    }

    private void Tint(Color color)
    {
        var material = ParkRenderer?.Material;
        if (material != null && material.MainColor != color) material.MainColor = color;
    }

    private string LevelId() => LevelTimeText.Whole(Profile.GetInt("TruckLevelID"));

    // Saturates as the garage's grants do: a balance near the largest int stops there instead of turning negative.
    private void AddInt(string key, int amount) => Profile.SetInt(key, GarageKeys.Add(Profile.GetInt(key), amount));

    private static void SetText(Text? widget, string value)
    {
        if (widget != null) widget.text = value;
    }
}
