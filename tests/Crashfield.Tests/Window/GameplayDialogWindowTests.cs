/*
 * Draws one gameplay dialog at a time over a running level and judges the result from pixels read
 * back from the screen. The test body runs on the shared window's thread, where it boots a game,
 * hooks the scene and UI renderers into the host's frame, opens the dialog through Open and runs a
 * few frames. It then samples one point of the panel and one row through the title, at positions
 * scaled from the dialog's own rectangle.
 */
using Crashfield.Desktop.Rendering;
using Crashfield.Desktop.Ui;
using Crashfield.Engine.UI;
using Crashfield.Game.Play;
using Crashfield.Tests.Game;
using static Raylib_cs.Raylib;

namespace Crashfield.Tests.Window;

/// <summary>Every gameplay dialog drawn for real over the level, read back from a hidden window.</summary>
public sealed class GameplayDialogWindowTests
{
    [SkippableTheory]
    [InlineData("objective")]
    [InlineData("pause")]
    [InlineData("complete")]
    [InlineData("failed")]
    [InlineData("rateus")]
    [InlineData("levelup")]
    [InlineData("inventory")]
    public void Dialog_IsDrawnOverTheLevel_WithItsPanelAndTitle(string dialog)
    {
        // Skipping happens before SharedTestWindow.Run, so no window is opened where there is no
        // display.
        Skip.IfNot(GameWindowFixture.HasDisplay, "No display: run under xvfb-run.");
        SharedTestWindow.Run(() =>
        {
            using var game = new GameFixture();
            try
            {
                Screen.SetSize(SharedTestWindow.Width, SharedTestWindow.Height);
                using var scene = new RaylibSceneRenderer();
                using var ui = new RaylibUiRenderer();
                var runtime = game.Host.Runtime;
                // One frame spans two callbacks: this one begins it and draws the 3D scene, and
                // DrawOverlay adds the UI and ends it. The UI must come second or the scene would
                // cover it.
                game.Host.Draw = () =>
                {
                    BeginDrawing();
                    ClearBackground(Raylib_cs.Color.Black);
                    scene.Draw(runtime, SharedTestWindow.Width, SharedTestWindow.Height);
                };
                game.Host.Driver.DrawOverlay = () =>
                {
                    ui.Draw(runtime, SharedTestWindow.Width, SharedTestWindow.Height);
                    EndDrawing();
                };
                game.Boot().Play(0, 0);
                // The objective dialog is checked in the state that Play leaves, so the game is
                // started only for the others.
                if (dialog != "objective")
                {
                    game.Start();
                }

                Open(game.Hud, dialog);
                game.Host.RunFrames(3);

                var shot = LoadImageFromScreen();
                try
                {
                    // The panel (dark) beside its text, and light title letters across the panel's top.
                    float scale = game.Hud.Objectivedialog!.GetComponent<RectTransform>()!.ScreenRect.Width / 960f;
                    // Offsets are in units of a 960-wide layout. For a rectangle 320 wide the
                    // scale is 1/3, so this samples x = 160 - 76 = 84 at y = 120, and the title
                    // row below is y = 82.
                    var panel = GetImageColor(shot, (int)((SharedTestWindow.Width / 2f) - (228f * scale)), SharedTestWindow.Height / 2);
                    Assert.True(panel.R < 45 && panel.G < 45 && panel.B < 55, $"the panel is dark, not ({panel.R}, {panel.G}, {panel.B})");
                    int titleY = (int)((SharedTestWindow.Height / 2f) - (112f * scale));
                    int light = 0;
                    for (int x = 0; x < SharedTestWindow.Width; x++)
                    {
                        var c = GetImageColor(shot, x, titleY);
                        light += c.R > 180 && c.G > 180 && c.B > 180 ? 1 : 0;
                    }

                    // The background is cleared to black, so light pixels on this row are what
                    // tells a drawn dialog from an empty frame.
                    Assert.True(light >= 3, $"the title shows ({light} light pixels on its row)");
                }
                finally
                {
                    UnloadImage(shot);
                }
            }
            finally
            {
                // The screen size is static state, so it is put back even when an assertion fails,
                // before later tests rely on it.
                Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
            }
        });
    }

    /// <summary>
    /// "objective" has no case here and falls through without effect, because that dialog needs no
    /// opening call.
    /// </summary>
    private static void Open(GamePlayHud hud, string dialog)
    {
        switch (dialog)
        {
            case "pause":
                hud.OnPausePressed();
                break;
            case "complete":
                hud.ShowLevelCompleteDialog();
                break;
            case "failed":
                hud.ShowFailedDialog();
                break;
            case "rateus":
                hud.rateUs!.SetActive(true);
                break;
            case "levelup":
                hud.LevelupDialog!.SetActive(true);
                break;
            case "inventory":
                hud.OpenInventoryPanel();
                break;
        }
    }
}
