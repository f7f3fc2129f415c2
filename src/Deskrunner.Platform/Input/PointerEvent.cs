/*
 * Holds one pointer action and its canvas position, queued by PointerInput in call order.
 */
using System.Numerics;

namespace Deskrunner.Platform;

public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position);
