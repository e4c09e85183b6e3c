/*
 * Decides the order of the arsenal list and builds the arsenal window, its rows and the offline
 * reward dialog. ArsenalEntries turns a catalogue into ordered entries, and BuildArsenalItem turns
 * each entry into a row whose parts are handed to an EquipmentItem. BuildArsenal does this while
 * the menu is being built, and works without a catalogue too; FillArsenal later swaps the rows of
 * an existing window for those of a given catalogue. Rows share one refusal notice, and the
 * windows are returned hidden.
 */
using System.Numerics;
using Inkbrawl.Game.Combat;
using Inkbrawl.Game.Match;
using Inkbrawl.Game.Presentation;
using Inkbrawl.Game.Progress;
using Inkbrawl.Game.Ui;
using Inkbrawl.Platform;
using static Inkbrawl.Game.Presentation.UiKit;

namespace Inkbrawl.Game.Scenes;

public static partial class MenuSetup
{
    /// <summary>One entry of the arsenal list.</summary>
    public readonly record struct ArsenalEntry(Template template, EquipmentType type, Sprite icon);

    /// <summary>
    /// Every equipment template of the catalogue, ordered so that the first four entries (unlocked from the
    /// start) hold a long blade, a short blade, a gun and a wheel, which every layout needs; the rest follow
    /// kind by kind in turn, so each equipment upgrade brings something different.
    /// </summary>
    public static List<ArsenalEntry> ArsenalEntries(EquipmentManager catalogue)
    {
        // A designed list replaces the automatic order completely: templates it does not name get
        // no entry, and the promise about the first four kinds then rests on how that list was
        // written.
        if (catalogue.arsenal.Length > 0) return DesignedEntries(catalogue);
        var byKind = new Dictionary<EquipmentType, Queue<ArsenalEntry>>();
        // Files an entry under its kind, making the queue on first use. Queues hand entries back
        // first in, first out, so the catalogue's order survives within each kind.
        void Add(ArsenalEntry e)
        {
            if (!byKind.TryGetValue(e.type, out var q)) byKind[e.type] = q = new Queue<ArsenalEntry>();
            q.Enqueue(e);
        }
        foreach (var t in catalogue.sharpWeapons)
        {
            // Blades share one catalogue array, so their kind is read from the SharpWeapon that
            // Describe returns. One without that component, or of a type other than Short, counts
            // as long.
            var (icon, sharp) = EquipmentIcon.Describe<SharpWeapon>(t);
            var kind = sharp is not null && sharp.type == SharpWeaponType.Short ? EquipmentType.ShortSharpWeapon : EquipmentType.LongSharpWeapon;
            Add(new ArsenalEntry(t, kind, icon));
        }
        foreach (var t in catalogue.shootingWeapons) Add(new ArsenalEntry(t, EquipmentType.ShootingWeapon, EquipmentIcon.Describe<ShootingWeapon>(t).icon));
        foreach (var t in catalogue.shields) Add(new ArsenalEntry(t, EquipmentType.Shield, EquipmentIcon.Describe<Shield>(t).icon));
        foreach (var t in catalogue.wheels) Add(new ArsenalEntry(t, EquipmentType.Wheel, EquipmentIcon.Describe<Wheel>(t).icon));

        var list = new List<ArsenalEntry>();
        // Takes one entry of each starting kind. A kind with no templates is skipped rather than
        // padded, so without wheels the fourth place goes to whatever the round below supplies
        // first.
        EquipmentType[] first = [EquipmentType.LongSharpWeapon, EquipmentType.ShortSharpWeapon, EquipmentType.ShootingWeapon, EquipmentType.Wheel];
        foreach (var kind in first)
            if (byKind.TryGetValue(kind, out var q) && q.Count > 0) list.Add(q.Dequeue());
        // Deals the rest in rounds, one entry per kind that still has some. With 3 long blades, 1
        // short, 2 guns, 1 shield and 2 wheels, the opening takes long, short, gun, wheel; round
        // one adds long, gun, shield, wheel; round two adds the last long blade, making nine.
        EquipmentType[] turn = [EquipmentType.LongSharpWeapon, EquipmentType.ShootingWeapon, EquipmentType.ShortSharpWeapon, EquipmentType.Shield, EquipmentType.Wheel];
        bool any = true;
        while (any)
        {
            // Cleared before each round and set again by any entry taken, so the loop ends after
            // the first round that finds every queue empty. An empty catalogue gives an empty list
            // after one round.
            any = false;
            foreach (var kind in turn)
                if (byKind.TryGetValue(kind, out var q) && q.Count > 0)
                {
                    list.Add(q.Dequeue());
                    any = true;
                }
        }
        return list;
    }

