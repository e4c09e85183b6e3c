using System.Globalization;
using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Game.Ui;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Match;

/// <summary>
/// Ends a stalemate: after <see cref="startAfter"/> seconds of battle the arena's two walls grow spikes and close
/// in on a point between the drivers, meeting <see cref="closeSeconds"/> later. The spikes burst the balloons
/// they touch, and a driver that touches a spiked wall dies as on the floor, so the first kill still decides. A banner counts down the last seconds before it
/// and then stays up while the walls move; a klaxon sounds as they start. The enemy's driving band narrows with
/// the walls, so it does not drive into them.
/// </summary>
public sealed class SuddenDeath : Behaviour
{
    /// <summary>Battle seconds before the walls start to close.</summary>
    public float startAfter = 40f;

    /// <summary>Seconds of countdown shown before the walls start.</summary>
    public float warnSeconds = 5f;

    /// <summary>Seconds the walls take to meet.</summary>
    public float closeSeconds = 40f;

    /// <summary>Room kept between a closing wall and the enemy's wheels: about the length of a vehicle's tail beyond them.</summary>
    public float enemyMargin = 3.5f;

    /// <summary>The arena root whose first children are the arenas (each with its two walls).</summary>
    public GameObject? battleScene;

    /// <summary>The enemy's driver; its band follows the walls.</summary>
    public EnemyAI? enemyAI;

    /// <summary>The banner on the HUD, its label, and the text keys of the countdown and of sudden death.</summary>
    public GameObject? banner;
    public Text? bannerText;
    public Image? bannerBack;
    public string countdownKey = "battle_sudden_death_in";
    public string suddenDeathKey = "battle_sudden_death";
    public Color countdownColor = Color.FromHex("#2A2233");
    public Color suddenDeathColor = Color.FromHex("#E8283A");

    /// <summary>Sounds: one tick per countdown second and the klaxon as the walls start.</summary>
    public SoundItem? tick;
    public SoundItem? klaxon;

    /// <summary>Names of the wall pieces and of their spikes, and the tag that kills a driver on contact.</summary>
    public string leftWallName = "LeftWall";
    public string rightWallName = "RightWall";
    public string spikesName = "Spikes";
    public string deadlyTag = Definition.GroundTag;

    /// <summary>Seconds of the battle so far (game time).</summary>
    public float battleTime { get; private set; }

    /// <summary>True once the walls have started to close in this battle.</summary>
    public bool closing => battleTime >= startAfter && walls.Count == 2;

    readonly List<Wall> walls = new();
    readonly Dictionary<Rigidbody2D, (Vector2 position, string tag)> homes = new();
    float enemyXMin, enemyXMax, meetX;
    int shownSecond = -1;
    bool started;
    GameManager? subscribedTo;

    sealed record Wall(Rigidbody2D body, GameObject? spikes, SpikedWall? prick, float homeX, float faceOffset);

    protected override void Awake()
    {
        subscribedTo = GameManager.instance;
        if (subscribedTo == null) return;
        subscribedTo.onStart += Begin;
        subscribedTo.onRestart += ResetArena;
    }

    protected override void OnDestroy()
    {
        if (subscribedTo == null) return;
        subscribedTo.onStart -= Begin;
        subscribedTo.onRestart -= ResetArena;
    }

    /// <summary>A new battle: walls home, the clock at 0, and the walls of the arena on show picked up.</summary>
    public void Begin()
    {
        ResetArena();
        var gm = GameManager.instance;
        if (battleScene == null || gm == null || gm.arenaIndex < 0 || gm.arenaIndex >= battleScene.transform.childCount) return;
        var arena = battleScene.transform.GetChild(gm.arenaIndex);
        var left = FindWall(arena, leftWallName, +1);
        var right = FindWall(arena, rightWallName, -1);
        if (left is null || right is null) return;
        walls.Add(left);
        walls.Add(right);
        if (enemyAI != null) (enemyXMin, enemyXMax) = (enemyAI.xMin, enemyAI.xMax);
        started = true;
    }

    Wall? FindWall(Transform arena, string name, int facing)
    {
        var t = arena.Find(name);
        var body = t?.GetComponent<Rigidbody2D>();
        var box = t?.GetComponent<BoxCollider2D>();
        if (t == null || body is null || box is null) return null;
        var spikes = t.Find(spikesName);
        return new Wall(body, spikes?.gameObject, t.GetComponent<SpikedWall>(), body.position.X, facing * box.size.X * 0.5f);
    }

