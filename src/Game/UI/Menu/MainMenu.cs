/*
 * Assembles the title screen's menu in code. Add is the entry point: it builds the popups, then
 * the panels of the interface, wires them together through events and returns the pieces a caller
 * may need. The panel methods make their widgets, add a component to run them and hand the widgets
 * over as fields; popup components sit under the popups object while their modals start hidden.
 * The nation choice drives the badge, the mission list and the recruits, and the reward manager's
 * events drive the cards and texts. Small helpers at the end give boxes, headings and labels one
 * look.
 */
using System.Numerics;
using FenwoldTools.UI;
using FenwoldTools.UI.RewardSystem;
using Trenchline.Engine;
using Trenchline.Engine.Audio;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame.UI;

/// <summary>What the menu is made of, for the title screen and headless runs.</summary>
public sealed record MainMenuParts(
    MessageBoxBehaviour MessageBox,
    UIPopupsStateMachine Popups,
    UIMissionReport MissionReport,
    RewardManager Rewards,
    RouletteWheelBehaviour Wheel,
    UIButton SpinButton,
    CardManager Cards,
    UISelectMission SelectMission,
    UISelectNation SelectNation,
    ResetGameData Reset,
    UIManpowerDisplay Manpower,
    UICampScreen Camp,
    HighScores.HighScoreReporter HighScores);

/// <summary>
/// The campaign side of the title screen: the mission list (standard and daily), the nation choice with
/// its badge, the player's record (MainMenu.Record.cs), "Restart game", and the after-battle popups (the battle report
/// with its level-ups, MainMenu.Reports.cs; the mission report, the high scores around the last battle, then the daily
/// reward wheel with its cards), the manpower pool with its column of recruits, the camp screen and
/// the title's link (MainMenu.Manpower.cs, MainMenu.Camp.cs). The popups are made before the mission list,
/// so the report reads the played slot before the list's start clears the choice. The cloud panel sits under the
/// mission list and the "War propaganda" button under the nation panel (MainMenu.Cloud.cs, MainMenu.Propaganda.cs).
/// </summary>
public static partial class MainMenu
{
    /// <summary>
    /// These colours are shared with the other MainMenu files, so a change shows in the reports,
    /// the manpower panel and the loading box too.
    /// </summary>
    private static readonly Rgba PanelColour = new(0.08f, 0.09f, 0.07f, 0.82f);
    private static readonly Rgba PanelBorder = new(0.62f, 0.56f, 0.36f, 0.9f);
    private static readonly Rgba HeaderColour = new(0.95f, 0.86f, 0.6f);
    private static readonly Rgba SoftText = new(0.86f, 0.84f, 0.74f);
    /// <summary>
    /// The card holder's place for a single card. Each reward measures its shift from here and not
    /// from the holder's current position, so shifts do not add up over several spins.
    /// </summary>
    private static readonly Vector2 HolderAt = new(-390, 90);
    private const float CardStep = 70f, CardSpread = 440f;

