namespace Deskrunner.Rendering;

/// <summary>Which of a character's colours a body part takes.</summary>
internal enum PartColor
{
    Skin,
    Hair,
    Shirt,
    Legs,
    Shoe,
    Eye,
}
