using Deskrunner.Platform.Core;

namespace Deskrunner.Platform.Ui;

/// <summary>
/// Clips its object's interface to its rectangle: whatever lies outside is neither drawn nor pressed (a strip of
/// buttons scrolled past the edge of its window, for one). Masks inside masks clip to where they overlap.
/// </summary>
public sealed class RectMask : Component
{
}
