/*
 * Builds the 2D side of a demo scene, plus a separate grid of elements for timing the UI. Build
 * lays out a panel and a fire button, then hands the two fill images and three generated textures
 * to a ShowroomWidgets component, which animates the fills and draws the radar while the scene
 * runs. The button listeners keep hold of the status text, the audio source and that component, so
 * clicks act on them directly. MakeDisc and MakeSweep compute their textures pixel by pixel, so
 * the radar needs no image files.
 */
using System.Numerics;
using Crashfield.Engine.Audio;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.UI;
using Crashfield.Game.Content;
using Crashfield.Game.Services;

namespace Crashfield.Desktop.Ui;

/// <summary>
/// The UI half of the showroom scene: a retained panel (title, texts, buttons, a health bar, a radial cooldown and a
/// held fire button) and a GUI-pass radar with a sweep turned about its centre. Call <see cref="Build"/> from the scene
/// builder after the 3D part.
/// </summary>
public static class ShowroomUi
{
    private static readonly Color Panel = new(0.08f, 0.1f, 0.16f, 0.78f);
    private static readonly Color Accent = new(0.95f, 0.45f, 0.15f);
    private static readonly Color Steel = new(0.25f, 0.32f, 0.45f);

    public static Canvas Build()
    {
        var canvas = UiFactory.CreateCanvas("ShowroomCanvas");
        var sound = canvas.GameObject.AddComponent<AudioSource>();
        // The source is given no clip of its own; it only serves the one-shot sounds started by
        // the Horn and Chime listeners.
        sound.PlayOnAwake = false;
        var click = GameClips.Click();
        var chime = GameClips.PickupChime();

        var panel = UiFactory.CreateImage(canvas, "Panel", Panel).RectTransform.Place(Vector2.Zero, new Vector2(20, 20), new Vector2(340, 330));
        var title = UiFactory.CreateText(panel, "Title", "Crashfield Showroom", 30, TextAnchor.UpperLeft);
        title.Bold = true;
        title.Effect = TextEffect.Outline;
        title.EffectDistance = 1.5f;
        title.RectTransform.Place(Vector2.Zero, new Vector2(16, 14), new Vector2(310, 40));
        var subtitle = UiFactory.CreateText(panel, "Subtitle", "Retained UI: panels, texts, buttons and fills that scale with the window.", 16, TextAnchor.UpperLeft);
        subtitle.Color = new Color(0.85f, 0.88f, 0.95f);
        subtitle.RectTransform.Place(Vector2.Zero, new Vector2(16, 54), new Vector2(310, 44));

        var health = UiFactory.CreateImage(panel, "HealthBack", new Color(0, 0, 0, 0.5f)).RectTransform.Place(Vector2.Zero, new Vector2(16, 106), new Vector2(230, 22));
        var healthFill = UiFactory.CreateImage(health, "HealthFill", new Color(0.3f, 0.85f, 0.35f));
        healthFill.RectTransform.Stretch(3);
        // No amount is set here: ShowroomWidgets.Update swings it between 0.1 and 1 on a sine.
        healthFill.Type = ImageType.Filled;
        var cooldown = UiFactory.CreateImage(panel, "Cooldown", Accent);
        cooldown.RectTransform.Place(Vector2.Zero, new Vector2(270, 96), new Vector2(44, 44));
        cooldown.Type = ImageType.Filled;
        // ShowroomWidgets.Update runs this fill from 0 up to 1 every four seconds, then starts
        // over.
        cooldown.FillMethod = FillMethod.Radial360;
        cooldown.FillOrigin = FillOrigin.Top;

        var status = UiFactory.CreateText(panel, "Status", "Click a button, or use the arrow keys and Enter.", 16, TextAnchor.MiddleLeft);
        status.RectTransform.Place(Vector2.Zero, new Vector2(16, 146), new Vector2(310, 24));

        var widgets = canvas.GameObject.AddComponent<ShowroomWidgets>();
        widgets.HealthBar = healthFill;
        widgets.Cooldown = cooldown;
        // ShowroomWidgets stretches this 128-pixel disc to the radar's 180 units, and draws no
        // radar at all while Disc is null.
        widgets.Disc = MakeDisc(128, new Color(0.05f, 0.25f, 0.12f, 0.85f), new Color(0.3f, 1f, 0.5f, 1f));
        widgets.Sweep = MakeSweep(128);
        widgets.Blip = MakeDisc(16, new Color(1f, 0.25f, 0.2f), new Color(1f, 0.8f, 0.7f));

        var labels = new[] { "Horn", "Toggle radar", "Chime" };
        for (var i = 0; i < labels.Length; i++)
        {
            // A local per pass gives each listener its own text. Reading labels[i] inside the
            // lambda would see i after the loop, when it is 3 and out of range.
            var label = labels[i];
            var button = UiFactory.CreateButton(panel, label, label, Steel, fontSize: 18);
            // The left edges fall at 16, 120 and 224, leaving gaps of 8 and ending at 320, inside
            // the panel's width of 340.
            button.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(16 + i * 104, 180), new Vector2(96, 40));
            button.OnClick.AddListener(() => status.Value = $"Clicked \"{label}\".");
        }

        // These actions are added to the status listener from the loop, so one click does both.
        // The names must match the entries in labels exactly.
        FindButton(panel, "Horn").OnClick.AddListener(() => sound.PlayOneShot(click));
        FindButton(panel, "Chime").OnClick.AddListener(() => sound.PlayOneShot(chime));
        FindButton(panel, "Toggle radar").OnClick.AddListener(() => widgets.ShowRadar = !widgets.ShowRadar);

