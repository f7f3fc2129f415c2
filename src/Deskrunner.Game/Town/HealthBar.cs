using Deskrunner.Game.Level;
using Deskrunner.Platform.Rendering;
using Deskrunner.Platform.Ui;

namespace Deskrunner.Game.Town;

/// <summary>The HUD's bar of the health the car and the robot share: green, red from half, empty once destroyed.</summary>
public static class HealthBar
{
    public static readonly Color Healthy = Color.FromBytes(90, 200, 110);

    public static void Show(Image? bar, float health)
    {
        if (bar == null) return;
        var fill = GamePlayScript.HealthFill(health);
        bar.FillAmount = fill;
        bar.Color = fill <= 0.5f ? Color.Red : Healthy;
    }
}
