using System.Collections;
using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Game.Progress;
using Inkbrawl.Game.Ui;
using Inkbrawl.Platform;
using Inkbrawl.Services;

namespace Inkbrawl.Game.Match;

/// <summary>
/// The match controller: moves the game between drawing, battle and result, builds the two vehicles of every
/// level, switches the scene between the drawing area and the arena, points the camera, and publishes the
/// match notifications.
/// </summary>
public sealed class GameManager : Behaviour
{
    public const int TargetFrameRate = 60;
    public const float RestartButtonDelay = 0.5f;
    public const float GameEndDelay = 2f;
    public const int RatingPromptLevel = 10;
    public static readonly Vector3 EnemyPosition = new(25, 0, 0);
    public static readonly Vector3 EnemyScale = new(-1, 1, 1);

    static readonly EngineLocal<GameManager?> live = new(static () => null);

    /// <summary>The live match controller of the current game, or null.</summary>
    public static GameManager? instance => live.ValueOrInitial is { } m && m != null ? m : null;

    public Template? geometryCreaterPrefab;
    public Template? bodyPrefab;
    public Template? enemyBodyPrefab;
    public GameObject? drawLineBackgrounds;
    public GameObject? battleScene;
    public DrawLine? drawLine;
    public GeometryCreater? geometryCreater;
    public GeometryCreater? enemyCreater;
    public GameCamera? gameCamera;
    public Controller? controller;
    public MainMenu? mainMenu;
    public Setting? setting;
    public GameEnd? gameEnd;
    public WacthVideo? wacthVideo;
    public Comment? comment;
    public GameObject? rtCamera;

    /// <summary>True while a battle is running; all combat code acts only then.</summary>
    public bool isGaming { get; private set; }

    // Plain delegates rather than events: the result screen and the main menu raise two of them.
    public Action? onStart;
    public Action? onNextPass;
    public Action? onRestart;
    public Action? onClear;

    /// <summary>Raised just before the next pair of vehicles draws its layouts and equipment.</summary>
    public Action? onBuilding;

    /// <summary>Raised first thing in <see cref="StartGame"/>, before anything of the battle is set up.</summary>
    public Action? onStarting;

    /// <summary>Raised when a battle is decided: true for a victory.</summary>
    public Action<bool>? onEnd;

    /// <summary>
    /// A recorded battle is being played again: it pays nothing, shows no banner and no result screen; the
    /// playback decides what comes after the knock-out.
    /// </summary>
    public bool replaying;

    Routine? showRestartBtn;

    /// <summary>The arena shown in the current battle (index among the arena root's first three children), or -1.</summary>
    public int arenaIndex { get; private set; } = -1;

