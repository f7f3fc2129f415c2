namespace Deskrunner.Platform;

public enum TexturePattern
{
    Solid,
    Stripes,
    Checker,
    Windows,
    Gradient,
    Stars,
}
