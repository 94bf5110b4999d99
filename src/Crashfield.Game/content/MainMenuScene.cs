/*
 * Puts the whole menu together in one pass. Build makes the canvas with MainMenuScript on it, then
 * calls one private builder per screen or dialog; each builder lays out its controls, ties the
 * buttons to methods of the menu or of the truck selection, and returns a handle that Build stores
 * in a field of one of those two. The screens and dialogs built after the main group switch their
 * roots off before they return, so the main group and the coin pill are what is left on. What
 * happens later comes from the components attached here and from button clicks, not from this
 * class.
 */
using System.Numerics;
using Crashfield.Engine.Audio;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Platform;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.UI;
using Crashfield.Game.Core;
using Crashfield.Game.Menus;
using Crashfield.Game.Services;

namespace Crashfield.Game.Content;

/// <summary>
/// Builds the "MainMenu" scene: the live showcase behind it and, on one canvas tagged "Menu", the main-menu group,
/// truck selection, arena selection, level selection, the level-up dialog, the first-run help, settings and the
/// loading overlay, all driven by <see cref="MainMenuScript"/> and its helpers.
/// </summary>
public static class MainMenuScene
{
    /// <summary>The arenas' names, index = arena.</summary>
    public static readonly string[] ArenaNames = { "DUST BOWL", "IRON YARD", "FROST PIT" };

    /// <summary>
    /// Card colours by arena, in the same order as ArenaNames. BuildArenaSelection loops over
    /// ArenaNames and reads this table with the same index, so a name added without a row of
    /// colours here ends in an index error.
    /// </summary>
    private static readonly (Color Top, Color Bottom, Color Rim)[] ArenaFaces =
    {
        (new(0.95f, 0.62f, 0.28f), new(0.55f, 0.28f, 0.1f), new(0.2f, 0.08f, 0.02f)),
        (new(0.55f, 0.6f, 0.68f), new(0.22f, 0.25f, 0.32f), new(0.06f, 0.07f, 0.1f)),
        (new(0.62f, 0.86f, 1f), new(0.2f, 0.42f, 0.7f), new(0.04f, 0.1f, 0.22f)),
    };

    /// <summary>
    /// Captions of the stat bars. Their order is also the order of the card's Bars array, so
    /// Bars[2] is the bar under HANDLING; reordering the names alone would put captions over the
    /// wrong values.
    /// </summary>
    private static readonly string[] StatNames = { "SPEED", "ACCELERATION", "HANDLING", "ARMOUR", "FIREPOWER" };

    /// <summary>
    /// The order of the steps matters: the showcase supplies the vehicles that truck selection
    /// uses, the menu script must exist before buttons can be tied to its methods, and the truck
    /// selection must exist before it can be given the coin pill and the loading screen.
    /// </summary>
    public static void Build()
    {
        var showcase = MenuShowcase.Build();
        var canvas = UiFactory.CreateCanvas("Menu canvas");
        canvas.GameObject.Tag = "Menu";
        // Created ahead of every screen because the builders pass its methods as click actions,
        // and a method can't be bound to an instance that isn't there yet.
        var menu = canvas.GameObject.AddComponent<MainMenuScript>();
        canvas.GameObject.AddComponent<MenuNavigator>();

        // The music object is only prepared here. PlayOnAwake is off, so it stays silent until
        // something starts the source, and the menu script gets the object through MenuMusic.
        var music = new GameObject("Menu music");
        var source = music.AddComponent<AudioSource>();
        source.Clip = GameSounds.MenuMusic;
        source.Loop = true;
        source.Volume = 0.45f;
        source.IsMusic = true;
        source.PlayOnAwake = false;
        menu.MenuMusic = music;

        // The main group's object goes into the menu first because the next two uses, the service
        // panels and the Settings lookup below, both read it back from MainMenu3D.
        menu.MainMenu3D = BuildMainGroup(canvas, menu).GameObject;
        ServicePanels.AddToMainMenu(menu.MainMenu3D.GetComponent<RectTransform>()!);
        var selection = BuildTruckSelection(canvas, menu, showcase);
        menu.vs = selection;
        menu.MonsterSelection = selection.GameObject;
        menu.enviromentselection = BuildArenaSelection(canvas, menu).GameObject;
        menu.Episode = BuildLevelSelection(canvas, menu).GameObject;
        // The pill hangs on the canvas and not on the truck screen, so switching that screen off
        // does not take the coin balance with it. The selection just holds a reference to it.
        selection.coinsHandler = BuildCoinPill(canvas);
        menu.LevelupDialog = BuildLevelUp(canvas, menu);
        menu.LevelHelpImage = BuildHelp(canvas);
        selection.LoadingScreen = BuildLoading(canvas);
        // The settings overlay is built the first time it is opened: most visits never open it, and the menu comes up sooner.
        SettingsPanel? settings = null;
        // Looks the button up by its object name, the "Settings" passed in BuildMainGroup, not by
        // its caption. The null-forgiving marks check nothing at run time, so renaming that object
        // makes this line throw while the menu is being built.
        menu.MainMenu3D.Transform.Find("Settings")!.GameObject.GetComponent<Button>()!.OnClick.AddListener(() =>
        {
            // The lambda captures the local variable, which therefore outlives Build: the first
            // click builds the panel and stores it, and later clicks find it set and go straight
            // to Open.
            settings ??= SettingsPanel.Build(canvas);
            settings.Open();
        });
        FocusRing.Create(canvas);
    }

