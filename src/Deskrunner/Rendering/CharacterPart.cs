using System.Numerics;

namespace Deskrunner.Rendering;

/// <summary>One body part: a unit box or sphere placed by <see cref="Transform"/> in the model's own space.</summary>
internal readonly record struct CharacterPart(bool Sphere, Matrix4x4 Transform, PartColor Color);
