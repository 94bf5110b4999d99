namespace Crashfield.Engine.Hosting;

/// <summary>The per-frame hooks that a behaviour type may override.</summary>
[Flags]
internal enum CallbackKind
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    Gui = 8,
}