    /// <summary>
    /// Builds the first screen the player sees, which is why it returns with its root still on,
    /// unlike the other screens.
    /// </summary>
    private static RectTransform BuildMainGroup(Canvas canvas, MainMenuScript menu)
    {
        // No darkening band behind the menu: a large blended quad costs more than the whole 3D scene under software
        // GL with multisampling; the outlined title and the solid plates read well enough over the arena.
        var group = UiFactory.CreateRect(canvas, "Main menu").Stretch();

        // Place takes an anchor, an offset from it and a size. An anchor y of 0 is the top edge
        // and 1 the bottom, so offsets are positive going down from the top and negative going up
        // from the bottom.
        var logo = UiFactory.CreateRect(group, "Logo").Place(Vector2.Zero, new Vector2(36f, 26f), new Vector2(620f, 150f));
        var title = MenuStyle.Label(logo, "Title", "CRASHFIELD", 80f, TextAnchor.UpperLeft);
        title.EffectDistance = 4f;
        title.Place(Vector2.Zero, Vector2.Zero, new Vector2(620f, 96f));
        MenuStyle.Label(logo, "Tagline", "MONSTER TRUCK ARENA WARS", 24f, TextAnchor.UpperLeft, MenuStyle.Accent).Place(Vector2.Zero, new Vector2(6f, 96f), new Vector2(600f, 34f));
        // The entrance component starts disabled and has to be enabled before it does anything to
        // the logo.
        var entrance = logo.GameObject.AddComponent<MenuEntrance>();
        entrance.Enabled = false;

        var play = MenuStyle.Button(group, "Play", "PLAY", MenuStyle.Primary, Vector2.Zero, new Vector2(40f, 200f), new Vector2(320f, 80f), 42f, menu.Play);
        // The column is spaced by hand. Play covers 200 to 280, Settings starts at 296, and each
        // plate after it sits 64 lower, a 54-high plate plus a gap of 10. Settings has no click
        // action here because its handler needs the canvas; Build adds it afterwards.
        var buttons = new[]
        {
            play,
            MenuStyle.Button(group, "Settings", "SETTINGS", MenuStyle.Steel, Vector2.Zero, new Vector2(40f, 296f), new Vector2(320f, 54f), 26f),
            MenuStyle.Button(group, "Rate us", "RATE US", MenuStyle.Steel, Vector2.Zero, new Vector2(40f, 360f), new Vector2(320f, 54f), 26f, menu.RateUs),
            MenuStyle.Button(group, "More games", "MORE GAMES", MenuStyle.Steel, Vector2.Zero, new Vector2(40f, 424f), new Vector2(320f, 54f), 26f, menu.MoregamesPressed),
            MenuStyle.Button(group, "Quit", "QUIT", MenuStyle.Steel, Vector2.Zero, new Vector2(40f, 488f), new Vector2(320f, 54f), 26f, Application.Quit),
        };
        MenuStyle.Button(group, "Privacy policy", "PRIVACY POLICY", MenuStyle.Steel, new Vector2(0f, 1f), new Vector2(40f, -22f), new Vector2(210f, 36f), 16f, menu.PrivacyPolicy);

        // The switch has an empty caption of its own. The ON and OFF words are two separate labels
        // handed to the menu script, so the state can be shown by switching one on and the other
        // off. The music switch works the same way.
        var sound = MenuStyle.Button(group, "Sound switch", string.Empty, MenuStyle.Steel, Vector2.One, new Vector2(-206f, -22f), new Vector2(170f, 52f), 20f, menu.OnSoundPressed);
        menu.SoundON = MenuStyle.Label(sound, "Sound on", "SOUND: ON", 20f, TextAnchor.MiddleCenter, MenuStyle.Gold).GameObject;
        menu.SoundOff = MenuStyle.Label(sound, "Sound off", "SOUND: OFF", 20f, TextAnchor.MiddleCenter, MenuStyle.Muted).GameObject;
        var musicSwitch = MenuStyle.Button(group, "Music switch", string.Empty, MenuStyle.Steel, Vector2.One, new Vector2(-22f, -22f), new Vector2(170f, 52f), 20f, menu.OnMusicPressed);
        menu.MusicON = MenuStyle.Label(musicSwitch, "Music on", "MUSIC: ON", 20f, TextAnchor.MiddleCenter, MenuStyle.Gold).GameObject;
        menu.MusicOFF = MenuStyle.Label(musicSwitch, "Music off", "MUSIC: OFF", 20f, TextAnchor.MiddleCenter, MenuStyle.Muted).GameObject;
        // Stretching gives both labels of a switch the same rectangle, so they overlap if both are
        // active at once.
        foreach (var face in new[] { menu.SoundON, menu.SoundOff, menu.MusicON, menu.MusicOFF })
        {
            face.GetComponent<RectTransform>()!.Stretch(4f);
        }

        // BackButton is left unset, as there is no earlier screen to go back to; the truck, arena,
        // level, level-up and help panels each set one.
        var panel = group.GameObject.AddComponent<MenuPanel>();
        panel.DefaultButtons = new Button?[] { buttons[0] };
        return group;
    }