    /// <summary>
    /// Builds the whole menu into the world. The steps depend on each other: the nation panel takes
    /// the mission choice, the camp screen takes the manpower panel, and the propaganda button
    /// takes the rewards, the manpower display and the popups.
    /// </summary>
    public static MainMenuParts Add(World world)
    {
        // Fails before anything is created, so a world without a context is left as it was.
        var context = world.Context ?? throw new InvalidOperationException("the menu needs the game's context");
        // The result is not checked, so the catalogue may be null; the builders below have
        // fallbacks for a missing catalogue, menu or title.
        TopDownEncyclopedia.TryGet(context, out var catalogue);
        var menu = context.Content.First<MainMenuDefinition>();
        var title = context.Content.Get<Scenes.TitleLayout>(Scenes.TitleScene.LayoutName);

        world.CreateObject("Save on quit").AddComponent<SaveOnQuitBehaviour>();
        // the screen's usage events (entering it, camp upgrades)
        AnalyticsManager.Add(world, "menu");
        var messageBox = world.CreateObject("Message box").AddComponent<MessageBoxBehaviour>();

        var popups = world.CreateObject("After-battle popups").AddComponent<UIPopupsStateMachine>();
        // Canvas order 50 puts the reports above the interface, which has 5.
        var reports = UICanvas.CreateScreen(world, "Menu reports", 50);
        BattleReport(world, popups.SceneObject, reports, context);
        var report = MissionReport(world, popups.SceneObject, reports);
        var scores = HighScores.HighScoreReporter.Add(popups.SceneObject, reports, context);
        var (rewards, wheel, spin, cards) = RewardPanel(world, popups.SceneObject, reports, menu, context);

        var ui = UICanvas.CreateScreen(world, "Menu interface", 5);
        var select = MissionList(world, ui, catalogue);
        var nation = NationPanel(world, ui, menu, catalogue, select);
        // _spawner is null when the title has no manpower layout, hence the two checks below. The
        // first lambda asks popups.IsRunning anew at each call, so the column can be held and let
        // go again.
        var (manpower, manpowerPanel) = ManpowerPanel(world, ui, title, catalogue);
        // new recruits walk in once the reports and the wheel are out of the way
        if (manpower._spawner is { } column) column._holdWhile = () => popups.IsRunning;
        // the recruits wear the nation chosen
        nation.OnSelectedNation.Add(n => { if (manpower._spawner != null) manpower._spawner.Nation = n; });
        var camp = CampScreen(world, reports, manpowerPanel, title);
        AchievementsScreen(world, ui);
        TitleLink(ui, title);
        CloudPanel(world, ui);
        PropagandaButton(world, ui, rewards, manpower, popups);

        // a reset, a restored backup or a cloud copy starts the menu again
        world.CreateObject("Reload on new record").AddComponent<ReloadOnNewRecord>();
        var reset = world.CreateObject("Restart").AddComponent<ResetGameData>();
        var restart = ui.AddChild<UIButton>("Restart game", b => { b.Place(UIAnchor.BottomRight, new Vector2(-30, -30), new Vector2(250, 62)); b.CornerRadius = 10; });
        Label(restart, "Restart game", 26);
        restart.OnClick.Add(reset.AskToRestart);
        if (world.Context is { } graveyardContext) GraveyardButton(ui, graveyardContext);

        return new MainMenuParts(messageBox, popups, report, rewards, wheel, spin, cards, select, nation, reset, manpower, camp, scores);
    }

    // ---- the mission list ----

    private static UISelectMission MissionList(World world, UICanvas ui, TopDownEncyclopedia? catalogue)
    {
        var panel = Panel(ui, "Missions", UIAnchor.TopLeft, new Vector2(40, 300), new Vector2(640, 560));
        Header(panel, "MISSIONS", 18);
        var groupObj = panel.AddChild<UIElement>("Mission toggles", e => e.Stretch());
        var group = groupObj.SceneObject.AddComponent<UIToggleGroup>();

        // Without a catalogue this is null and the toggle still appears, with the fixed name and
        // the plain detail line.
        var standardDef = catalogue?.DefaultMission;
        var standard = MissionToggle(groupObj, "Standard mission", new Vector2(0, 80));
        if (Child(standard, "Label") is { } sl) sl.Text = standardDef?.GetDisplayName(null) ?? "Standard mission";
        if (Child(standard, "Detail") is { } sd) sd.Text = standardDef is { IsEndless: true } ? "Endless: hold the line as long as you can" : "The standard mission";

        panel.AddChild<UIText>("Daily header", t =>
        {
            t.Place(UIAnchor.Top, new Vector2(0, 192), new Vector2(600, 40));
            t.Text = "DAILY MISSIONS"; t.FontSize = 30; t.Bold = true; t.Colour = HeaderColour; t.Align = HorizontalAlign.Center; t.Wrap = false;
        });
        panel.AddChild<UIText>("Daily hint", t =>
        {
            t.Place(UIAnchor.Top, new Vector2(0, 228), new Vector2(600, 30));
            t.Text = "A new mission takes a slot a day after the last one came"; t.FontSize = 20; t.Colour = SoftText; t.Align = HorizontalAlign.Center; t.Wrap = false;
        });

        var select = world.CreateObject("Mission choice").Add<UISelectMission>(s =>
        {
            s._group = group;
            s._toggleParent = groupObj;
            s._standardMissionToggle = standard;
            s._standardMission = standardDef;
            s._encyclopedia = catalogue;
            s._dailyMissions = catalogue?.DailyMissions.ToList() ?? new List<MissionDefinition>();
            // Each slot is 94 lower than the one before, 84 for the toggle and 10 for the gap:
            // 268, 362, 456. The third ends at 540 in the 560-high panel, and a fourth would run
            // to 634, past its edge. Names count from 1.
            s._missionToggleTemplate = (parent, i) => MissionToggle(parent, "Daily mission " + (i + 1), new Vector2(0, 268 + i * 94));
        });
        return select;
    }

