/*
 * Tracks the player's progress through a list of level names and answers which level to play now.
 * UpdateLevelList splits the list against the saved hashes, leaving the unplayed entries in
 * levelIndices, and levelIndexPos walks along them. A win goes through NextLevel, which saves the
 * level's hash, advances the position and checks the rating and push thresholds; once as many
 * hashes are saved as there are levels, a randomly drawn level is served instead. The level
 * getters depend on GenerateLevelList having supplied the list, which WaitForData lets a coroutine
 * await. Gift progress and banner state are kept alongside, independent of the level order.
 */
using System.Collections;
using System.Security.Cryptography;
using Kitchenette.Engine;
using Kovalto;
using Kovalto.Utilities;

namespace Kitchenette;

/// <summary>
/// The central object of the game: the level order and the player's place in it, progress, the shop catalogue
/// and cash, the gift bar, the running level, and debug mode.
/// </summary>
public sealed partial class GameApplication : SingletonPersistentAutoCreate<GameApplication>
{
    public const string HAS_SHOW_RATE = "hasShowRate";
    public const string GIFT_PROGRESS = "gift_progress";

    public PlayerData playerData = new();
    public GameParameters gameParameters = new();
    public BasicEvent InitFireBaseEvent = new() { name = "InitFireBaseEvent" };
    public int PushNotificationMinLevel = 15;
    public int RatingMinLevel = 5;

    private bool hasRegisteredPN;
    private bool hasShowRatingGame;
    /// <summary>
    /// Progress is keyed by the hash of a level's name, so reordering the list keeps it, while a
    /// renamed level counts as unplayed.
    /// </summary>
    private SortedSet<LevelHash> savedLevelHashes = new();
    private SortedSet<LevelHash> savedItemHashes = new();
    private MD5? md5Hasher;
    private string[]? levelList;
    private LevelHash[]? levelHashList;
    /// <summary>
    /// Indexes into levelList of the levels that were unplayed at the last UpdateLevelList. Wins do
    /// not remove entries; only levelIndexPos moves, so the two must be read together.
    /// </summary>
    private readonly List<int> levelIndices = new();
    private int startLevelNumber;
    private int levelIndexPos;
    private int lastRandomLevelID = -1;
    private int randomLevelID = -1;
    /// <summary>
    /// Levels already saved at the last UpdateLevelList. It stays fixed as levels are won, so
    /// levelIndexPos + numPlayedLevels gives the total won without counting any twice.
    /// </summary>
    private int numPlayedLevels;
    private BaseGame? currentGame;
    private string debugCode = "";
    private bool isDebugMode;
    private bool isAtTestLevel;
    private string testLevelName = "";
    private int testLevelNumber = -1;
    private List<string>? scenesInBuild;
    private int giftProgress;
    private bool isShowBanner;
    private bool subscribed;

    protected override void Awake()
    {
        base.Awake();
        // A duplicate is already marked for destruction by base.Awake, so it must not go on to set
        // up state or subscribe.
        if (IsDuplicate) return;
        hasShowRatingGame = OfflineData.GetBool(HAS_SHOW_RATE, false);
        md5Hasher = MD5.Create();
        savedLevelHashes = new SortedSet<LevelHash>();
        savedItemHashes = new SortedSet<LevelHash>();
        levelIndices.Clear();
        currentGame = null;
        isDebugMode = false;
        scenesInBuild = new List<string>();
        // Starts at 1, leaving out the scene at build index 0. Each path is cut to its bare file
        // name: "Assets/Scenes/Kitchen.unity" becomes "Kitchen".
        for (int i = 1; i < SceneManager.sceneCountInBuildSettings; i++)
        {
            var path = SceneManager.GetSceneNameByBuildIndex(i) ?? "";
            var file = path[(path.LastIndexOf('/') + 1)..];
            int dot = file.LastIndexOf('.');
            scenesInBuild.Add(dot > 0 ? file[..dot] : file);
        }
        if (!subscribed)
        {
            playerData.CashChangedEvent += OnCashChanged;
            subscribed = true;
        }
    }

    protected override void OnDestroy()
    {
        md5Hasher?.Dispose();
        md5Hasher = null;
    }

    /// <summary>Called once at boot: gift progress, catalogue, then the save file.</summary>
    public void Init()
    {
        giftProgress = OfflineData.GetInt(GIFT_PROGRESS, 0);
        InitShop();
        LoadData();
    }

    public LevelHash GetHash(string name) => LevelHash.Of(name);

    // ---- Level order ----

