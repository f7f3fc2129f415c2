namespace Deskrunner.Rendering;

/// <summary>Farthest first, so that nearer see-through things blend over farther ones; ties keep their order.</summary>
internal static class BackToFront
{
    /// <summary>Made once: sorting with a comparer object would box it or wrap it in a new delegate every frame.</summary>
    public static readonly Comparison<SeeThroughPiece> Comparison = Compare;

    private static int Compare(SeeThroughPiece a, SeeThroughPiece b)
    {
        var byDepth = b.Depth.CompareTo(a.Depth);
        return byDepth != 0 ? byDepth : a.Order.CompareTo(b.Order);
    }
}
