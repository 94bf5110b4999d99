namespace Crashfield.Engine.UI;

/// <summary>A readability effect drawn behind text: a ring of copies (outline) or one offset copy (shadow).</summary>
public enum TextEffect
{
    None,
    Outline,
    Shadow,
}
