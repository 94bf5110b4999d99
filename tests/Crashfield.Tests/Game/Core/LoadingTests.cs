/*
 * Checks that a Loading component gives up its own scene change once another load has been
 * requested after it. The "Hub" scene holds a Loading and a Preloader together; Preloader asks for
 * "Showcase", and the scene active after ten frames tells which request won.
 */
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Scenes;
using Crashfield.Game.Core;

namespace Crashfield.Tests.Game.Core;

public sealed class LoadingTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        Constant.ResetRunValues();
    }

    [Fact]
    public void Loading_ItsLoadReplacedByALaterOne_DoesNotGoToTheMainMenu()
    {
        SceneManager.Register(Constant.HomeScreen, () => new GameObject("menu"));
        SceneManager.Register("Arena", () => new GameObject("arena"));
        SceneManager.Register("Showcase", () => new GameObject("showcase"));
        SceneManager.Register("Hub", () =>
        {
            new GameObject("loading").AddComponent<Loading>();
            new GameObject("preloader").AddComponent<Preloader>();
        });
        Constant.CurrentScene = "Arena";

        _host.LoadScene("Hub");
        _host.RunFrames(10);

        Assert.Equal("Showcase", SceneManager.ActiveScene.Name);
    }

    // Asks for another scene in the loading scene's first frame, holding it back for a few frames.
    private sealed class Preloader : Behaviour
    {
        private AsyncOperation? _operation;
        private int _frames;

        protected override void Update()
        {
            _operation ??= SceneManager.LoadSceneAsync("Showcase");
            // Pre-increment makes the counter 1 to 3 on the first three updates, so activation is
            // held back then and allowed from the fourth.
            _operation.AllowSceneActivation = ++_frames > 3;
        }
    }
}
