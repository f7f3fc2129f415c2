using Deskrunner.Audio;
using Deskrunner.Game.Scenes.Kit;
using Deskrunner.Platform.Audio;

namespace Deskrunner.Tests.Audio;

/// <summary>
/// Writes every clip of the game as a WAV file, for listening to them or measuring them with outside tools.
/// </summary>
internal static class SoundExport
{
    /// <summary>Set to a folder to keep the exported clips there after the test run.</summary>
    public const string KeepFolderVariable = "DESKRUNNER_SOUNDS_DIR";

    public static IReadOnlyList<AudioClip> BankClips() =>
        typeof(SoundBank).GetFields()
            .Where(f => f.FieldType == typeof(AudioClip))
            .Select(f => (AudioClip)f.GetValue(null)!)
            .ToList();

    /// <summary>Writes each clip as NAME.wav into <paramref name="folder"/> and returns the paths.</summary>
    public static List<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var paths = new List<string>();
        foreach (var clip in BankClips())
        {
            var path = Path.Combine(folder, clip.Name + ".wav");
            File.WriteAllBytes(path, WaveFile.Build(SoundSynth.Render(clip.Kind, clip.LengthSeconds), SoundSynth.SampleRate));
            paths.Add(path);
        }
        return paths;
    }
}
