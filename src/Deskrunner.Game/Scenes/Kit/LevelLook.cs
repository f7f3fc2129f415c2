using Deskrunner.Platform.Rendering;

namespace Deskrunner.Game.Scenes.Kit;

/// <summary>The materials that give a level its day or night look.</summary>
public sealed class LevelLook
{
    public static readonly Color DayGround = Color.FromBytes(96, 132, 84);
    public static readonly Color NightGround = Color.FromBytes(30, 40, 42);

    public Material DaySky { get; } = new("DaySky", Color.FromBytes(132, 190, 238),
        new Texture("DaySkyGradient", TexturePattern.Gradient, Color.FromBytes(96, 160, 232), Color.FromBytes(206, 230, 250)));

    public Material NightSky { get; } = new("NightSky", Color.FromBytes(16, 20, 48),
        new Texture("NightSkyStars", TexturePattern.Stars, Color.FromBytes(10, 12, 34), Color.FromBytes(236, 236, 255)));

    public Texture DayBuilding { get; } =
        new("DayBuilding", TexturePattern.Windows, Color.FromBytes(196, 176, 150), Color.FromBytes(120, 160, 196));

    public Texture NightBuilding { get; } =
        new("NightBuilding", TexturePattern.Windows, Color.FromBytes(40, 44, 64), Color.FromBytes(255, 214, 110));

    /// <summary>The grass outside, this look's own: its colour follows the sky (<see cref="GroundLook"/>).</summary>
    public Material Ground { get; } = new("Ground", DayGround);

    /// <summary>Shared by every building outside the windows; its main texture is swapped for day or night.</summary>
    public Material Building { get; }

    public LevelLook() => Building = new Material("Building", Color.White, DayBuilding);
}