    protected override void Awake()
    {
        var present = live[gameObject.Engine];
        if (present != null && !ReferenceEquals(present, this)) Destroy(gameObject);
        else live[gameObject.Engine] = this;
        Application.targetFrameRate = TargetFrameRate;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(live[gameObject.Engine], this)) live[gameObject.Engine] = null;
    }

    protected override void Start()
    {
        if (!ReferenceEquals(live[gameObject.Engine], this)) return;
        StartCoroutine(SHow());
    }

    // One frame later, so the first vehicles are read after every component's start step (the catalogue's
    // usable lists are filled there).
    IEnumerator SHow()
    {
        yield return null;
        CreateGeometryCreater();
    }

    void CreateGeometryCreater()
    {
        if (geometryCreater != null) Destroy(geometryCreater.gameObject);
        if (enemyCreater != null) Destroy(enemyCreater.gameObject);
        geometryCreater = null;
        enemyCreater = null;
        if (geometryCreaterPrefab is null) return;

        // Both are stored before any layout is read: the pieces tell the sides apart by comparing with them.
        geometryCreater = Instantiate(geometryCreaterPrefab, Vector3.Zero, Quaternion.Identity).GetComponent<GeometryCreater>();
        if (geometryCreater is not null) geometryCreater.componentUnitPrefab = bodyPrefab;
        enemyCreater = Instantiate(geometryCreaterPrefab, Vector3.Zero, Quaternion.Identity).GetComponent<GeometryCreater>();
        if (enemyCreater is not null) enemyCreater.componentUnitPrefab = enemyBodyPrefab;

        onBuilding?.Invoke();
        geometryCreater?.RandomLayout();
        enemyCreater?.RandomEnemyLayout();

        // Every piece sits under the assembler, so this mirrors the whole enemy about x = 0 and moves it right.
        if (enemyCreater is not null)
        {
            enemyCreater.transform.position = EnemyPosition;
            enemyCreater.transform.localScale = EnemyScale;
        }
    }

    /// <summary>Drawing to battle.</summary>
    public void StartGame()
    {
        onStarting?.Invoke();
        if (!replaying) Singleton<SDKBinding>.Instance.ShowBanner();
        isGaming = true;
        battleScene?.SetActive(true);
        drawLineBackgrounds?.SetActive(false);
        if (geometryCreater != null) geometryCreater.Active();
        if (enemyCreater != null) enemyCreater.Active();
        drawLine?.StopPaint();
        mainMenu?.hideOnPlay?.SetActive(false);
        if (gameCamera != null)
        {
            gameCamera.firstTarget = DriverOf(geometryCreater);
            gameCamera.secondTarget = DriverOf(enemyCreater);
            gameCamera.state = GameCamera.State.BothTrack;
        }
        showRestartBtn = StartCoroutine(ShowRestartBtn());
        rtCamera?.SetActive(false);
        ShowArena(GameRandom.Range(0, 3));
        // The battle's physics starts from what is in the scene now, not from what earlier battles left in the
        // solver, so a recorded battle plays the same in a fresh game.
        if (gameObject.Engine.Physics is PhysicsWorld physics) physics.Restart();
        onStart?.Invoke();
    }

    static Transform? DriverOf(GeometryCreater? creater)
    {
        if (creater == null) return null;
        var driver = creater.driver;
        return driver != null ? driver.transform : null;
    }

    void ShowArena(int index)
    {
        arenaIndex = index;
        if (battleScene is null) return;
        var arenas = battleScene.transform;
        for (int i = 0; i < 3 && i < arenas.childCount; i++) arenas.GetChild(i).gameObject.SetActive(false);
        if (index < arenas.childCount) arenas.GetChild(index).gameObject.SetActive(true);
    }

    IEnumerator ShowRestartBtn()
    {
        yield return new WaitForSeconds(RestartButtonDelay);
        if (!replaying) mainMenu?.restartBtn?.gameObject.SetActive(true);
    }

    /// <summary>Battle to result, won. Only the first decision of a battle counts.</summary>
    public void GameVictory() => EndBattle(victory: true);

    /// <summary>Battle to result, lost. Only the first decision of a battle counts.</summary>
    public void GameDefeat() => EndBattle(victory: false);

    void EndBattle(bool victory)
    {
        if (!isGaming) return;
        isGaming = false;
        onEnd?.Invoke(victory);
        if (gameEnd != null && !replaying)
        {
            if (victory) gameEnd.ShowVictory();
            else gameEnd.ShowDefeat();
        }
        if (gameCamera != null) gameCamera.state = GameCamera.State.Track;
        if (replaying)
        {
            mainMenu?.restartBtn?.gameObject.SetActive(false);
            StopCoroutine(showRestartBtn);
            showRestartBtn = null;
            return;
        }
        StartCoroutine(ShowGameEndUI());
    }

    IEnumerator ShowGameEndUI()
    {
        mainMenu?.restartBtn?.gameObject.SetActive(false);
        StopCoroutine(showRestartBtn);
        showRestartBtn = null;
        yield return new WaitForSeconds(GameEndDelay);
        if (gameEnd == null) yield break;
        gameEnd.gameObject.SetActive(true);
        if (gameEnd.victory != null && gameEnd.victory.activeInHierarchy)
        {
            var audio = AudioManager.instance;
            if (audio != null) audio.PlaySound(SoundType.Victory);
        }
    }

    /// <summary>Any state to drawing, with a fresh pair of vehicles.</summary>
    public void NewGame()
    {
        Singleton<SDKBinding>.Instance.HideBanner();
        isGaming = false;
        battleScene?.SetActive(false);
        drawLineBackgrounds?.SetActive(true);
        drawLine?.StartPaint();
        if (gameCamera != null)
        {
            gameCamera.ToMenuPosition();
            gameCamera.state = GameCamera.State.Idle;
        }
        gameEnd?.gameObject.SetActive(false);
        mainMenu?.hideOnPlay?.SetActive(true);
        mainMenu?.restartBtn?.gameObject.SetActive(false);
        mainMenu?.tutorial?.SetActive(false);
        mainMenu?.lenghtBar?.SetLengthBar(1);
        CreateGeometryCreater();
        rtCamera?.SetActive(true);
        StopCoroutine(showRestartBtn);
        showRestartBtn = null;
        onRestart?.Invoke();

        int level = GameDataManager.GetCurrentLevel();
        Log.Info("Current level: " + level);
        if (level == RatingPromptLevel && !GameSave.GetBool("Comment", false))
        {
            GameSave.SetBool("Comment", true);
            comment?.gameObject.SetActive(true);
        }
    }
}