    // The catalogue's designed order; names it does not hold are logged and left out.
    static List<ArsenalEntry> DesignedEntries(EquipmentManager catalogue)
    {
        // Keeps the order of catalogue.arsenal. A skipped name leaves no gap, so later entries
        // move up one place, which matters because an entry's unlock text depends on its place in
        // the list.
        var list = new List<ArsenalEntry>();
        foreach (var (type, name) in catalogue.arsenal)
        {
            // The listed type picks the array to search, so a name is found only among templates
            // of its own family. Both blade types search the same array, and a type without a case
            // of its own searches the wheels.
            var pool = type switch
            {
                EquipmentType.LongSharpWeapon or EquipmentType.ShortSharpWeapon => catalogue.sharpWeapons,
                EquipmentType.ShootingWeapon => catalogue.shootingWeapons,
                EquipmentType.Shield => catalogue.shields,
                _ => catalogue.wheels,
            };
            var template = Array.Find(pool, t => t.Name == name);
            if (template is null)
            {
                Log.Warning("Arsenal: no equipment template named " + name);
                continue;
            }
            // The entry keeps the type written in the designed list instead of reading it from the
            // template, as the automatic order does for blades. Describe is asked for a plain
            // Behaviour because only the icon is used.
            list.Add(new ArsenalEntry(template, type, EquipmentIcon.Describe<Behaviour>(template).icon));
        }
        return list;
    }

    /// <summary>
    /// Builds the window under the main menu and returns its root hidden. Besides the out list it
    /// sets one field of the menu itself, closeArsenalBtn; storing the returned root in
    /// menu.arsenal is left to the caller. The names "Panel" and "Refused" matter, as FillArsenal
    /// finds the notice by that path.
    /// </summary>
    static GameObject BuildArsenal(Transform parent, MainMenu menu, EquipmentManager? catalogue, out List<EquipmentItem> items)
    {
        var arsenal = Node(parent, "Arsenal");
        arsenal.Stretch();
        DimLayer(arsenal.transform);
        var panel = Panel(arsenal.transform, "Panel", Cream, CreamTop, radius: 44);
        panel.rectTransform.Place(Center, new Vector2(0, -20), new Vector2(1180, 860));
        panel.gameObject.AddComponent<PopIn>();

        var header = Panel(panel.transform, "Header", Violet, VioletTop, radius: 36);
        header.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(620, 104));
        Icon(header.transform, "Icon", Icons.Sword, new Vector2(0, 0.5f), new Vector2(70, 2), new Vector2(76, 76));
        var title = Label(header.transform, "Title", "arsenal_title", 56, Color.white);
        title.rectTransform.Stretch();
        title.rectTransform.offsetMin = new Vector2(110, 8);
        title.rectTransform.offsetMax = new Vector2(-40, -8);

