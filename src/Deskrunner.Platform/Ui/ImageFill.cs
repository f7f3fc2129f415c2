namespace Deskrunner.Platform.Ui;

/// <summary>How an image draws only part of itself by its fill amount.</summary>
public enum ImageFill
{
    /// <summary>The whole image, whatever the fill amount.</summary>
    None,
    Horizontal,
    Vertical,
    Radial,
}