    /// <summary>
    /// MissionList looks up the names Label and Detail through Child, so renaming them here would
    /// leave the standard mission's texts empty without an error.
    /// </summary>
    private static UIToggle MissionToggle(UIElement parent, string name, Vector2 at)
    {
        var toggle = parent.AddChild<MissionToggle>(name, b =>
        {
            b.Place(UIAnchor.Top, at, new Vector2(590, 84));
            b.CornerRadius = 10;
            b.OnColour = new Rgba(0.45f, 0.4f, 0.18f, 0.98f);
            b.DisabledColour = new Rgba(0.13f, 0.13f, 0.11f, 0.9f);
        });
        toggle.AddChild<UIText>("Label", t =>
        {
            t.Place(UIAnchor.TopLeft, new Vector2(22, 8), new Vector2(550, 40));
            t.FontSize = 30; t.Bold = true; t.Wrap = false; t.Colour = UISelectMission.OpenColour;
        });
        toggle.AddChild<UIText>("Detail", t =>
        {
            t.Place(UIAnchor.TopLeft, new Vector2(22, 48), new Vector2(550, 30));
            t.FontSize = 21; t.Wrap = false; t.Colour = SoftText;
        });
        return toggle;
    }

    // ---- nations ----

    private static UISelectNation NationPanel(World world, UICanvas ui, MainMenuDefinition? menu, TopDownEncyclopedia? catalogue, UISelectMission missions)
    {
        // Offsets run right and down from the anchor, so a right-hand anchor needs a negative x to
        // move inwards. Top and height match the mission panel.
        var panel = Panel(ui, "Nation", UIAnchor.TopRight, new Vector2(-40, 300), new Vector2(560, 560));
        Header(panel, "NATION", 18);
        var row = panel.AddChild<UILayoutGroup>("Nation toggles", g =>
        {
            // Two toggles of 240 and a gap of 20 take 500 of the 520 units; a third would need
            // 760.
            g.Place(UIAnchor.Top, new Vector2(0, 76), new Vector2(520, 72));
            g.Kind = LayoutKind.Horizontal; g.Spacing = new Vector2(20, 0); g.ChildAlignment = UIAnchor.Centre;
        });
        var group = row.SceneObject.AddComponent<UIToggleGroup>();
        // The menu's list wins, then the catalogue's, then an empty one. Only a missing menu leads
        // to the catalogue; a menu with an empty list gives no nations at all.
        var nations = menu?._playableNations.ToList() ?? catalogue?.Nations.ToList() ?? new List<Nationality>();

        // One badge per nation is made up front, all in the same place and all hidden; this
        // component pairs each with its nation so that the selection can show the right one.
        var badge = world.CreateObject("Nation badge").AddComponent<HandleNationSelected>();
        foreach (var n in nations) badge._nationObjects.Add(new HandleNationSelected.NationObject { Nation = n, Obj = NationBadge(panel, n, catalogue).SceneObject });

        ServiceRecord(panel);

        var select = world.CreateObject("Nation choice").Add<UISelectNation>(s =>
        {
            s._group = group;
            s._toggleParent = row;
            s._playableNations = nations;
            s._toggleTemplate = (parent, n) =>
            {
                // The chosen toggle takes the nation's colour moved 15 percent of the way to
                // white: a channel of 0.4 becomes 0.49.
                var t = parent.AddChild<UIToggle>(n.Name + " toggle", b => { b.Size = new Vector2(240, 66); b.CornerRadius = 10; b.OnColour = Rgba.Lerp(n.colorTheme, Rgba.White, 0.15f); });
                Label(t, n.Name, 30);
                return t;
            };
        });
        select.OnSelectedNation.Add(badge.HandleNationSeleceted);
        // names and new rewards follow the nation
        select.OnSelectedNation.Add(_ => missions.DisplayMissions());
        return select;
    }

