/*
 * Draws an immediate-mode developer panel whose buttons call the service facade and log or show
 * what comes back. Start derives the grid from the screen width; OnGUI then draws the panel on
 * each pass and acts on a button in the same pass that reports it pressed. The switches and grid
 * sizes sit in a per-engine State behind static properties, while the label and the text fields'
 * contents belong to the instance. A separate self-test computes a price table in two ways and
 * logs the rows.
 */
using System.Globalization;
using Inkbrawl.Platform;

namespace Inkbrawl.Services;

/// <summary>
/// A developer panel that exercises the service facade by hand: a grid of immediate-mode buttons behind one
/// toggle button ("测试"). Sizes follow the screen width, so the grid keeps its proportions on any screen.
/// The upload endpoint and the test image come from the build settings ("TEST_UPLOAD_URL", "TEST_IMAGE_PATH").
/// </summary>
public sealed class TestSDK : Singleton<TestSDK>, IOnGui
{
    // The grid and the switches, per engine.
    sealed class State
    {
        /// <summary>
        /// Fraction of the screen width that serves as the grid's unit. Start reads it once, so a
        /// later change has no effect on sizes already computed; the pixel values below hold only
        /// until Start runs.
        /// </summary>
        public float coef = 0.04f;
        public float startPos_x = 50, startPos_y = 50;
        public float buttonSize_Width = 150, buttonSize_Height = 90;
        public float interval_x = 20, interval_y = 20;
        public bool TEST;
        public bool HIDE;
        /// <summary>
        /// ResetState leaves this switch and the next one as they are; it clears only TEST and
        /// HIDE.
        /// </summary>
        public bool SKIP_ADS;
        public bool USE_SDK_LOG;
    }

    static readonly EngineLocal<State> state = new(static () => new State());

    static State S => state.Value;

    public static float coef { get => S.coef; set => S.coef = value; }
    public static float startPos_x { get => S.startPos_x; set => S.startPos_x = value; }
    public static float startPos_y { get => S.startPos_y; set => S.startPos_y = value; }
    public static float buttonSize_Width { get => S.buttonSize_Width; set => S.buttonSize_Width = value; }
    public static float buttonSize_Height { get => S.buttonSize_Height; set => S.buttonSize_Height = value; }
    public static float interval_x { get => S.interval_x; set => S.interval_x = value; }
    public static float interval_y { get => S.interval_y; set => S.interval_y = value; }
    static bool TEST { get => S.TEST; set => S.TEST = value; }
    static bool HIDE { get => S.HIDE; set => S.HIDE = value; }
    public static bool SKIP_ADS { get => S.SKIP_ADS; set => S.SKIP_ADS = value; }
    public static bool USE_SDK_LOG { get => S.USE_SDK_LOG; set => S.USE_SDK_LOG = value; }

    /// <summary>
    /// Begins with a slash because UploadTestImage trims trailing slashes off the base address
    /// before joining the two.
    /// </summary>
    public const string UploadPath = "/app/v1/upload/image";

    /// <summary>
    /// Optional: without a label the texts meant for it are dropped, though some callers log them
    /// as well.
    /// </summary>
    public Text? logLabel;
    public string? BannerWidth;
    public string? BannerHeight;
    public string? BannerPosx;
    public string? BannerPosy;

    /// <summary>The panel is open.</summary>
    public static bool IsOpen => TEST;

    /// <summary>The panel is gone for the rest of the run.</summary>
    public static bool IsHidden => HIDE;

    /// <summary>Closes and un-hides the panel (a new run starts this way).</summary>
    public static void ResetState()
    {
        // The switches are kept per engine, so without one there is nothing to reset.
        if (Engine.CurrentOrNull is null) return;
        TEST = false;
        HIDE = false;
    }

    protected override void Start()
    {
        int w = Screen.width, h = Screen.height;
        // Both margins and all sizes use the width, never the height. At 1280 wide the margin is
        // 51.2, a button 102.4 by 61.44 and a gap 20.48. Ten columns then take 24.6 units of coef,
        // or 98.4% of the width, so a coef above about 0.0406 pushes column 9 off the screen.
        startPos_x = coef * w;
        startPos_y = coef * w;
        buttonSize_Width = 2 * w * coef;
        buttonSize_Height = w * 1.2f * coef;
        interval_x = w * 0.4f * coef;
        interval_y = w * 0.4f * coef;
        string size = "屏幕宽高：x：" + w + "y:" + h;
        Log.Info(size);
        if (logLabel is not null) logLabel.text = size;
        // Integer division by zero would throw, so a height of 0 logs 0.
        Log.Info("屏幕比" + (h == 0 ? 0 : w / h));
    }

