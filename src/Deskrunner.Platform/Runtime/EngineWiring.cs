using Deskrunner.Platform.Animation;
using Deskrunner.Platform.Audio;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Input;
using Deskrunner.Platform.Minimaps;
using Deskrunner.Platform.Physics;
using Deskrunner.Platform.Rendering;
using Deskrunner.Platform.Settings;
using Deskrunner.Platform.Ui;

namespace Deskrunner.Platform.Runtime;

/// <summary>Builds an engine with the platform's services and scene systems: the one way an engine is made.</summary>
public static class EngineWiring
{
    // The order each scene's systems hear a hook in: the physics hears of an object hidden before its sounds end.
    private static readonly Func<Scene, SceneSystem>[] SceneSystems =
    [
        static scene => new PhysicsWorld(scene),
        static scene => new UiSystem(scene),
        static scene => new Tweens(scene),
        static scene => new MinimapRegistry(scene),
        static scene => new SceneLook(scene),
        static scene => new SceneSounds(scene),
    ];

    extension(Engine)
    {
        /// <summary>
        /// An engine with these services and a fresh input state and pointer. The player's settings are applied to
        /// the sound, the display and the advertising at once and whenever they change.
        /// </summary>
        public static Engine Create(EngineServices services)
        {
            var input = new InputState();
            var registry = new ServiceRegistry();
            registry.Add(services.Store);
            registry.Add(services.Ads);
            registry.Add(services.Audio);
            registry.Add(services.Web);
            registry.Add(services.Log);
            registry.Add(services.Random);
            registry.Add(services.Settings);
            registry.Add(services.Display);
            registry.Add(input);
            registry.Add(new PointerInput());
            var engine = new Engine(services.Log, registry, SceneSystems, [new FrameEndServices(services.Ads, input)]);
            services.Settings.Changed += () => ApplySettings(services);
            ApplySettings(services);
            return engine;
        }
    }

    private static void ApplySettings(EngineServices services)
    {
        var settings = services.Settings;
        const float scale = PlayerSettings.MaxVolume;
        services.Audio.SetMix(new AudioMix(settings.SoundVolume / scale, settings.MusicVolume / scale, settings.Mute));
        services.Display.FullScreen = settings.FullScreen;
        services.Ads.Enabled = settings.Ads;
    }
}
