using Crashfield.Engine.Scenes;

namespace Crashfield.Engine.Hosting;

/// <summary>
/// An engine service that takes part in the frame (physics, rendering registry, UI, audio...).
/// Every hook is optional. Order within a frame: BeginFrame, then per fixed step FixedStep and
/// AfterFixedStep (collision callbacks), then Update of behaviours, LateFrame, BeforeGui and
/// AfterGui around the GUI pass, and EndFrame after destroys and scene switches. A scene load
/// calls SceneBuilding, runs the builder, then SceneUnloaded for the old scene (or SceneBuildFailed).
/// </summary>
public interface IRuntimeSystem
{
    /// <summary>Start of a frame, before any behaviour runs (input is sampled here).</summary>
    void BeginFrame()
    {
    }

    /// <summary>One fixed step, after every behaviour's FixedUpdate.</summary>
    void FixedStep(float deltaTime)
    {
    }

    /// <summary>Right after <see cref="FixedStep"/> of all systems: raise collision and trigger callbacks here.</summary>
    void AfterFixedStep()
    {
    }

    /// <summary>After LateUpdate: cameras and renderers settle their state for drawing.</summary>
    void LateFrame()
    {
    }

    void BeforeGui()
    {
    }

    void AfterGui()
    {
    }

    void EndFrame()
    {
    }

    /// <summary>A scene builder is about to run for <paramref name="scene"/> (the previous scene still exists).</summary>
    void SceneBuilding(Scene scene)
    {
    }

    /// <summary>The builder of <paramref name="scene"/> threw; what it made is gone and the previous scene carries on.</summary>
    void SceneBuildFailed(Scene scene)
    {
    }

    /// <summary>A scene's objects have been destroyed by a load.</summary>
    void SceneUnloaded(Scene scene)
    {
    }

    /// <summary>Drop cached resources (GPU meshes, textures, sounds) that no loaded scene uses any more.</summary>
    void ReleaseUnusedAssets()
    {
    }

    /// <summary>The runtime is shutting down.</summary>
    void Shutdown()
    {
    }
}
