using System.Text.Json;
using Deskrunner.Game.State;
using Deskrunner.Platform.Persistence;
using Deskrunner.Platform.Runtime;
using Deskrunner.Platform.Services;

namespace Deskrunner.Tests.Support;

/// <summary>Headless services whose saved progress lives in a workspace's file, for what must reach the disk.</summary>
public static class SavingServices
{
    public static EngineServices For(GameWorkspace workspace)
    {
        var memory = EngineServices.InMemory();
        var log = new DebugLog();
        return new EngineServices
        {
            Store = PersistentStore.Open(workspace.ProgressPath, log, ProgressKeys.KindOf),
            Ads = memory.Ads,
            Audio = memory.Audio,
            Web = memory.Web,
            Log = log,
            Random = memory.Random,
        };
    }

    /// <summary>The integer values of <paramref name="keys"/> as the progress file holds them now (0 where missing).</summary>
    public static int[] OnDisk(GameWorkspace workspace, params string[] keys)
    {
        if (workspace.ReadProgressBytes() is not { } bytes) return new int[keys.Length];
        using var json = JsonDocument.Parse(bytes);
        return keys.Select(k => json.RootElement.TryGetProperty(k, out var v) ? v.GetInt32() : 0).ToArray();
    }
}
