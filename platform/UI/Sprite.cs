using Warline.Platform.Core;

namespace Warline.Platform.UI;

/// <summary>
/// A picture for images and buttons. Only a name and a texture key: the drawing side turns the key ("coin",
/// "portrait/spearman", "icon/energy", "white") into a texture, so the toolkit stays free of any graphics API.
/// Scene data gives a sprite inline ({"name": "Coin", "texture": "coin"}) or as a file ({"asset": "sprites/coin"}).
/// </summary>
[Serializable]
public sealed class Sprite : IAsset
{
    public string name = "";
    public string texture = "white";

    public Sprite() { }

    public Sprite(string texture, string? name = null)
    {
        this.texture = texture;
        this.name = name ?? texture;
    }

    public override string ToString() => $"Sprite '{name}' ({texture})";
}
