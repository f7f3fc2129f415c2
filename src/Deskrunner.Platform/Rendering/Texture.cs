namespace Deskrunner.Platform.Rendering;

/// <summary>
/// A picture made in code: the drawing layer paints it from its pattern and two colours, so no image file is
/// needed. Used for UI pictures and for a material's main texture.
/// </summary>
public sealed class Texture
{
    public Texture(string name, TexturePattern pattern, Color primary, Color secondary, int detail = 0)
    {
        Name = name;
        Pattern = pattern;
        Primary = primary;
        Secondary = secondary;
        Detail = detail;
    }

    public string Name { get; }
    public TexturePattern Pattern { get; }
    public Color Primary { get; }
    public Color Secondary { get; }

    /// <summary>A number some patterns draw from (the level a level's picture shows); 0 for the others.</summary>
    public int Detail { get; }

    public override string ToString() => Name;
}
