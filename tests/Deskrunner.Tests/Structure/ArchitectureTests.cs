/*
 * Loads the three product assemblies into one ArchUnitNET model and checks three rules on it:
 * folder order inside a project, references between projects, and which folders may name a wrapped
 * library. A type's folder is read from its namespace, not from its path on disk. The folder and
 * library checks gather their violations in sorted sets before asserting, so one failing run lists
 * them together in a stable order. Adding a folder means giving it a place in Floors.
 */
using ArchUnitNET.Domain;
using ArchUnitNET.Loader;
using Deskrunner.Game;
using Deskrunner.Hosting;
using Deskrunner.Platform.Core;
using Xunit;

namespace Deskrunner.Tests.Structure;

/// <summary>
/// Which part of the code may name which, read from the compiled code: the projects point one way, and inside each
/// project the folders stand on floors, where a folder names only folders on the floors below its own. A loop between
/// folders cannot be drawn as floors, so a new one fails here, as does a folder that has no floor yet.
/// </summary>
public sealed class ArchitectureTests
{
    /// <summary>
    /// Stands for types directly in the project's namespace; the brackets keep it from matching a
    /// real namespace part.
    /// </summary>
    private const string Root = "(root)";

    /// <summary>
    /// Reading the assemblies is slow, so the model is built on first use and then shared by the
    /// test cases.
    /// </summary>
    private static readonly Lazy<Architecture> Code = new(() => new ArchLoader()
        .LoadAssemblies(typeof(Engine).Assembly, typeof(GameSetup).Assembly, typeof(Launcher).Assembly)
        .Build());

    /// <summary>Each project's folders, floor by floor from the bottom; <see cref="Root"/> is the project's own folder.</summary>
    public static readonly TheoryData<string, string[][]> Floors = new()
    {
        {
            "Deskrunner.Platform",
            [
                ["Core", "Files"],
                ["Pooling", "Services", "Physics", "Input", "Ads"],
                ["Rendering", "Audio", "Persistence"],
                ["Ui", "Settings"],
                ["Animation", "Minimaps", "Pathing", "Combat"],
                ["Vehicles"],
                ["Runtime"],
            ]
        },
        {
            "Deskrunner.Game",
            [
                ["State"],
                ["Level"],
                ["Classroom", "Town", "Results", "FrontEnd"],
                ["Scenes.Kit"],
                ["Scenes.Shell", "Scenes.FrontEnd"],
                ["Scenes.Classroom", "Scenes.Town"],
                [Root],
            ]
        },
        {
            "Deskrunner",
            [
                ["Audio", "Rendering", "Cli"],
                ["Runtime"],
                ["Automation", "Window"],
                ["Monkey"],
                ["Hosting"],
            ]
        },
    };

    [Theory]
    [MemberData(nameof(Floors))]
    public void EachFolderNamesOnlyFoldersOnTheFloorsBelowIt(string project, string[][] floors)
    {
        // Maps a folder to its floor number, 0 at the bottom. Names are whole, so "Scenes.Kit"
        // needs its own entry and does not inherit one from "Scenes".
        var floorOf = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < floors.Length; i++)
            foreach (var folder in floors[i]) floorOf[folder] = i;

