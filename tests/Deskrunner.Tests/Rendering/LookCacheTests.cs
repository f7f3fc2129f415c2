using Deskrunner.Platform.Rendering;
using Deskrunner.Rendering;
using Xunit;

namespace Deskrunner.Tests.Rendering;

/// <summary>Which textures stay loaded: one per look, kept across the scenes that draw it, bounded in bytes.</summary>
public sealed class LookCacheTests
{
    private static readonly Color Brown = Color.FromBytes(182, 140, 100);
    private static readonly Color Dark = Color.FromBytes(160, 120, 84);

    private readonly List<string> _loaded = new();
    private readonly List<string> _unloaded = new();

    private LookCache<string> Cache(int scenesKept = 2, long budget = 1000) =>
        new(t => Loaded(t.Name), _unloaded.Add, _ => 100, scenesKept, budget);

    private string Loaded(string name)
    {
        _loaded.Add(name);
        return name + "#" + _loaded.Count;
    }

    private static Texture Floor(string name = "Floor") => new(name, TexturePattern.Stripes, Brown, Dark);

    [Fact]
    public void TexturesThatLookTheSameArePaintedOnceWhicheverObjectAsks()
    {
        var cache = Cache();
        var first = cache.Get(Floor());
        cache.BeginFrame(newScene: true);
        // The next load of the scene builds its textures anew.
        Assert.Equal(first, cache.Get(Floor()));
        Assert.Single(_loaded);
    }

    public static TheoryData<Texture> Unlike() => new()
    {
        Floor("Boards"),
        new Texture("Floor", TexturePattern.Checker, Brown, Dark),
        new Texture("Floor", TexturePattern.Stripes, Dark, Dark),
        new Texture("Floor", TexturePattern.Stripes, Brown, Brown),
        new Texture("Floor", TexturePattern.Stripes, Brown, Dark, detail: 2),
    };

    [Theory]
    [MemberData(nameof(Unlike))]
    public void ADifferenceInNamePatternColoursOrDetailIsAnotherTexture(Texture other)
    {
        var cache = Cache();
        Assert.NotEqual(cache.Get(Floor()), cache.Get(other));
        Assert.Equal(2, cache.Count);
    }

    [Fact]
    public void ALookStaysWhileRecentScenesDrawItAndGoesAfterThatManyScenesWithout()
    {
        var cache = Cache(scenesKept: 2);
        cache.Get(Floor());
        var sky = new Texture("Sky", TexturePattern.Gradient, Brown, Dark);
        // Level, menu, level, menu ...: the floor is drawn every other scene and never painted again.
        for (var scene = 0; scene < 6; scene++)
        {
            cache.BeginFrame(newScene: true);
            cache.Get(sky);
            if (scene % 2 == 1) cache.Get(Floor());
        }
        Assert.Equal(["Floor", "Sky"], _loaded);
        Assert.Empty(_unloaded);

        // Two scenes without it are still kept; the third drops it, and drawing it again paints it afresh.
        cache.BeginFrame(newScene: true);
        cache.BeginFrame(newScene: true);
        Assert.Empty(_unloaded);
        cache.BeginFrame(newScene: true);
        Assert.Equal(["Floor#1", "Sky#2"], _unloaded);
        Assert.Equal(0, cache.Bytes);
        Assert.Equal("Floor#3", cache.Get(Floor()));
    }

    [Fact]
    public void OverTheBudgetTheLeastRecentlyDrawnGoFirstButNotWhatTheLastFrameDrew()
    {
        var cache = Cache(scenesKept: 10, budget: 250);
        for (var i = 0; i < 3; i++)
        {
            cache.BeginFrame(newScene: false);
            cache.Get(Floor("T" + i));
        }
        // 300 bytes: the oldest goes at the next frame's start.
        cache.BeginFrame(newScene: false);
        Assert.Equal(["T0#1"], _unloaded);
        Assert.Equal(200, cache.Bytes);

        // One frame drawing all three again is more than the budget, but nothing it drew goes until it is off screen.
        cache.Get(Floor("T0"));
        cache.Get(Floor("T1"));
        cache.Get(Floor("T2"));
        cache.BeginFrame(newScene: false);
        Assert.Single(_unloaded);
        Assert.Equal(300, cache.Bytes);
        cache.Get(Floor("T1"));
        cache.Get(Floor("T2"));
        cache.BeginFrame(newScene: false);
        Assert.Equal(["T0#1", "T0#4"], _unloaded);
    }
}
