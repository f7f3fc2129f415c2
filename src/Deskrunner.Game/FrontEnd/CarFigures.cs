using System.Globalization;

namespace Deskrunner.Game.FrontEnd;

/// <summary>One car's entry on the car selection: what its labels show and what it costs.</summary>
/// <param name="name">The car's name; the selection screen does not show it.</param>
/// <param name="damage">Shown with a "%" after it.</param>
/// <param name="price">In cash; 0 for a car every player owns.</param>
public sealed record CarSpecification(string name, string power, string weight, string torque, string damage, int price)
{
    /// <summary>The engine's power in horsepower, as its label reads.</summary>
    public float PowerHp => Leading(power);

    /// <summary>The car's weight in kilograms, as its label reads.</summary>
    public float WeightKg => Leading(weight);

    /// <summary>The engine's torque in newton-metres, as its label reads.</summary>
    public float TorqueNm => Leading(torque);

    /// <summary>How tough the car is, 0 to 100, as its label reads.</summary>
    public float Toughness => Leading(damage);

    // The number a label starts with, its unit after it.
    private static float Leading(string label)
    {
        var end = 0;
        while (end < label.Length && (char.IsAsciiDigit(label[end]) || label[end] == '.')) end++;
        return float.Parse(label.AsSpan(0, end), CultureInfo.InvariantCulture);
    }
}