    /// <summary>
    /// Takes the row first, then the column, both from 0. At 1280 wide, Cell(2, 1) starts at x
    /// 174.08 and y 215.04.
    /// </summary>
    static Rect Cell(int y, int x) => new(
        startPos_x + (interval_x + buttonSize_Width) * x,
        startPos_y + (interval_y + buttonSize_Height) * y,
        buttonSize_Width,
        buttonSize_Height);

    static bool GUIButton(int y, int x, string text) => Gui.Button(Cell(y, x), text);

    /// <summary>
    /// Success is logged at error level too, so "True" among the errors is not a failure.
    /// </summary>
    static void LogResult(bool result) => Log.Error(result ? "True" : "False");

    void Show(string text)
    {
        if (logLabel is not null) logLabel.text = text;
    }

    public void OnGUI()
    {
        // Tested before the toggle button is drawn, so a hidden panel cannot be reopened by hand;
        // only ResetState brings it back.
        if (HIDE) return;
        // Drawn ahead of the TEST check so that the button stays reachable while the panel is
        // closed.
        if (GUIButton(0, 9, "测试")) TEST = !TEST;
        if (!TEST) return;

        var sdk = Singleton<SDKBinding>.Instance;
        // Takes effect on the next pass; the rest of the grid is still drawn in this one.
        if (GUIButton(1, 9, "隐藏")) HIDE = true;
        if (GUIButton(2, 9, "跳过广告")) SKIP_ADS = !SKIP_ADS;
        if (GUIButton(3, 9, "日志")) USE_SDK_LOG = !USE_SDK_LOG;

        // Logs what the call returns at once; the result passed to the callback later is ignored.
        if (GUIButton(0, 0, "视频")) LogResult(sdk.PlayVideo(_ => { }));
        if (GUIButton(0, 1, "插屏")) LogResult(sdk.PlayInter(_ => { }));
        if (GUIButton(0, 2, "显示banner")) LogResult(sdk.ShowBanner());
        if (GUIButton(0, 3, "隐藏banner")) sdk.HideBanner();
        if (GUIButton(0, 4, "Feedback")) LogResult(sdk.ShowFeedback());
        GUIButton(0, 5, "支付测试");

        // The button call must stay on the left of the &&, or the button would vanish once a
        // review is counted.
        if (GUIButton(1, 0, "评论") && !sdk.AlreadyReview())
        {
            LogResult(sdk.Review(ok =>
            {
                string text = ok ? "评论成功" : "评论失败";
                Log.Error(text);
                Show(text);
            }));
        }
        if (GUIButton(1, 1, "Umeng"))
        {
            LogResult(sdk.Analystic_PlayerLevel(1));
            madecoffee();
        }
        if (GUIButton(1, 2, "Share")) LogResult(sdk.Share(ShareContentType.LocalImage, _ => { }));
        if (GUIButton(1, 3, "LeaderBoard")) LogResult(sdk.ShowLeaderBoard());

        if (GUIButton(2, 0, "Show FB Banner")) LogResult(sdk.ShowBanner());
        if (GUIButton(2, 1, "Hide FB Banner")) sdk.HideBanner();

        if (GUIButton(3, 0, "GetServerTime")) sdk.GetServerTime((_, text) => Show(text));
        if (GUIButton(3, 2, "UpRank")) sdk.uploadScore("DEBUG", 1, 11.2f);
        if (GUIButton(3, 3, "TodayRank")) sdk.todayRankInfo((_, text) => Show(text));
        if (GUIButton(3, 4, "TotalRank")) sdk.totalRankInfo((_, text) => Show(text));

        if (GUIButton(4, 1, "UploadImage")) UploadTestImage();
        if (GUIButton(4, 2, "测试统计")) sdk.Analystic_PlayerLevel(1);
        GUIButton(4, 3, "广告统计");
        GUIButton(4, 4, "A/BTest");

        // Row 5, just under the last row of buttons. The fields are a fixed 80 wide in steps of
        // 90, so only their height and origin follow the screen.
        float fieldsY = startPos_y + (interval_y + buttonSize_Height) * 5;
        float fieldH = buttonSize_Height * 0.6f;
        // The field returns the edited text, which has to be stored and passed in again on the
        // next pass or typing would be lost. The strings start as null, hence the fallback.
        BannerWidth = Gui.TextField(new Rect(startPos_x, fieldsY, 80, fieldH), BannerWidth ?? "");
        BannerHeight = Gui.TextField(new Rect(startPos_x + 90, fieldsY, 80, fieldH), BannerHeight ?? "");
        BannerPosx = Gui.TextField(new Rect(startPos_x + 180, fieldsY, 80, fieldH), BannerPosx ?? "");
        BannerPosy = Gui.TextField(new Rect(startPos_x + 270, fieldsY, 80, fieldH), BannerPosy ?? "");
    }

