/*
 * Creates the gameplay HUD and its dialogs in code and connects them to the objects that run them.
 * Build makes the hud component first, because the later steps bind its methods to buttons and
 * store widgets in its fields; texts and buttons that other code needs go into the registry.
 * Status panels and controls share the lower canvas, while the dialogs sit on a second one sorted
 * above it and start hidden. Small helpers at the end give labels, button rows and dialog frames a
 * common look. The race panel is separate: a caller asks for it with a canvas of its choice.
 */
using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.UI;
using Crashfield.Game.Core;
using Crashfield.Game.Menus;
using Crashfield.Game.Play;

namespace Crashfield.Game.Content;

/// <summary>
/// Builds the gameplay HUD on the 960×640 reference canvas (it scales to any window): health bar, kills
/// against the target, ammunition, the held fire buttons, rocket, shield, inventory and pause; and, on a
/// canvas above it, the dialogs (objective, pause, level complete, level failed, rate-us, level-up,
/// inventory), each navigable with arrows or d-pad and Enter or A.
/// </summary>
public static class GameplayHudBuilder
{
    public static readonly Color Panel = new(0.07f, 0.08f, 0.11f, 0.92f);
    public static readonly Color Accent = new(0.96f, 0.55f, 0.1f);
    public static readonly Color Quiet = new(0.26f, 0.3f, 0.38f);
    public static readonly Color Danger = new(0.85f, 0.2f, 0.16f);
    public static readonly Color Good = new(0.2f, 0.75f, 0.3f);
    public static readonly Color Ink = new(0.97f, 0.97f, 0.95f);

    /// <summary>
    /// Anchors run from 0 to 1 with Y growing downwards, so the bottom edge is 1. An offset from a
    /// right or bottom anchor has to be negative to move inwards: (-16, -16) from the bottom right
    /// leaves a 16 unit margin.
    /// </summary>
    private static readonly Vector2 TopLeft = Vector2.Zero;
    private static readonly Vector2 TopRight = new(1f, 0f);
    private static readonly Vector2 TopCentre = new(0.5f, 0f);
    private static readonly Vector2 BottomLeft = new(0f, 1f);
    private static readonly Vector2 BottomRight = Vector2.One;
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Builds the HUD (tagged "Menu") with its dialogs and wires it to <paramref name="registry"/>.</summary>
    public static GamePlayHud Build(GameobjectsContainers registry, GameObject[] arenas, GameObject?[] trucks, GameObject music)
    {
        var canvas = UiFactory.CreateCanvas("HUD", sortOrder: 0);
        canvas.GameObject.Tag = "Menu";
        // Arrows and Enter must not walk through or press the HUD's own buttons; the dialogs'
        // canvas leaves this setting alone, since its buttons are chosen that way.
        canvas.KeyboardNavigation = false;
        var hud = canvas.GameObject.AddComponent<GamePlayHud>();
        hud.env = arenas;
        hud.totalplayer = trucks;
        hud.GameplayMusic = music;
        // The registry gets the hud before the panels are built, and the build steps below then
        // add their texts and buttons to the same registry.
        registry.gameController = hud;

        BuildStatus(canvas, hud, registry);
        BuildControls(canvas, hud, registry);

        // Sort order 10 against the HUD's 0 puts an open dialog, backdrop included, over the
        // status panels and controls.
        var dialogs = UiFactory.CreateCanvas("Dialogs", sortOrder: 10);
        BuildDialogs(dialogs, hud);
        return hud;
    }