        var unplaced = new SortedSet<string>(StringComparer.Ordinal);
        var upwards = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in TypesOf(project))
        {
            var from = FolderOf(project, type);
            // A folder missing from the table has no floor to compare with, so it is reported once
            // and its dependencies are skipped.
            if (!floorOf.TryGetValue(from, out var fromFloor))
            {
                unplaced.Add(from);
                continue;
            }
            foreach (var dependency in type.Dependencies)
            {
                var target = dependency.Target;
                // Names that cross into another assembly are outside this rule;
                // TheProjectsPointOneWay covers those between projects.
                if (target.Assembly?.Name != type.Assembly.Name) continue;
                var to = FolderOf(project, target);
                if (to == from || !floorOf.TryGetValue(to, out var toFloor)) continue;
                // Equal floors count as a violation too: in Deskrunner.Platform, Rendering and
                // Audio both stand on floor 2, so neither may name the other, while Ui on floor 3
                // may name both.
                if (toFloor >= fromFloor) upwards.Add($"{from} -> {to}: {Shorten(type)} names {Shorten(target)}");
            }
        }
        Assert.True(unplaced.Count == 0, $"folders of {project} with no floor: {string.Join(", ", unplaced)}");
        Assert.True(upwards.Count == 0, $"{project}: a folder names one on its own floor or above:\n" + string.Join("\n", upwards));
    }

    [Theory]
    [InlineData("Deskrunner.Platform", new string[0])]
    [InlineData("Deskrunner.Game", new[] { "Deskrunner.Platform" })]
    [InlineData("Deskrunner", new[] { "Deskrunner.Game", "Deskrunner.Platform" })]
    public void TheProjectsPointOneWay(string project, string[] allowed)
    {
        string[] ours = ["Deskrunner.Platform", "Deskrunner.Game", "Deskrunner"];
        var assembly = Code.Value.Assemblies.Single(a => a.Name.Split(',')[0] == project);
        // Assembly names carry version details after a comma, so only the part before it is
        // compared, and libraries are filtered out.
        var named = assembly.ReferencedAssemblyNames.Select(n => n.Split(',')[0]).Where(ours.Contains).Order();
        // The sets must match exactly: a reference that disappears fails just as a new one does.
        Assert.Equal(allowed.Order(), named);
    }

    [Theory]
    [InlineData("Jitter2", "Deskrunner.Platform", new[] { "Physics" })]
    [InlineData("Raylib_cs", "Deskrunner", new[] { "Audio", "Rendering", "Window" })]
    public void ALibraryIsNamedOnlyBehindTheFoldersThatWrapIt(string library, string project, string[] folders)
    {
        var outside = new SortedSet<string>(StringComparer.Ordinal);
        // Types of all three projects are scanned, so the library is also caught in a project that
        // should not touch it at all.
        foreach (var type in Code.Value.Types.Where(t => !t.Name.StartsWith('<')))
        {
            // Both project and folder must match: a folder called Rendering in Deskrunner.Platform
            // gets no exemption for Raylib_cs.
            if (AssemblyName(type) == project && folders.Contains(FolderOf(project, type))) continue;
            foreach (var dependency in type.Dependencies)
                if (dependency.Target.Namespace?.FullName.StartsWith(library, StringComparison.Ordinal) == true)
                    outside.Add($"{Shorten(type)} names {Shorten(dependency.Target)}");
        }
        Assert.True(outside.Count == 0, $"{library} named outside {project}'s {string.Join(", ", folders)}:\n" + string.Join("\n", outside));
    }

    /// <summary>
    /// Names starting with '&lt;' are made by the compiler, not written in the source, so they are
    /// left out.
    /// </summary>
    private static IEnumerable<IType> TypesOf(string project) =>
        Code.Value.Types.Where(t => AssemblyName(t) == project && !t.Name.StartsWith('<'));

    private static string AssemblyName(IType type) => type.Assembly.Name.Split(',')[0];

    // A nested or compiler-made type belongs to the folder of the type it sits in.
    private static string FolderOf(string project, IType type)
    {
        // For project Deskrunner.Game, namespace Deskrunner.Game.Scenes.Kit gives "Scenes.Kit" and
        // Deskrunner.Game itself gives Root. A namespace outside the project comes back whole,
        // which has no floor and so shows up as unplaced.
        var ns = type.Namespace?.FullName ?? "";
        if (ns == project) return Root;
        return ns.StartsWith(project + ".", StringComparison.Ordinal) ? ns[(project.Length + 1)..] : ns;
    }

    /// <summary>
    /// Cuts the name at the backtick that starts a generic type's parameter count, so Pool`1 reads
    /// as Pool in messages.
    /// </summary>
    private static string Shorten(IType type) => type.FullName.Split('`')[0];
}
