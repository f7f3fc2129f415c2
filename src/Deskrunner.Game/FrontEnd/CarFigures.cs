namespace Deskrunner.Game.FrontEnd;

/// <summary>One car's entry on the car selection: what its labels show and what it costs.</summary>
/// <param name="name">The car's name; the selection screen does not show it.</param>
/// <param name="damage">Shown with a "%" after it.</param>
/// <param name="price">In cash; 0 for a car every player owns.</param>
public sealed record CarSpecification(string name, string power, string weight, string torque, string damage, int price);