    private static void BuildStatus(Canvas canvas, GamePlayHud hud, GameobjectsContainers registry)
    {
        // Health, top left.
        var health = UiFactory.CreateImage(canvas, "Health Frame", Panel);
        health.RectTransform.Place(TopLeft, new Vector2(16f, 14f), new Vector2(260f, 34f));
        Label(health, "Caption", "HEALTH", 14f, TextAnchor.MiddleLeft).RectTransform.Place(TopLeft, new Vector2(10f, 0f), new Vector2(70f, 34f));
        var back = UiFactory.CreateImage(health, "Health Back", new Color(0.2f, 0.05f, 0.05f));
        // Starts at 78, past the caption, and is 172 wide, so it ends at 250 and leaves the same
        // margin of 10 that the caption has on the left.
        back.RectTransform.Place(TopLeft, new Vector2(78f, 9f), new Vector2(172f, 16f));
        var bar = UiFactory.CreateImage(back, "Health Bar", Good);
        bar.RectTransform.Stretch();
        // A horizontally filled image shows less health through its fill amount, while its
        // rectangle keeps covering the dark back.
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        hud.HealthBar = bar.GameObject;

        // Kills against the target, top centre.
        var kills = UiFactory.CreateImage(canvas, "Kills", Panel);
        kills.RectTransform.Place(TopCentre, new Vector2(0f, 14f), new Vector2(200f, 52f));
        Label(kills, "Caption", "KILLS", 12f, TextAnchor.UpperCenter).RectTransform.Place(TopCentre, new Vector2(0f, 3f), new Vector2(200f, 16f));
        var done = Label(kills, "Kills Count", "0", 26f, TextAnchor.MiddleRight);
        done.Bold = true;
        // The count is right-aligned in the left 88 units and the target left-aligned in the right
        // 88, with 24 for the slash between: 88 + 24 + 88 = 200, the panel's width. Longer numbers
        // therefore grow away from the slash.
        done.RectTransform.Place(TopLeft, new Vector2(0f, 16f), new Vector2(88f, 34f));
        Label(kills, "Slash", "/", 24f, TextAnchor.MiddleCenter).RectTransform.Place(TopCentre, new Vector2(0f, 16f), new Vector2(24f, 34f));
        var target = Label(kills, "Kill Target", "0", 26f, TextAnchor.MiddleLeft);
        target.Bold = true;
        target.Color = Accent;
        target.RectTransform.Place(TopRight, new Vector2(0f, 16f), new Vector2(88f, 34f));
        // Both texts show 0 until whoever holds the registry writes the real numbers.
        registry.totalkilltext = done;
        registry.targetKillText = target;

        // Ammunition, under the health bar (the radar has the bottom left corner).
        var ammo = UiFactory.CreateImage(canvas, "Ammunition", Panel);
        // The health frame ends at 14 + 34 = 48, so 54 leaves a gap of 6. The race panel continues
        // this column, so a change of height here has to be carried on there.
        ammo.RectTransform.Place(TopLeft, new Vector2(16f, 54f), new Vector2(260f, 30f));
        Label(ammo, "Bullets Caption", "BULLETS", 13f, TextAnchor.MiddleLeft).RectTransform.Place(TopLeft, new Vector2(10f, 0f), new Vector2(70f, 30f));
        registry.bulletCountText = Label(ammo, "Bullet Count", "0", 18f, TextAnchor.MiddleRight);
        registry.bulletCountText.RectTransform.Place(TopLeft, new Vector2(76f, 0f), new Vector2(44f, 30f));
        Label(ammo, "Missiles Caption", "MISSILES", 13f, TextAnchor.MiddleLeft).RectTransform.Place(TopLeft, new Vector2(136f, 0f), new Vector2(76f, 30f));
        registry.missileCountText = Label(ammo, "Missile Count", "0", 18f, TextAnchor.MiddleRight);
        registry.missileCountText.RectTransform.Place(TopLeft, new Vector2(206f, 0f), new Vector2(44f, 30f));

        // Banner that announces the first opponents.
        var banner = UiFactory.CreateImage(canvas, "Enemies Coming", new Color(0.6f, 0.1f, 0.08f, 0.88f));
        // The kills panel ends at 14 + 52 = 66, so the banner hangs 14 below it.
        banner.RectTransform.Place(TopCentre, new Vector2(0f, 80f), new Vector2(400f, 36f));
        Label(banner, "Text", "OPPONENTS INCOMING!", 18f, TextAnchor.MiddleCenter).Bold = true;
        banner.GameObject.AddComponent<BannerTimeout>();

        // Its timer's receiver is looked up now, not when the first opponents arrive.
        banner.GameObject.PrepareMessage(nameof(BannerTimeout.Hide));
        // Hidden from the start; the reference in the registry is how other code reaches it to
        // show it.
        banner.GameObject.SetActive(false);
        registry.enemiesComingBar = banner.GameObject;
    }

