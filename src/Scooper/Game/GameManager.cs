using System.Numerics;
using Engine.Core;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Engine.Ui;
using Scooper.Ads;
using Scooper.Levels;
using Scooper.Picking;
using Scooper.Stage;
using Scooper.Ui;

namespace Scooper.Game;

/// <summary>
/// The game controller: owns the player's progress and the run, builds each level, moves the game between its
/// states when the picker, the gates and the screens tell it to, and saves every 3 seconds. One lives for the
/// whole run of the app; every behaviour reaches it through <see cref="instance"/>.
/// </summary>
public class GameManager : Behaviour
{
    /// <summary>The two kinds of feedback.</summary>
    public enum HapticType
    {
        Select = 1,
        Impact = 2,
    }

    public const string MainSceneName = "Main";

    public static GameManager instance;

    /// <summary>The level the next controller starts at instead of the saved one (the command line's --start-level).</summary>
    public static int? startLevel;

    public Picker picker;
    public GameObject lyrLevel;
    public GameObject preBall;
    public GameObject preBonus;
    public GameObject preLevel;
    public UI ui;
    public AudioSource asBall;
    public RectTransform rtBannerLayer;
    public CanvasScaler csBanner;

    public int level;
    public int score;
    public int stage;
    public int goal;
    public bool haptic;
    public bool lowpoly;
    public bool[] skins;
    public int skin;
    public bool[] unlocked;
    public float zPos;
    public Level currentLevel;
    public int unlockedPointer;
    public int nextReward;

    private Level oldLevel;
    private bool isPlaying;
    private bool isPlayable;
    private Database db;

    public SdkShow _showSdk;
    public AnalyticsStart _analyticsSdk;

    // The world ends when the window closes: keep what the seconds since the last save won, and let the next
    // world's controller register afresh.
    internal static void ResetStatics()
    {
        instance?.db?.Save();
        SaveWriter.Flush();
        instance = null!;
        startLevel = null;
    }

    protected override void Awake()
    {
        if (instance == null) instance = this;
        else if (instance != this) Destroy(gameObject);

        db = new Database(this);
        db.LoadPrefs();
        db.Load();
        if (startLevel is int start)
        {
            // Taken once: a reload of the main scene keeps the level reached since.
            level = start;
            startLevel = null;
        }
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        _analyticsSdk = gameObject.AddComponent<AnalyticsStart>();
        _showSdk = gameObject.AddComponent<SdkShow>();

        currentLevel = null!;
        oldLevel = null!;
        unlockedPointer = 0;
        nextReward = 0;
        zPos = 0f;
        isPlaying = false;
        isPlayable = true;

        Application.targetFrameRate = 60;
        PlacePicker(Global.pickerPos);

        stage = 1;
        RemoveAllLevels();
        AddLevel();
        ui.ShowHome();

        SaveDB();
        InvokeRepeating(nameof(SaveDB), 3f, 3f);

        SetBannerLayer();
        _showSdk.initSDK();
        _showSdk.showBannerAd();

        // The start-up's garbage goes, and the first level's thousands of objects with their bodies and the home
        // screen settle in the oldest generation, here, on the frame that takes the loading cover away anyway: the
        // first collection in play had to move them, 6 MB in 10-20 ms. Each collection moves what survives one
        // generation up, so the young objects need two to get there.
        Physics.SyncColliders();
        GC.Collect();
        GC.Collect();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null!;
    }

