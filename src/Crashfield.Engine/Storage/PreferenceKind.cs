namespace Crashfield.Engine.Storage;

/// <summary>The type of the value a preference key holds.</summary>
internal enum PreferenceKind : byte
{
    None,
    Int,
    Float,
    String,
}
