namespace Deskrunner.Platform.Minimaps;

/// <summary>How a marker looks on the minimap.</summary>
public enum MinimapMarkerShape
{
    /// <summary>A round dot.</summary>
    Dot,

    /// <summary>A triangle pointing where its object heads (the player's car).</summary>
    Triangle,

    /// <summary>A square, upright on the map whatever its object's heading.</summary>
    Square,
}
