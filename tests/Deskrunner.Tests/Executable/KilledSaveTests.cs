using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Deskrunner.Platform.Files;
using Deskrunner.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Deskrunner.Tests.Executable;

/// <summary>
/// The real game, saving its progress and its settings over and over, killed outright at random moments: whatever
/// the moment, the next start finds both files whole, each as one save left it.
/// </summary>
public sealed class KilledSaveTests
{
    private const int Seed = 14;
    private const int Lanes = 10;
    private const int KillsPerLane = 40;

    // Far more than a child gets through before it is killed; a run that still finishes is checked as a clean end.
    private const int StepsPerRun = 3000;

    private static readonly string[] ProgressKeysWritten = ["cash", "initialvalue", "steeringmode", "unlocklevel", "xplevel"];

    private readonly ITestOutputHelper _output;

    public KilledSaveTests(ITestOutputHelper output) => _output = output;

    [Fact]
    [Trait("Category", "Slow")]
    public void KilledWhileSavingBothFilesHoldTheOldOrTheNewSaveWholeAndNoTemporaryFilePilesUp()
    {
        var lanes = new LaneReport[Lanes];
        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes },
            lane => lanes[lane] = RunLane(lane));

        var kills = lanes.Sum(l => l.Kills);
        var midSave = lanes.Sum(l => l.KillsAfterASave);
        var leftovers = lanes.Sum(l => l.TemporaryFilesLeft);
        _output.WriteLine($"{kills} kills (seed {Seed}): {midSave} while saving, {leftovers} left a temporary file " +
                          "(never more than one a file, none after a run that ends); every file whole, as one save left it");
        Assert.Equal(Lanes * KillsPerLane, kills);
        // Kills that all came before the first save would prove nothing about saving.
        Assert.True(midSave > kills / 2, $"only {midSave} of {kills} kills came while the game was saving");
    }

    private const string SavedBefore = """{"initialvalue":1,"cash":1000,"unlocklevel":1,"car0":1}""";

    // What the player gains, then a dump that says it is on screen, then play that never reaches a scene change.
    private const string Idle = "state shown.json\nframes 10000000\n";

    [Theory]
    [Trait("Category", "Slow")]
    [InlineData("a purchase", "--start CarSelection --level 1",
        "frames 3\nclick NextCar\nclick PurchaseCar\nclick Yes_BuyCar_Button\n", "car1", 1, "cash", 0)]
    [InlineData("a pass's results", "--start GamePlay --level 1",
        "frames 3\nclick OkObjectiveButton_OnClick\nwait 0.5\npress OnPointerDown 3\nwait 6\nrelease OnPointerUp\n" +
        "wait 57\n", "cash", 1500, "unlocklevel", 2)]
    public void KilledRightAfterTheGameShowsAGainTheNextStartStillHasIt(string gain, string start, string play,
        string key1, int value1, string key2, int value2)
    {
        var random = new Random(Seed);
        for (var kill = 0; kill < 12; kill++)
        {
            using var workspace = new GameWorkspace();
            workspace.WriteProgress(SavedBefore);
            var run = Child.Start(workspace, play + Idle, start.Split(' '));
            var shown = run.WaitForFile(workspace.PathOf("shown.json"));
            Thread.Sleep(random.Next(20));
            run.Kill();

            Assert.True(shown, $"{gain}: the run ended before it showed the gain\n{run.Output}");
            using var saved = JsonDocument.Parse(workspace.ReadProgressBytes()!);
            var root = saved.RootElement;
            Assert.True((value1, value2) == (root.GetProperty(key1).GetInt32(), root.GetProperty(key2).GetInt32()),
                $"kill {kill} right after {gain} (seed {Seed}): the progress on disk is {root}\n{run.Output}");
        }
    }

    private sealed record LaneReport(int Kills, int KillsAfterASave, int TemporaryFilesLeft);

    /// <summary>One data folder, killed again and again, each run carrying on from what the last kill left.</summary>
    private static LaneReport RunLane(int lane)
    {
        using var workspace = new GameWorkspace();
        var random = new Random(Seed * 1000 + lane);
        var disk = Saved.Read(workspace.DataDir, everExisted: (false, false));
        int afterASave = 0, leftovers = 0;
        for (var kill = 0; kill < KillsPerLane; kill++)
        {
            var plan = Plan.From(disk, StepsPerRun);
            // Now and then a kill at any moment from the start, loading and clearing up included; mostly one soon
            // after the run began saving.
            var anyMoment = random.Next(8) == 0;
            var delay = anyMoment ? random.Next(400) : random.Next(40);
            var run = Child.Start(workspace, plan.Script);
            var saving = anyMoment || run.WaitForFirstSave(disk.Counter);
            Thread.Sleep(delay);
            var finished = run.Kill();

            var where = $"lane {lane} kill {kill} (seed {Seed}, {(anyMoment ? "any moment" : "while saving")}, " +
                        $"{delay} ms){(finished ? ", the run had finished" : "")}";
            var after = Saved.Read(workspace.DataDir, disk.Existed);
            var problem = plan.Check(after) ?? FolderProblem(workspace.DataDir);
            Assert.True(problem == null, $"{where}: {problem}\n{after}\n{run.Output}");
            if (saving && after.Counter > disk.Counter) afterASave++;
            if (after.TemporaryFiles > 0) leftovers++;
            disk = after;
        }

        // A run left to its end clears what the last kill left and saves as usual.
        var last = Plan.From(disk, steps: 5);
        var end = Child.Start(workspace, last.Script);
        var exit = end.WaitForExit();
        var final = Saved.Read(workspace.DataDir, disk.Existed);
        Assert.True(exit == 0, $"lane {lane}: the closing run ended with {exit}\n{end.Output}");
        Assert.Equal(disk.Counter + 5, final.Counter);
        Assert.Null(last.Check(final));
        Assert.Equal(0, final.TemporaryFiles);
        return new LaneReport(KillsPerLane, afterASave, leftovers);
    }

    // Only the game's own files, and at most the one temporary file of each a kill may leave mid-save.
    private static string? FolderProblem(string dataDir)
    {
        if (!Directory.Exists(dataDir)) return null;
        string[] allowed = ["progress.json", "settings.json", "deskrunner.log", "deskrunner.log.1"];
        var names = Directory.GetFileSystemEntries(dataDir).Select(n => Path.GetFileName(n)!).ToList();
        var stray = names.Where(n => !allowed.Contains(n) && !IsTemporary(n, "deskrunner.log")).ToList();
        foreach (var file in new[] { "progress.json", "settings.json" })
        {
            var temporaries = names.Count(n => IsTemporary(n, file));
            if (temporaries > 1) return $"{temporaries} temporary files beside {file}";
            stray.RemoveAll(n => IsTemporary(n, file));
        }
        return stray.Count == 0 ? null : "unexpected files in the data folder: " + string.Join(", ", stray);
    }

    private static bool IsTemporary(string name, string of) => SafeFiles.IsTemporaryOf(name, of, ".tmp");

    /// <summary>What the data folder holds after a run: the counter of the saved progress and the sound volume.</summary>
    private sealed record Saved(int Counter, int SoundVolume, (bool Progress, bool Settings) Existed, int TemporaryFiles,
        string? Problem, string? ProgressText, string? SettingsText)
    {
        public static Saved Read(string dataDir, (bool Progress, bool Settings) everExisted)
        {
            var progressPath = Path.Combine(dataDir, "progress.json");
            var settingsPath = Path.Combine(dataDir, "settings.json");
            var progressText = File.Exists(progressPath) ? File.ReadAllText(progressPath) : null;
            var settingsText = File.Exists(settingsPath) ? File.ReadAllText(settingsPath) : null;
            var names = Directory.Exists(dataDir)
                ? Directory.GetFileSystemEntries(dataDir).Select(n => Path.GetFileName(n)!).ToList()
                : [];
            var temporary = names.Count(n => IsTemporary(n, "progress.json") || IsTemporary(n, "settings.json"));
            var existed = (everExisted.Progress || progressText != null, everExisted.Settings || settingsText != null);
            string? problem = null;
            var counter = 0;
            var volume = 100;
            try
            {
                if (progressText != null) counter = ReadCounter(progressText);
                else if (everExisted.Progress) problem = "the saved progress is gone";
                if (settingsText != null) volume = ReadVolume(settingsText);
                else if (everExisted.Settings) problem = "the saved settings are gone";
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException
                                          or FormatException)
            {
                problem = "a file does not read as one save: " + e.Message;
            }
            return new Saved(counter, volume, existed, temporary, problem, progressText, settingsText);
        }

        // Every save writes the counter three times over, two numbers and a text: a file mixing two saves shows.
        private static int ReadCounter(string text)
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            var keys = root.EnumerateObject().Select(p => p.Name).Order().ToArray();
            if (!keys.SequenceEqual(ProgressKeysWritten))
                throw new FormatException("the progress holds the keys " + string.Join(", ", keys));
            var cash = root.GetProperty("cash").GetInt32();
            var xp = root.GetProperty("xplevel").GetInt32();
            var steering = root.GetProperty("steeringmode").GetString()!;
            if (xp != cash || steering != "n" + cash)
                throw new FormatException($"cash {cash}, xplevel {xp} and steeringmode {steering} come from different saves");
            return cash;
        }

        private static int ReadVolume(string text)
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.GetProperty("soundvolume").GetInt32();
        }

        public override string ToString() =>
            $"progress.json: {Show(ProgressText)}\nsettings.json: {Show(SettingsText)}\ntemporary files: {TemporaryFiles}";

        private static string Show(string? text) => text == null ? "(none)" : $"'{text.ReplaceLineEndings(" ")}'";
    }

    /// <summary>
    /// One run's script from what is on disk: step after step, the progress gets the next counter and is saved, then
    /// the settings panel moves the sound volume by one notch, which saves the settings.
    /// </summary>
    private sealed class Plan
    {
        private readonly int _start;
        private readonly int[] _volumes; // the volume saved after each step; [0] as the run found it

        private Plan(int start, int[] volumes, string script)
        {
            _start = start;
            _volumes = volumes;
            Script = script;
        }

        public string Script { get; }

        public static Plan From(Saved disk, int steps)
        {
            var script = new StringBuilder("frames 3\nclick SettingsButton_OnClick\n");
            var volumes = new int[steps + 1];
            volumes[0] = disk.SoundVolume;
            var down = true;
            for (var step = 1; step <= steps; step++)
            {
                var counter = disk.Counter + step;
                script.Append($"progress cash {counter}\nprogress xplevel {counter}\nprogress steeringmode n{counter}\nsave\n");
                var volume = volumes[step - 1];
                if (volume == 0) down = false;
                if (volume == 100) down = true;
                script.Append(down ? "click SoundVolumeDown_OnClick\n" : "click SoundVolumeUp_OnClick\n");
                volumes[step] = volume + (down ? -10 : 10);
            }
            return new Plan(disk.Counter, volumes, script.ToString());
        }

        /// <summary>Why <paramref name="after"/> is not what some moment of this run left, or null.</summary>
        public string? Check(Saved after)
        {
            if (after.Problem != null) return after.Problem;
            var step = after.Counter - _start;
            if (step < 0 || step >= _volumes.Length)
                return $"the progress counter {after.Counter} is not one this run started from or saved";
            // The progress of a step is saved before that step's settings: they are one step apart at most.
            var settingsMayBe = step == 0 ? [_volumes[0]] : new[] { _volumes[step - 1], _volumes[step] };
            return settingsMayBe.Contains(after.SoundVolume)
                ? null
                : $"the sound volume {after.SoundVolume} does not go with progress step {step} " +
                  $"(expected {string.Join(" or ", settingsMayBe)})";
        }
    }

    /// <summary>The game as a child process, headless from the main menu, running one script.</summary>
    private sealed class Child
    {
        private readonly Process _process;
        private readonly GameWorkspace _workspace;
        private readonly StringBuilder _output = new();

        private Child(Process process, GameWorkspace workspace)
        {
            _process = process;
            _workspace = workspace;
        }

        public string Output
        {
            get
            {
                lock (_output) return _output.ToString();
            }
        }

        public static Child Start(GameWorkspace workspace, string script, string[]? start = null)
        {
            var scriptPath = workspace.PathOf("script.txt");
            File.WriteAllText(scriptPath, script);
            var info = GameProcess.StartInfo(workspace.Root,
                ["--headless", "--data-dir", workspace.DataDir, .. start ?? ["--start", "MainMenu"], "--script", scriptPath]);
            var process = Process.Start(info) ?? throw new InvalidOperationException("The game did not start.");
            var child = new Child(process, workspace);
            process.OutputDataReceived += (_, e) => child.Append(e.Data);
            process.ErrorDataReceived += (_, e) => child.Append(e.Data);
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            return child;
        }

        private void Append(string? line)
        {
            if (line == null) return;
            lock (_output) _output.AppendLine(line);
        }

        /// <summary>Waits until the progress on disk moves past <paramref name="counter"/>; false if the run ended first.</summary>
        public bool WaitForFirstSave(int counter)
        {
            var path = Path.Combine(_workspace.DataDir, "progress.json");
            var deadline = Stopwatch.StartNew();
            while (!_process.HasExited)
            {
                if (Saved.Read(_workspace.DataDir, (false, false)) is { Problem: null } now && now.Counter > counter)
                    return true;
                if (deadline.Elapsed > GameProcess.Timeout)
                    throw new TimeoutException($"the game never saved {path}\n{Output}");
                Thread.Sleep(1);
            }
            return false;
        }

        /// <summary>Waits until <paramref name="path"/> exists; false if the run ended first.</summary>
        public bool WaitForFile(string path)
        {
            var deadline = Stopwatch.StartNew();
            while (!File.Exists(path))
            {
                if (_process.HasExited) return File.Exists(path);
                if (deadline.Elapsed > GameProcess.Timeout) throw new TimeoutException($"the game never wrote {path}\n{Output}");
                Thread.Sleep(1);
            }
            return true;
        }

        /// <summary>Kills the run outright (SIGKILL); true when it had already ended by itself.</summary>
        public bool Kill()
        {
            var finished = _process.HasExited;
            if (!finished) _process.Kill();
            _process.WaitForExit();
            _process.Dispose();
            return finished;
        }

        public int WaitForExit()
        {
            if (!_process.WaitForExit(GameProcess.Timeout))
            {
                _process.Kill();
                throw new TimeoutException("the closing run did not end\n" + Output);
            }
            _process.WaitForExit();
            var code = _process.ExitCode;
            _process.Dispose();
            return code;
        }
    }
}
