namespace Crashfield.Engine.UI;

public enum ImageType
{
    /// <summary>The whole texture (or colour) stretched over the rectangle.</summary>
    Simple,

    /// <summary>Only <see cref="Image.FillAmount"/> of it, revealed by <see cref="Image.FillMethod"/>.</summary>
    Filled,
}