    public void GenerateLevelList(string[] list)
    {
        levelList = list;
        UpdateLevelList();
    }

    /// <summary>
    /// Must run again whenever savedLevelHashes is replaced or cleared, since the remaining levels
    /// and both counters derive from it. It leaves levelIndexPos alone, so the caller has to reset
    /// that.
    /// </summary>
    private void UpdateLevelList()
    {
        if (levelList == null)
        {
            levelHashList = null;
            return;
        }
        levelIndices.Clear();
        numPlayedLevels = 0;
        levelHashList = new LevelHash[levelList.Length];
        for (int i = 0; i < levelList.Length; i++)
        {
            levelHashList[i] = GetHash(levelList[i]);
            if (savedLevelHashes.Contains(levelHashList[i])) numPlayedLevels++;
            else levelIndices.Add(i);
        }
        // The 1-based number of the first unplayed level: with 10 levels and 3 saved, 7 indexes
        // remain and this is 10 - 7 + 1 = 4.
        startLevelNumber = levelList.Length - levelIndices.Count + 1;
        // A list that is already complete needs a draw at once so that GetLevelName has a random
        // level to return; an earlier draw is kept.
        if (randomLevelID == -1 && IsCompletedGame) DrawRandomLevel();
    }

    /// <summary>
    /// Shifts the current draw into lastRandomLevelID first, so GetLastLevelName can still name the
    /// level just played. An empty or missing list gives -1.
    /// </summary>
    private void DrawRandomLevel()
    {
        lastRandomLevelID = randomLevelID;
        randomLevelID = levelList is { Length: > 0 } ? Rng.Range(0, levelList.Length) : -1;
    }

    public IEnumerator WaitForData()
    {
        while (levelList == null) yield return null;
    }

    public void BeginLevel() => levelIndexPos = 0;

    public bool IsCompletedGame => levelList != null && savedLevelHashes.Count == levelList.Length;

    /// <summary>
    /// Also true when nothing is left to play, as 0 &gt;= -1.
    /// </summary>
    public bool IsAtEndLevel() => levelIndexPos >= levelIndices.Count - 1;

    /// <summary>
    /// Before Awake has filled the list, every name is accepted.
    /// </summary>
    public bool HasScene(string name) => scenesInBuild == null || scenesInBuild.Contains(name);

    public bool IsAtTestLevel() => !string.IsNullOrEmpty(testLevelName);

    public void SetCurrentGame(BaseGame? game) => currentGame = game;

    public BaseGame? GetCurrentGame() => currentGame;

    /// <summary>Moves on after a won level; true while unplayed levels remain.</summary>
    public bool NextLevel()
    {
        Debug.LogError("=====NextLevel Triggered");
        if (isDebugMode)
        {
            // A test level lasts for two calls: the first sets isAtTestLevel, the next clears the
            // flag, name and number. Normal progress below continues in both cases.
            if (isAtTestLevel)
            {
                isAtTestLevel = false;
                testLevelName = "";
                testLevelNumber = -1;
            }
            else if (!string.IsNullOrEmpty(testLevelName))
            {
                isAtTestLevel = true;
            }
            // In debug mode, reaching the last unplayed level wipes progress and starts over. The
            // hashes must be cleared before UpdateLevelList, or the levels would still count as
            // played.
            if (levelIndexPos >= levelIndices.Count - 1)
            {
                levelIndexPos = 0;
                savedLevelHashes.Clear();
                SaveData();
                UpdateLevelList();
                return true;
            }
        }
        if (levelIndexPos >= levelIndices.Count)
        {
            DrawRandomLevel();
            return false;
        }
        if (levelIndexPos < 0)
        {
            levelIndexPos++;
        }
        else
        {
            int p = levelIndexPos;
            levelIndexPos = p + 1;
            // Uses the position from before the increment, because that is the level just won.
            if (levelHashList != null) savedLevelHashes.Add(levelHashList[levelIndices[p]]);
            SaveData();
        }
        CheckRating();
        CheckPushRegistration();
        if (IsCompletedGame) DrawRandomLevel();
        return levelIndexPos < levelIndices.Count;
    }

    private void CheckRating()
    {
        // Counts won levels: 2 saved earlier plus position 3 reaches the default of 5. The flag is
        // stored, so the prompt is not repeated after a restart.
        if (hasShowRatingGame || levelIndexPos + numPlayedLevels < RatingMinLevel) return;
        hasShowRatingGame = true;
        OfflineData.SetBool(HAS_SHOW_RATE, true);
        UIManager.Instance?.PushView("UI/Views/RateView", UILayer.OVERLAY);
    }

