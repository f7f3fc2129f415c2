namespace Deskrunner.Platform.Animation;

/// <summary>How a tween's progress (0 to 1 of its time) maps to the share of the way covered.</summary>
public enum Ease
{
    Linear,
    InOutSine,
    OutQuad,
}