    static void UploadTestImage()
    {
        string baseUrl = SDKData.Get("TEST_UPLOAD_URL");
        string image = SDKData.Get("TEST_IMAGE_PATH");
        if (baseUrl.Length == 0 || image.Length == 0 || !File.Exists(image))
        {
            Log.Error("UploadImage: set TEST_UPLOAD_URL and TEST_IMAGE_PATH (an existing file) in the build settings.");
            return;
        }
        // Reads the loom on the calling thread before the upload starts, because the callback
        // queues its work there.
        _ = UFThreadLoom.Current;
        // Captured now, so the result goes to the log of the engine that started the upload,
        // whichever is current when it ends.
        var engine = Engine.Current;
        HttpUtils.AsyncUploadFile(baseUrl.TrimEnd('/') + UploadPath, image, "aaaa.jpg",
            result => UFThreadLoom.QueueOnMainThread(() => engine.Log.Info("result:" + result)));
    }

    /// <summary>
    /// A self-test of a small price table kept in the preference store: every level's price and bonus is
    /// computed two ways and the rows are logged, so a broken store or number formatting shows at once.
    /// </summary>
    public static void madecoffee()
    {
        const string name = "coffee";
        int level = Prefs.GetInt(name + "_level", 1);
        float basePrice = Prefs.GetFloat(name + "_price", 10f);
        for (int lv = 1; lv <= 749; lv++)
        {
            var a = ResultCoffee(lv, basePrice);
            var b = ResultCoffee2(lv, basePrice);
            // Exact comparison is fine here, as both prices are whole numbers of type long.
            string mark = a.price == b.price ? "" : " MISMATCH";
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"coffee lv {a.lv} add {a.pAdd:0.##} price {a.price}{mark}"));
        }
        // Writes back the values just read: existing entries keep their value, and missing ones
        // are created with the defaults 1 and 10.
        Prefs.SetInt(name + "_level", level);
        Prefs.SetFloat(name + "_price", basePrice);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"coffee upgrade from {level}: {costUpgrade(level, basePrice)}"));
    }

    /// <summary>
    /// The level, a factor that rises by 0.1 a level (1.5 at level 5), and the price in whole
    /// units.
    /// </summary>
    public readonly record struct CoffeeSeller(int lv, float pAdd, long price);

    /// <summary>Price of a level in closed form: the base, plus a rise that grows by one base a level.</summary>
    public static CoffeeSeller ResultCoffee(int lv, float basePrice)
    {
        long unit = (long)MathF.Round(basePrice);
        // Equals unit times the sum of 1 to lv: with a unit of 10, level 3 gives 30 + 10 * 3 * 2 /
        // 2 = 60. Of lv and lv - 1 one is even, so the halving loses nothing.
        long price = unit * lv + unit * lv * (lv - 1L) / 2;
        return new CoffeeSeller(lv, 1f + lv * 0.1f, price);
    }

    /// <summary>The same price summed level by level.</summary>
    public static CoffeeSeller ResultCoffee2(int lv, float basePrice)
    {
        // Must round exactly as ResultCoffee does, or the rows would differ for a fractional base
        // price. Halves go to the even neighbour, so 10.5 becomes 10.
        long unit = (long)MathF.Round(basePrice);
        long price = 0;
        // With a unit of 10, level 3 adds 10 + 20 + 30 = 60; level 0 skips the loop and gives 0,
        // as the closed form does.
        for (int i = 1; i <= lv; i++) price += unit * i;
        return new CoffeeSeller(lv, 1f + lv * 0.1f, price);
    }

    /// <summary>
    /// The full price of the next level, not the difference between two levels: from level 1 with a
    /// base of 10 it is 30.
    /// </summary>
    public static long costUpgrade(int lv, float basePrice) => ResultCoffee(lv + 1, basePrice).price;
}