        var hint = Label(panel.transform, "Hint", "arsenal_hint", 32, Grey);
        hint.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -96), new Vector2(1000, 50));

        var listRect = Node(panel.transform, "List").Place(Center, new Vector2(0, -30), new Vector2(1100, 600));
        var listBack = listRect.gameObject.AddComponent<Image>(i => { i.color = Paper; i.cornerRadius = 28; i.outlineWidth = 4; i.outlineColor = Ink; });
        _ = listBack;
        var viewport = Node(listRect.transform, "Viewport");
        viewport.Stretch(10);
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = Node(viewport.transform, "Content");
        // Anchored along the viewport's top edge with the pivot there too, so the list hangs from
        // the top and extra height goes downwards. The zero sizeDelta then means the viewport's
        // full width and no height of its own.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.anchoredPosition = Vector2.Zero;
        content.sizeDelta = Vector2.Zero;
        content.gameObject.AddComponent<VerticalLayoutGroup>(l => { l.spacing = 12; l.paddingTop = 12; l.paddingBottom = 12; l.paddingLeft = 12; l.paddingRight = 12; });
        listRect.gameObject.AddComponent<ScrollRect>(s => { s.viewport = viewport; s.content = content; });

        // Created after the list, so it is drawn over the rows. There is a single notice for the
        // window, and each row receives a reference to it.
        var refused = Panel(panel.transform, "Refused", Red, RedTop, radius: 24);
        refused.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(700, 70));
        var refusedText = Label(refused.transform, "Text", "arsenal_refused", 32, Color.white);
        refusedText.rectTransform.Stretch(6);
        refused.gameObject.SetActive(false);
        // Assigned before the catalogue is looked at, so the caller gets an empty list, not null,
        // when there is no catalogue yet.
        items = new List<EquipmentItem>();
        if (catalogue is not null)
            foreach (var entry in ArsenalEntries(catalogue)) items.Add(BuildArsenalItem(content.transform, entry, refused.gameObject));

        menu.closeArsenalBtn = Button(panel.transform, "CloseArsenalBtn", new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(320, 110), Green, GreenTop, Icons.Check, "arsenal_close", 46);
        arsenal.gameObject.SetActive(false);
        return arsenal.gameObject;
    }

    /// <summary>
    /// Lists the catalogue's equipment in the main menu's arsenal again, replacing what it held (for a catalogue
    /// filled after the menus were built). The entries start locked; the catalogue's refresh unlocks them.
    /// </summary>
    public static List<EquipmentItem> FillArsenal(MainMenu menu, EquipmentManager catalogue)
    {
        // A menu without an arsenal list is a set-up error and throws before anything is removed.
        var content = menu.ArsenalContent ?? throw new InvalidOperationException("The main menu has no arsenal list.");
        // Looks up the notice made by BuildArsenal by its object names. Renaming "Panel" or
        // "Refused" there would make this null without an error, and the new rows would then have
        // no refusal notice.
        var refused = menu.arsenal!.transform.Find("Panel/Refused")?.gameObject;
        // Runs from the last child to the first because detaching a row shrinks the list: with
        // three rows it visits 2, 1, 0, while counting up would skip the one that slides into a
        // freed place.
        for (int i = content.childCount - 1; i >= 0; i--)
        {
            var child = content.GetChild(i).gameObject;
            // Detached before Destroy is called, so the old row has left the list by the time new
            // rows are added.
            child.transform.SetParent(null, false);
            EngineObject.Destroy(child);
        }
        // A fresh list holding just the new rows. Code that kept the list from an earlier build
        // must switch to this one, since the items in the old one have been destroyed.
        var items = new List<EquipmentItem>();
        using (Engine.Current.DeferAwake())
            foreach (var entry in ArsenalEntries(catalogue)) items.Add(BuildArsenalItem(content, entry, refused));
        return items;
    }

    /// <summary>
    /// Builds one row holding two stretched layers, "Unlocked" and "Locked", and gives both to the
    /// EquipmentItem so that it can switch between them. The refusal notice belongs to the window
    /// and may be null.
    /// </summary>
    static EquipmentItem BuildArsenalItem(Transform content, ArsenalEntry entry, GameObject? refused)
    {
        var row = Panel(content, entry.template.Name, Color.white, CreamTop, radius: 26, outline: 4, shadow: false);
        // Gives the height alone; the place in the list comes from the layout group on the
        // content, so there is no Place call as for the parts inside the row.
        row.rectTransform.sizeDelta = new Vector2(0, 128);

        var well = Panel(row.transform, "Well", Color.FromHex("#EAF2FF"), radius: 22, outline: 3, shadow: false);
        well.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(112, 112));
        Icon(row.transform, "Icon", entry.icon, new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(108, 108));

        var key = "equip_" + entry.template.Name;
        // Uses the translated name if the text table has one. For a template named "Saw" the key
        // is "equip_Saw"; if the table lacks it, the key becomes null and the label shows "Saw"
        // itself.
        var name = Label(row.transform, "Name", Localization.uiText.ContainsKey(key) ? key : null, 40, Ink, text: entry.template.Name);
        name.alignment = TextAnchor.MiddleLeft;
        name.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(460, 18), new Vector2(560, 56));
        var kind = Label(row.transform, "Kind", "kind_" + entry.type, 30, Grey, bold: false);
        kind.alignment = TextAnchor.MiddleLeft;
        kind.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(460, -30), new Vector2(560, 44));

        var unlock = Node(row.transform, "Unlocked");
        unlock.Stretch();
        var box = Panel(unlock.transform, "SelectBtn", Color.white, Paper, radius: 40, outline: 5, shadow: true);
        box.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-80, 0), new Vector2(88, 88));
        // The panel is the button's clickable face, so it has to take part in pointer hits.
        box.raycastTarget = true;
        var select = box.gameObject.AddComponent<Button>(b => { b.targetGraphic = box; b.pressedScale = 0.9f; });
        select.onClick.AddListener(ClickSound);
        var mark = Icon(box.transform, "Selected", Icons.Check, Center, Vector2.Zero, new Vector2(84, 84));

        var locked = Node(row.transform, "Locked");
        locked.Stretch();
        // The veil is created before the padlock and the unlock text, so it dims the row while
        // they stay bright on top. It takes no pointer hits itself.
        var veil = Panel(locked.transform, "Veil", new Color(0.33f, 0.3f, 0.4f, 0.55f), radius: 26, outline: 0, shadow: false);
        veil.rectTransform.Stretch();
        veil.raycastTarget = false;
        Icon(locked.transform, "Lock", Icons.Lock, new Vector2(1, 0.5f), new Vector2(-80, 0), new Vector2(80, 80));
        // Says how the entry unlocks; the entry fills it in from its place in the list.
        var lockText = Label(locked.transform, "Text", null, 34, Color.white);
        lockText.alignment = TextAnchor.MiddleRight;
        // Spans 460 to 140 units from the right edge, which ends just short of the padlock at 120
        // to 40.
        lockText.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-300, 0), new Vector2(320, 100));
        // The locked layer stays active and this one does not, so a new row starts out locked.
        unlock.gameObject.SetActive(false);

        return row.gameObject.AddComponent<EquipmentItem>(e =>
        {
            e.equipmentName = entry.template.Name;
            e.equipmentType = entry.type;
            e.lockState = locked.gameObject;
            e.unlockState = unlock.gameObject;
            e.selectedIcon = mark.gameObject;
            e.selectedButton = select;
            e.refusedNotice = refused;
            e.lockText = lockText;
        });
    }

    /// <summary>
    /// Builds the dialog hidden and returns the component that holds its amount text and two
    /// buttons. The "0" is a starting text, replaced through numberText; the coin beside it is
    /// discarded because nothing refers to it later.
    /// </summary>
    static OfflineReward BuildOfflineReward(Transform parent)
    {
        var (root, panel, header) = Dialog(parent, "OfflineReward", new Vector2(0, -10), new Vector2(820, 600), Orange, OrangeTop, 560);
        var title = Label(header.transform, "Title", "offline_title", 54, Color.white);
        title.rectTransform.Stretch(10);

        Icon(panel.transform, "Clock", Icons.Clock, new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(130, 130));
        var desc = Label(panel.transform, "Desc", "offline_desc", 34, Ink, bold: false);
        desc.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -270), new Vector2(700, 100));

        var amount = Panel(panel.transform, "Amount", Paper, radius: 36, outline: 4, shadow: false);
        amount.rectTransform.Place(Center, new Vector2(0, -90), new Vector2(420, 100));
        var number = CoinAmount(amount.transform, "Number", "0", 64, Ink, coinX: 66, coinSize: 96, textLeft: 120, textRight: 20, textInset: 6, out _);

        var ok = Button(panel.transform, "OkBtn", new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(380, 120), Green, GreenTop, Icons.Coin, "offline_collect", 52);
        var close = RoundButton(panel.transform, "CloseBtn", new Vector2(1, 1), new Vector2(-18, -18), 88, Red, RedTop, Icons.Close);
        root.gameObject.SetActive(false);
        return root.gameObject.AddComponent<OfflineReward>(o =>
        {
            o.numberText = number;
            o.okBtn = ok;
            o.closeBtn = close;
        });
    }
}