        var disabled = UiFactory.CreateButton(panel, "Locked", "Locked", Steel, fontSize: 18);
        disabled.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(16, 230), new Vector2(96, 40));
        disabled.Interactable = false;

        var fire = UiFactory.CreateButton(canvas, "Fire", "FIRE", Accent, fontSize: 26);
        // Anchored at One instead of Zero, so negative offsets bring the button inward from that
        // corner.
        fire.GetComponent<RectTransform>()!.Place(Vector2.One, new Vector2(-30, -30), new Vector2(130, 130));
        var fireLabel = fire.GetComponentInChildren<Text>()!;
        fireLabel.Bold = true;
        fireLabel.Effect = TextEffect.Shadow;
        // Down and up events are used instead of a click so that the label reads HOLD for as long
        // as the button is pressed.
        fire.OnPointerDown.AddListener(() => fireLabel.Value = "HOLD");
        fire.OnPointerUp.AddListener(() => fireLabel.Value = "FIRE");
        return canvas;
    }

    /// <summary>
    /// A canvas of <paramref name="count"/> UI elements in a grid (a third each images, texts and labelled buttons, a
    /// few filled), for measuring what the UI costs per frame.
    /// </summary>
    public static Canvas BuildBenchmarkElements(int count = 50)
    {
        var canvas = UiFactory.CreateCanvas("BenchmarkCanvas");
        for (var i = 0; i < count; i++)
        {
            // Ten columns, with the integer division choosing the row: i = 23 is column 3, row 2,
            // at (292, 130). The size below leaves gaps of 8 across and 10 down.
            var position = new Vector2(10 + i % 10 * 94, 10 + i / 10 * 60);
            var size = new Vector2(86, 50);
            switch (i % 3)
            {
                case 0:
                    // The cast keeps the division fractional; with integers it would be 0 for
                    // every element and all images would be Steel.
                    var image = UiFactory.CreateImage(canvas, $"Image{i}", Color.Lerp(Steel, Accent, i / (float)count));
                    image.RectTransform.Place(Vector2.Zero, position, size);
                    // Only multiples of 3 get here, so the filled images are the multiples of 6:
                    // 0, 12 and 24 are radial, 6, 18 and 30 horizontal.
                    if (i % 2 == 0)
                    {
                        image.Type = ImageType.Filled;
                        image.FillMethod = i % 4 == 0 ? FillMethod.Radial360 : FillMethod.Horizontal;
                        image.FillAmount = 0.65f;
                    }

                    break;
                case 1:
                    var text = UiFactory.CreateText(canvas, $"Text{i}", $"Label {i}", 18);
                    text.Effect = TextEffect.Outline;
                    text.RectTransform.Place(Vector2.Zero, position, size);
                    break;
                default:
                    var button = UiFactory.CreateButton(canvas, $"Button{i}", $"Go {i}", Steel, fontSize: 16);
                    button.GetComponent<RectTransform>()!.Place(Vector2.Zero, position, size);
                    break;
            }
        }

        return canvas;
    }

    /// <summary>
    /// The lookup goes by object name and expects a hit; an unknown name ends in a null reference
    /// exception, not a skipped listener.
    /// </summary>
    private static Button FindButton(Component panel, string name) => panel.Transform.Find(name)!.GameObject.GetComponent<Button>()!;

    /// <summary>A filled disc with a soft rim, transparent outside.</summary>
    private static Texture2D MakeDisc(int size, Color fill, Color rim)
    {
        var texture = new Texture2D(size, size, Color.Clear, "Disc");
        var r = size * 0.5f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Distance from the pixel's middle to the disc's centre as a share of the radius,
                // so 1 is the outer edge at any size.
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r)) / r;
                if (d <= 1f)
                {
                    // (1 - d) * r is the distance to the edge in pixels. Alpha ramps up over the
                    // last pixel, so a point half a pixel inside gets half its alpha, which
                    // smooths the outline.
                    var edge = Math.Clamp((1f - d) * r, 0f, 1f);
                    // The outer tenth takes the rim colour outright; inside it the fill leans
                    // towards the rim by at most 0.81 * 0.3, about 0.24.
                    var c = d > 0.9f ? rim : Color.Lerp(fill, rim, d * d * 0.3f);
                    texture.SetPixel(x, y, c.WithAlpha(c.A * edge));
                }
            }
        }

        return texture;
    }

    /// <summary>A radar sweep: a wedge pointing right from the centre, fading behind its leading edge.</summary>
    private static Texture2D MakeSweep(int size)
    {
        var texture = new Texture2D(size, size, Color.Clear, "Sweep");
        // The wedge's tip must sit at the exact centre, because ShowroomWidgets turns the whole
        // texture about its middle.
        var c = new Vector2(size * 0.5f);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var v = new Vector2(x + 0.5f, y + 0.5f) - c;
                if (v.Length() > size * 0.5f)
                {
                    continue;
                }

                // Behind the leading edge (angle 0) going anticlockwise on screen, over a quarter turn.
                var behind = -MathF.Atan2(v.Y, v.X);
                // Pixels below the centre give a negative angle and stay clear. For v = (10, -10)
                // the angle is a quarter of pi, halfway through the wedge, so alpha is 0.225.
                if (behind >= 0f && behind < MathF.PI / 2f)
                {
                    texture.SetPixel(x, y, new Color(0.4f, 1f, 0.5f, 0.45f * (1f - behind / (MathF.PI / 2f))));
                }
            }
        }

        return texture;
    }
}
