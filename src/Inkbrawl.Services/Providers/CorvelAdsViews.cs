/*
 * Builds and updates the canvases of the house ads. Create holds a per-engine factory that picks
 * the view by the provider's type: interstitial and rewarded video share CardView, the banner gets
 * BannerView. Both views build their canvas once in the constructor and leave it inactive, so Show
 * and Hide only switch the root, and Refresh does nothing while it is off. CardView keeps no time
 * of its own: Refresh reads the countdown from the provider, and clicks go back through
 * provider.Close.
 */
using System.Numerics;
using Inkbrawl.Platform;
using static Inkbrawl.Platform.UiBuilder;

namespace Inkbrawl.Services;

/// <summary>How a house ad is drawn. The default draws it with the engine's UI model; tests may replace it.</summary>
public interface ICorvelAdsView
{
    void Show();
    void Hide();

    /// <summary>Called every frame while the provider lives (countdown texts).</summary>
    void Refresh();
}

/// <summary>Creates the views of the house ads.</summary>
public static partial class CorvelAdsViews
{
    /// <summary>The current engine's view maker.</summary>
    public static Func<CorvelAdsProvider, ICorvelAdsView?>? Create
    {
        // Goes through the current engine's slot, so a replaced maker serves that engine, and null
        // is an accepted value that callers must expect.
        get => create.Value;
        set => create.Value = value;
    }

    /// <summary>
    /// The outer lambda fills a slot with the DefaultView method itself; no view is built until a
    /// caller invokes the stored delegate with a provider.
    /// </summary>
    static readonly EngineLocal<Func<CorvelAdsProvider, ICorvelAdsView?>?> create = new(static () => DefaultView);

    /// <summary>
    /// Chooses by concrete type. A new kind of provider needs an arm here, or it gets null and
    /// nothing is drawn for it.
    /// </summary>
    static ICorvelAdsView? DefaultView(CorvelAdsProvider provider) => provider switch
    {
        CorvelAdsInterSDKManager inter => new CardView(inter),
        CorvelAdsVideoSDKManager video => new CardView(video),
        CorvelAdsBannerSDKManager => new BannerView(),
        _ => null,
    };

    /// <summary>The full-window card of an interstitial or a rewarded video.</summary>
    internal sealed class CardView : ICorvelAdsView
    {
        /// <summary>
        /// Held as the shared base type; Relabel and Refresh test for the concrete type to tell a
        /// video from an interstitial.
        /// </summary>
        readonly CorvelAdsCardProvider provider;
        readonly GameObject root;
        readonly Button close;
        /// <summary>
        /// On an interstitial this doubles as the countdown: it shows the seconds left until
        /// closing is allowed, then "X".
        /// </summary>
        readonly Text closeLabel;
        readonly Button action;
        readonly Text actionLabel;
        readonly Text status;
        /// <summary>
        /// Stays null on an interstitial card, which has no progress bar, so Refresh checks it
        /// before writing.
        /// </summary>
        readonly Image? progress;
        readonly Text title;
        readonly Text badgeText;
        readonly Text tagline;

        public CardView(CorvelAdsCardProvider provider)
        {
            this.provider = provider;
            bool video = provider is CorvelAdsVideoSDKManager;
            // Order 1000 against the banner's 900 puts an open card above the strip.
            root = AdCanvas(video ? "CorvelAdsVideoCard" : "CorvelAdsInterCard", 1000);

            // Dim the game and take every touch while the card is up.
            var backdrop = Face(root.transform, "Backdrop", new Color(0.08f, 0.06f, 0.12f, 0.86f));
            backdrop.raycastTarget = true;
            backdrop.rectTransform.Stretch();

            var card = Face(root.transform, "Card", Cream, Color.white, 40, 5);
            card.shadowColor = new Color(0, 0, 0, 0.4f);
            card.shadowOffset = new Vector2(0, -12);
            card.raycastTarget = true;
            // On the 720 units high canvas, a 600 high card centred at -10 leaves 70 units free
            // above and 50 below; the room above is used by the close button, which sticks out
            // over the corner.
            card.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(860, 600));
            var c = card.gameObject;

