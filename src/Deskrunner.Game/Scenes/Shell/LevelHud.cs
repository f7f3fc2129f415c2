using System.Numerics;
using Deskrunner.Game.Classroom;
using Deskrunner.Game.State;
using Deskrunner.Platform.Animation;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Ui;
using static Deskrunner.Game.Scenes.Kit.UiKit;

namespace Deskrunner.Game.Scenes.Shell;

/// <summary>The parts of the HUD that every kind of level shows the same way.</summary>
public static class LevelHud
{
    /// <summary>The countdown's panel, top right beside the buttons: its label's parent holds the warning pulse as its first child.</summary>
    public static Label TimerPanel(GameObject hud)
    {
        var timerPanel = Panel(hud, "TimerPanel", UiTheme.HudBack, r => r.Place(TopRight, new Vector2(-300, 36), new Vector2(250, 100), new Vector2(1, 0)));
        timerPanel.GetComponent<Image>()!.CornerRadius = UiTheme.Corner;
        var pulse = Panel(timerPanel, "WarningPulse", Countdown.WarningColor.WithAlpha(0.35f), r => r.Stretch(Vector2.Zero, Vector2.One, -6));
        pulse.GetComponent<Image>()!.CornerRadius = UiTheme.Corner + 6;
        pulse.GetComponent<Image>()!.RaycastTarget = false;
        pulse.AddComponent<Animator>().Enabled = false;
        return Text(timerPanel, "CountdownText", "1 : 00", 58, UiTheme.Light, r => r.Fill());
    }
}
