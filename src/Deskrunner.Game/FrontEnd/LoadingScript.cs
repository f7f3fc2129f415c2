using Deskrunner.Platform.Core;
using Deskrunner.Platform.Ui;

namespace Deskrunner.Game.FrontEnd;

/// <summary>The loading bar of a loading overlay: it fills a little every physics step while the overlay is up.</summary>
public sealed class LoadingScript : Component
{
    /// <summary>Fill added per physics step: at 50 steps a second the bar is full a little after the 2-second pause.</summary>
    public const float FillPerStep = 0.009f;

    public bool isLoadingStart;
#pragma warning disable CS0169
    // Part of the bar's record; nothing reads it.
    private float loadingCircleFillamount;
#pragma warning restore CS0169
    public Image? loadingfillbar;

    protected override void FixedUpdate()
    {
        if (loadingfillbar != null) loadingfillbar.FillAmount += FillPerStep;
    }
}