    /// <summary>
    /// Derives the badge from the nation's theme colour, mixed toward black for the ground and
    /// toward white for the border and the figures. A channel of 0.4 gives 0.26, 0.61 and 0.73,
    /// which keeps the three apart.
    /// </summary>
    private static UIPanel NationBadge(UIPanel panel, Nationality nation, TopDownEncyclopedia? catalogue)
    {
        var badge = panel.AddChild<UIPanel>(nation.Name + " badge", p =>
        {
            p.Place(UIAnchor.Top, new Vector2(0, 168), new Vector2(510, 240));
            p.Colour = Rgba.Lerp(nation.colorTheme, Rgba.Black, 0.35f).WithAlpha(0.95f);
            p.BorderColour = Rgba.Lerp(nation.colorTheme, Rgba.White, 0.35f); p.BorderWidth = 3; p.CornerRadius = 12;
        });
        string[] icons = { GameIcons.Officer, GameIcons.Rifleman, GameIcons.MachineGunner };
        for (int i = 0; i < icons.Length; i++)
        {
            // x is -150, 0 and 150. The middle figure is larger, 130 against 104, and starts
            // higher, at 14 against 36, so the lower edges are nearly level at 144 and 140.
            float x = -150 + i * 150, size = i == 1 ? 130 : 104;
            badge.AddChild<UIImage>("Figure " + (i + 1), im =>
            {
                im.Place(UIAnchor.Top, new Vector2(x, i == 1 ? 14 : 36), new Vector2(size, size));
                im.Icon = icons[i]; im.Colour = Rgba.Lerp(nation.colorTheme, Rgba.White, 0.55f); im.RaycastTarget = false;
            });
        }
        // Same order as the figures above. A role the catalogue does not know is dropped, and
        // without a catalogue the line is empty. The query runs only when string.Join walks it.
        var roles = new[] { "Officer", "Rifleman", "Machine gunner" }.Select(r => catalogue?.GetRole(r)).Where(r => r is not null).Select(r => r!.GetNationSpecificDisplayName(nation));
        badge.AddChild<UIText>("Name", t =>
        {
            t.Place(UIAnchor.Bottom, new Vector2(0, -52), new Vector2(490, 48));
            t.Text = nation.Name.ToUpperInvariant(); t.FontSize = 40; t.Bold = true; t.Align = HorizontalAlign.Center; t.Wrap = false;
            t.Colour = new Rgba(0.98f, 0.95f, 0.85f); t.Effect = TextEffect.Outline; t.EffectSize = 3;
        });
        badge.AddChild<UIText>("Soldiers", t =>
        {
            t.Place(UIAnchor.Bottom, new Vector2(0, -16), new Vector2(490, 32));
            t.Text = string.Join(", ", roles);
            t.FontSize = 22; t.Align = HorizontalAlign.Center; t.Wrap = false; t.Colour = SoftText;
        });
        badge.SceneObject.SetActive(false);
        return badge;
    }

    // ---- popups ----

