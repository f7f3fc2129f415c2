using Deskrunner.Platform.Rendering;

namespace Deskrunner.Rendering;

/// <summary>What a <see cref="Texture"/> looks like: two textures with the same look are painted once and shared.</summary>
internal readonly record struct TextureLook(string Name, TexturePattern Pattern, Color Primary, Color Secondary, int Detail)
{
    public static TextureLook Of(Texture texture) =>
        new(texture.Name, texture.Pattern, texture.Primary, texture.Secondary, texture.Detail);
}
