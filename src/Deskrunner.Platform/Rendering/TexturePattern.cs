namespace Deskrunner.Platform.Rendering;

public enum TexturePattern
{
    Solid,
    Stripes,
    Checker,
    Windows,
    Gradient,
    Stars,

    /// <summary>The game's emblem on a clear ground: a round badge (primary) with a rim (secondary), an exam sheet
    /// and a pencil. Used by the splash and as the window's icon.</summary>
    Logo,

    /// <summary>A level's picture: the classroom from the back, by day (odd <see cref="Texture.Detail"/>) or night
    /// (even), the teacher's laser beams more the harder the level (primary: walls, secondary: the beams).</summary>
    LevelPicture,
}
