using Deskrunner.Platform.Core;
using Deskrunner.Platform.Ui;

namespace Deskrunner.Monkey;

/// <summary>
/// Something a monkey seed sets out to do before it plays at random: whenever one of the buttons on its way can be
/// pressed, it presses the first of them, and on the screens between it presses at random. It may wait while a
/// level's clock runs. The errand is over when a button that ends it comes up, or after its presses and waits.
/// </summary>
internal sealed class Errand
{
    private readonly string[] _way;
    private readonly string[] _endsAt;
    private readonly bool _waitsInLevels;
    private int _stepsLeft;

    private Errand(string[] way, string[] endsAt, bool waitsInLevels, int steps)
    {
        _way = way;
        _endsAt = endsAt;
        _waitsInLevels = waitsInLevels;
        _stepsLeft = steps;
    }

    /// <summary>Into the car selection, along the cars to one not owned, and buy it (or be told the cash is short).</summary>
    public static Errand Shopping() => new(
        ["Yes_BuyCar_Button", "PurchaseCar", "NextCar", "CarSelectionButton_OnClick", "PlayButton_OnClick"],
        ["DialogBackButton_OnClick"], waitsInLevels: false, steps: 40);

    /// <summary>Into a level, and never a seat or a pedal, until its clock runs out and the revive is offered.</summary>
    public static Errand RunningOutTheClock() => new(
        ["OkObjectiveButton_OnClick", "ResumeButton_OnClick", "Guideclose", "StartButton_OnClick", "PlayButton_OnClick"],
        ["Revive_Yes"], waitsInLevels: true, steps: 300);

    public bool Done { get; private set; }

    /// <summary>The errand's next line, or null for a press at random (or because it is done).</summary>
    public string? Next(Engine engine, List<Button> reachable, Func<Scene, IReadOnlyDictionary<string, object?>> describe)
    {
        if (Done) return null;
        if (--_stepsLeft < 0 || Any(reachable, _endsAt) != null)
        {
            Done = true;
            return null;
        }
        if (Any(reachable, _way) is { } next)
        {
            // A car bought is the shopping's end; Play comes up for it.
            if (next == "Yes_BuyCar_Button") Done = true;
            return "click " + next;
        }
        if (_waitsInLevels && engine.Time.TimeScale > 0 && describe(engine.ActiveScene).ContainsKey("timeLeft"))
            return "frames 60";
        return null;
    }

    // The first of the handlers, in their order, that a reachable button is bound to.
    private static string? Any(List<Button> reachable, string[] handlers)
    {
        foreach (var handler in handlers)
            foreach (var b in reachable)
                if (b.Interactable && b.Primary?.ToString() == handler) return handler;
        return null;
    }
}