    private void CheckPushRegistration()
    {
        // Unlike the rating flag, this one is not stored here; it only stops repeats while this
        // object lives.
        if (hasRegisteredPN || levelIndexPos + numPlayedLevels < PushNotificationMinLevel) return;
        hasRegisteredPN = true;
        InitFireBaseEvent.Raise();
    }

    /// <summary>
    /// Picks in order: the debug test level, the random draw once the game is complete, then the
    /// level at the current position. A position past the end gives the last level in the list.
    /// </summary>
    public string GetLevelName()
    {
        if (isDebugMode && !string.IsNullOrEmpty(testLevelName)) return testLevelName;
        if (levelList != null && IsCompletedGame && randomLevelID >= 0 && randomLevelID < levelList.Length)
            return levelList[randomLevelID];
        if (levelIndexPos >= 0 && levelList != null)
        {
            if (levelIndexPos >= levelIndices.Count) return levelList.Length > 0 ? levelList[^1] : "";
            return levelList[levelIndices[levelIndexPos]];
        }
        return "";
    }

    public string GetLastLevelName()
    {
        if (levelIndexPos < 0 || levelList == null || levelList.Length == 0) return "";
        if (levelIndexPos == 0) return levelList[0];
        // After the first draw lastRandomLevelID is still -1, so the level before it is taken to
        // be the last in the list.
        if (IsCompletedGame) return lastRandomLevelID >= 0 && lastRandomLevelID < levelList.Length ? levelList[lastRandomLevelID] : levelList[^1];
        int i = levelIndexPos - 1;
        if (i >= levelIndices.Count) return levelList[^1];
        return levelList[levelIndices[i]];
    }

    /// <summary>
    /// Counts played levels first, whereas GetLevelIndex gives the 1-based place in the full list.
    /// With 5 levels and indexes 0 and 2 saved, position 0 is number 3 here but index 2 there.
    /// </summary>
    public int GetLevelNumber()
    {
        int count = levelList?.Length ?? 0;
        if (isDebugMode && IsAtTestLevel())
            return testLevelNumber != -1 ? testLevelNumber : count > 1 ? Rng.Range(1, count) : 1;
        return levelIndexPos < levelIndices.Count ? startLevelNumber + levelIndexPos : count;
    }

    public int GetLevelIndex()
    {
        if (isDebugMode && IsAtTestLevel()) return -1;
        if (!IsCompletedGame)
        {
            if (levelIndexPos < 0) return -1;
            if (levelIndexPos < levelIndices.Count) return levelIndices[levelIndexPos] + 1;
        }
        return levelList?.Length ?? 0;
    }

    // ---- Gift bar ----

    public int GetGiftProgress() => giftProgress;

    public void SetGiftProgress(int value)
    {
        if (value == giftProgress) return;
        giftProgress = value;
        OfflineData.SetInt(GIFT_PROGRESS, value);
    }

    // ---- Banner and platform flags ----

    public void ShowBanner()
    {
        var ads = MopubMediation.Instance;
        // The flag is set only once the ads are initialized, so a call made too early has no
        // effect and can be repeated.
        if (isShowBanner || ads == null || !ads.isInitialized) return;
        isShowBanner = true;
        ads.ShowBanner();
    }

    public void HideBanner()
    {
        if (!isShowBanner) return;
        isShowBanner = false;
        MopubMediation.Instance?.HideBanner();
    }

    public bool ShouldShowATT() => false;

    public bool NeedRequestAuthorizationTracking() => false;

    public bool IsDebugMode() => isDebugMode;

    public void SetDebugCode(string code) => debugCode = code ?? "";

    public string GetDebugCode() => debugCode;

    // Read-only views for screens, tests and the autoplayer.
    public IReadOnlyList<string>? LevelList => levelList;
    /// <summary>
    /// A live view, not a snapshot: its contents change when UpdateLevelList refills the list.
    /// </summary>
    public IReadOnlyList<int> LevelIndices => levelIndices;
    public int LevelIndexPos => levelIndexPos;
    public int StartLevelNumber => startLevelNumber;
    public int NumPlayedLevels => numPlayedLevels;
    public int RandomLevelID => randomLevelID;
    public IReadOnlyCollection<LevelHash> SavedLevelHashes => savedLevelHashes;
    public IReadOnlyCollection<LevelHash> SavedItemHashes => savedItemHashes;
}