            var band = Face(c.transform, "Band", video ? Violet : Orange, video ? Lilac : Sun, 30, 4);
            band.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -76), new Vector2(820, 124));
            // The interstitial's title is a fixed name, while the video's is a translated text;
            // that is why Relabel rewrites the title for a video only.
            title = Label(band.gameObject, "Title", video ? CorvelAdsTexts.Get("ad_video_title") : "INKBRAWL", 68, Color.white, bold: true);
            title.outlineColor = Ink;
            title.outlineWidth = 4;
            title.rectTransform.Stretch(10);

            var badge = Face(c.transform, "AdBadge", Coin, radius: 12, outline: 3);
            badge.rectTransform.Place(new Vector2(0f, 1f), new Vector2(90, -76), new Vector2(84, 42));
            badgeText = Label(badge.gameObject, "Text", CorvelAdsTexts.Get("ad_badge"), 26, Ink, bold: true);
            badgeText.rectTransform.Stretch(2);

            Buggy(c, new Vector2(0, 50), 0.8f);
            if (video)
            {
                var coin = Circle(c, "Coin", new Vector2(300, 60), 96, Coin, 5);
                var mark = Label(coin.gameObject, "Mark", "+", 64, Ink, bold: true);
                mark.rectTransform.Stretch();
            }

            // Starts empty because Relabel sets the text on every Show; the status line below is
            // likewise filled by Refresh.
            tagline = Label(c, "Tagline", "", 42, Ink, bold: true);
            tagline.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -72), new Vector2(780, 56));

            status = Label(c, "Status", "", 28, new Color(0.3f, 0.27f, 0.36f, 1));
            status.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -122), new Vector2(780, 40));

            if (video)
            {
                var track = Face(c.transform, "Track", new Color(0.85f, 0.82f, 0.9f, 1), radius: 12, outline: 3);
                track.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -168), new Vector2(640, 28));
                progress = Face(track.transform, "Fill", Leaf, LeafLight, 10, 0);
                // The bar's rectangle keeps its full size inside the track; as a horizontally
                // filled image it grows through fillAmount alone, from 0 to 1.
                progress.type = ImageType.Filled;
                progress.fillMethod = FillMethod.Horizontal;
                progress.rectTransform.Stretch(3);
            }

            (action, _, actionLabel) = AdButton(c, "Action", CorvelAdsTexts.Get(video ? "ad_collect" : "ad_keep_playing"),
                Leaf, LeafLight, 34, 40);
            action.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 62), new Vector2(380, 84));
            // For a video, Refresh enables this button only once the countdown has run out, so a
            // click here closes with a result of true.
            action.onClick.AddListener(() => provider.Close());

            (close, _, closeLabel) = AdButton(c, "Close", "X", Ink, new Color(0.3f, 0.27f, 0.36f, 1), 30, 34);
            close.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-4, 4), new Vector2(64, 64));
            // For a video this works from the start: a click after 3 of the 5 seconds finds
            // Watched false, and the close reports false.
            close.onClick.AddListener(() => provider.Close());

            root.SetActive(false);
        }

        internal Button CloseButton => close;

        internal Button ActionButton => action;

        internal GameObject Root => root;

        public void Show()
        {
            // The root must be active before Refresh, which returns at once on an inactive root;
            // in the other order the card would open with the status and buttons of its last
            // showing.
            root.SetActive(true);
            Relabel();
            Refresh();
        }

        // The language may have changed since the card was built.
        void Relabel()
        {
            bool video = provider is CorvelAdsVideoSDKManager;
            if (video) title.text = CorvelAdsTexts.Get("ad_video_title");
            badgeText.text = CorvelAdsTexts.Get("ad_badge");
            tagline.text = CorvelAdsTexts.Get(video ? "ad_video_tagline" : "ad_inter_tagline");
            actionLabel.text = CorvelAdsTexts.Get(video ? "ad_collect" : "ad_keep_playing");
        }

        public void Hide() => root.SetActive(false);

        /// <summary>
        /// Copies the provider's state into the widgets. It is also called while the card is
        /// hidden, hence the early return.
        /// </summary>
        public void Refresh()
        {
            if (!root.activeSelf) return;
            switch (provider)
            {
                case CorvelAdsInterSDKManager inter:
                {
                    float left = inter.SecondsUntilClosable;
                    bool can = inter.CanClose;
                    close.interactable = can;
                    action.interactable = can;
                    // Rounds up, so 2.3 seconds left reads "3" and the last part of a second still
                    // reads "1". The invariant culture keeps the number's format the same in every
                    // locale.
                    closeLabel.text = can ? "X" : ((int)MathF.Ceiling(left)).ToString(System.Globalization.CultureInfo.InvariantCulture);
                    status.text = CorvelAdsTexts.Get(can ? "ad_thanks" : "ad_inside");
                    break;
                }
                case CorvelAdsVideoSDKManager video:
                {
                    // Watched turns true at the moment SecondsLeft reaches 0: at 3.2 seconds shown
                    // the text says 2, at 5 it switches to the earned message. While the card is
                    // showing, the countdown text therefore never says 0.
                    bool watched = video.Watched;
                    close.interactable = true;
                    action.interactable = watched;
                    status.text = watched ? CorvelAdsTexts.Get("ad_reward_earned") : CorvelAdsTexts.Get("ad_reward_in", video.SecondsLeft);
                    // 2.5 seconds shown gives 0.5. The cap holds the bar at full when a card stays
                    // open past the 5 seconds.
                    if (progress is not null)
                        progress.fillAmount = MathF.Min(1f, video.SecondsShown / CorvelAdsVideoSDKManager.WatchSeconds);
                    break;
                }
            }
        }
    }

    /// <summary>A strip along the bottom edge of the window.</summary>
    internal sealed class BannerView : ICorvelAdsView
    {
        readonly GameObject root;
        readonly Text line;
        readonly Text badgeText;
        readonly Text ctaLabel;

        internal GameObject Root => root;

        public BannerView()
        {
            root = AdCanvas("CorvelAdsBanner", 900);
            var strip = Face(root.transform, "Strip", Cream, Color.white, 0, 4);
            strip.raycastTarget = true;
            var rt = strip.rectTransform;
            // The anchors span the window's full width, so the width in sizeDelta is an addition
            // to it: 8 makes the strip reach 4 units past each side. Together with the offset of
            // -4 and the 4 extra units of height, this pushes the outline off the left, right and
            // bottom edges, while the top edge sits exactly at StripHeight.
            rt.anchorMin = new Vector2(0, 0);
            rt.anchorMax = new Vector2(1, 0);
            rt.pivot = new Vector2(0.5f, 0f);
            rt.anchoredPosition = new Vector2(0, -4);
            rt.sizeDelta = new Vector2(8, CorvelAdsBannerSDKManager.StripHeight + 4);
            var s = strip.gameObject;

            var icon = Circle(s, "Icon", Vector2.Zero, 64, Orange);
            // Circle anchors to the parent's centre, so the icon is moved to the left edge
            // afterwards. The y of 2 makes up for the 4 units of strip below the window and
            // centres the icon in the visible part.
            icon.rectTransform.SetAnchor(new Vector2(0f, 0.5f));
            icon.rectTransform.anchoredPosition = new Vector2(60, 2);
            Circle(icon.gameObject, "Shine", new Vector2(-10, 10), 18, new Color(1, 1, 1, 0.65f), 0);

            var title = Label(s, "Title", "INKBRAWL", 36, Orange, bold: true);
            title.outlineColor = Ink;
            title.outlineWidth = 3;
            title.alignment = TextAnchor.MiddleLeft;
            title.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(230, 16), new Vector2(200, 44));

            line = Label(s, "Line", CorvelAdsTexts.Get("ad_banner_line"), 24, Ink);
            line.alignment = TextAnchor.MiddleLeft;
            line.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(430, -22), new Vector2(600, 34));

            var badge = Face(s.transform, "AdBadge", Coin, radius: 10, outline: 3);
            badge.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-250, 2), new Vector2(64, 36));
            badgeText = Label(badge.gameObject, "Text", CorvelAdsTexts.Get("ad_badge"), 22, Ink, bold: true);
            badgeText.rectTransform.Stretch(2);

            // A look of a button only: the strip leads nowhere, the player is already in the game.
            var cta = Face(s.transform, "Play", Leaf, LeafLight, 26, 4);
            cta.shadowColor = new Color(0, 0, 0, 0.3f);
            cta.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-110, 2), new Vector2(170, 64));
            ctaLabel = Label(cta.gameObject, "Label", CorvelAdsTexts.Get("ad_play"), 32, Color.white, bold: true);
            ctaLabel.outlineColor = Ink;
            ctaLabel.outlineWidth = 3;
            ctaLabel.rectTransform.Stretch(8);

            root.SetActive(false);
        }

        public void Show()
        {
            // No Refresh is needed here, since the banner has no countdown and its texts are all
            // it updates.
            root.SetActive(true);
            Relabel();
        }

        public void Hide() => root.SetActive(false);

        // The banner stays up across a language change: it follows within a frame.
        public void Refresh()
        {
            if (root.activeSelf) Relabel();
        }

        void Relabel()
        {
            SetText(line, CorvelAdsTexts.Get("ad_banner_line"));
            SetText(badgeText, CorvelAdsTexts.Get("ad_badge"));
            SetText(ctaLabel, CorvelAdsTexts.Get("ad_play"));
        }

        /// <summary>
        /// Relabel runs on every frame while the strip is up, so the label is written only when the
        /// text differs.
        /// </summary>
        static void SetText(Text label, string text)
        {
            if (!string.Equals(label.text, text, StringComparison.Ordinal)) label.text = text;
        }
    }
}
