/*
 * Offers the battle that the scene's BattleRecorder last finished for watching again or for export
 * as a GIF. Both click handlers and Update ask LastBattle afresh, so no replay is held here. An
 * export is only started by a click; Update then polls the exporter's progress on each frame to
 * set the GIF button and the status text.
 */
using System.Globalization;
using Inkbrawl.Game.Match;
using Inkbrawl.Game.Ui;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Replay;

/// <summary>
/// The result screen's replay buttons: "Watch replay" plays the battle just fought again; "Save GIF" hands its end
/// to the host's GIF exporter, and the status line follows the export.
/// </summary>
public sealed class ReplayActions : Behaviour
{
    public const string WatchKey = "end_watch_replay";
    public const string SavingKey = "gif_saving";
    public const string EncodingKey = "gif_encoding";
    public const string SavedKey = "gif_saved";
    public const string FailedKey = "gif_failed";

    public Button? watchBtn;
    public Button? gifBtn;
    public Text? status;

    GifState shown = GifState.Idle;

    protected override void Awake()
    {
        watchBtn?.onClick.AddListener(WatchBtnOnClick);
        gifBtn?.onClick.AddListener(GifBtnOnClick);
    }

    protected override void OnDestroy()
    {
        watchBtn?.onClick.RemoveListener(WatchBtnOnClick);
        gifBtn?.onClick.RemoveListener(GifBtnOnClick);
    }

    /// <summary>
    /// Null without a game manager, a recorder or a finished battle, and also for a battle with no
    /// frames, which ReplayFile would refuse as well.
    /// </summary>
    static ReplayData? LastBattle()
    {
        var gm = GameManager.instance;
        var recorder = gm != null ? gm.GetComponent<BattleRecorder>() : null;
        var last = recorder?.last;
        return last is { frames.Count: > 0 } ? last : null;
    }

    public void WatchBtnOnClick()
    {
        // A click while a replay session exists is ignored, so sessions do not nest.
        if (LastBattle() is not { } replay || ReplaySession.Current is not null) return;
        ReplaySession.Begin(replay, null);
    }

    public void GifBtnOnClick()
    {
        if (LastBattle() is not { } replay) return;
        GifExport.Exporter?.Start(replay);
    }

    protected override void Update()
    {
        bool any = LastBattle() is not null;
        watchBtn?.gameObject.SetActive(any);
        var exporter = GifExport.Exporter;
        gifBtn?.gameObject.SetActive(any && exporter is not null);
        if (status is null) return;
        if (exporter is null)
        {
            status.text = "";
            return;
        }
        var p = exporter.Progress;
        if (gifBtn is not null) gifBtn.interactable = p.state is not (GifState.Rendering or GifState.Encoding);
        // The other states write their text once, on entry; Rendering is rewritten on each frame
        // because its percentage moves, a fraction of 0.427 showing as 42.
        if (p.state == shown && p.state is not GifState.Rendering) return;
        shown = p.state;
        status.text = p.state switch
        {
            GifState.Rendering => string.Format(CultureInfo.InvariantCulture, Localization.GetText(SavingKey), (int)(p.fraction * 100)),
            GifState.Encoding => Localization.GetText(EncodingKey),
            GifState.Done => string.Format(CultureInfo.InvariantCulture, Localization.GetText(SavedKey), p.message),
            GifState.Failed => Localization.GetText(FailedKey),
            _ => "",
        };
    }
}
