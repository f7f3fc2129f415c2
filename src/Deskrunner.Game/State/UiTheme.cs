/*
 * Holds one shared palette and set of sizes, so changing a value here restyles each screen that
 * uses it.
 */
using Deskrunner.Platform.Rendering;

namespace Deskrunner.Game.State;

/// <summary>The colours and sizes the game's screens share, so dialogs read alike.</summary>
public static class UiTheme
{
    /// <summary>
    /// Given as fractions from 0 to 1, where FromBytes takes parts from 0 to 255.
    /// </summary>
    public static readonly Color Dim = new(0.02f, 0.03f, 0.08f, 0.72f);
    public static readonly Color Card = Color.FromBytes(250, 246, 236);
    public static readonly Color CardEdge = Color.FromBytes(46, 62, 98);
    public static readonly Color Ink = Color.FromBytes(32, 38, 56);
    public static readonly Color Accent = Color.FromBytes(255, 184, 28);
    public static readonly Color Positive = Color.FromBytes(64, 178, 96);
    public static readonly Color Negative = Color.FromBytes(214, 72, 64);
    public static readonly Color Neutral = Color.FromBytes(70, 120, 210);
    public static readonly Color HudBack = new(0.08f, 0.1f, 0.18f, 0.78f);
    public static readonly Color Light = Color.White;

    /// <summary>
    /// Being const, these sizes are compiled into the code that uses them, so other assemblies need
    /// rebuilding after a change.
    /// </summary>
    public const float TitleSize = 64;
    public const float BodySize = 42;
    public const float ButtonTextSize = 44;
    public const float Corner = 24;
}