    private static void BuildControls(Canvas canvas, GamePlayHud hud, GameobjectsContainers registry)
    {
        // The controls hide while a dialog is up.
        var controls = UiFactory.CreateRect(canvas, "Controls").Stretch();
        // Despite its name, this field holds the root of the controls, not a camera. Health, kills
        // and ammunition hang from the canvas itself, so switching this root off leaves them on
        // screen.
        hud.CameraRef = controls.GameObject;

        var pause = UiFactory.CreateButton(controls, "Pause Button", "II", Quiet, hud.OnPausePressed, 22f);
        pause.Layout().Place(TopRight, new Vector2(-16f, 14f), new Vector2(52f, 52f));
        var bag = UiFactory.CreateButton(controls, "Inventory Button", "BAG", Quiet, hud.OpenInventoryPanel, 14f);
        // The pause button takes 16 + 52 = 68 units from the right edge, so 76 leaves a gap of 8.
        bag.Layout().Place(TopRight, new Vector2(-76f, 14f), new Vector2(52f, 52f));

        var gun = HoldButton(controls, "Bullet Button", "GUN", Accent, new Vector2(-16f, -16f), new Vector2(112f, 112f));
        // Press and release are separate events, so the hud knows how long the trigger is held; a
        // plain click would come only once.
        gun.OnPointerDown.AddListener(hud.GetButtonDownShootBullet);
        gun.OnPointerUp.AddListener(hud.GetButtonUpShootBullet);
        registry.bulletShootingButton = gun.GameObject;

        // The gun button reaches 16 + 112 = 128 units from the right edge, so 140 leaves 12
        // between the two. The rocket button uses the same 140 upwards to clear the gun's top.
        var missile = HoldButton(controls, "Missile Button", "MISSILE", Danger, new Vector2(-140f, -24f), new Vector2(90f, 90f));
        missile.OnPointerDown.AddListener(hud.GetButtonDownShootMissile);
        missile.OnPointerUp.AddListener(hud.GetButtonUpShootMissile);
        registry.missileShootingButton = missile.GameObject;

        var rocket = UiFactory.CreateButton(controls, "Rocket Button", "ROCKET", Quiet, hud.OnRocketPressed, 14f);
        rocket.Layout().Place(BottomRight, new Vector2(-24f, -140f), new Vector2(96f, 44f));
        var shield = UiFactory.CreateButton(controls, "Shield Button", "SHIELD", Quiet, hud.OnShieldPressed, 14f);
        // Its right edge at 128 clears the rocket button, which ends at 24 + 96 = 120, and its
        // bottom at 124 clears the missile button, whose top is at 24 + 90 = 114.
        shield.Layout().Place(BottomRight, new Vector2(-128f, -124f), new Vector2(96f, 44f));
    }

