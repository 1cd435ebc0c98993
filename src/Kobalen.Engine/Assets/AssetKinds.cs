namespace Kobalen.Engine;

/// <summary>
/// The asset kinds and the file extensions that select them (case-insensitive). A file of another extension is
/// a <see cref="Text"/> asset.
/// </summary>
public static class AssetKinds
{
    public const string Text = "text";
    public const string Texture = "texture";
    public const string Sprite = "sprite";
    public const string Audio = "audio";
    public const string Material = "material";
    public const string Font = "font";
    public const string Shader = "shader";
    public const string Model = "model";
    public const string Animation = "animation";
    public const string AnimatorController = "animator";
    public const string Template = "template";
    public const string Scene = "scene";
    public const string Manifest = "manifest";

    /// <summary>Suffix of the side file that cuts a texture into named sprites: "atlas.png" + this.</summary>
    public const string SpriteSheetSuffix = ".sprites.json";

    private static readonly Dictionary<string, string> s_byExtension = new(StringComparer.OrdinalIgnoreCase)
    {
        [".png"] = Texture,
        [".jpg"] = Texture,
        [".jpeg"] = Texture,
        [".wav"] = Audio,
        [".ogg"] = Audio,
        [".mat"] = Material,
        [".ttf"] = Font,
        [".otf"] = Font,
        [".shader"] = Shader,
        [".glb"] = Model,
        [".controller"] = AnimatorController,
        [".anim"] = Animation,
        [".template"] = Template,
        [".scene"] = Scene,
    };

    /// <summary>The kind of a file, from its extension.</summary>
    public static string OfFile(string fileName) => s_byExtension.GetValueOrDefault(Path.GetExtension(fileName), Text);
}
