/*
 * Covers two properties of the UI system over whole frames: a settled UI runs without allocating,
 * and a button copied from a template still works. Both use a `UiFixture`, one driving the
 * system's frame methods directly and the other tapping through scripted input.
 */
using System.Numerics;
using Crashfield.Desktop.Ui;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.UI;

namespace Crashfield.Tests.UI;

public sealed class UiSystemFrameTests
{
    [Fact]
    public void Frame_FiftyElementsSteadyState_LayoutInputAndDrawListDoNotAllocate()
    {
        using var ui = new UiFixture();
        ShowroomUi.BuildBenchmarkElements(50);
        ui.Source.MovePointer(new Vector2(50, 30));
        // Warm-up frames, so that first-time work and buffer growth are over before measuring
        // starts.
        ui.Host.RunFrames(3);
        // Fetched before the first reading, and called directly below, so neither the lookup nor
        // the rest of the host is measured.
        IRuntimeSystem system = ui.Ui;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            system.BeginFrame();
            system.LateFrame();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty pass: a frame that drew nothing would not allocate either.
        Assert.True(ui.Ui.DrawList.Count >= 50);
    }

    [Fact]
    public void Template_ButtonInstantiated_CopyKeepsItsLayoutAndClickListener()
    {
        using var ui = new UiFixture();
        var clicks = 0;
        var template = Template.Create("DialogTemplate");
        template.AddComponent<RectTransform>();
        template.AddComponent<Canvas>();
        var button = UiFactory.CreateButton(template.Transform, "Ok", "OK", Color.White, () => clicks++);
        button.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(120, 60));

        var copy = EngineObject.Instantiate(template);
        ui.Host.Step();
        ui.Tap(new Vector2(150, 120));

        // Template and copy would raise the same counter, so exactly one click also shows that the
        // template itself did not react.
        Assert.Equal(1, clicks);
        Assert.Equal(new Rect(100, 100, 120, 60), copy.Transform.Find("Ok")!.GameObject.GetComponent<RectTransform>()!.ScreenRect);
    }
}
