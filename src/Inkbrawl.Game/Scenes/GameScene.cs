/*
 * Creates the game scene's objects in code and wires them together. Build runs BuildObjects with
 * the creation hooks held back, then stores the result as the engine's last scene. BuildObjects
 * works in dependency order: the drawing area, arenas, equipment and menus come first, because the
 * match controller, recorder, enemy AI and sudden death take references to them. Properties and
 * private fields carry those references from one step to the next, so moving a step up can hand a
 * null to a later one. While a replay is being watched, a playback component is added beside the
 * recorder.
 */
using System.Numerics;
using Inkbrawl.Game.Audio;
using Inkbrawl.Game.Combat;
using Inkbrawl.Game.Match;
using Inkbrawl.Game.Progress;
using Inkbrawl.Game.Templates;
using Inkbrawl.Game.Ui;
using Inkbrawl.Platform;
using Inkbrawl.Services;

namespace Inkbrawl.Game.Scenes;

/// <summary>
/// The "Game" scene: camera, drawing area, the three arenas, the match controller with every reference it
/// needs, the data manager, the menus and the result screen. Laid out in the drawing state.
/// </summary>
public sealed partial class GameScene
{
    public const int ArenaCount = 3;

    public GameManager GameManager { get; private set; } = null!;
    public GameDataManager GameDataManager { get; private set; } = null!;
    public DrawLine DrawLine { get; private set; } = null!;
    public MainMenu MainMenu { get; private set; } = null!;
    public GameEnd GameEnd { get; private set; } = null!;
    public GameCamera GameCamera { get; private set; } = null!;
    public GameObject DrawLineBackgrounds { get; private set; } = null!;
    public GameObject BattleScene { get; private set; } = null!;
    public GameObject RtCamera { get; private set; } = null!;
    public Replay.BattleRecorder Recorder { get; private set; } = null!;
    public MenuSet Menus { get; private set; } = null!;

    /// <summary>The objects of the current game's last scene built (tests and the desktop host read them).</summary>
    public static GameScene? Last => last.ValueOrInitial;

    /// <summary>
    /// One slot per engine, so scenes built in different engines, such as a headless replay started
    /// from a running game, do not overwrite each other.
    /// </summary>
    static readonly EngineLocal<GameScene?> last = new(static () => null);

    /// <summary>Builds the scene into the engine; creation hooks run once everything is in place.</summary>
    public static GameScene Build(Engine engine)
    {
        var scene = new GameScene();
        // The using statement ends before the next line, which releases the held-back hooks. A
        // hook that reads Last therefore still gets the previous scene, or null for the first one.
        using (engine.DeferAwake()) scene.BuildObjects(engine);
        last[engine] = scene;
        return scene;
    }