    // A desktop window can be closed at any moment: leaving it keeps what the last seconds won.
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) SaveDB();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveDB();
    }

    // Flow ---------------------------------------------------------------------------------------

    /// <summary>The run starts: the player's first drag has set the picker going.</summary>
    public void PlayGame()
    {
        isPlaying = true;
        ui.ShowGame();
    }

    /// <summary>A gate closed its stage short of its goal.</summary>
    public void GameOver()
    {
        isPlaying = false;
        ui.ShowGamOver();
    }

    /// <summary>A gate has opened: clear the finished stage, grow the picker and drive on.</summary>
    public void NextStage()
    {
        currentLevel.RemoveBalls(stage);
        stage++;
        if (stage <= 3) picker.SetScale();
        picker.Play();
    }

    /// <summary>A fresh try at the same level, rebuilt from its template.</summary>
    public void RestartGame()
    {
        isPlaying = false;
        stage = 1;
        PlacePicker(Global.pickerPos);
        RemoveAllLevels();
        AddLevel();
        ui.ShowStart();
    }

    /// <summary>Resumes after a failed gate, just past the gate before the stage to play.</summary>
    public void ContinueGame()
    {
        isPlaying = false;
        stage = Math.Min(stage + 1, 3);
        RemoveAllLevels();
        AddLevel();

        var gate = currentLevel.trnDoors[stage - 2];
        PlacePicker(new Vector3(0f, picker.transform.position.Y, gate.position.Z + 3f));
        gate.GetComponent<Door>()?.Close();
        ui.ShowStart();
    }

    /// <summary>The picker has entered the tunnel: the next level is built behind it.</summary>
    public void LevelIntro()
    {
        isPlaying = false;
        isPlayable = false;
        ui.HideAll();
        stage = 1;
        level = NextLevel(level);
        AddLevel();
        if (oldLevel != null) Destroy(oldLevel.goConfetti, 1f);
    }

    /// <summary>The camera is out of the tunnel: offer a reward every third level, else show the level's result.</summary>
    public void LevelComplete()
    {
        isPlaying = false;
        if ((level - 1) % Global.unlockLevel == 0 && level <= 49 && AnyLocked()) ui.ShowUnlock();
        else ui.ShowLevelComplete();
    }

    /// <summary>The player leaves the result screen for the new level.</summary>
    public void StartNextLevel()
    {
        isPlaying = false;
        ui.ShowStart();
        if (level % Global.bonusLevel == 0) ui.Show(ui.preBonus);

        switch (nextReward)
        {
            case 2: GivePowerUp(PowerUp.Type.Blade); break;
            case 3: GivePowerUp(PowerUp.Type.Magnet); break;
            case 4: currentLevel.SetEmojiStage(); break;
            case 5: GivePowerUp(PowerUp.Type.Arm); break;
            case 7: GivePowerUp(PowerUp.Type.Scale2x); break;
        }
        nextReward = 0;
    }

    private void GivePowerUp(PowerUp.Type type)
    {
        picker.SetPowerUp(type);
        currentLevel.RemovePowerUp();
    }

    private bool AnyLocked()
    {
        for (int i = 0; i < Math.Min(unlocked.Length, Database.UnlockCount); i++)
            if (!unlocked[i]) return true;
        return false;
    }

    // Levels -------------------------------------------------------------------------------------

    /// <summary>The base goal of a level: 10 more every ten levels, at most <see cref="Global.maxGoal"/>.</summary>
    public static int LevelGoal(int level) =>
        (int)Math.Min(Global.startGoal + (long)(level / 10) * Global.goalIncrease, Global.maxGoal);

    /// <summary>Creates the level of the current number at the end of the road built so far.</summary>
    public void AddLevel()
    {
        goal = LevelGoal(level);
        if (currentLevel != null) oldLevel = currentLevel;
        var template = level % Global.bonusLevel == 0 ? preBonus : preLevel;
        var copy = Instantiate(template, new Vector3(0f, 0f, zPos), Quaternion.Identity, lyrLevel.transform);
        currentLevel = copy.GetComponent<Level>()!;
        currentLevel.Build(this);
    }

    /// <summary>Destroys the level behind the picker once it has driven into the new one.</summary>
    public void RemoveOldLevel()
    {
        if (oldLevel != null) Destroy(oldLevel.gameObject);
    }

    public void RemoveAllLevels()
    {
        foreach (var child in lyrLevel.transform.GetChildren()) Destroy(child.gameObject);
        zPos = 0f;
    }

    private void PlacePicker(Vector3 position)
    {
        picker.transform.position = position;
        var camera = Camera.main;
        if (camera != null) camera.transform.position = position + Global.cameraDist;
    }

    // Settings and progress ----------------------------------------------------------------------

    public void Haptic(bool val)
    {
        haptic = val;
        db.SavePrefs();
    }

    public void Lowpoly(bool val)
    {
        lowpoly = val;
        db.SavePrefs();
    }

    public bool Haptic() => haptic;
    public bool Lowpoly() => lowpoly;

    public void SaveDB() => db.Save();

    public bool IsPlaying() => isPlaying;
    public bool IsPlayable() => isPlayable;
    public void SetPlayable(bool val) => isPlayable = val;

    /// <summary>Adds <paramref name="val"/> to the score (the store passes a negative price).</summary>
    public void SetScore(int val) => score = (int)Math.Clamp((long)score + val, int.MinValue, int.MaxValue);

    /// <summary>The level after <paramref name="level"/>; the counter stops at its top instead of wrapping to a negative level.</summary>
    public static int NextLevel(int level) => level == int.MaxValue ? level : level + 1;

    // Testers' operations ------------------------------------------------------------------------

    /// <summary>Fresh progress, then the main scene anew. The stored settings stay as they are.</summary>
    public void Reset()
    {
        db.Create();
        Reload();
    }

    /// <summary>One level on or back, saved, then the main scene anew. Never below level 1, which has no table row.</summary>
    public void SkipLevel(bool next)
    {
        level = next ? NextLevel(level) : Math.Max(1, level - 1);
        db.Save();
        Reload();
    }

    private void Reload()
    {
        Destroy(gameObject);
        SceneManager.LoadScene(MainSceneName);
    }

    // Feedback -----------------------------------------------------------------------------------

    /// <summary>The shared ball sound with a haptic tick, unless it is still sounding or sound is off.</summary>
    public void PlayBallSound(HapticType type)
    {
        if (asBall.isPlaying || !haptic) return;
        asBall.Play();
        PlayHaptic(type);
    }

    /// <summary>One haptic pattern, whatever the setting: the gates' opening always plays.</summary>
    public void PlayHaptic(HapticType type)
    {
        if (type == HapticType.Select) Haptics.Selection();
        else Haptics.LightImpact();
    }

    // Banner -------------------------------------------------------------------------------------

    public void ShowBanner()
    {
        _showSdk.loadBannerAd();
        _showSdk.showBannerAd();
    }

    public void HideBanner()
    {
        _showSdk.hideBannerAd();
        rtBannerLayer?.transform.parent?.gameObject.SetActive(false);
    }

    /// <summary>Scales the banner layer for the known phone widths and fits its strip to the banner's height.</summary>
    public void SetBannerLayer()
    {
        // Only the listed widths fix the scale; any other leaves the scaler as the scene set it.
        float known = BannerLayer.ScaleFactorFor(Screen.displayWidth, float.NaN);
        if (!float.IsNaN(known)) csBanner.scaleFactor = known;
        var (stripHeight, stripY) = BannerLayer.Strip(csBanner.scaleFactor, Screen.displayHeight);
        rtBannerLayer.sizeDelta = new Vector2(rtBannerLayer.sizeDelta.X, stripHeight);
        rtBannerLayer.transform.position = new Vector3(rtBannerLayer.transform.position.X, stripY, 0f);
        rtBannerLayer.transform.parent?.gameObject.SetActive(false);
    }
}