    private static void BuildDialogs(Canvas canvas, GamePlayHud hud)
    {
        // The body variable is reused: each Dialog call points it at a new panel, so a dialog's
        // labels and buttons must be added before the next call.
        var objective = Dialog(canvas, "Objective Dialog", "OBJECTIVE", out var body);
        hud.Objectivedialog = objective;
        hud.Objective = Label(body, "Objective", string.Empty, 22f, TextAnchor.MiddleCenter);
        hud.Objective.RectTransform.Place(TopCentre, new Vector2(0f, 64f), new Vector2(420f, 110f));
        Buttons(body, ("PLAY", Accent, hud.CloseObjectiveDialog));

        hud.PauseDialog = Dialog(canvas, "Pause Dialog", "PAUSED", out body);
        Label(body, "Hint", "Take a breath. The arena waits.", 18f, TextAnchor.MiddleCenter).RectTransform.Place(TopCentre, new Vector2(0f, 80f), new Vector2(420f, 60f));
        Buttons(body, ("RESUME", Accent, hud.OnResumePressed), ("RESTART", Quiet, hud.OnRestartPressed), ("HOME", Quiet, hud.OnHomePressed));
        // Placed on the backdrop rather than the panel. On the 640 high reference canvas the
        // centred panel ends at 470, so the advert has the 170 units beneath it.
        Services.NativeAdPanel.Build(hud.PauseDialog.GetComponent<Image>()!, new Vector2(0.5f, 1f), new Vector2(0f, -24f));
        var settings = SettingsPanel.Build(canvas);
        // The settings panel has to exist first, as the click is bound to its Open method. Coming
        // after the row, this button leaves RESUME as the first one in the panel. It ends at 194,
        // above the row, which begins at 232.
        UiFactory.CreateButton(body, "Settings Button", "SETTINGS", Quiet, settings.Open, 18f).Layout().Place(TopCentre, new Vector2(0f, 150f), new Vector2(200f, 44f));

        hud.LevelComplete = Dialog(canvas, "Level Complete Dialog", "LEVEL COMPLETE", out body);
        // The amount is only an initial text; the hud keeps the label so that it can be rewritten.
        hud.CoinsWonText = Label(body, "Coins Won", "+2000", 40f, TextAnchor.MiddleCenter);
        hud.CoinsWonText.Bold = true;
        hud.CoinsWonText.Color = new Color(1f, 0.84f, 0.25f);
        hud.CoinsWonText.RectTransform.Place(TopCentre, new Vector2(0f, 66f), new Vector2(420f, 60f));
        Label(body, "Coins Caption", "COINS WON", 16f, TextAnchor.MiddleCenter).RectTransform.Place(TopCentre, new Vector2(0f, 124f), new Vector2(420f, 28f));
        Buttons(body, ("NEXT", Accent, hud.OnNextPressed), ("RESTART", Quiet, hud.OnRestartPressed), ("HOME", Quiet, hud.OnHomePressed));
        // It sits on the dialog's root, so it becomes active together with the dialog.
        hud.LevelComplete.AddComponent<Services.ShowInterstitial>();

        hud.LevelFail = Dialog(canvas, "Level Failed Dialog", "TRUCK DESTROYED", out body);
        Label(body, "Offer", "Watch a video to get back in the fight with full health.", 18f, TextAnchor.MiddleCenter)
            .RectTransform.Place(TopCentre, new Vector2(0f, 72f), new Vector2(420f, 80f));
        Buttons(body, ("REVIVE", Good, hud.OnReviveOfferPressed), ("RESTART", Quiet, hud.OnRestartPressed), ("HOME", Quiet, hud.OnHomePressed));

        hud.rateUs = Dialog(canvas, "Rate Us Dialog", "ENJOYING CRASHFIELD?", out body);
        Label(body, "Ask", "A rating helps other drivers find the arena.", 18f, TextAnchor.MiddleCenter).RectTransform.Place(TopCentre, new Vector2(0f, 80f), new Vector2(420f, 60f));
        Buttons(body, ("RATE", Accent, hud.RateUs), ("LATER", Quiet, hud.RateUsLater));

        hud.LevelupDialog = Dialog(canvas, "Level Up Dialog", "LEVEL UP!", out body);
        Label(body, "Text", "Your driving has improved.", 18f, TextAnchor.MiddleCenter).RectTransform.Place(TopCentre, new Vector2(0f, 80f), new Vector2(420f, 60f));
        Buttons(body, ("OK", Accent, hud.CloseLevelUpDialog));

        hud.InventoryPanel = Dialog(canvas, "Inventory Panel", "INVENTORY", out body);
        // The counter component lives on the panel and is handed its three labels, which stay
        // empty until they are given text. The rows are 32 apart: 62, 94 and 126.
        var counts = body.GameObject.AddComponent<InventoryCounts>();
        counts.bullets = Label(body, "Bullets", string.Empty, 20f, TextAnchor.MiddleCenter);
        counts.bullets.RectTransform.Place(TopCentre, new Vector2(0f, 62f), new Vector2(420f, 30f));
        counts.missiles = Label(body, "Missiles", string.Empty, 20f, TextAnchor.MiddleCenter);
        counts.missiles.RectTransform.Place(TopCentre, new Vector2(0f, 94f), new Vector2(420f, 30f));
        counts.healthRefills = Label(body, "Health Refills", string.Empty, 20f, TextAnchor.MiddleCenter);
        counts.healthRefills.RectTransform.Place(TopCentre, new Vector2(0f, 126f), new Vector2(420f, 30f));
        Buttons(body, ("CLOSE", Accent, hud.CloseinvenoryPanel));
    }

