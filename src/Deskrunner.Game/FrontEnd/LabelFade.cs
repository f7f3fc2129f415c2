using Deskrunner.Platform.Core;
using Deskrunner.Platform.Ui;

namespace Deskrunner.Game.FrontEnd;

/// <summary>Keeps the labels' opacity at that of an image, so words fade in with the picture they belong to.</summary>
public sealed class LabelFade : Component
{
    public Image? source;
    public List<Label> labels = new();

    protected override void LateUpdate()
    {
        if (source == null) return;
        var alpha = Math.Clamp(source.Color.A, 0f, 1f);
        foreach (var label in labels) label.Color = label.Color.WithAlpha(alpha);
    }
}
