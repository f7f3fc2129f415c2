using Deskrunner.Platform.Core;

namespace Deskrunner.Platform.Audio;

/// <summary>Ends the sounds of what a scene hides or destroys: a hidden object's sources are silent, a destroyed one's too.</summary>
internal sealed class SceneSounds : SceneSystem
{
    public SceneSounds(Scene scene) : base(scene)
    {
    }

    protected internal override void OnHidden(GameObject go) => SilenceUnder(go);

    protected internal override void OnComponentDestroyed(Component component)
    {
        if (component is AudioSource source) source.OnHidden();
    }

    // Only the hidden object's own subtree is looked at.
    private static void SilenceUnder(GameObject go)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is AudioSource source && !source.Destroyed) source.OnHidden();
        for (var i = 0; i < go.ChildCount; i++) SilenceUnder(go.GetChild(i));
    }
}
