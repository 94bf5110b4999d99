/*
 * Checks what a runtime guarantees while a HeadlessHost keeps it alive: whether one exists, what
 * it resets, its data folder, its system order and its frame order. Each test builds its own host
 * and disposes it, since the engine's static entry points answer for the current runtime. The two
 * frame tests hang callbacks on the host's driver and read back what ran, one through the journal
 * that Recorder shares statically, the other through the driver's frame count.
 */
using Crashfield.Engine.Audio;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Input;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.UI;
using Crashfield.Game.Core;
using Crashfield.Game.Menus;
using GameInput = Crashfield.Engine.Input.Input;

namespace Crashfield.Tests.Engine;

/// <summary>What a runtime promises about its own existence, its systems and the frame sequence.</summary>
public sealed class RuntimeContractTests
{
    [Fact]
    public void Current_NoRuntimeAlive_ThrowsInsteadOfMakingOne()
    {
        // Making a host and disposing it at once puts the process in the state under test, with no
        // runtime current.
        new HeadlessHost().Dispose();

        Assert.False(Runtime.HasCurrent);
        var error = Assert.Throws<InvalidOperationException>(() => Runtime.Current);
        Assert.Contains("HeadlessHost", error.Message);
        Assert.Throws<InvalidOperationException>(() => new GameObject("orphan"));
    }

    [Fact]
    public void NewRuntime_ProcessWideValuesOfTheLastOne_StartAfresh()
    {
        // The first host exists only to have its process-wide values changed; it must be disposed
        // before the second is made, or nothing would have to start afresh.
        using (new HeadlessHost())
        {
            GameInput.Reset(new HeadlessInputSource());
            GameControls.Install();
            Screen.SetSize(300, 200);
            GUI.FontSize = 40f;
            AudioListener.Volume = 0.2f;
            Constant.CurrentScene = "GamePlayNew";
            Constant.Isnext = true;
            BackStack.stack.Push(new GameObject("panel"));
            var settings = SettingsPanel.Build(UiFactory.CreateCanvas("Menu"));
            settings.Open();
            settings.Close();
        }

        using var host = new HeadlessHost();

        Assert.IsType<HeadlessInputSource>(GameInput.Source);
        Assert.False(GameInput.Actions.IsHeld(InputAction.FireBullets, new InputSnapshot(), pointerCaptured: false));
        Assert.Equal((Screen.DefaultWidth, Screen.DefaultHeight), (Screen.Width, Screen.Height));
        Assert.Equal(16f, GUI.FontSize);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Null(Constant.CurrentScene);
        Assert.False(Constant.Isnext);
        Assert.Empty(BackStack.stack);
        Assert.False(SettingsPanel.OwnsEscape);
    }

    [Fact]
    public void WithoutPlatformServices_EveryRuntimeHasADataFolderOfItsOwn_GoneWithIt()
    {
        var first = new HeadlessHost();
        var second = new HeadlessHost();
        string folder = first.Runtime.Platform.DataFolder;
        // The folder is created and filled here so that disposal has to remove a directory that
        // still holds a file.
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "notifications.json"), "[]");

        Assert.NotEqual(folder, second.Runtime.Platform.DataFolder);
        first.Dispose();
        second.Dispose();
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void Systems_AddedInAnyOrder_RunInTheDeclaredOrder()
    {
        using var host = new HeadlessHost();
        // Added first but expected last, so the list cannot simply follow the order of adding.
        // InputSystem is not requested in this test, yet it is expected in front.
        var game = host.Runtime.AddSystem(new GameSystem());
        _ = RenderRegistry.Current;
        _ = PhysicsWorld.Current;
        _ = UiSystem.Of(host.Runtime);
        _ = MainThreadQueue.Of(host.Runtime);

        var order = host.Runtime.Systems.Select(s => s.GetType()).ToArray();

        Assert.Equal(new[] { typeof(InputSystem), typeof(MainThreadQueue), typeof(UiSystem), typeof(PhysicsWorld), typeof(RenderRegistry), typeof(GameSystem) }, order);
        Assert.NotNull(game);
    }

    [Fact]
    public void FrameDriver_OneFrame_RunsTheHooksInTheFrameOrder()
    {
        // A 0.02 s frame holds exactly one fixed step, which is why the expected list has a single
        // d.FixedUpdate.
        using var host = new HeadlessHost(frameSeconds: 0.02f);
        var journal = Recorder.Journal;
        journal.Clear();
        var doomed = new GameObject("doomed").AddComponent<Recorder>();
        doomed.Label = "d";
        // This first frame gets the start-up calls of the recorder out of the way; the journal is
        // then cleared so that only the second frame is compared.
        host.Step();
        journal.Clear();
        host.Driver.BeforeFrame = () => journal.Add("BeforeFrame");
        host.Driver.DrawScene = () => journal.Add("DrawScene");
        host.Driver.DrawOverlay = () => journal.Add("DrawOverlay");
        host.Driver.AfterFrame = () => journal.Add("AfterFrame");
        // Destroy is called during Update, yet LateUpdate and OnGUI of the doomed object are still
        // expected: destruction waits until the overlay is drawn and comes before AfterFrame.
        new GameObject("destroyer").AddComponent<Probe>().OnUpdate = () => EngineObject.Destroy(doomed.GameObject);

        host.Step();

        Assert.Equal(
            new[] { "BeforeFrame", "d.FixedUpdate", "d.Update", "d.LateUpdate", "DrawScene", "d.OnGUI", "DrawOverlay", "d.OnDisable", "d.OnDestroy", "AfterFrame" },
            journal.Where(e => !e.StartsWith("destroyer", StringComparison.Ordinal)));
        Assert.Equal(2, host.Driver.FramesRun);
    }

    [Fact]
    public void FrameDriver_QuitAskedBeforeTheFrame_DoesNotRunIt()
    {
        using var host = new HeadlessHost();
        host.Driver.BeforeFrame = () =>
        {
            // FramesRun counts finished frames, so it reads 3 as the fourth begins. Quitting there
            // must drop that frame, and Run returns 3 instead of 10.
            if (host.Driver.FramesRun == 3)
            {
                host.Runtime.Quit();
            }
        };

        int ran = host.Driver.Run(10, () => 1f / 60f);

        Assert.Equal(3, ran);
    }

    /// <summary>
    /// Serves only as a type to look for in the system order.
    /// </summary>
    private sealed class GameSystem : IRuntimeSystem
    {
    }

    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Lets a test run its own code in the Update phase; null does nothing.
        /// </summary>
        public Action? OnUpdate;

        protected override void Update() => OnUpdate?.Invoke();
    }
}