    void BuildObjects(Engine engine)
    {
        var cameraObject = new GameObject(engine, "Main Camera");
        cameraObject.transform.position = GameCamera.MenuPosition;
        GameCamera = cameraObject.AddComponent<GameCamera>(c => c.framing = ViewPreference.Framing);
        AddCamera(cameraObject);

        RtCamera = new GameObject(engine, "RTCamera");

        DrawLineBackgrounds = new GameObject(engine, "DrawLineBackgrounds");
        BuildDrawingArea(DrawLineBackgrounds);

        BattleScene = new GameObject(engine, "BattleScene");
        // Index 0 becomes "Arena1", and so on to "Arena3". Each arena is switched off as well as
        // their parent, so showing one takes two steps: activating BattleScene and activating that
        // arena.
        for (int i = 0; i < ArenaCount; i++)
        {
            var arena = new GameObject(engine, "Arena" + (i + 1));
            arena.transform.SetParent(BattleScene.transform, false);
            BuildArena(arena, i);
            arena.SetActive(false);
        }
        BattleScene.SetActive(false);

        var drawLineObject = new GameObject(engine, "DrawLine");
        // The line renderer goes on before DrawLine, so it is already on the object when that
        // component is added.
        AddStrokeRenderer(drawLineObject);
        DrawLine = drawLineObject.AddComponent<DrawLine>(d => d.sheet = StrokeSheet);

        var equipment = new GameObject(engine, "EquipmentManager");
        var catalogue = equipment.AddComponent<EquipmentManager>(EquipmentContent.Configure);

        var audio = new GameObject(engine, "AudioManager");
        AudioContent.AddAudioManager(audio, playMusic: !engine.Options.Headless);

        // The match controller, the recorder and the replay playback must share this one instance:
        // the playback feeds recorded directions in through its replayState.
        var controller = new GameObject(engine, "Controller").AddComponent<Controller>();

        new GameObject(engine, "FxManager").AddComponent<FxManager>(f =>
        {
            f.explode = EffectsContent.Explode;
            f.preload = [EffectsContent.BulletHit, EffectsContent.Explosion, EffectsContent.BladeSpark];
        });
        new GameObject(engine, "VibrationController").AddComponent<VibrationController>();

        // Fills MainMenu, GameEnd, Menus, menuCanvas and the private panel fields. The steps below
        // read them, starting with the stamp on the next line, so this call has to stay above
        // them.
        BuildMenus(engine, catalogue);
        var stamp = KnockOutStamp.Build(menuCanvas!.transform);
        // The stamp sits under the result screen and the panels, over the battle and the HUD.
        stamp.transform.SetSiblingIndex(GameEnd.transform.GetSiblingIndex());
        new GameObject(engine, "KnockOut").AddComponent<KnockOut>(k => k.stamp = stamp);
        new GameObject(engine, "MainButtonKeys").AddComponent<MainButtonKeys>(k =>
            k.buttons = [GameEnd.continueBtn1, GameEnd.continueBtn2, MainMenu.startBtn]);
        // Added only now because it needs both the Camera, put on by AddCamera above, and the
        // canvas from BuildMenus.
        cameraObject.AddComponent<BannerSpace>(b =>
        {
            b.view = cameraObject.GetComponent<Camera>();
            b.canvas = menuCanvas;
        });
        new GameObject(engine, "AdsManager").AddComponent<AdsManager>(a =>
        {
            a.counterStore = SaveAdsCounter.Instance;
            // The audio manager is looked up at each call, not captured here; when there is none,
            // the request does nothing.
            a.muteHook = mute => { if (AudioManager.instance is { } sound) sound.mute = mute; };
        });

        GameDataManager = new GameObject(engine, "GameDataManager").AddComponent<GameDataManager>();

        // A recipe rather than an object: the callback creates a new VehicleLook each time it
        // runs, so vehicles made from it do not share one.
        var assembler = new Template("GeometryCreater", go =>
        {
            go.AddComponent<GeometryCreater>(g => g.look = new VehicleLook());
            go.AddComponent<VehicleShadow>();
        });
        GameManager = new GameObject(engine, "GameManager").AddComponent<GameManager>(m =>
        {
            m.geometryCreaterPrefab = assembler;
            m.bodyPrefab = Bodies.Body;
            m.enemyBodyPrefab = Bodies.EnemyBody;
            m.drawLineBackgrounds = DrawLineBackgrounds;
            m.battleScene = BattleScene;
            m.drawLine = DrawLine;
            m.gameCamera = GameCamera;
            m.controller = controller;
            m.mainMenu = MainMenu;
            m.setting = setting;
            m.gameEnd = GameEnd;
            m.wacthVideo = wacthVideo;
            m.comment = comment;
            m.rtCamera = RtCamera;
        });

        // The recorder is added for a replay as well, since the playback takes the hash and step
        // count of its result from it. GameManager is already assigned here, because AddComponent
        // has returned.
        var recorder = GameManager.gameObject.AddComponent<Replay.BattleRecorder>(r =>
        {
            r.manager = GameManager;
            r.controller = controller;
        });
        // ReplaySession.Begin sets Current before it loads the scene, and ending a session clears
        // it before any reload, so the same build code serves both cases. Only a normal game gives
        // the recorder a folder; during a replay it is left unset.
        if (Replay.ReplaySession.Current is { } watching)
        {
            // The playback sets this flag again in its own Awake. Setting it here means that hooks
            // which run earlier already see it.
            GameManager.replaying = true;
            GameManager.gameObject.AddComponent<Replay.ReplayPlayback>(p =>
            {
                p.manager = GameManager;
                p.controller = controller;
                p.recorder = recorder;
                p.session = watching;
                p.bar = Menus.replayBar;
            });
            // The throwaway save's coins and level are not the player's: the counters stay out of the picture.
            Menus.coinBar.gameObject.SetActive(false);
            Menus.levelProgress.gameObject.SetActive(false);
        }
        else recorder.folder = Replay.ReplayStore.FolderOf(engine.DataPath);
        Recorder = recorder;

        // After the match controller: the enemy AI subscribes to its start notification when it wakes.
        var enemyAI = new GameObject(engine, "EnemyAI").AddComponent<EnemyAI>(a =>
        {
            a.xMin = Arenas.ArenaContent.EnemyXMin;
            a.xMax = Arenas.ArenaContent.EnemyXMax;
        });

        // After the match controller too: it subscribes to the start and restart notifications when it wakes.
        var (banner, face, label) = MenuSetup.BuildSuddenDeathBanner(Menus.canvas);
        var (tick, klaxon) = AudioContent.SuddenDeathSounds();
        // Walls and spikes are passed as names, not as objects. The names come from the
        // ArenaContent constants, so a rename belongs there.
        SuddenDeath = new GameObject(engine, "SuddenDeath").AddComponent<SuddenDeath>(s =>
        {
            s.battleScene = BattleScene;
            s.enemyAI = enemyAI;
            s.banner = banner;
            s.bannerBack = face;
            s.bannerText = label;
            s.tick = tick;
            s.klaxon = klaxon;
            s.leftWallName = Arenas.ArenaContent.LeftWallName;
            s.rightWallName = Arenas.ArenaContent.RightWallName;
            s.spikesName = Arenas.ArenaContent.SpikesName;
        });
    }