    /// <summary>Every wall back home, harmless and still; the banner hidden; the enemy's band as it was.</summary>
    public void ResetArena()
    {
        if (battleScene != null)
            for (int i = 0; i < battleScene.transform.childCount; i++)
            {
                var arena = battleScene.transform.GetChild(i);
                foreach (var name in new[] { leftWallName, rightWallName })
                {
                    var t = arena.Find(name);
                    var body = t?.GetComponent<Rigidbody2D>();
                    if (t == null || body is null) continue;
                    if (!homes.TryGetValue(body, out var home)) homes[body] = home = (body.position, t.gameObject.tag);
                    body.velocity = Vector2.Zero;
                    t.position = new Vector3(home.position, t.position.Z);
                    t.gameObject.tag = home.tag;
                    t.Find(spikesName)?.gameObject.SetActive(false);
                    if (t.GetComponent<SpikedWall>() is { } prick) prick.armed = false;
                }
            }
        if (started && enemyAI != null) (enemyAI.xMin, enemyAI.xMax) = (enemyXMin, enemyXMax);
        walls.Clear();
        battleTime = 0;
        shownSecond = -1;
        started = false;
        banner?.SetActive(false);
    }

    protected override void FixedUpdate()
    {
        if (!started || walls.Count != 2) return;
        var gm = GameManager.instance;
        if (gm == null || !gm.isGaming)
        {
            foreach (var w in walls) w.body.velocity = Vector2.Zero;
            return;
        }
        float dt = gameObject.Engine.Time.fixedDeltaTime;
        bool wasClosing = closing;
        battleTime += dt;
        if (!closing) return;
        if (!wasClosing) StartClosing(gm);

        foreach (var w in walls)
        {
            float target = WallX(w, battleTime + dt);
            w.body.velocity = new Vector2((target - w.body.position.X) / dt, 0);
        }
        if (enemyAI != null)
        {
            float lo = Face(walls[0]) + enemyMargin, hi = Face(walls[1]) - enemyMargin;
            if (lo > hi) lo = hi = meetX;
            enemyAI.xMin = MathF.Max(enemyXMin, lo);
            enemyAI.xMax = MathF.Min(enemyXMax, hi);
        }
    }

    // The walls turn deadly and head for the point halfway between the drivers (kept a vehicle length off each wall).
    void StartClosing(GameManager gm)
    {
        float lo = Face(walls[0]), hi = Face(walls[1]);
        float a = gm.geometryCreater?.driver?.transform.position.X ?? (lo + hi) / 2;
        float b = gm.enemyCreater?.driver?.transform.position.X ?? (lo + hi) / 2;
        meetX = Math.Clamp((a + b) / 2, MathF.Min(lo + enemyMargin, (lo + hi) / 2), MathF.Max(hi - enemyMargin, (lo + hi) / 2));
        foreach (var w in walls)
        {
            w.body.gameObject.tag = deadlyTag;
            w.spikes?.SetActive(true);
            if (w.prick != null) w.prick.armed = true;
        }
        ShowBanner(-1);
        if (AudioManager.instance is { } audio && klaxon != null) audio.PlaySound(klaxon);
    }

    float Face(Wall w) => w.body.position.X + w.faceOffset;

    // Where a wall's centre stands at a battle time: home until the start, then steadily on to the meeting point.
    float WallX(Wall w, float time)
    {
        float f = Math.Clamp((time - startAfter) / MathF.Max(closeSeconds, 1e-3f), 0f, 1f);
        return w.homeX + (meetX - w.faceOffset - w.homeX) * f;
    }

    protected override void Update()
    {
        var gm = GameManager.instance;
        if (!started || gm == null || !gm.isGaming)
        {
            if (banner != null && banner.activeSelf && (gm == null || !gm.isGaming)) banner.SetActive(false);
            return;
        }
        float left = startAfter - battleTime;
        if (closing)
        {
            // A slow pulse while the walls move.
            if (banner != null)
            {
                float s = 1f + 0.06f * MathF.Sin((battleTime - startAfter) * 6f);
                banner.transform.localScale = new Vector3(s, s, 1);
            }
            return;
        }
        if (left > warnSeconds) return;
        int second = (int)MathF.Ceiling(left);
        if (second == shownSecond || second <= 0) return;
        ShowBanner(second);
        if (AudioManager.instance is { } audio && tick != null) audio.PlaySound(tick);
    }

    // second > 0: the countdown; otherwise sudden death itself.
    void ShowBanner(int second)
    {
        shownSecond = second;
        if (banner == null) return;
        banner.SetActive(true);
        banner.transform.localScale = Vector3.One;
        if (bannerBack != null)
        {
            var color = second > 0 ? countdownColor : suddenDeathColor;
            bannerBack.color = color;
            bannerBack.gradientTopColor = color.Lighter(0.3f);
        }
        if (bannerText != null)
            bannerText.text = second > 0
                ? string.Format(CultureInfo.InvariantCulture, Localization.GetText(countdownKey), second)
                : Localization.GetText(suddenDeathKey);
    }
}