    /// <summary>
    /// Builds the garage screen around vehicleSelection, which receives the truck slots, their
    /// prices, and the Buy, Continue and notice objects. The stats card gets a reference to the
    /// same selection.
    /// </summary>
    private static vehicleSelection BuildTruckSelection(Canvas canvas, MainMenuScript menu, MenuShowcase.Parts showcase)
    {
        var root = UiFactory.CreateRect(canvas, "Truck selection").Stretch();
        MenuShowcase.GarageCamera(root.Transform);
        var selection = root.GameObject.AddComponent<vehicleSelection>();
        selection.vehicles = showcase.Vehicles;
        var trucks = MenuTruckLineup.Trucks;
        selection.VehicleArray = new GameObject?[trucks.Count];
        // Slot i, VehicleArray[i] and truck i of the lineup belong together, and the prices come
        // from that lineup too, so the indexes must stay in step. Slot 0 alone starts active,
        // which keeps the trucks from standing inside one another on the turntable.
        for (var i = 0; i < trucks.Count; i++)
        {
            var slot = TurntableModel.Slot(i, showcase.Vehicles.Transform);
            slot.SetActive(i == 0);
            selection.VehicleArray[i] = slot;
        }

        selection.vehiclesPrice = MenuTruckLineup.Prices();
        MenuStyle.Label(root, "Heading", "CHOOSE YOUR TRUCK", 40f).Place(new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(700f, 54f));
        MenuStyle.Body(root, "Drag hint", "DRAG TO TURN THE TRUCK", 15f, TextAnchor.MiddleCenter).Place(new Vector2(0.62f, 0f), new Vector2(0f, 78f), new Vector2(300f, 22f));

        var card = MenuStyle.Panel(root, "Stats card", new Vector2(0f, 0.5f), new Vector2(26f, -10f), new Vector2(330f, 360f));
        var stats = root.GameObject.AddComponent<TruckStatsCard>();
        stats.Selection = selection;
        stats.NameText = MenuStyle.Label(card, "Name", string.Empty, 34f, TextAnchor.MiddleLeft);
        stats.NameText.Place(Vector2.Zero, new Vector2(22f, 16f), new Vector2(290f, 46f));
        stats.StatusText = MenuStyle.Label(card, "Status", string.Empty, 16f, TextAnchor.MiddleLeft, MenuStyle.Gold);
        stats.StatusText.Place(Vector2.Zero, new Vector2(22f, 60f), new Vector2(290f, 24f));
        stats.Bars = new Image?[StatNames.Length];
        for (var i = 0; i < StatNames.Length; i++)
        {
            // Rows are 50 apart: the fifth, FIREPOWER, has y = 100 + 4 * 50 = 300 and its bar ends
            // at 300 + 22 + 16 = 338, inside the 360-high card. A sixth row would start at 350 and
            // run out of the card.
            var y = 100f + (i * 50f);
            MenuStyle.Label(card, StatNames[i], StatNames[i], 15f, TextAnchor.MiddleLeft, MenuStyle.Muted).Place(Vector2.Zero, new Vector2(22f, y), new Vector2(280f, 20f));
            var back = UiFactory.CreateImage(card, StatNames[i] + " bar", new Color(0f, 0f, 0f, 0.55f));
            back.RectTransform.Place(Vector2.Zero, new Vector2(22f, y + 22f), new Vector2(286f, 16f));
            // The plate's 282 by 12 is the 286 by 16 background less the margin of 2 on each side
            // set by the Stretch below. Resize the background and these numbers must change too,
            // or the picture is scaled.
            var fill = UiFactory.CreateImage(back, "Fill", Color.White, MenuArt.Plate(282, 12, 5, MenuStyle.Gold, MenuStyle.Accent, MenuStyle.Accent));
            fill.RectTransform.Stretch(2f);
            // Filled lets the bar show a part of its picture, so a value can be drawn without
            // resizing the rectangle.
            fill.Type = ImageType.Filled;
            stats.Bars[i] = fill;
        }

        MenuStyle.Button(root, "Previous truck", "<", MenuStyle.Steel, new Vector2(0f, 0.5f), new Vector2(376f, -10f), new Vector2(64f, 96f), 44f, selection.PreviousVehicle);
        var next = MenuStyle.Button(root, "Next truck", ">", MenuStyle.Steel, new Vector2(1f, 0.5f), new Vector2(-26f, -10f), new Vector2(64f, 96f), 44f, selection.NextVehicle);

        // Buy and Continue have the same anchor, offset and size, so they cover each other. The
        // selection holds both objects, as RequireCoinsButton and playButton, and one of the two
        // should be active at a time.
        var buy = MenuStyle.Button(root, "Buy", string.Empty, MenuStyle.Go, new Vector2(0.62f, 1f), new Vector2(0f, -26f), new Vector2(300f, 70f), 30f, selection.Purchase);
        MenuStyle.Label(buy, "Buy label", "BUY", 30f, TextAnchor.MiddleLeft).Place(new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(90f, 50f));
        UiFactory.CreateImage(buy, "Coin", Color.White, MenuArt.Coin).RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(112f, 0f), new Vector2(32f, 32f));
        selection.RequiresCoinsText = MenuStyle.Label(buy, "Price", "0", 28f, TextAnchor.MiddleLeft, MenuStyle.Gold);
        selection.RequiresCoinsText.Place(new Vector2(0f, 0.5f), new Vector2(150f, 0f), new Vector2(140f, 50f));
        selection.RequireCoinsButton = buy.GameObject;
        var play = MenuStyle.Button(root, "Continue", "CONTINUE", MenuStyle.Go, new Vector2(0.62f, 1f), new Vector2(0f, -26f), new Vector2(300f, 70f), 34f, menu.GoToEnviromenetSelection);
        selection.playButton = play.GameObject;
        var back2 = MenuStyle.Button(root, "Back", "BACK", MenuStyle.Steel, new Vector2(0f, 1f), new Vector2(26f, -26f), new Vector2(160f, 56f), 26f, menu.backMonsterSelectionToMAin);

