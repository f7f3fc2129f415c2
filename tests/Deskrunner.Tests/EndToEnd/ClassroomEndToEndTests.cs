using System.Text.Json;
using Deskrunner.Game;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.EndToEnd;

/// <summary>Level 1 played through the real executable headless.</summary>
public sealed class ClassroomEndToEndTests
{
    private static List<string> Texts(JsonElement root) =>
        root.GetProperty("texts").EnumerateArray().Select(e => e.GetString()!).ToList();

    private static bool Flag(JsonElement root, string name) => root.GetProperty("gameConstants").GetProperty(name).GetBoolean();

    [Fact]
    public void PlayerWhoNeverCopiesFailsAtTimeOut()
    {
        using var workspace = new GameWorkspace();
        var run = E2eScript.Run(workspace, "level1_never_copies");
        Assert.True(run.ExitCode == 0, run.ToString());

        var end = workspace.ReadJson("end.json").RootElement;
        Assert.Contains(GameOverScript.FailedTitle, Texts(end));
        Assert.False(Flag(end, "caught"));
        Assert.Equal(0, end.GetProperty("timeScale").GetDouble());
        Assert.Equal(0, end.GetProperty("store").GetProperty("cash").GetInt32());
    }

    [Fact]
    public void PlayerWhoCopiesInASafeWindowPassesAndIsPaid()
    {
        using var workspace = new GameWorkspace();
        var run = E2eScript.Run(workspace, "level1_copies_and_passes");
        Assert.True(run.ExitCode == 0, run.ToString());

        var back = workspace.ReadJson("back_in_seat.json").RootElement;
        Assert.False(Flag(back, "isCheating"));
        Assert.Contains("OnPointerDown 0", back.GetProperty("buttons").EnumerateArray().Select(e => e.GetString()));

        var end = workspace.ReadJson("end.json").RootElement;
        Assert.Contains(GameOverScript.PassedTitle, Texts(end));
        Assert.Contains("500", Texts(end));
        Assert.Equal(500, end.GetProperty("store").GetProperty("cash").GetInt32());
        Assert.Equal(2, end.GetProperty("store").GetProperty("unlocklevel").GetInt32());
        Assert.Equal(2, end.GetProperty("gameConstants").GetProperty("levelNo").GetInt32());
        using var saved = JsonDocument.Parse(workspace.ReadProgressBytes()!);
        Assert.Equal(500, saved.RootElement.GetProperty("cash").GetInt32());
    }

    [Fact]
    public void PlayerAwayDuringTheInspectionIsCaughtAndFailsThreeSecondsLater()
    {
        using var workspace = new GameWorkspace();
        var run = E2eScript.Run(workspace, "level1_caught");
        Assert.True(run.ExitCode == 0, run.ToString());

        var caught = workspace.ReadJson("caught.json").RootElement;
        Assert.True(Flag(caught, "caught"));
        Assert.DoesNotContain(GameOverScript.CaughtTitle, Texts(caught));

        var end = workspace.ReadJson("end.json").RootElement;
        Assert.Contains(GameOverScript.CaughtTitle, Texts(end));
        Assert.True(Flag(end, "levelFailed"));
        Assert.Equal(0, end.GetProperty("timeScale").GetDouble());
        // The catch came with the inspection (about 8.6 s in), the result three seconds after it.
        Assert.InRange(end.GetProperty("gameTime").GetDouble(), 11.3, 12.2);
    }
}
