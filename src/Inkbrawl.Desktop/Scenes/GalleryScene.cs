/*
 * Fills an engine with one sample of many drawing features so that they can be compared by eye.
 * Build does all the setup in one pass: a camera, a row of world shapes and sprites near the top,
 * text and sparks below them, then a canvas with a settings panel and a list, and last the objects
 * that need code each frame. Shape is the shorthand for the plain shape samples. Orbit keeps the
 * bullet moving so that its trail shows, and DevPanel draws the immediate-mode controls, which
 * live outside the canvas.
 */
using System.Numerics;
using Inkbrawl.Platform;

namespace Inkbrawl.Desktop.Scenes;

/// <summary>
/// Every control and renderer kind on one screen (<c>--scene Gallery</c>), to check the look after a change to
/// the drawing code.
/// </summary>
internal static class GalleryScene
{
    public const string Name = "Gallery";

    /// <summary>
    /// Nothing is looked up or removed first, so a second call on the same engine adds to what it
    /// already holds.
    /// </summary>
    public static void Build(Engine engine)
    {
        var cam = new GameObject(engine, "Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>(c => { c.orthographicSize = 5; c.backgroundColor = Color.FromHex("#F3E9D2"); });

        Shape(engine, "Circle", new Vector2(-7.5f, 3.4f), s => { s.radius = 0.6f; s.color = Color.FromHex("#FF9F1C"); s.outlineWidth = 0.06f; s.highlightColor = Color.white.WithAlpha(0.7f); s.shadowColor = new Color(0, 0, 0, 0.3f); });
        Shape(engine, "Rounded", new Vector2(-5.8f, 3.4f), s => { s.shape = ShapeKind.RoundedRectangle; s.size = new Vector2(1.4f, 1f); s.cornerRadius = 0.25f; s.color = Color.FromHex("#4DABF7"); s.gradientTopColor = Color.FromHex("#A5D8FF"); s.outlineWidth = 0.06f; });
        Shape(engine, "Capsule", new Vector2(-4.0f, 3.4f), s => { s.shape = ShapeKind.Capsule; s.size = new Vector2(1.6f, 0.6f); s.color = Color.FromHex("#8E6CEF"); s.outlineWidth = 0.06f; s.highlightColor = Color.white.WithAlpha(0.6f); });
        Shape(engine, "Star", new Vector2(-2.3f, 3.4f), s =>
        {
            s.shape = ShapeKind.Polygon;
            // Ten points 36 degrees apart, starting straight up, with the radius switching between
            // 0.7 and 0.3. Point 0 is (0, 0.7) and point 1 about (-0.18, 0.24), so the outline
            // runs counterclockwise and is concave at each inner point.
            var pts = new Vector2[10];
            for (int i = 0; i < 10; i++)
            {
                float a = MathF.PI / 2 + i * MathF.PI / 5;
                float r = i % 2 == 0 ? 0.7f : 0.3f;
                pts[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
            }
            s.points = pts;
            s.color = Color.FromHex("#FFD43B");
            s.outlineWidth = 0.05f;
        });
        // With filled off, the outline is what remains to be seen, so this sample sets
        // outlineColor where the filled ones set color.
        Shape(engine, "Ring", new Vector2(-0.7f, 3.4f), s => { s.radius = 0.5f; s.filled = false; s.outlineWidth = 0.08f; s.outlineColor = Color.FromHex("#E03131"); });

        var wheel = new GameObject(engine, "Wheel");
        wheel.transform.position = new Vector3(0.9f, 3.4f, 0);
        wheel.AddComponent<MeshFilter>(f => f.sharedMesh = Mesh.Disc(0.6f, 12, Color.FromHex("#343A40"), Color.FromHex("#868E96")));
        wheel.AddComponent<MeshRenderer>();

        var spriteGo = new GameObject(engine, "Coin");
        spriteGo.transform.position = new Vector3(2.5f, 3.4f, 0);
        // The smaller disc and the bar lie wholly within the first disc, so they show up only if
        // shapes are painted in the order they are added.
        var coin = new SpriteDrawing()
            .Circle(Vector2.Zero, 0.5f, Color.FromHex("#FCC419"), Color.ink, 0.06f)
            .Circle(Vector2.Zero, 0.34f, Color.FromHex("#FFE066"))
            .Line(new Vector2(0, -0.2f), new Vector2(0, 0.2f), 0.1f, Color.FromHex("#E67700"));
        spriteGo.AddComponent<SpriteRenderer>(r => r.sprite = Sprite.FromDrawing("Coin", Vector2.One, coin));

        // The coin's sprite comes from a drawing and this one from generated pixels, so both
        // sources of a sprite are on screen.
        var tex = Texture2D.VerticalGradient(new Gradient(Color.FromHex("#FF6B6B"), Color.FromHex("#845EF7")), 32, 32);
        var texGo = new GameObject(engine, "Texture");
        texGo.transform.position = new Vector3(4.0f, 3.4f, 0);
        texGo.AddComponent<SpriteRenderer>(r => r.sprite = Sprite.Create(tex, 32));

        var lineGo = new GameObject(engine, "Line");
        var line = lineGo.AddComponent<LineRenderer>(l => { l.startWidth = 0.1f; l.endWidth = 0.3f; l.startColor = Color.ink; l.endColor = Color.ink; });
        // The count is set before the points are handed over and matches their number; change both
        // together when adding a point.
        line.positionCount = 5;
        line.SetPositions([new(5.2f, 2.8f, 0), new(5.8f, 3.9f, 0), new(6.4f, 3.0f, 0), new(7.0f, 4.0f, 0), new(7.6f, 3.0f, 0)]);

        var text = new GameObject(engine, "World text");
        text.transform.position = new Vector3(-6, 1.8f, 0);
        // Mixes ASCII and Chinese characters, so a font lacking either shows at once.
        text.AddComponent<TextMesh>(t => { t.text = "-25 伤害"; t.color = Color.FromHex("#E03131"); t.outlineColor = Color.white; t.characterSize = 0.5f; });

        var fx = new GameObject(engine, "Sparks");
        fx.transform.position = new Vector3(1.5f, 1.8f, 0);
        fx.AddComponent<ParticleEmitter>(p => { p.rateOverTime = 60; p.startSpeed = new ParticleRange(1, 3); p.startLifetime = 0.8f; p.particleShape = ParticleShape.Spark; p.startColor = Color.FromHex("#FF922B"); p.startSize = 0.15f; p.spreadAngle = 360; p.gravityModifier = 0.3f; });

        var canvas = UiBuilder.Canvas("Canvas", engine: engine);
        var root = canvas.transform;
        var mid = new Vector2(0.5f, 0.5f);
        // The panel and the list further down share the anchor mid, with x offsets of -300 and
        // 300. That puts 600 between them, more than either width (560 and 420), so they do not
        // overlap.
        var panel = UiBuilder.Panel(root, "Panel", mid, new Vector2(-300, -120), new Vector2(560, 380));
        // Created ahead of the two toggles because both take it as an argument; sharing it is what
        // ties them together as one choice.
        var group = new GameObject(engine, "Language").AddComponent<ToggleGroup>();
        UiBuilder.Label(panel.transform, "Settings", "设置 Settings", new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(500, 48), 36).bold = true;
        UiBuilder.Slider(panel.transform, "Music", new Vector2(0.5f, 1), new Vector2(60, -100), new Vector2(300, 28), 0, 1, 0.7f);
        UiBuilder.Label(panel.transform, "MusicLabel", "音乐", new Vector2(0, 1), new Vector2(70, -100), new Vector2(100, 40), 28);
        UiBuilder.Toggle(panel.transform, "Chinese", "中文", new Vector2(0, 1), new Vector2(150, -170), new Vector2(200, 44), group, true);
        UiBuilder.Toggle(panel.transform, "English", "English", new Vector2(0, 1), new Vector2(380, -170), new Vector2(200, 44), group);
        UiBuilder.InputField(panel.transform, "Speed", new Vector2(0.5f, 1), new Vector2(0, -240), new Vector2(300, 50), ContentType.DecimalNumber, "1.25");
        var bar = UiBuilder.Image(panel.transform, "Ink", new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(440, 30), Color.FromHex("#343A40"), 15);
        // The type goes with fillAmount below: at 0.6, a bar 440 wide is filled for 264.
        bar.type = ImageType.Filled;
        bar.fillAmount = 0.6f;
        bar.outlineWidth = 3;

        var list = UiBuilder.ScrollList(root, "Arsenal", mid, new Vector2(300, -120), new Vector2(420, 380));
        // The path depends on the child names that ScrollList gives its objects. The ! only quiets
        // the compiler: after a rename there, the null would surface in the button loop.
        var content = list.transform.Find("Viewport/Content")!;
        string[] names = ["长矛 Lance", "锯片 Saw", "流星锤 Flail", "大炮 Cannon", "盾牌 Shield", "小枪 Gun"];
        // Six buttons 70 high need at least 420, more than the list's 380, so there is something
        // to scroll. They share one anchor and a zero offset; their places are not set here.
        foreach (var n in names) UiBuilder.Button(content, n, n, mid, Vector2.Zero, new Vector2(0, 70));

        new GameObject(engine, "Dev panel").AddComponent<DevPanel>();

        var bullet = new GameObject(engine, "Bullet");
        bullet.AddComponent<ShapeRenderer>(s => { s.radius = 0.12f; s.color = Color.FromHex("#343A40"); s.sortingOrder = 5; });
        // The end colour has alpha 0, so the tail fades out instead of stopping short.
        bullet.AddComponent<TrailRenderer>(t => { t.time = 0.4f; t.startWidth = 0.2f; t.startColor = Color.FromHex("#FFA94D"); t.endColor = Color.FromHex("#FFE066").WithAlpha(0); });
        bullet.AddComponent<Orbit>(o => o.center = new Vector2(-3.2f, 1.6f));
    }

    /// <summary>
    /// Moves its object around an ellipse of half-widths 1.2 and 0.5. The position comes from the
    /// engine's clock and not from the last position, so uneven frames cause no drift. At 3 radians
    /// a second a lap takes about 2.1 seconds, and the bullet's 0.4 second trail covers roughly a
    /// fifth of it.
    /// </summary>
    sealed class Orbit : Behaviour
    {
        public Vector2 center;

        protected internal override void Update()
        {
            float t = gameObject.Engine.Time.time * 3f;
            transform.position = new Vector3(center.X + MathF.Cos(t) * 1.2f, center.Y + MathF.Sin(t) * 0.5f, 0);
        }
    }

    /// <summary>
    /// Places the object before adding the renderer, so set has only the look to deal with.
    /// </summary>
    static void Shape(Engine engine, string name, Vector2 at, Action<ShapeRenderer> set)
    {
        var go = new GameObject(engine, name);
        go.transform.position = new Vector3(at, 0);
        go.AddComponent(set);
    }

    /// <summary>
    /// The controls are issued afresh on each OnGUI call, so the typed text has to live in a field
    /// between calls.
    /// </summary>
    sealed class DevPanel : Behaviour, IOnGui
    {
        string value = "320";

        public void OnGUI()
        {
            Gui.Box(new Rect(1000, 170, 270, 110), "Dev");
            if (Gui.Button(new Rect(1010, 198, 120, 40), "测试")) Log.Info("测试");
            // The result is dropped: this button is here for its look, while the one before it
            // logs a line when pressed.
            Gui.Button(new Rect(1140, 198, 120, 40), "Banner");
            // TextField returns the text after editing. Without storing it back, typing would be
            // lost, and the label below would not follow it.
            value = Gui.TextField(new Rect(1010, 242, 80, 30), value);
            Gui.Label(new Rect(1100, 244, 160, 30), "w=" + value);
        }
    }
}
