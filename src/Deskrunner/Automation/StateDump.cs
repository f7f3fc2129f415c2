using System.Collections;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using Deskrunner.Platform.Ads;
using Deskrunner.Platform.Animation;
using Deskrunner.Platform.Audio;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Files;
using Deskrunner.Platform.Persistence;
using Deskrunner.Platform.Physics;
using Deskrunner.Platform.Rendering;
using Deskrunner.Platform.Services;
using Deskrunner.Platform.Settings;
using Deskrunner.Platform.Ui;
using Deskrunner.Runtime;

namespace Deskrunner.Automation;

/// <summary>
/// The JSON picture of a running game that scripts and tests check: scene, clock, the game's class-wide values,
/// every saved value, the settings this run plays with, whether the window has focus, what the interface shows (texts, buttons and their captions in drawing order), the size of
/// the scene and what could leak from it over a session, what a player sees of the level, the sky and the recent log.
/// </summary>
internal static class StateDump
{
    public const int LogLines = 50;

    /// <summary>
    /// Writes the dump to <paramref name="path"/> ("-" for standard output), making its folder if missing: a plain
    /// file is replaced whole, a device or a pipe written to, anything else refused (see <see cref="OutputFile"/>).
    /// </summary>
    public static void WriteFile(string path, Engine engine, IGame game)
    {
        if (!OutputFile.IsStandardStream(path))
        {
            path = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        OutputFile.Write(path, stream =>
        {
            using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions
            {
                Indented = true,
                // The dump is read by people as much as by tests: keep apostrophes and accents as they are.
                Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            });
            Write(writer, engine, game);
            writer.Flush();
            // Dumps that follow one another into a terminal or a pipe each end their own line.
            stream.WriteByte((byte)'\n');
        });
    }

    public static void Write(Utf8JsonWriter writer, Engine engine, IGame game)
    {
        var scene = engine.ActiveScene;
        writer.WriteStartObject();
        writer.WriteString("scene", scene.Name);
        writer.WriteNumber("frame", engine.Time.FrameCount);
        WriteNumber(writer, "timeScale", engine.Time.TimeScale);
        WriteNumber(writer, "gameTime", engine.Time.GameTimeSeconds);

        writer.WriteStartObject("gameConstants");
        foreach (var field in PublicStaticFields(game.ConstantsType))
        {
            writer.WritePropertyName(field.Name);
            WriteValue(writer, field.GetValue(null));
        }
        writer.WriteEndObject();

        writer.WritePropertyName("store");
        engine.Store.WriteJson(writer);

        // This run's values, the command line's included; the file holds what the player chose.
        var settings = engine.Settings;
        writer.WriteStartObject("settings");
        writer.WriteNumber(SettingsKeys.SoundVolume, settings.SoundVolume);
        writer.WriteNumber(SettingsKeys.MusicVolume, settings.MusicVolume);
        writer.WriteBoolean(SettingsKeys.Mute, settings.Mute);
        writer.WriteBoolean(SettingsKeys.FullScreen, settings.FullScreen);
        writer.WriteBoolean(SettingsKeys.Ads, settings.Ads);
        writer.WriteEndObject();
        writer.WriteBoolean("focus", engine.HasFocus);

        writer.WriteStartArray("texts");
        foreach (var element in scene.Ui.DrawList())
            if (element is Label label) writer.WriteStringValue(label.Text);
        writer.WriteEndArray();

        var buttons = new List<Button>();
        scene.Ui.VisibleButtons(buttons);
        writer.WriteStartArray("buttons");
        foreach (var b in buttons)
            if (b.Primary is { } binding) writer.WriteStringValue(binding.ToString());
        writer.WriteEndArray();

        writer.WriteStartObject("labels");
        foreach (var b in buttons)
            if (b.Primary is { } binding && CaptionOf(b.GameObject) is { } caption) writer.WriteString(binding.ToString(), caption);
        writer.WriteEndObject();

        var objects = 0;
        scene.Walk(_ => objects++);
        writer.WriteNumber("objects", objects);
        writer.WriteNumber("routines", scene.Routines.Count);
        // What else could pile up over a long session: moves under way, the physics world's bodies, handlers on
        // the advertising service (which outlives every scene) and the sources the sound device holds on to.
        writer.WriteNumber("tweens", scene.Tweens.Count);
        writer.WriteNumber("bodies", scene.Physics.WorldBodyCount);
        writer.WriteNumber("listeners", engine.Ads.Listeners);
        writer.WriteNumber("sources", engine.Audio.SourcesHeld);

        writer.WriteStartObject("level");
        foreach (var (name, value) in game.DescribeLevel(scene))
        {
            writer.WritePropertyName(name);
            WriteValue(writer, value);
        }
        writer.WriteEndObject();

        if (scene.Sky is { } sky) writer.WriteString("sky", sky.Name);
        else writer.WriteNull("sky");

        writer.WriteStartArray("log");
        var lines = engine.Log.Lines;
        var skip = Math.Max(0, lines.Count - LogLines);
        foreach (var line in lines)
        {
            if (skip-- > 0) continue;
            writer.WriteStringValue(line);
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    /// <summary>The bindings of the shown buttons, in drawing order ("PlayButton_OnClick", "OnPointerDown 3").</summary>
    public static List<string> VisibleHandlers(Scene scene)
    {
        var buttons = new List<Button>();
        scene.Ui.VisibleButtons(buttons);
        var handlers = new List<string>(buttons.Count);
        foreach (var b in buttons)
            if (b.Primary is { } binding) handlers.Add(binding.ToString());
        return handlers;
    }

    /// <summary>The text of the first label on the button or below it: what the player reads on it.</summary>
    private static string? CaptionOf(GameObject go)
    {
        if (go.GetComponent<Label>() is { } own) return own.Text;
        for (var i = 0; i < go.ChildCount; i++)
            if (CaptionOf(go.GetChild(i)) is { } text) return text;
        return null;
    }

    /// <summary>Public static fields in declaration order; constants are not state, so they are left out.</summary>
    private static IEnumerable<FieldInfo> PublicStaticFields(Type type)
    {
        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly);
        Array.Sort(fields, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        foreach (var f in fields)
            if (!f.IsLiteral) yield return f;
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case bool b:
                writer.WriteBooleanValue(b);
                break;
            case int or long or short or byte or sbyte or ushort or uint:
                writer.WriteNumberValue(Convert.ToInt64(value));
                break;
            case float f:
                WriteNumberValue(writer, f);
                break;
            case double d:
                WriteNumberValue(writer, d);
                break;
            case string s:
                writer.WriteStringValue(s);
                break;
            case Enum e:
                writer.WriteStringValue(e.ToString());
                break;
            case IEnumerable items:
                writer.WriteStartArray();
                foreach (var item in items) WriteValue(writer, item);
                writer.WriteEndArray();
                break;
            default:
                writer.WriteStringValue(value.ToString());
                break;
        }
    }

    private static void WriteNumber(Utf8JsonWriter writer, string name, float value)
    {
        writer.WritePropertyName(name);
        WriteNumberValue(writer, value);
    }

    private static void WriteNumberValue(Utf8JsonWriter writer, float value)
    {
        // JSON has no NaN or infinity; keep them readable rather than failing the dump.
        if (float.IsFinite(value)) writer.WriteNumberValue(value);
        else writer.WriteStringValue(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static void WriteNumberValue(Utf8JsonWriter writer, double value)
    {
        if (double.IsFinite(value)) writer.WriteNumberValue(value);
        else writer.WriteStringValue(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
