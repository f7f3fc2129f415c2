namespace Deskrunner.Platform.Rendering;

/// <summary>Surface look shared by renderers (and the sky): a colour and an optional main texture.</summary>
public sealed class Material
{
    public Material(string name, Color color, Texture? mainTexture = null)
    {
        Name = name;
        Color = color;
        MainTexture = mainTexture;
    }

    public string Name { get; }
    public Color Color { get; set; }

    /// <summary>The main texture; swapping it changes every renderer that shares the material.</summary>
    public Texture? MainTexture { get; set; }

    public override string ToString() => Name;
}