        var notice = MenuStyle.Panel(root, "Not enough coins", new Vector2(0.62f, 0.5f), new Vector2(0f, 40f), new Vector2(380f, 90f));
        MenuStyle.Label(notice, "Text", "NOT ENOUGH COINS!", 30f, TextAnchor.MiddleCenter, MenuStyle.Danger).RectTransform.Stretch();
        selection.DontEnoughCoins = notice.GameObject;

        BuildWeaponTips(root);
        var panel = root.GameObject.AddComponent<MenuPanel>();
        // Three candidates are listed because Continue and Buy share one place and either may be
        // hidden; Next truck doesn't depend on which of them is showing.
        panel.DefaultButtons = new Button?[] { play, buy, next };
        panel.BackButton = back2;
        // Switched off last, when every child and reference is in place.
        root.GameObject.SetActive(false);
        return selection;
    }

    /// <summary>A card under the turntable that cycles through what the trucks carry.</summary>
    private static void BuildWeaponTips(RectTransform root)
    {
        // The keys are plain text and repeat those on the help card (J, K, Q, E), so a change of
        // controls has to be made in both lists.
        var tips = new (string Title, string Text)[]
        {
            ("MACHINE GUN", "Hold J or the left mouse button to shred armour."),
            ("MISSILES", "K or the right mouse button: homing firepower."),
            ("ROCKET", "Q launches a rocket that flattens a whole pack."),
            ("SHIELD", "E raises a shield for ten seconds of safety."),
        };
        // Anchored to the bottom edge at 110 up, which leaves 14 above the Buy and Continue
        // buttons, whose tops are at 26 + 70 = 96.
        var holder = UiFactory.CreateRect(root, "Weapon tips").Place(new Vector2(0.62f, 1f), new Vector2(0f, -110f), new Vector2(420f, 64f));
        var products = new GameObject?[tips.Length];
        for (var i = 0; i < tips.Length; i++)
        {
            // Each card fills the whole holder, so two active cards would print over each other.
            // They all start off, and the sequence component below receives them in the order of
            // the list.
            var card = UiFactory.CreateRect(holder, tips[i].Title).Stretch();
            MenuStyle.Label(card, "Title", tips[i].Title, 20f, TextAnchor.UpperCenter, MenuStyle.Accent).Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(420f, 26f));
            MenuStyle.Body(card, "Text", tips[i].Text, 16f, TextAnchor.UpperCenter).Place(new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(420f, 36f));
            card.GameObject.SetActive(false);
            products[i] = card.GameObject;
        }

        var sequence = holder.GameObject.AddComponent<RocketAndShieldActive>();
        sequence.Products = products;
        sequence.time = 2.5f;
    }

    /// <summary>
    /// Builds one card per entry of ArenaNames, with a lock cover on each card but the first, and
    /// hands the buttons, labels and covers to enviromentselectionhandler as arrays.
    /// </summary>
    private static RectTransform BuildArenaSelection(Canvas canvas, MainMenuScript menu)
    {
        var root = UiFactory.CreateRect(canvas, "Arena selection").Stretch();
        var cutScene = new GameObject("Cut-scene", root.Transform).AddComponent<CutSceneController>();
        cutScene.CutSceneCam = MenuShowcase.CutSceneCameras(cutScene.Transform);
        MenuStyle.Label(root, "Heading", "CHOOSE AN ARENA", 40f).Place(new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(700f, 54f));

        var handler = root.GameObject.AddComponent<enviromentselectionhandler>();
        var progress = root.GameObject.AddComponent<ArenaProgressLabels>();
        handler.levelsCountTExt = new Text?[ArenaNames.Length];
        handler.environmentSelectionBtns = new Button?[ArenaNames.Length];
        // One entry shorter than the other arrays because the first arena has no lock: the cover
        // of arena i is at lockImages[i - 1].
        handler.lockImages = new GameObject?[ArenaNames.Length - 1];
        for (var i = 0; i < ArenaNames.Length; i++)
        {
            // A for loop has one variable for all its passes, so a lambda that captured i would
            // see its final value, 3, on every card. The copy gives each card its own index.
            var arena = i;
            var face = ArenaFaces[i];
            // The cards are centred around the middle one: i = 0, 1, 2 gives x = -292, 0, 292,
            // which leaves 22 between cards 270 wide. A fourth name would land at 584 and leave
            // the row off centre.
            var card = MenuStyle.Button(root, ArenaNames[i], string.Empty, face, new Vector2(0.5f), new Vector2((i - 1) * 292f, 10f), new Vector2(270f, 340f), 30f,
                () => menu.SelectEnvironment(arena));
            MenuStyle.Label(card, "Number", "ARENA " + (i + 1), 18f, TextAnchor.UpperCenter, MenuStyle.Ink.WithAlpha(0.8f)).Place(new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(250f, 26f));
            MenuStyle.Label(card, "Name", ArenaNames[i], 34f).Place(new Vector2(0.5f, 0f), new Vector2(0f, 48f), new Vector2(250f, 50f));
            var count = MenuStyle.Label(card, "Progress", string.Empty, 20f, TextAnchor.MiddleCenter, MenuStyle.Gold);
            count.Place(new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(250f, 30f));
            handler.levelsCountTExt[i] = count;
            handler.environmentSelectionBtns[i] = card;
            if (i > 0)
            {
                var locked = UiFactory.CreateImage(card, "Lock picture", Color.White,
                    MenuArt.Plate(270, 340, 16, new Color(0.05f, 0.06f, 0.1f, 0.82f), new Color(0.02f, 0.03f, 0.05f, 0.9f), new Color(0.02f, 0.03f, 0.05f, 0.9f)));
                locked.RectTransform.Stretch();
                // The cover is there to be seen and lets the pointer through, so what a click does
                // is still decided by the card's own button beneath it.
                locked.RaycastTarget = false;
                UiFactory.CreateImage(locked, "Padlock", MenuStyle.Gold, MenuArt.Lock).RectTransform.Place(new Vector2(0.5f), new Vector2(0f, -20f), new Vector2(72f, 72f));
                // Names the arena before this one, so IRON YARD reads "WIN TWO LEVELS OF DUST BOWL
                // TO OPEN". The number two is fixed text and doesn't follow the unlock rule if
                // that changes.
                MenuStyle.Body(locked, "Hint", "WIN TWO LEVELS OF " + ArenaNames[i - 1] + " TO OPEN", 17f, TextAnchor.UpperCenter)
                    .Place(new Vector2(0.5f), new Vector2(0f, 50f), new Vector2(230f, 60f));
                handler.lockImages[i - 1] = locked.GameObject;
            }
        }

        // Assigned after the loop, when every label exists; the handler and the progress component
        // work on the same Text objects.
        progress.Labels = handler.levelsCountTExt;
        var back = MenuStyle.Button(root, "Back", "BACK", MenuStyle.Steel, new Vector2(0f, 1f), new Vector2(26f, -26f), new Vector2(160f, 56f), 26f, menu.BAckFromEnviromenetSelection);
        var panel = root.GameObject.AddComponent<MenuPanel>();
        panel.DefaultButtons = handler.environmentSelectionBtns;
        panel.BackButton = back;
        // Ties the cut-scene to the panel's Opened event, so it is set off by the screen opening
        // and not by a particular button that leads here.
        panel.Opened += cutScene.ShowMainMenu3D;
        root.GameObject.SetActive(false);
        return root;
    }

    /// <summary>
    /// Builds the grid of level buttons. MaxLevels sets the handler's limit, the length of its
    /// array and the number of passes, so the three can't drift apart.
    /// </summary>
    private static RectTransform BuildLevelSelection(Canvas canvas, MainMenuScript menu)
    {
        var root = UiFactory.CreateRect(canvas, "Level selection").Stretch();
        var header = root.GameObject.AddComponent<LevelScreenHeader>();
        header.ArenaNames = ArenaNames;
        header.Title = MenuStyle.Label(root, "Heading", string.Empty, 40f);
        header.Title.Place(new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(700f, 54f));
        header.Count = MenuStyle.Label(root, "Unlocked", string.Empty, 20f, TextAnchor.MiddleCenter, MenuStyle.Gold);
        header.Count.Place(new Vector2(0.5f, 0f), new Vector2(0f, 76f), new Vector2(400f, 28f));

        var handler = root.GameObject.AddComponent<ButtonsLevelHandler>();
        handler.menu = menu;
        handler.maxUnlockedLevel = ButtonsLevelHandler.MaxLevels;
        handler.levelButtons = new Button?[ButtonsLevelHandler.MaxLevels];
        for (var i = 0; i < ButtonsLevelHandler.MaxLevels; i++)
        {
            // Five buttons to a row. For i = 7 the column is 2 and the row 1, which gives x = 0
            // and y = 122 + 104 = 226. The steps of 124 and 104 leave gaps of 16 and 14 around a
            // 108 by 90 button.
            var column = i % 5;
            var row = i / 5;
            var button = MenuStyle.Button(root, "Level " + (i + 1), string.Empty, MenuStyle.Primary, new Vector2(0.5f, 0f),
                new Vector2((column - 2) * 124f, 122f + (row * 104f)), new Vector2(108f, 90f), 40f);
            var number = MenuStyle.Label(button, "Number", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 40f);
            number.RectTransform.Stretch();
            // The controller sits on the number's object, not on the button, so its click handler
            // is attached by hand two lines down.
            var controller = number.GameObject.AddComponent<LevelButtonController>();
            // Levels count from 0 while the caption counts from 1: the button showing 8 carries
            // level 7.
            controller.level = i;
            button.OnClick.AddListener(controller.OnPlayPressed);
            var padlock = UiFactory.CreateImage(button, "Lock", new Color(1f, 1f, 1f, 0.85f), MenuArt.Lock);
            padlock.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(44f, 44f));
            // The padlock is centred over the number, so the view gets both objects, and the
            // button, to be able to show one in place of the other.
            var view = button.GameObject.AddComponent<LevelLockView>();
            view.Button = button;
            view.LockIcon = padlock.GameObject;
            view.Number = number.GameObject;
            handler.levelButtons[i] = button;
        }

        var back = MenuStyle.Button(root, "Back", "BACK", MenuStyle.Steel, new Vector2(0f, 1f), new Vector2(26f, -26f), new Vector2(160f, 56f), 26f, menu.OnBackPressed);
        var panel = root.GameObject.AddComponent<MenuPanel>();
        panel.DefaultButtons = handler.levelButtons;
        panel.BackButton = back;
        root.GameObject.SetActive(false);
        return root;
    }

    /// <summary>
    /// Builds the balance display in the top right corner. It stays active, and its label reads 0
    /// until CoinsTextHandlerScript, which is given the label, writes something else.
    /// </summary>
    private static GameObject BuildCoinPill(Canvas canvas)
    {
        var pill = MenuStyle.Panel(canvas, "Coins", Vector2.UnitX, new Vector2(-22f, 20f), new Vector2(230f, 54f));
        UiFactory.CreateImage(pill, "Coin", Color.White, MenuArt.Coin).RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(34f, 34f));
        var label = MenuStyle.Label(pill, "Balance", "0", 26f, TextAnchor.MiddleRight, MenuStyle.Gold);
        label.Place(new Vector2(1f, 0.5f), new Vector2(-18f, 0f), new Vector2(170f, 40f));
        pill.GameObject.AddComponent<CoinsTextHandlerScript>().coinTexts = new[] { label };
        return pill.GameObject;
    }

    /// <summary>
    /// Builds the level-up dialog switched off; the menu script keeps it as LevelupDialog and also
    /// supplies the method that closes it.
    /// </summary>
    private static GameObject BuildLevelUp(Canvas canvas, MainMenuScript menu)
    {
        var root = MenuStyle.Shade(canvas, "Level up");
        var panel = MenuStyle.Panel(root, "Dialog", new Vector2(0.5f), Vector2.Zero, new Vector2(460f, 280f));
        MenuStyle.Label(panel, "Title", "LEVEL UP!", 52f, TextAnchor.MiddleCenter, MenuStyle.Gold).Place(new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(420f, 70f));
        MenuStyle.Body(panel, "Text", "New levels are open. Keep smashing!", 20f, TextAnchor.UpperCenter).Place(new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(400f, 60f));
        var ok = MenuStyle.Button(panel, "Close", "GREAT!", MenuStyle.Go, new Vector2(0.5f, 1f), new Vector2(0f, -26f), new Vector2(220f, 64f), 30f, menu.CloseLevelUpDialog);
        var menuPanel = root.GameObject.AddComponent<MenuPanel>();
        // The two dialogs carry different layers, 20 here and 30 on the help card, while the full
        // screens leave the value at its default.
        menuPanel.Layer = 20;
        menuPanel.DefaultButtons = new Button?[] { ok };
        // The same button is both default and back, so confirming and backing out both end in
        // CloseLevelUpDialog.
        menuPanel.BackButton = ok;
        root.GameObject.SetActive(false);
        return root.GameObject;
    }

    /// <summary>
    /// Builds the controls card. Unlike the level-up dialog it needs nothing from the menu script,
    /// because its button closes it directly.
    /// </summary>
    private static GameObject BuildHelp(Canvas canvas)
    {
        var root = MenuStyle.Shade(canvas, "Help");
        var panel = MenuStyle.Panel(root, "Help card", new Vector2(0.5f), Vector2.Zero, new Vector2(640f, 500f));
        MenuStyle.Label(panel, "Title", "HOW TO PLAY", 44f, TextAnchor.MiddleCenter, MenuStyle.Gold).Place(new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(600f, 60f));
        // In each entry the keyboard and mouse keys stand before the dot and the gamepad controls
        // after it.
        var lines = new (string Action, string Keys)[]
        {
            ("DRIVE / REVERSE", "W S  or  arrows  ·  triggers"),
            ("STEER", "A D  or  arrows  ·  left stick"),
            ("MACHINE GUN", "left mouse  or  J  ·  A"),
            ("MISSILES", "right mouse  or  K  ·  B"),
            ("ROCKET / SHIELD", "Q / E  ·  X / Y"),
            ("HANDBRAKE / CAMERA", "SPACE / C  ·  RB / LB"),
            ("PAUSE", "ESC or P  ·  START"),
        };
        // Seven rows, 40 apart, just fit: the last starts at 96 + 6 * 40 = 336 and ends at 370,
        // and the goal line below starts at 500 - 96 - 30 = 374. An eighth row would run into it
        // unless the panel grows.
        for (var i = 0; i < lines.Length; i++)
        {
            MenuStyle.Label(panel, lines[i].Action, lines[i].Action, 19f, TextAnchor.MiddleLeft, MenuStyle.Accent).Place(Vector2.Zero, new Vector2(40f, 96f + (i * 40f)), new Vector2(250f, 34f));
            MenuStyle.Body(panel, lines[i].Action + " keys", lines[i].Keys, 19f, TextAnchor.MiddleLeft).Place(Vector2.Zero, new Vector2(290f, 96f + (i * 40f)), new Vector2(320f, 34f));
        }

        // The reward of 2000 is written out as text, so it has to be kept in step by hand with
        // what a win pays.
        MenuStyle.Body(panel, "Goal", "Destroy the level's opponents to win 2000 coins. Coins buy bigger trucks.", 17f, TextAnchor.UpperCenter)
            .Place(new Vector2(0.5f, 1f), new Vector2(0f, -96f), new Vector2(560f, 30f));
        var close = MenuStyle.Button(panel, "Got it", "GOT IT!", MenuStyle.Go, new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(240f, 62f), 30f);
        var rootObject = root.GameObject;
        // Plays the click sound itself and then switches the card off without destroying it, so
        // the same object can be shown again.
        close.OnClick.AddListener(() =>
        {
            MenuSounds.Click();
            rootObject.SetActive(false);
        });
        var menuPanel = rootObject.AddComponent<MenuPanel>();
        menuPanel.Layer = 30;
        menuPanel.DefaultButtons = new Button?[] { close };
        menuPanel.BackButton = close;
        rootObject.SetActive(false);
        return rootObject;
    }

    /// <summary>
    /// Builds the loading overlay switched off. It has no MenuPanel and no buttons, so it offers
    /// the player nothing to press; the truck selection holds it as LoadingScreen.
    /// </summary>
    private static GameObject BuildLoading(Canvas canvas)
    {
        var root = MenuStyle.Shade(canvas, "Loading", 0.9f);
        MenuStyle.Label(root, "Text", "LOADING...", 48f).Place(new Vector2(0.5f), Vector2.Zero, new Vector2(600f, 80f));
        root.GameObject.SetActive(false);
        return root.GameObject;
    }
}
