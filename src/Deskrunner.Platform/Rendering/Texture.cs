namespace Deskrunner.Platform;

/// <summary>
/// A picture made in code: the drawing layer paints it from its pattern and two colours, so no image file is
/// needed. Used for UI pictures and for a material's main texture.
/// </summary>
public sealed class Texture
{
    public Texture(string name, TexturePattern pattern, Color primary, Color secondary)
    {
        Name = name;
        Pattern = pattern;
        Primary = primary;
        Secondary = secondary;
    }

    public string Name { get; }
    public TexturePattern Pattern { get; }
    public Color Primary { get; }
    public Color Secondary { get; }

    public override string ToString() => Name;
}