    private static UIMissionReport MissionReport(World world, SceneObject popups, UICanvas canvas)
    {
        var modal = canvas.AddChild<UIModal>("Mission report");
        var box = BoxPanel(modal, new Vector2(920, 560));
        var text = box.AddChild<UIText>("Result", t =>
        {
            t.Place(UIAnchor.Top, new Vector2(0, 40), new Vector2(840, 380));
            t.FontSize = 34; t.Align = HorizontalAlign.Center; t.Colour = new Rgba(0.98f, 0.94f, 0.8f);
        });
        var ok = box.AddChild<UIButton>("OK", b => { b.Place(UIAnchor.Bottom, new Vector2(0, -34), new Vector2(260, 80)); b.CornerRadius = 12; });
        Label(ok, "OK", 34);
        modal.SceneObject.SetActive(false);
        // The component sits under the popups object, so hiding the modal does not switch it off;
        // the modal is only its container.
        var report = popups.CreateChild("Mission report").Add<UIMissionReport>(r => { r._container = modal.SceneObject; r._resultText = text; });
        ok.OnClick.Add(report.Close);
        return report;
    }

    /// <summary>
    /// One panel serves both the login reward and the propaganda reward; the OnSpinPrepared handler
    /// below rewrites the texts according to IsLoginSpin. The wheel and the cards are made before
    /// the manager, which takes the wheel and whose events drive the cards.
    /// </summary>
    private static (RewardManager, RouletteWheelBehaviour, UIButton, CardManager) RewardPanel(World world, SceneObject popups, UICanvas canvas, MainMenuDefinition? menu, GameContext context)
    {
        var modal = canvas.AddChild<UIModal>("Daily reward");
        var box = BoxPanel(modal, new Vector2(1560, 860));
        var heading = BoxTitle(box, "DAILY REWARD", 26, 1400);
        var streak = box.AddChild<UIText>("Streak", t =>
        {
            t.Place(UIAnchor.Top, new Vector2(0, 94), new Vector2(1400, 36));
            t.FontSize = 26; t.Align = HorizontalAlign.Center; t.Wrap = false; t.Colour = SoftText;
        });
        // an advert's message runs to several lines: it takes the right half, above where the cards land
        var message = box.AddChild<UIText>("Reward message", t =>
        {
            t.Place(UIAnchor.TopRight, new Vector2(-60, 290), new Vector2(760, 170));
            t.FontSize = 28; t.Bold = true; t.Align = HorizontalAlign.Center; t.Colour = new Rgba(0.98f, 0.8f, 0.4f);
        });
        message.SceneObject.SetActive(false);

        // Without a sound bank the clips below are null, and the wheel and cards are built all the
        // same.
        context.Services.TryGet<SoundBank>(out var bank);
        var audio = box.SceneObject.AddComponent<AudioSource>();
        // Wheel, pointer and spin button share this parent, so switching it through
        // _parentToActivate affects all three together.
        var wheelGroup = box.AddChild<UIElement>("Wheel group", e => { e.Stretch(); e.RaycastTarget = false; });
        var wheel = wheelGroup.AddChild<RouletteWheelBehaviour>("Wheel", w =>
        {
            w.Place(UIAnchor.Left, new Vector2(90, 28), new Vector2(560, 560));
            w._sliceColors = new[]
            {
                new Rgba(0.56f, 0.2f, 0.15f), new Rgba(0.36f, 0.42f, 0.24f), new Rgba(0.62f, 0.5f, 0.26f),
                new Rgba(0.3f, 0.34f, 0.38f), new Rgba(0.5f, 0.32f, 0.18f), new Rgba(0.42f, 0.46f, 0.32f),
            };
            w._audio = audio;
            w.ClickClip = bank?[GameSounds.ReloadClick];
            w._parentToActivate = wheelGroup.SceneObject;
        });
        // The wheel's centre is at x 90 + 280 = 370, and half the pointer's width is taken off to
        // centre it there. Vertically the rim is at 28 - 280 = -252; the pointer's centre lies 14
        // above, so its 60 units reach 16 into the wheel.
        wheelGroup.AddChild<WheelPointer>("Pointer", p => p.Place(UIAnchor.Left, new Vector2(90 + 280 - 28, 28 - 280 - 14), new Vector2(56, 60)));
        var spin = wheelGroup.AddChild<UIButton>("Spin", b => { b.Place(UIAnchor.BottomLeft, new Vector2(90 + 280 - 150, -34), new Vector2(300, 84)); b.CornerRadius = 14; b.NormalColour = new Rgba(0.5f, 0.2f, 0.13f, 0.98f); b.HoverColour = new Rgba(0.62f, 0.26f, 0.16f, 1f); });
        Label(spin, "SPIN", 40);
        spin.OnClick.Add(wheel.StartSpin);
        wheel._spinButton = spin;

        var won = box.AddChild<UIText>("Won", t =>
        {
            t.Place(UIAnchor.TopRight, new Vector2(-60, 190), new Vector2(760, 50));
            t.FontSize = 38; t.Bold = true; t.Align = HorizontalAlign.Center; t.Wrap = false;
            t.Colour = new Rgba(0.98f, 0.9f, 0.55f); t.Effect = TextEffect.Outline; t.EffectSize = 3;
        });
        var hint = box.AddChild<UIText>("Hint", t =>
        {
            t.Place(UIAnchor.TopRight, new Vector2(-60, 244), new Vector2(760, 30));
            t.FontSize = 22; t.Align = HorizontalAlign.Center; t.Wrap = false; t.Colour = SoftText;
        });
        var holder = box.AddChild<UIElement>("Cards", e => { e.Place(UIAnchor.Right, HolderAt, new Vector2(10, 10)); e.RaycastTarget = false; });
        var cards = box.SceneObject.Add<CardManager>(c =>
        {
            c._cardHolder = holder;
            c._audio = audio;
            c.AppearClip = bank?[GameSounds.Equip];
        });
        cards.OnCardCreated.Add(card => card.OnClicked.Add(card.TransitionOut));

        var ok = box.AddChild<UIButton>("OK", b => { b.Place(UIAnchor.BottomRight, new Vector2(-60, -34), new Vector2(260, 84)); b.CornerRadius = 14; });
        Label(ok, "OK", 40);
        // Centred under the message: both have their middle 440 from the right edge, and the
        // message ends at 460, 6 above this button.
        var confirm = box.AddChild<UIButton>("Reward message OK", b => { b.Place(UIAnchor.TopRight, new Vector2(-380, 466), new Vector2(120, 50)); b.CornerRadius = 8; });
        Label(confirm, "OK", 26);
        confirm.OnClick.Add(() => { message.SceneObject.SetActive(false); confirm.SceneObject.SetActive(false); });
        confirm.SceneObject.SetActive(false);

        var rewards = popups.CreateChild("Daily reward").Add<RewardManager>(r =>
        {
            r._rewards = menu?._rewards.ToArray() ?? Array.Empty<BonusReward>();
            r._rouletteWheel = wheel;
            r._rewardMessage = message;
            r._rewardMessageConfirm = confirm;
            r._container = modal.SceneObject;
            r._okButton = ok;
            // it runs as one of the after-battle popups
            r._autoShow = false;
        });
        ok.OnClick.Add(rewards.Close);
        rewards.OnSpinPrepared.Add(_ =>
        {
            int s = DataManager.Instance(context).LoginStreak;
            heading.Text = rewards.IsLoginSpin ? "DAILY REWARD" : "WAR PROPAGANDA";
            // A streak of 1 reads "Login streak: 1 day - every slice is worth 1 more", and 3 gives
            // "3 days". Other spins leave the line empty.
            streak.Text = rewards.IsLoginSpin ? "Login streak: " + s + (s == 1 ? " day" : " days") + " - every slice is worth " + s + " more" : "";
            won.Text = "";
            hint.Text = rewards.IsLoginSpin ? "Spin the wheel for today's reward" : "Spin the wheel for your reward";
            foreach (var c in cards.Cards) c.TransitionOut();
        });
        rewards.OnReward.Add(r =>
        {
            won.Text = "You won " + r.Amount + " x " + r.DisplayName;
            // The plural is made with a plain s: if Category is "Weapon", an amount of 1 gives
            // "Free weapon" and 3 gives "Free weapons".
            hint.Text = "Free " + r.Category.ToLowerInvariant() + (r.Amount == 1 ? "" : "s") + " for your next battles - click a card to put it away";
            // the cards fan out around the middle of their space, closer together when there are many
            float step = r.Amount <= 1 ? 0f : MathF.Min(CardStep, CardSpread / (r.Amount - 1));
            // Up to 7 cards keep the full step of 70, since 440 / 6 is more; 8 cards get 440 / 7,
            // about 62.9, and 11 get 44. A single card has step 0, which also avoids a division by
            // zero.
            cards._offset = new Vector2(step, 4f);
            // Half the width of the fan is taken off to the left: 3 cards span 140, so the holder
            // moves from -390 to -460. Offset and position are both set before DisplayCard lays
            // out the cards.
            holder.Position = HolderAt - new Vector2(step * (r.Amount - 1) * 0.5f, 0f);
            cards.DisplayCard(r);
        });
        modal.SceneObject.SetActive(false);
        return (rewards, wheel, spin, cards);
    }


