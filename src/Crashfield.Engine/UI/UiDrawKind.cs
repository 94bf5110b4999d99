namespace Crashfield.Engine.UI;

public enum UiDrawKind
{
    /// <summary>A rectangle of colour, or of a texture (its <see cref="UiDrawCommand.Uv"/> part) tinted by the colour.</summary>
    Quad,

    /// <summary>A triangle fan (points in <see cref="UiDrawList.Points"/>), textured by mapping <see cref="UiDrawCommand.Rect"/> onto the UV rect.</summary>
    Fan,

    /// <summary>A run of text laid out inside <see cref="UiDrawCommand.Rect"/>.</summary>
    Text,
}
