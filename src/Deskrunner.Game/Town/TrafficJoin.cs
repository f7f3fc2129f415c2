namespace Deskrunner.Game.Town;

/// <summary>
/// A stretch of one loop that another loop's lane drives too, from a little before the two merge to where they part:
/// a car of the loop that has it, between <see cref="From"/> and <see cref="Span"/> metres on along its own loop,
/// stands in lane <see cref="Lane"/> at <see cref="Onto"/> plus as far as it is past <see cref="From"/>.
/// </summary>
internal readonly record struct TrafficJoin(int Lane, float From, float Span, float Onto);