    // ---- helpers ----

    private static UIPanel Panel(UICanvas ui, string name, UIAnchor anchor, Vector2 at, Vector2 size) =>
        ui.AddChild<UIPanel>(name, p =>
        {
            p.Place(anchor, at, size);
            p.Colour = PanelColour; p.BorderColour = PanelBorder; p.BorderWidth = 2; p.CornerRadius = 14;
        });

    /// <summary>
    /// The box is nearly opaque, 0.98 against the 0.82 of the screen's panels, and centred, so its
    /// children measure from the box and not from the canvas.
    /// </summary>
    private static UIPanel BoxPanel(UIModal modal, Vector2 size) =>
        modal.AddChild<UIPanel>("Box", p =>
        {
            p.Place(UIAnchor.Centre, Vector2.Zero, size);
            p.Colour = new Rgba(0.12f, 0.13f, 0.1f, 0.98f);
            p.BorderColour = new Rgba(0.7f, 0.64f, 0.42f); p.BorderWidth = 3; p.CornerRadius = 16;
        });

    // the big outlined heading at the top of a box
    private static UIText BoxTitle(UIPanel box, string text, float y, float width) =>
        box.AddChild<UIText>("Title", t =>
        {
            // The caller gets the text back because the reward panel changes its heading from spin
            // to spin.
            t.Place(UIAnchor.Top, new Vector2(0, y), new Vector2(width, 64));
            t.Text = text; t.FontSize = 54; t.Bold = true; t.Align = HorizontalAlign.Center; t.Wrap = false;
            t.Colour = HeaderColour; t.Effect = TextEffect.Outline; t.EffectSize = 3;
        });

    private static void Header(UIElement panel, string text, float y) =>
        panel.AddChild<UIText>("Header", t =>
        {
            t.Place(UIAnchor.Top, new Vector2(0, y), new Vector2(600, 48));
            t.Text = text; t.FontSize = 38; t.Bold = true; t.Colour = HeaderColour; t.Align = HorizontalAlign.Center; t.Wrap = false;
        });

    private static void Label(UIElement button, string text, float size) =>
        button.AddChild<UIText>("Label", t =>
        {
            t.Stretch(); t.Text = text; t.FontSize = size; t.Bold = true;
            t.Align = HorizontalAlign.Center; t.VerticalAlign = VerticalAlign.Middle; t.Wrap = false;
        });

    /// <summary>
    /// Inactive texts are searched too, so a hidden label can still be set. The first match by name
    /// wins and null means none, so the callers test the result.
    /// </summary>
    private static UIText? Child(UIElement e, string name) =>
        e.SceneObject.GetComponentsInChildren<UIText>(includeInactive: true).FirstOrDefault(t => t.SceneObject.Name == name);
}
