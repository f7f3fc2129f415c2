/*
 * Carries one pointer change, queued by PointerInput, with its canvas position.
 */
using System.Numerics;

namespace Deskrunner.Platform.Input;

public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position);