    /// <summary>A hidden dialog: a dimmed backdrop that blocks the HUD below, and a panel with a title.</summary>
    private static GameObject Dialog(Canvas canvas, string name, string title, out Image body)
    {
        // The backdrop is the dialog's root and the value returned: showing or hiding it takes the
        // panel along. The panel comes back through the out parameter, for the caller to fill.
        var backdrop = UiFactory.CreateImage(canvas, name, new Color(0f, 0f, 0f, 0.55f));
        backdrop.RectTransform.Stretch();
        body = UiFactory.CreateImage(backdrop, "Panel", Panel);
        body.RectTransform.Place(Centre, Vector2.Zero, new Vector2(480f, 300f));
        var stripe = UiFactory.CreateImage(body, "Stripe", Accent);
        stripe.RectTransform.Place(TopCentre, Vector2.Zero, new Vector2(480f, 6f));
        var heading = Label(body, "Title", title, 30f, TextAnchor.MiddleCenter);
        heading.Bold = true;
        // The title ends at 16 + 44 = 60. With the button row starting at 232, the space between
        // is what a dialog has for its own content.
        heading.RectTransform.Place(TopCentre, new Vector2(0f, 16f), new Vector2(460f, 44f));
        backdrop.GameObject.SetActive(false);
        return backdrop.GameObject;
    }

    /// <summary>A row of buttons along the bottom of a dialog panel, first one leftmost (it takes the focus when the dialog opens).</summary>
    private static void Buttons(Image body, params (string Label, Color Colour, Action Click)[] buttons)
    {
        const float Width = 136f;
        const float Gap = 12f;
        // There is one gap fewer than there are buttons. Three need 3 * 136 + 2 * 12 = 432 and fit
        // the 480 wide panel; four would need 580 and run over its sides.
        float total = (buttons.Length * Width) + ((buttons.Length - 1) * Gap);
        for (int i = 0; i < buttons.Length; i++)
        {
            var (label, colour, click) = buttons[i];
            var button = UiFactory.CreateButton(body, label + " Button", label, colour, click, 18f);

            // Resting buttons a shade darker, so the focused (or hovered) one stands out.
            button.NormalColor = new Color(0.72f, 0.72f, 0.72f);
            button.HighlightedColor = Color.White;
            // The offset is that of the button's centre from the panel's middle: three buttons get
            // -148, 0 and 148, two get -74 and 74, and a single one gets 0.
            float x = (-total / 2f) + (Width / 2f) + (i * (Width + Gap));
            button.Layout().Place(new Vector2(0.5f, 1f), new Vector2(x, -20f), new Vector2(Width, 48f));
            if (button.GetComponentInChildren<Text>() is { } text)
            {
                text.Bold = true;
            }
        }
    }

    /// <summary>The race panel under the ammunition, for a level with a course: the player's way round it.</summary>
    public static Text RacePanel(Canvas canvas)
    {
        var panel = UiFactory.CreateImage(canvas, "Race", Panel);
        // Neither the panel nor its label takes the pointer, so a press here goes to whatever lies
        // behind.
        panel.RaycastTarget = false;
        // The ammunition panel ends at 54 + 30 = 84, which again leaves a gap of 6.
        panel.RectTransform.Place(TopLeft, new Vector2(16f, 90f), new Vector2(260f, 28f));
        var text = Label(panel, "Race Progress", string.Empty, 14f, TextAnchor.MiddleCenter);
        text.Bold = true;
        text.RectTransform.Stretch();
        return text;
    }

    private static Button HoldButton(Component parent, string name, string label, Color colour, Vector2 position, Vector2 size)
    {
        // No click action is passed: the caller adds its own listeners for press and release to
        // the returned button.
        var button = UiFactory.CreateButton(parent, name, label, colour, null, 18f);
        button.Layout().Place(BottomRight, position, size);
        return button;
    }

    private static Text Label(Component parent, string name, string value, float size, TextAnchor anchor)
    {
        var text = UiFactory.CreateText(parent, name, value, size, anchor);
        text.Color = Ink;
        text.Effect = TextEffect.Shadow;
        // A label lies on top of its panel, so it must not catch presses meant for what is under
        // it. Callers that want another colour than Ink set it on the returned text.
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// Gives the rectangle behind a button, so that placing it can be chained straight onto its
    /// creation.
    /// </summary>
    private static RectTransform Layout(this Button button) => button.GetComponent<RectTransform>()!;
}