    /// <summary>The walls that close in on a battle that lasts.</summary>
    public SuddenDeath SuddenDeath { get; private set; } = null!;


    /// <summary>
    /// These stay null until BuildMenus has run; BuildObjects then hands them on to the match
    /// controller and other components.
    /// </summary>
    Setting? setting;
    Canvas? menuCanvas;
    WacthVideo? wacthVideo;
    Comment? comment;

    /// <summary>The main menu's start button (shown once a body has been drawn).</summary>
    public Button StartButton => MainMenu.startBtn!;

    public Button RestartButton => MainMenu.restartBtn!;

    /// <summary>
    /// Copies the parts that later steps need out of the menu set and keeps the whole set in Menus.
    /// The catalogue must exist first, as MenuSetup builds from it.
    /// </summary>
    void BuildMenus(Engine engine, EquipmentManager catalogue)
    {
        _ = engine;
        var menus = MenuSetup.Build(catalogue);
        MainMenu = menus.mainMenu;
        menuCanvas = menus.canvas;
        GameEnd = menus.gameEnd;
        setting = menus.setting;
        wacthVideo = menus.wacthVideo;
        comment = menus.comment;
        Menus = menus;
    }

    static GameObject Child(GameObject parent, string name, Vector3 localPosition = default)
    {
        var go = new GameObject(parent.Engine, name);
        // Passing false keeps the local values instead of the world position, and the next line
        // then places the child relative to its parent.
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = localPosition;
        return go;
    }

    /// <summary>
    /// Half the height of the view in world units, so 40 units are visible from top to bottom. At
    /// 720 pixels that is 18 pixels a unit, which makes the 0.6 stroke about 11 pixels wide.
    /// </summary>
    public const float CameraSize = 20f;

    static void AddCamera(GameObject cameraObject)
    {
        cameraObject.tag = "MainCamera";
        cameraObject.AddComponent<Camera>(c =>
        {
            c.orthographicSize = CameraSize;
            c.backgroundColor = Color.FromHex("#F2D7A6");
        });
    }
}
