namespace Crashfield.Engine.UI;

public enum GuiCommandKind
{
    /// <summary>A texture stretched over the rect, tinted.</summary>
    Texture,

    /// <summary>Text at the rect's top-left (or aligned inside it).</summary>
    Label,

    /// <summary>A translucent dark panel with its text centred.</summary>
    Box,
}
